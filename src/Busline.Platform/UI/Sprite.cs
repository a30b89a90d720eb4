namespace Busline.Platform;

/// <summary>
/// A picture for a UI image, as data: the host draws icons by <see cref="Name"/> (for example "icon.horn",
/// "icon.gear.D", "icon.pause"), panels as rounded rectangles of <see cref="CornerRadius"/> canvas units, solids as
/// plain rectangles and texture sprites from their <see cref="Texture"/>. Sprites compare by value.
/// </summary>
public sealed record Sprite
{
    private Sprite(string name, SpriteKind kind, float cornerRadius, Texture? texture)
    {
        Name = name ?? "";
        Kind = kind;
        CornerRadius = float.IsFinite(cornerRadius) && cornerRadius > 0 ? cornerRadius : 0;
        Texture = texture;
    }

    /// <summary>The sprite's name; for icons, the icon the host draws.</summary>
    public string Name { get; }

    /// <summary>How the host draws it.</summary>
    public SpriteKind Kind { get; }

    /// <summary>Corner radius of a panel in canvas units (0 for square corners).</summary>
    public float CornerRadius { get; }

    /// <summary>The texture of a texture sprite, otherwise null.</summary>
    public Texture? Texture { get; }

    /// <summary>A plain rectangle.</summary>
    public static Sprite Solid { get; } = new("solid", SpriteKind.Solid, 0, null);

    /// <summary>A procedurally drawn icon by name.</summary>
    public static Sprite Icon(string name) => new(name, SpriteKind.Icon, 0, null);

    /// <summary>A rounded panel.</summary>
    public static Sprite Panel(string name, float cornerRadius = 12) => new(name, SpriteKind.Panel, cornerRadius, null);

    /// <summary>A sprite showing a whole texture.</summary>
    public static Sprite FromTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, SpriteKind.Texture, 0, texture);
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Kind} sprite '{Name}'";
}

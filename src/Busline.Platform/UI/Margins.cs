namespace Busline.Platform;

/// <summary>Insets from the four edges of a parent rectangle, in canvas units.</summary>
public readonly record struct Margins(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same inset on every edge.</summary>
    public static Margins All(float inset) => new(inset, inset, inset, inset);

    /// <summary>No inset.</summary>
    public static Margins None => default;
}

namespace Busline.Platform;

/// <summary>How the host draws a sprite.</summary>
public enum SpriteKind
{
    /// <summary>A procedurally drawn icon chosen by name, such as "icon.horn".</summary>
    Icon,

    /// <summary>A flat panel with rounded corners, tinted by the graphic's colour.</summary>
    Panel,

    /// <summary>A plain rectangle of the graphic's colour.</summary>
    Solid,

    /// <summary>A texture stretched over the rectangle.</summary>
    Texture,
}

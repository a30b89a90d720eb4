namespace Busline.Platform;

/// <summary>
/// Something the host draws on a canvas, filling the object's rectangle. Graphics are drawn in hierarchy order
/// (a parent before its children, earlier siblings first), and an active, enabled graphic with
/// <see cref="RaycastTarget"/> set catches the pointer where it is drawn on top.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;

    /// <summary>The colour, multiplied with the sprite or text.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>A state tint set by a button (white when none), multiplied with <see cref="Color"/> for drawing.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour the host draws: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DisplayColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    /// <summary>Whether this graphic catches the pointer (and so blocks what lies below it). True by default.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle drawn, in canvas units.</summary>
    public Rect Rect => RectTransform.RectOf(GameObject);

    /// <summary>The root canvas this graphic is drawn on, or null when it is not under a canvas.</summary>
    public Canvas? Canvas => Canvas.Of(GameObject);
}

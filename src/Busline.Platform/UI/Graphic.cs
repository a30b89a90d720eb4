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

    /// <summary>Whether the graphic, where it reaches the top or bottom edge of a canvas laid out in the safe area
    /// (<see cref="Canvas.UseSafeArea"/>), is drawn on over the band beyond to the window's edge, and catches the
    /// pointer there: a full-screen shade or backdrop must not leave a strip of the game uncovered. Its children are
    /// laid out as before. False by default.</summary>
    public bool BleedToWindow { get; set; }

    /// <summary>The rectangle drawn, in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var r = RectTransform.RectOf(GameObject);
            if (!BleedToWindow || Canvas is not { UseSafeArea: true } canvas) return r;
            var inner = canvas.Rect;
            var whole = canvas.WindowRect;
            float top = r.Y <= inner.Y + 0.5f ? MathF.Min(r.Y, whole.Y) : r.Y;
            float bottom = r.YMax >= inner.YMax - 0.5f ? MathF.Max(r.YMax, whole.YMax) : r.YMax;
            return new Rect(r.X, top, r.Width, bottom - top);
        }
    }

    /// <summary>The root canvas this graphic is drawn on, or null when it is not under a canvas.</summary>
    public Canvas? Canvas => Canvas.Of(GameObject);
}

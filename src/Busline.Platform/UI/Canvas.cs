using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The root of a UI tree, laid out in reference units (1280x720 by default, origin top-left, y down) and scaled
/// uniformly to the window. Scaling rule: <see cref="Scale"/> = min(window width / reference width, window height /
/// reference height), so the whole reference area is always visible and undistorted, centred in the window. The
/// canvas <see cref="Rect"/> is the whole window in canvas units: it equals (0, 0, 1280, 720) when the window has
/// the reference aspect, and grows equally on both sides in the longer direction otherwise, so children anchored
/// to an edge or corner stay on that edge of the window. A canvas nested inside another canvas is an ordinary
/// container; only root canvases sort and take input.
/// </summary>
public sealed class Canvas : Component
{
    private static long nextSequence;
    private float referenceWidth = 1280;
    private float referenceHeight = 720;

    /// <summary>The default reference width in canvas units.</summary>
    public const float DefaultReferenceWidth = 1280;

    /// <summary>The default reference height in canvas units.</summary>
    public const float DefaultReferenceHeight = 720;

    /// <summary>Creation order, which breaks ties between equal sort orders (later on top).</summary>
    internal long Sequence { get; } = Interlocked.Increment(ref nextSequence);

    /// <summary>Width of the reference area in canvas units (at least 1).</summary>
    public float ReferenceWidth
    {
        get => referenceWidth;
        set => referenceWidth = float.IsFinite(value) && value >= 1 ? value : DefaultReferenceWidth;
    }

    /// <summary>Height of the reference area in canvas units (at least 1).</summary>
    public float ReferenceHeight
    {
        get => referenceHeight;
        set => referenceHeight = float.IsFinite(value) && value >= 1 ? value : DefaultReferenceHeight;
    }

    /// <summary>Drawing and input order between canvases: higher is drawn later and takes the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>How the keyboard's and a pad's focus treat this canvas (only root canvases count).</summary>
    public UiNavigation Navigation { get; set; } = UiNavigation.Full;

    /// <summary>The window size in pixels this canvas follows (the world's input screen size; never below 1x1).</summary>
    public Vector2 ScreenSize => SanitizeScreen(GameObject == null ? new Vector2(DefaultReferenceWidth, DefaultReferenceHeight) : World.Input.ScreenSize);

    /// <summary>Whether this canvas lays itself out between the edge bands of the world's <see cref="SafeArea"/>
    /// (the game's own screens, which banners must not cover) instead of in the whole window.</summary>
    public bool UseSafeArea { get; set; }

    /// <summary>The part of the window this canvas lays itself out in, in pixels: the whole window, or the window
    /// between the safe area's bands.</summary>
    public Rect Area
    {
        get
        {
            var screen = ScreenSize;
            if (UseSafeArea && GameObject != null && World.GetSystem<SafeArea>() is { } safe) return safe.Within(screen);
            return new Rect(0, 0, screen.X, screen.Y);
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ScaleFor(Area.Size, referenceWidth, referenceHeight);

    /// <summary>The window position in pixels of the canvas point (0, 0), the top-left corner of the reference
    /// area.</summary>
    public Vector2 Offset
    {
        get
        {
            var area = Area;
            return area.Position + OffsetFor(area.Size, referenceWidth, referenceHeight);
        }
    }

    /// <summary>The whole of <see cref="Area"/> in canvas units (see the class summary for the rule).</summary>
    public Rect Rect => RectFor(Area.Size, referenceWidth, referenceHeight);

    /// <summary>The whole window in canvas units: <see cref="Rect"/> and the safe area's bands.</summary>
    public Rect WindowRect
    {
        get
        {
            var s = Scale;
            var o = Offset;
            var screen = ScreenSize;
            return new Rect(-o.X / s, -o.Y / s, screen.X / s, screen.Y / s);
        }
    }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Converts a window position in pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>Converts a canvas position to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>Converts a rectangle in canvas units to window pixels.</summary>
    public Rect CanvasToScreen(Rect canvasRect)
    {
        var s = Scale;
        var p = CanvasToScreen(canvasRect.Position);
        return new Rect(p.X, p.Y, canvasRect.Width * s, canvasRect.Height * s);
    }

    /// <summary>The outermost canvas among the object and its ancestors, or null when it is not under a canvas.</summary>
    public static Canvas? Of(GameObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            found = t.GameObject.GetComponent<Canvas>() ?? found;
        return found;
    }

    /// <summary>Window pixels per canvas unit for a window size and reference size.</summary>
    public static float ScaleFor(Vector2 screen, float referenceWidth = DefaultReferenceWidth, float referenceHeight = DefaultReferenceHeight)
    {
        screen = SanitizeScreen(screen);
        return MathF.Min(screen.X / referenceWidth, screen.Y / referenceHeight);
    }

    /// <summary>The window position of the canvas origin for a window size and reference size.</summary>
    public static Vector2 OffsetFor(Vector2 screen, float referenceWidth = DefaultReferenceWidth, float referenceHeight = DefaultReferenceHeight)
    {
        screen = SanitizeScreen(screen);
        var s = ScaleFor(screen, referenceWidth, referenceHeight);
        return new Vector2((screen.X - referenceWidth * s) * 0.5f, (screen.Y - referenceHeight * s) * 0.5f);
    }

    /// <summary>The whole window in canvas units for a window size and reference size.</summary>
    public static Rect RectFor(Vector2 screen, float referenceWidth = DefaultReferenceWidth, float referenceHeight = DefaultReferenceHeight)
    {
        screen = SanitizeScreen(screen);
        var s = ScaleFor(screen, referenceWidth, referenceHeight);
        var o = OffsetFor(screen, referenceWidth, referenceHeight);
        return new Rect(-o.X / s, -o.Y / s, screen.X / s, screen.Y / s);
    }

    // A minimised window reports 0x0 (or garbage); the layout must stay finite.
    private static Vector2 SanitizeScreen(Vector2 s) =>
        new(float.IsFinite(s.X) && s.X >= 1 ? s.X : 1, float.IsFinite(s.Y) && s.Y >= 1 ? s.Y : 1);

    /// <inheritdoc/>
    protected internal override void OnEnable() => World.GetOrAddSystem<UiSystem>().Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => World.GetOrAddSystem<UiSystem>().Unregister(this);
}

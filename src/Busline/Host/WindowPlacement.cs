namespace Busline.Desktop.Host;

/// <summary>
/// The window's own state as the last run left it, kept in the settings file's "window" section: fullscreen or
/// not, and the size and place of the window when it is not fullscreen (pixels, the place on the desktop of all
/// monitors). And where a remembered window goes now: the monitors may have changed since (one unplugged, another
/// resolution), so a window that would open off every monitor, or with too little of it on one to take hold of, is
/// brought onto the monitor it overlaps most (else the first), shrunk to fit it if it is larger, and centred there
/// when it had to move.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The settings file's section.</summary>
    public const string Section = "window";

    /// <summary>How much of the window's top must lie on a monitor to count as on screen: enough of the title bar
    /// to take hold of.</summary>
    public const int GripWidth = 120, GripHeight = 40;

    /// <summary>A rectangle of pixels on the desktop.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        /// <summary>The area both share (empty when they do not meet).</summary>
        public Area Intersect(Area o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
            return x1 > x0 && y1 > y0 ? new Area(x0, y0, x1 - x0, y1 - y0) : default;
        }

        /// <summary>Width times height, in a long (a desktop of large monitors).</summary>
        public long Size => (long)Width * Height;
    }

    /// <summary>Where to open a window remembered at <paramref name="saved"/> on these monitors (the first is the
    /// primary); the size is at least <paramref name="minWidth"/> by <paramref name="minHeight"/>. With no monitor
    /// known the saved area is returned as it is.</summary>
    public static Area Fit(Area saved, IReadOnlyList<Area> monitors, int minWidth, int minHeight)
    {
        var want = saved with { Width = Math.Max(minWidth, saved.Width), Height = Math.Max(minHeight, saved.Height) };
        if (monitors.Count == 0) return want;
        var grip = new Area(want.X, want.Y, want.Width, Math.Min(want.Height, GripHeight));
        Area home = monitors[0];
        long most = -1;
        foreach (var m in monitors)
        {
            var onIt = grip.Intersect(m);
            if (onIt.Width >= Math.Min(GripWidth, want.Width) && onIt.Height >= Math.Min(GripHeight, want.Height) && want.Width <= m.Width && want.Height <= m.Height)
                return want;
            long overlap = want.Intersect(m).Size;
            if (overlap > most)
            {
                most = overlap;
                home = m;
            }
        }
        if (most <= 0) home = monitors[0];
        int w = Math.Clamp(want.Width, Math.Min(minWidth, home.Width), home.Width);
        int h = Math.Clamp(want.Height, Math.Min(minHeight, home.Height), home.Height);
        return new Area(home.X + (home.Width - w) / 2, home.Y + (home.Height - h) / 2, w, h);
    }
}

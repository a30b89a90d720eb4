namespace Busline.Game.Ads;

/// <summary>Artwork of the connectivity and consent panels, drawn procedurally like the game's other textures: a
/// crossed-out signal symbol for the no-internet panels and a shield for the consent popup.</summary>
public static class AdPanelArt
{
    /// <summary>A white signal symbol (three arcs over a dot) crossed by a red bar, 128x128, transparent around it.</summary>
    public static Texture NoSignal() => Texture.Procedural("tex.ads.nosignal", 128, 128, static (x, y) => NoSignalAt(x + 0.5f, y + 0.5f));

    /// <summary>A blue shield with a white exclamation mark, 128x128: privacy, and something to read.</summary>
    public static Texture Shield() => Texture.Procedural("tex.ads.shield", 128, 128, static (x, y) => ShieldAt(x + 0.5f, y + 0.5f));

    private static Color NoSignalAt(float x, float y)
    {
        var white = new Color(0.96f, 0.97f, 1f);
        var red = new Color(0.93f, 0.26f, 0.24f);
        // The slash first: it lies over the arcs, with a dark gap either side so both read at small sizes.
        float d = DistanceToSegment(x, y, 24, 24, 104, 104);
        if (d < 6) return Alpha(red, Soft(6 - d));
        if (d < 11) return new Color(0, 0, 0, 0);
        float cx = 64, cy = 96;
        float r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        if (r < 9) return Alpha(white, Soft(9 - r));
        // Arcs within 45 degrees either side of straight up.
        bool up = y < cy && MathF.Abs(x - cx) < (cy - y);
        if (!up) return new Color(0, 0, 0, 0);
        foreach (var radius in new[] { 30f, 52f, 74f })
        {
            float band = 7 - MathF.Abs(r - radius);
            if (band > 0) return Alpha(white, Soft(band));
        }
        return new Color(0, 0, 0, 0);
    }

    private static Color ShieldAt(float x, float y)
    {
        var white = new Color(0.96f, 0.97f, 1f);
        var blue = new Color(0.15f, 0.55f, 0.95f);
        // Shield: straight top, sides curving into a point at the bottom.
        float half = y < 60 ? 46 : 46 * MathF.Sqrt(MathF.Max(0, 1 - (y - 60) * (y - 60) / (56f * 56f)));
        bool inside = y > 12 && y < 116 && MathF.Abs(x - 64) < half;
        if (!inside) return new Color(0, 0, 0, 0);
        float bar = DistanceToSegment(x, y, 64, 34, 64, 72);
        float dot = MathF.Sqrt((x - 64) * (x - 64) + (y - 92) * (y - 92));
        if (bar < 7 || dot < 8) return white;
        return blue;
    }

    private static float Soft(float v) => Math.Clamp(v, 0, 1);

    private static Color Alpha(Color c, float a) => new(c.R, c.G, c.B, c.A * a);

    private static float DistanceToSegment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        float qx = ax + t * dx - px, qy = ay + t * dy - py;
        return MathF.Sqrt(qx * qx + qy * qy);
    }
}

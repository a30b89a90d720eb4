using System.Numerics;

namespace Busline.Game.Content;

/// <summary>
/// The game's own artwork for the start-up screens, drawn procedurally like the rest of its textures: the Busline
/// badge (a yellow city bus in side view on a blue disc with a road running under it) and the backdrop of the
/// start screens (a dusk sky over a city skyline). Deterministic and cached by name.
/// </summary>
public static class StartupArt
{
    private static readonly Color Disc = new(0.11f, 0.36f, 0.78f);
    private static readonly Color DiscRim = new(0.95f, 0.97f, 1f);
    private static readonly Color Body = new(1f, 0.76f, 0.12f);
    private static readonly Color BodyShade = new(0.9f, 0.56f, 0.06f);
    private static readonly Color Glass = new(0.16f, 0.24f, 0.34f);
    private static readonly Color GlassShine = new(0.45f, 0.62f, 0.8f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Hub = new(0.78f, 0.8f, 0.84f);
    private static readonly Color Road = new(0.16f, 0.17f, 0.19f);
    private static readonly Color Dash = new(0.96f, 0.96f, 0.92f);

    /// <summary>The round badge, 256x256, transparent outside the disc.</summary>
    public static Texture Logo() => Texture.Procedural("tex.logo.busline", 256, 256, static (x, y) => LogoAt(x + 0.5f, y + 0.5f));

    /// <summary>The start screens' backdrop, 256x144: a dusk gradient over a dark skyline with a few lit windows.</summary>
    public static Texture Backdrop()
    {
        var t = Texture.Procedural("tex.startup.backdrop", 256, 144, static (x, y) => BackdropAt(x, y));
        // Stretched over the window, not tiled: a repeating edge would bleed the skyline into the top row.
        t.Repeat = false;
        return t;
    }

    private static Color LogoAt(float x, float y)
    {
        var p = new Vector2(x, y) - new Vector2(128, 128);
        float r = p.Length();
        if (r > 126) return new Color(0, 0, 0, 0);
        // A soft edge keeps the disc round at every size it is drawn.
        float edge = Math.Clamp(126 - r, 0, 1);
        if (r > 118) return Alpha(DiscRim, edge);
        var c = Mix(Disc, new Color(0.2f, 0.5f, 0.92f), Math.Clamp((128 - y) / 200f + 0.3f, 0, 1));
        // Road band under the bus, with centre dashes.
        if (y > 168 && y < 200)
        {
            c = Road;
            if (y > 182 && y < 186 && ((int)x / 18) % 2 == 0) c = Dash;
        }
        var bus = BusAt(x, y);
        if (bus.A > 0) c = bus;
        return c;
    }

    // The bus, in logo pixels: a body 176 wide from x 40, a windscreen at the front (right), a band of windows,
    // a door, and two wheels resting on the road.
    private static Color BusAt(float x, float y)
    {
        foreach (var wx in new[] { 78f, 178f })
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(wx, 170));
            if (d < 9) return Hub;
            if (d < 17) return Tyre;
        }
        if (!RoundedBox(x, y, 40, 84, 216, 170, 14)) return new Color(0, 0, 0, 0);
        if (y > 152) return BodyShade;
        bool windowRow = y > 96 && y < 126;
        if (windowRow && x > 192 && x < 210) return Shine(x, y, 192, 96); // windscreen
        if (windowRow && x > 54 && x < 178)
        {
            float cell = (x - 54) % 31;
            if (cell > 4) return Shine(x, y, 54, 96);
        }
        if (x > 182 && x < 190 && y > 96 && y < 152) return Glass; // door
        if (y > 136 && y < 142) return new Color(1f, 0.95f, 0.85f); // livery stripe
        return Body;
    }

    private static Color Shine(float x, float y, float x0, float y0) =>
        (x - x0) + (y - y0) * 0.6f is var d && d % 40 < 8 ? GlassShine : Glass;

    private static Color BackdropAt(int x, int y)
    {
        float t = y / 143f;
        var sky = Mix(new Color(0.05f, 0.08f, 0.2f), new Color(0.55f, 0.32f, 0.38f), t * t);
        // Skyline: blocks of hashed height along the bottom third.
        int block = x / 14;
        float h = 28 + Hash(block, 7) * 46;
        if (143 - y < h)
        {
            // Two columns of whole windows a block, each lit or dark by its own hash.
            int col = x % 14, row = y / 9;
            bool inWindow = (col is >= 3 and < 6 or >= 8 and < 11) && y % 9 >= 3 && y % 9 < 7;
            bool window = inWindow && Hash(block * 2 + (col >= 8 ? 1 : 0), row) > 0.6f;
            return window ? new Color(1f, 0.82f, 0.45f) : new Color(0.04f, 0.05f, 0.09f);
        }
        return sky;
    }

    private static bool RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float cx = Math.Clamp(x, x0 + radius, x1 - radius), cy = Math.Clamp(y, y0 + radius, y1 - radius);
        return Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) <= radius;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static Color Alpha(Color c, float a) => new(c.R, c.G, c.B, a);

    private static float Hash(int a, int b)
    {
        uint h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}

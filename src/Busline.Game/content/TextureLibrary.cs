namespace Busline.Game.Content;

/// <summary>
/// Ready-made procedural textures for the scenes: asphalt, road markings, crossings, pavement, grass, building
/// facades (with a night variant whose windows are lit), bus liveries and parking bays. Every generator is
/// deterministic (fixed seeds, no clock) and tiles seamlessly where the texture repeats, and each result is cached
/// by name through <see cref="Texture.Procedural"/>, so asking again, or reloading a scene, costs nothing.
/// Texture coordinates: x runs across (u), y runs down (v); the road textures run along v.
/// </summary>
public static class TextureLibrary
{
    /// <summary>Number of distinct facade designs (<see cref="Facade"/> wraps the variant into this range).</summary>
    public const int FacadeVariants = 6;

    /// <summary>Windows across and floors down one facade texture.</summary>
    public const int FacadeColumns = 4, FacadeFloors = 8;

    private static readonly Color AsphaltBase = new(0.2f, 0.2f, 0.21f);
    private static readonly Color MarkingWhite = new(0.92f, 0.92f, 0.9f);
    private static readonly Color MarkingYellow = new(0.95f, 0.78f, 0.15f);

    /// <summary>Dark grey asphalt with grain and light and dark specks, 128x128, tiling.</summary>
    public static Texture Asphalt() => Texture.Procedural("tex.asphalt", 128, 128, static (x, y) => AsphaltAt(x, y, 1));

    /// <summary>A two-lane road across the texture's width (u) running along v, 128x256: solid white edge lines
    /// and a dashed centre line (yellow when <paramref name="yellowCentre"/>). One texture length holds one dash
    /// and one gap; tile along v with the material's texture scale.</summary>
    public static Texture Road(bool yellowCentre = false) =>
        Texture.Procedural(yellowCentre ? "tex.road.yellow" : "tex.road", 128, 256, (x, y) =>
        {
            var c = AsphaltAt(x, y, 2);
            if (x is >= 4 and < 8 or >= 120 and < 124) return Worn(MarkingWhite, x, y);
            if (x is >= 62 and < 66 && y % 256 < 128) return Worn(yellowCentre ? MarkingYellow : MarkingWhite, x, y);
            return c;
        });

    /// <summary>A zebra crossing: white bars along v across asphalt, 128x128.</summary>
    public static Texture Crossing() => Texture.Procedural("tex.crossing", 128, 128, static (x, y) =>
        (x / 16) % 2 == 0 && x % 16 >= 2 ? Worn(MarkingWhite, x, y) : AsphaltAt(x, y, 3));

    /// <summary>A parking bay: asphalt with white lines along both side edges and across the far end, 128x128.</summary>
    public static Texture ParkingBay() => Texture.Procedural("tex.parking", 128, 128, static (x, y) =>
        x < 5 || x >= 123 || y < 5 ? Worn(MarkingWhite, x, y) : AsphaltAt(x, y, 4));

    /// <summary>Light grey paving slabs of 32 pixels with dark joints, 128x128, tiling.</summary>
    public static Texture Pavement() => Texture.Procedural("tex.pavement", 128, 128, static (x, y) =>
    {
        int sx = x / 32, sy = y / 32;
        bool joint = x % 32 == 0 || y % 32 == 0;
        float slab = 0.62f + (Hash(sx, sy, 11) - 0.5f) * 0.08f;
        float grain = (Noise(x, y, 8, 128, 12) - 0.5f) * 0.06f;
        float v = joint ? 0.38f : slab + grain;
        return new Color(v, v, v * 0.98f);
    });

    /// <summary>Green grass with blade-like streaks and patches, 128x128, tiling.</summary>
    public static Texture Grass() => Texture.Procedural("tex.grass", 128, 128, static (x, y) =>
    {
        float patch = Noise(x, y, 32, 128, 21);
        float fine = Noise(x, y, 4, 128, 22);
        float blade = Hash(x, y / 3, 23);
        float g = 0.38f + patch * 0.15f + fine * 0.08f + (blade > 0.85f ? 0.1f : 0);
        return new Color(g * 0.42f, g, g * 0.28f);
    });

    /// <summary>Plain weathered concrete (barriers, kerbs, shelters), 128x128, tiling.</summary>
    public static Texture Concrete() => Texture.Procedural("tex.concrete", 128, 128, static (x, y) =>
    {
        float v = 0.66f + (Noise(x, y, 16, 128, 31) - 0.5f) * 0.1f + (Hash(x, y, 32) - 0.5f) * 0.04f;
        return new Color(v, v * 0.99f, v * 0.96f);
    });

    /// <summary>
    /// A building facade of one of <see cref="FacadeVariants"/> designs (brick or plaster, wall colour, window
    /// shape), 128x256 showing 4 window columns by 8 floors; repeat it with the material's texture scale. The
    /// day version marks the glass of its windows with half alpha, so a renderer can light panes one by one at
    /// night; the night version has the same layout with about half the windows lit warm and the rest dark.
    /// </summary>
    public static Texture Facade(int variant, bool night)
    {
        variant = ((variant % FacadeVariants) + FacadeVariants) % FacadeVariants;
        return Texture.Procedural($"tex.facade.{variant}.{(night ? "night" : "day")}", 128, 256, (x, y) => FacadeAt(x, y, variant, night));
    }

    private static readonly Color[] WallColors =
    {
        new(0.62f, 0.3f, 0.22f),  // red brick
        new(0.85f, 0.8f, 0.68f),  // cream plaster
        new(0.55f, 0.58f, 0.62f), // grey concrete
        new(0.72f, 0.5f, 0.32f),  // yellow brick
        new(0.78f, 0.66f, 0.6f),  // pink plaster
        new(0.42f, 0.46f, 0.5f),  // slate
    };

    /// <summary>The alpha of a day facade's window glass (the rest of the facade is opaque).</summary>
    public const float GlassAlpha = 0.5f;

    private static Color FacadeAt(int x, int y, int variant, bool night)
    {
        var wall = WallColors[variant];
        bool brick = variant is 0 or 3;
        float shade = 1f + (Noise(x, y, 16, 128, 40 + variant) - 0.5f) * 0.12f;
        if (brick)
        {
            int row = y / 6;
            int bx = (x + (row % 2) * 8) / 16;
            bool mortar = y % 6 == 0 || (x + (row % 2) * 8) % 16 == 0;
            shade *= mortar ? 0.7f : 0.92f + Hash(bx, row, 41 + variant) * 0.16f;
        }
        var c = wall.Scaled(shade);

        // One window per 32x32 cell; wider windows for some variants.
        int cx = x / 32, cy = y / 32, lx = x % 32, ly = y % 32;
        int margin = variant % 2 == 0 ? 7 : 4;
        bool inWindow = lx >= margin && lx < 32 - margin && ly >= 7 && ly < 27;
        if (!inWindow) return night ? c.Scaled(0.45f) : c;
        bool frame = lx == margin || lx == 31 - margin || ly == 7 || ly == 26 || lx == 16;
        if (frame) return night ? new Color(0.12f, 0.12f, 0.12f) : new Color(0.9f, 0.9f, 0.88f);
        if (!night)
        {
            float sky = 0.55f + (ly - 7) / 20f * -0.2f + (lx + ly) % 9 * 0.01f;
            return new Color(sky * 0.6f, sky * 0.75f, sky * 0.95f, GlassAlpha);
        }
        bool lit = Hash(cx, cy, 50 + variant) < 0.5f;
        if (!lit) return new Color(0.05f, 0.06f, 0.09f);
        float warm = 0.85f + Hash(cx, cy, 60 + variant) * 0.15f;
        return new Color(warm, warm * 0.82f, warm * 0.5f);
    }

    /// <summary>A bus livery, 256x128: the body colour shaded slightly darker towards the bottom, a broad stripe
    /// below the window line and a thin accent line above it. Cached under "tex.livery." plus the name.</summary>
    public static Texture BusLivery(string name, Color body, Color stripe, Color accent) =>
        Texture.Procedural("tex.livery." + name, 256, 128, (x, y) =>
        {
            if (y is >= 70 and < 88) return stripe;
            if (y is >= 62 and < 66) return accent;
            float shade = 1.05f - y / 128f * 0.15f + (Noise(x, y, 32, 256, 70) - 0.5f) * 0.03f;
            return body.Scaled(shade);
        });

    private static Color AsphaltAt(int x, int y, int seed)
    {
        float grain = (Noise(x, y, 8, 128, seed * 7) - 0.5f) * 0.07f + (Noise(x, y, 32, 128, seed * 7 + 1) - 0.5f) * 0.05f;
        float speck = Hash(x, y, seed * 7 + 2);
        float v = AsphaltBase.R + grain + (speck > 0.97f ? 0.12f : speck < 0.02f ? -0.06f : 0);
        return new Color(v, v, v * 1.04f);
    }

    // Markings show a little of the asphalt through them.
    private static Color Worn(Color marking, int x, int y) => marking.Scaled(0.88f + Hash(x, y, 90) * 0.12f);

    /// <summary>A well-mixed integer hash of a lattice point, as a float in 0..1.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in 0..1 on cells of <paramref name="cell"/> pixels, repeating every
    /// <paramref name="period"/> pixels (a multiple of the cell) so the texture tiles.</summary>
    internal static float Noise(int x, int y, int cell, int period, int seed)
    {
        int cells = Math.Max(1, period / cell);
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float Corner(int cx, int cy) => Hash(((cx % cells) + cells) % cells, ((cy % cells) + cells) % cells, seed);
        float a = Corner(x0, y0), b = Corner(x0 + 1, y0), c = Corner(x0, y0 + 1), d = Corner(x0 + 1, y0 + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}

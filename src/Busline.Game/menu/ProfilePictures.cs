/*
 * Paints the logos, flags and portraits offered on the profile screens from functions that give a
 * colour for each point (u, v), with v growing downwards. Badge, Cloth and Portrait wrap a design
 * in its outline and shading, and the painter arrays hold the finished functions in button order.
 * Make turns an array into sprites the first time its property is read, and the result is kept for
 * later reads. The player's choice is saved as an index into these arrays, so inserting or
 * reordering entries changes what a saved choice shows, while appending does not.
 */
using Busline.Platform;
using static Busline.Game.Content.PicturePen;

namespace Busline.Game.Menu;

/// <summary>
/// The pictures the profile screens offer, painted by the game: six company logos (round badges with an emblem),
/// eight flags and six player portraits. Each list is in the order of its panel's buttons, so a saved index names
/// the same picture in every run.
/// </summary>
public static class ProfilePictures
{
    /// <summary>
    /// Filled on first use and then handed out as the same array, so a caller that changes an
    /// element changes it for all.
    /// </summary>
    private static Sprite[]? logos, flags, players;

    /// <summary>The company logos.</summary>
    public static Sprite[] Logos => logos ??= Make(LogoPainters, "logo", 128, 128);

    /// <summary>The flags.</summary>
    public static Sprite[] Flags => flags ??= Make(FlagPainters.Select(f => f.Paint).ToArray(), "flag", 120, 80);

    /// <summary>The player portraits.</summary>
    public static Sprite[] Players => players ??= Make(PlayerPainters, "player", 128, 128);

    /// <summary>The names of the flags, in order (shown under each flag).</summary>
    public static IReadOnlyList<string> FlagNames => FlagPainters.Select(f => f.Name).ToArray();

    /// <summary>
    /// The kind and index make up the texture name, such as tex.menu.flag.2 for the third flag, so
    /// each kind needs its own word.
    /// </summary>
    private static Sprite[] Make(Func<float, float, Color>[] painters, string kind, int w, int h) =>
        painters.Select((p, i) => Sprite.FromTexture(Paint($"tex.menu.{kind}.{i}", w, h, p))).ToArray();

    /// <summary>
    /// Must stay above FlagPainters: static fields are initialised in textual order, and the flags
    /// take this value while that array is being built.
    /// </summary>
    private static readonly Color White = new(0.97f, 0.97f, 0.95f);

    // ---- company logos: a coloured badge with a white rim and an emblem ----

    private static Func<float, float, Color> Badge(Color back, Func<float, float, bool> emblem, Color? ink = null) => (u, v) =>
    {
        // The tests run from the outside in: clear beyond 0.48, white rim down to 0.43, then the
        // shaded disc. The emblem is asked only inside 0.43, so whatever reaches further is cut
        // off by the rim.
        if (!Circle(u, v, 0.5f, 0.5f, 0.48f)) return Color.Clear;
        if (!Circle(u, v, 0.5f, 0.5f, 0.43f)) return White;
        var c = Gradient(back.Scaled(1.15f), back.Scaled(0.8f), v);
        return emblem(u, v) ? ink ?? White : c;
    };

    private static readonly Func<float, float, Color>[] LogoPainters =
    {
        // A wheel: tyre, hub and five spokes.
        Badge(new Color(0.12f, 0.38f, 0.78f), (u, v) =>
        {
            if (Ring(u, v, 0.5f, 0.5f, 0.25f, 0.07f) || Circle(u, v, 0.5f, 0.5f, 0.07f)) return true;
            for (int i = 0; i < 5; i++)
            {
                // Spokes are 72 degrees apart. As v grows downwards, the first angle of -90
                // degrees points up, to (0.5, 0.26); the second, -18 degrees, ends near (0.73,
                // 0.43).
                float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
                if (Line(u, v, 0.5f, 0.5f, 0.5f + MathF.Cos(a) * 0.24f, 0.5f + MathF.Sin(a) * 0.24f, 0.035f)) return true;
            }
            return false;
        }),
        // A star.
        Badge(new Color(0.85f, 0.2f, 0.18f), (u, v) => Star(u, v, 0.5f, 0.53f, 0.3f)),
        // A lightning bolt.
        Badge(new Color(0.15f, 0.15f, 0.2f), (u, v) => Polygon(u, v, 0.56f, 0.16f, 0.3f, 0.55f, 0.47f, 0.55f, 0.42f, 0.84f, 0.7f, 0.42f, 0.53f, 0.42f),
            new Color(1f, 0.8f, 0.15f)),
        // Express chevrons.
        Badge(new Color(0.1f, 0.6f, 0.45f), (u, v) =>
            Polygon(u, v, 0.26f, 0.28f, 0.4f, 0.28f, 0.6f, 0.5f, 0.4f, 0.72f, 0.26f, 0.72f, 0.46f, 0.5f)
            || Polygon(u, v, 0.46f, 0.28f, 0.6f, 0.28f, 0.8f, 0.5f, 0.6f, 0.72f, 0.46f, 0.72f, 0.66f, 0.5f)),
        // A globe: outline, equator and two meridians.
        Badge(new Color(0.45f, 0.25f, 0.7f), (u, v) =>
            Ring(u, v, 0.5f, 0.5f, 0.27f, 0.05f) || (Circle(u, v, 0.5f, 0.5f, 0.27f)
                && (MathF.Abs(v - 0.5f) < 0.022f || MathF.Abs(Ellipse01(u, v, 0.12f) - 1) < 0.12f || MathF.Abs(u - 0.5f) < 0.022f))),
        // Mountains under a sun.
        Badge(new Color(0.95f, 0.55f, 0.12f), (u, v) =>
            Polygon(u, v, 0.16f, 0.72f, 0.42f, 0.36f, 0.6f, 0.6f, 0.7f, 0.48f, 0.86f, 0.72f) || Circle(u, v, 0.66f, 0.3f, 0.08f)),
    };

    // The normalised radius of a point on a vertical ellipse of half-width rx round the badge's centre (1 on it).
    private static float Ellipse01(float u, float v, float rx)
    {
        // The half-height 0.27 equals the globe's outline radius, so a meridian meets the outline
        // at the poles. With rx = 0.12 the point (0.62, 0.5) gives x = 1, y = 0 and a result of 1.
        float x = (u - 0.5f) / rx, y = (v - 0.5f) / 0.27f;
        return MathF.Sqrt(x * x + y * y);
    }

    // ---- flags: simple national flags with a soft cloth shading ----

    private static Func<float, float, Color> Cloth(Func<float, float, Color> design) => (u, v) =>
    {
        if (!Box(u, v, 0.01f, 0.01f, 0.98f, 0.98f, 0.05f)) return Color.Clear;
        // The factor runs between 0.86 and 1, so the folds only darken the flag's colours; the v
        // term slants them.
        float wave = 0.93f + 0.07f * MathF.Sin(u * 9f + v * 2f);
        return design(u, v).Scaled(wave);
    };

    private static Func<float, float, Color> Bands(bool vertical, params Color[] colours) => Cloth((u, v) =>
    {
        float t = vertical ? u : v;
        // With three colours t = 0.5 gives (int)1.5 = 1, the middle band. Min keeps t = 1, which
        // would give 3, in the last one.
        return colours[Math.Min(colours.Length - 1, (int)(t * colours.Length))];
    });

    /// <summary>
    /// The half-widths differ because the flag is 120 by 80: 0.07 of the width is 8.4 pixels and
    /// 0.1 of the height is 8, so both arms look about equally thick.
    /// </summary>
    private static Func<float, float, Color> NordicCross(Color field, Color cross) => Cloth((u, v) =>
        MathF.Abs(u - 0.36f) < 0.07f || MathF.Abs(v - 0.5f) < 0.1f ? cross : field);

    /// <summary>
    /// Name and painter share one entry, so Flags and FlagNames cannot get out of step. Japan's
    /// radii of 0.2 and 0.3 are both 24 pixels at 120 by 80, which makes the disc round.
    /// </summary>
    private static readonly (string Name, Func<float, float, Color> Paint)[] FlagPainters =
    {
        ("Germany", Bands(false, new Color(0.08f, 0.08f, 0.08f), new Color(0.86f, 0.1f, 0.1f), new Color(1f, 0.8f, 0.05f))),
        ("France", Bands(true, new Color(0.0f, 0.22f, 0.6f), White, new Color(0.92f, 0.15f, 0.2f))),
        ("Italy", Bands(true, new Color(0.0f, 0.57f, 0.27f), White, new Color(0.8f, 0.13f, 0.16f))),
        ("Japan", Cloth((u, v) => Ellipse(u, v, 0.5f, 0.5f, 0.2f, 0.3f) ? new Color(0.74f, 0.0f, 0.18f) : White)),
        ("Sweden", NordicCross(new Color(0.0f, 0.42f, 0.66f), new Color(1f, 0.8f, 0.0f))),
        ("Netherlands", Bands(false, new Color(0.68f, 0.11f, 0.16f), White, new Color(0.13f, 0.27f, 0.55f))),
        ("Ukraine", Bands(false, new Color(0.0f, 0.36f, 0.73f), new Color(1f, 0.84f, 0.0f))),
        ("Finland", NordicCross(White, new Color(0.0f, 0.21f, 0.5f))),
    };

    // ---- player portraits: a head and shoulders on a coloured disc ----

    private enum Hair { Short, Long, Bun, Cap, Curly, Bald }

    /// <summary>
    /// The first test that matches decides the colour, so parts in front must be tested before
    /// those behind them. For the Cap style the hair colour paints the cap, and for Bald the beard.
    /// </summary>
    private static Func<float, float, Color> Portrait(Color back, Color skin, Color hair, Color shirt, Hair style) => (u, v) =>
    {
        if (!Circle(u, v, 0.5f, 0.5f, 0.48f)) return Color.Clear;
        var bg = Gradient(back.Scaled(1.12f), back.Scaled(0.82f), v);
        // Long hair falls behind the shoulders.
        if (style == Hair.Long && Box(u, v, 0.27f, 0.3f, 0.46f, 0.42f, 0.12f)) bg = hair;
        // Shoulders start at v = 0.7. The skin-coloured neckline is 0.06 to each side there, as
        // wide as the neck, and narrows to a point at v = 0.8.
        if (Ellipse(u, v, 0.5f, 1.0f, 0.36f, 0.3f))
            return MathF.Abs(u - 0.5f) < (0.8f - v) * 0.6f ? skin.Scaled(0.9f) : shirt;
        if (Box(u, v, 0.44f, 0.56f, 0.12f, 0.16f)) return skin.Scaled(0.88f);
        bool head = Ellipse(u, v, 0.5f, 0.44f, 0.17f, 0.2f);
        bool ear = Circle(u, v, 0.33f, 0.46f, 0.04f) || Circle(u, v, 0.67f, 0.46f, 0.04f);
        // Tested before the face so that hair covers the head and the ears.
        if (HairAt(u, v, style)) return hair;
        if (head || ear)
        {
            if (Circle(u, v, 0.44f, 0.44f, 0.022f) || Circle(u, v, 0.56f, 0.44f, 0.022f)) return new Color(0.12f, 0.1f, 0.1f);
            // Only the lower part of the ring is kept, which leaves a smile.
            if (Ring(u, v, 0.5f, 0.47f, 0.08f, 0.018f) && v > 0.5f) return new Color(0.55f, 0.2f, 0.2f);
            // Comes after the mouth so that the beard does not cover it. HairAt is false for Bald,
            // so this is the one place its hair colour shows.
            if (style == Hair.Bald && v > 0.52f && Ellipse(u, v, 0.5f, 0.53f, 0.15f, 0.11f)) return hair;
            return skin;
        }
        // For long hair this may be the hair colour set above instead of the disc.
        return bg;
    };

    /// <summary>
    /// The v limits end the hair above the eyes, whose tops are at about 0.418. Long hair goes
    /// lower only beyond 0.14 from the centre, leaving the face open. The cap's peak reaches u =
    /// 0.74, past the head's edge at 0.67, so it juts out to the right.
    /// </summary>
    private static bool HairAt(float u, float v, Hair style) => style switch
    {
        Hair.Short => Ellipse(u, v, 0.5f, 0.36f, 0.18f, 0.13f) && v < 0.37f,
        Hair.Long => Ellipse(u, v, 0.5f, 0.37f, 0.19f, 0.15f) && (v < 0.36f || MathF.Abs(u - 0.5f) > 0.14f),
        Hair.Bun => (Ellipse(u, v, 0.5f, 0.36f, 0.18f, 0.13f) && v < 0.36f) || Circle(u, v, 0.5f, 0.19f, 0.07f),
        Hair.Cap => (Ellipse(u, v, 0.5f, 0.34f, 0.18f, 0.13f) && v < 0.34f) || Box(u, v, 0.32f, 0.31f, 0.42f, 0.05f, 0.02f),
        Hair.Curly => Circle(u, v, 0.38f, 0.3f, 0.08f) || Circle(u, v, 0.5f, 0.26f, 0.09f) || Circle(u, v, 0.62f, 0.3f, 0.08f)
                      || Circle(u, v, 0.33f, 0.38f, 0.06f) || Circle(u, v, 0.67f, 0.38f, 0.06f),
        _ => false,
    };

    /// <summary>
    /// The colours in each entry are, in order, disc, skin, hair and shirt.
    /// </summary>
    private static readonly Func<float, float, Color>[] PlayerPainters =
    {
        Portrait(new Color(0.3f, 0.6f, 0.9f), new Color(0.96f, 0.8f, 0.66f), new Color(0.35f, 0.22f, 0.12f), new Color(0.9f, 0.3f, 0.25f), Hair.Short),
        Portrait(new Color(0.95f, 0.7f, 0.3f), new Color(0.92f, 0.74f, 0.6f), new Color(0.75f, 0.45f, 0.15f), new Color(0.2f, 0.5f, 0.8f), Hair.Long),
        Portrait(new Color(0.45f, 0.75f, 0.45f), new Color(0.55f, 0.38f, 0.26f), new Color(0.1f, 0.08f, 0.08f), new Color(0.95f, 0.85f, 0.25f), Hair.Curly),
        Portrait(new Color(0.85f, 0.4f, 0.55f), new Color(0.98f, 0.85f, 0.72f), new Color(0.15f, 0.12f, 0.1f), new Color(0.25f, 0.25f, 0.3f), Hair.Bun),
        Portrait(new Color(0.55f, 0.45f, 0.85f), new Color(0.78f, 0.58f, 0.42f), new Color(0.15f, 0.3f, 0.7f), new Color(0.95f, 0.95f, 0.95f), Hair.Cap),
        Portrait(new Color(0.35f, 0.75f, 0.75f), new Color(0.9f, 0.72f, 0.58f), new Color(0.6f, 0.6f, 0.6f), new Color(0.3f, 0.45f, 0.3f), Hair.Bald),
    };
}

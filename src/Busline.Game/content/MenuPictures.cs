using Busline.Game.Content;
using Busline.Platform;
using static Busline.Game.Content.PicturePen;

namespace Busline.Game.Content;

/// <summary>
/// The menu's painted pictures besides the profile's: the day and night cards of the time-of-day choice, one card
/// per mode, and the on and off looks of a toggle switch.
/// </summary>
public static class MenuPictures
{
    /// <summary>A sunny skyline.</summary>
    public static Sprite Day => Sprite.FromTexture(Paint("tex.menu.day", 320, 180, (u, v) => Skyline(u, v, false), 2));

    /// <summary>The same skyline at night, windows lit.</summary>
    public static Sprite Night => Sprite.FromTexture(Paint("tex.menu.night", 320, 180, (u, v) => Skyline(u, v, true), 2));

    /// <summary>The card of mode 1 to 4 (short city, highway, parking, traffic rules).</summary>
    public static Sprite Mode(int mode) => Sprite.FromTexture(mode switch
    {
        1 => Paint("tex.menu.mode.city", 256, 150, City, 2),
        2 => Paint("tex.menu.mode.highway", 256, 150, Highway, 2),
        3 => Paint("tex.menu.mode.parking", 256, 150, Parking, 2),
        _ => Paint("tex.menu.mode.rules", 256, 150, Rules, 2),
    });

    /// <summary>A dark shade, strongest on the left and fading out smoothly to the right.</summary>
    public static Sprite SideShade => Sprite.FromTexture(Paint("tex.menu.shade", 128, 4, (u, v) =>
    {
        float a = Math.Clamp((1 - u) * 1.6f, 0, 1);
        return new Color(0.03f, 0.05f, 0.09f, 0.62f * a * a * (3 - 2 * a));
    }, 1));

    /// <summary>A switch turned on (green, knob right).</summary>
    public static Sprite SwitchOn => Sprite.FromTexture(Paint("tex.menu.switch.on", 96, 48, (u, v) => Switch(u, v, true)));

    /// <summary>A switch turned off (grey, knob left).</summary>
    public static Sprite SwitchOff => Sprite.FromTexture(Paint("tex.menu.switch.off", 96, 48, (u, v) => Switch(u, v, false)));

    private static readonly Color Ink = new(0.97f, 0.97f, 0.95f);

    private static Color Switch(float u, float v, bool on)
    {
        // In picture units of a 2:1 box: the pill is the whole box, the knob a circle inside one end.
        float x = u * 2, y = v;
        if (!Box(x, y, 0.02f, 0.04f, 1.96f, 0.92f, 0.46f)) return Color.Clear;
        float kx = on ? 1.5f : 0.5f;
        if (Circle(x, y, kx, 0.5f, 0.38f)) return Circle(x, y, kx, 0.47f, 0.36f) ? Ink : new Color(0.7f, 0.7f, 0.7f);
        return on ? new Color(0.2f, 0.72f, 0.35f) : new Color(0.36f, 0.4f, 0.46f);
    }

    private static Color Skyline(float u, float v, bool night)
    {
        var sky = night
            ? Gradient(new Color(0.02f, 0.04f, 0.14f), new Color(0.12f, 0.14f, 0.3f), v * 1.4f)
            : Gradient(new Color(0.28f, 0.58f, 0.95f), new Color(0.78f, 0.9f, 1f), v * 1.3f);
        if (night)
        {
            if (Circle(u, v, 0.78f, 0.2f, 0.07f) && !Circle(u, v, 0.81f, 0.18f, 0.065f)) return new Color(0.95f, 0.95f, 0.85f);
            float s = TextureLibrary.Hash((int)(u * 160), (int)(v * 90), 5);
            if (v < 0.55f && s > 0.985f) return Ink;
        }
        else
        {
            if (Circle(u, v, 0.78f, 0.22f, 0.075f)) return new Color(1f, 0.93f, 0.55f);
            if (Circle(u, v, 0.78f, 0.22f, 0.11f)) sky = Color.Lerp(sky, new Color(1f, 0.95f, 0.7f), 0.45f);
        }
        // Road along the bottom with a dashed centre line.
        if (v > 0.86f)
            return MathF.Abs(v - 0.93f) < 0.008f && (u * 12) % 1 < 0.55f ? new Color(0.95f, 0.85f, 0.3f) : new Color(0.2f, 0.2f, 0.22f);
        // Towers of varied widths and heights; lit windows on a grid.
        int col = (int)(u * 11);
        float top = 0.28f + TextureLibrary.Hash(col, 3, 9) * 0.4f;
        if (v > top)
        {
            var wall = night ? new Color(0.08f, 0.09f, 0.15f) : Color.Lerp(new Color(0.55f, 0.6f, 0.7f), new Color(0.85f, 0.78f, 0.66f), TextureLibrary.Hash(col, 4, 9));
            float lu = (u * 11) % 1, wx = (u * 66) % 1, wy = (v * 30) % 1;
            bool window = lu > 0.12f && lu < 0.88f && wx > 0.25f && wx < 0.75f && wy > 0.3f && wy < 0.75f && v > top + 0.04f;
            if (!window) return wall;
            if (!night) return new Color(0.65f, 0.8f, 0.95f);
            return TextureLibrary.Hash((int)(u * 66), (int)(v * 30), 7) < 0.55f ? new Color(1f, 0.85f, 0.45f) : new Color(0.05f, 0.06f, 0.1f);
        }
        return sky;
    }

    private static Color City(float u, float v)
    {
        var c = Skyline(u, v * 0.9f, false);
        // A yellow bus in front.
        if (Box(u, v, 0.18f, 0.58f, 0.5f, 0.24f, 0.03f))
        {
            if (v > 0.62f && v < 0.71f && (u - 0.2f) % 0.08f < 0.06f && u < 0.66f) return new Color(0.2f, 0.3f, 0.4f);
            if (v > 0.74f && v < 0.76f) return new Color(0.15f, 0.25f, 0.6f);
            return new Color(0.97f, 0.78f, 0.12f);
        }
        if (Circle(u, v, 0.28f, 0.83f, 0.04f) || Circle(u, v, 0.58f, 0.83f, 0.04f)) return new Color(0.1f, 0.1f, 0.1f);
        // A bus-stop sign on its pole.
        if (Box(u, v, 0.8f, 0.45f, 0.012f, 0.42f)) return new Color(0.5f, 0.5f, 0.55f);
        if (Circle(u, v, 0.806f, 0.42f, 0.06f)) return Circle(u, v, 0.806f, 0.42f, 0.045f) ? new Color(0.1f, 0.45f, 0.2f) : Ink;
        return c;
    }

    private static Color Highway(float u, float v)
    {
        if (v < 0.42f)
        {
            if (Polygon(u, v, 0f, 0.42f, 0.18f, 0.2f, 0.35f, 0.42f) || Polygon(u, v, 0.25f, 0.42f, 0.5f, 0.12f, 0.75f, 0.42f)) return new Color(0.42f, 0.5f, 0.62f);
            return Gradient(new Color(0.3f, 0.58f, 0.95f), new Color(0.85f, 0.9f, 0.95f), v / 0.42f);
        }
        float t = (v - 0.42f) / 0.58f;
        float half = 0.04f + t * 0.5f, centre = 0.5f;
        if (MathF.Abs(u - centre) < half)
        {
            float d = (u - centre) / half;
            if (MathF.Abs(MathF.Abs(d) - 0.92f) < 0.03f) return Ink;
            if (MathF.Abs(d) < 0.025f && (MathF.Sqrt(t) * 10) % 1 < 0.5f) return new Color(0.95f, 0.85f, 0.3f);
            return new Color(0.22f, 0.22f, 0.24f);
        }
        return Gradient(new Color(0.38f, 0.62f, 0.3f), new Color(0.25f, 0.5f, 0.2f), t);
    }

    private static Color Parking(float u, float v)
    {
        var c = new Color(0.24f, 0.24f, 0.26f);
        // Bays: white lines across the top and bottom rows.
        if ((v < 0.3f || v > 0.7f) && (u * 6) % 1 < 0.04f) c = Ink;
        if (MathF.Abs(v - 0.3f) < 0.012f || MathF.Abs(v - 0.7f) < 0.012f) c = Ink;
        // Cones along the aisle.
        for (int i = 0; i < 4; i++)
            if (Polygon(u, v, 0.12f + i * 0.25f, 0.58f, 0.15f + i * 0.25f, 0.42f, 0.18f + i * 0.25f, 0.58f))
                return v > 0.48f && v < 0.52f ? Ink : new Color(1f, 0.5f, 0.1f);
        // The blue P sign.
        if (Box(u, v, 0.42f, 0.1f, 0.16f, 0.27f, 0.03f))
        {
            float x = (u - 0.42f) / 0.16f, y = (v - 0.1f) / 0.27f;
            bool stem = x > 0.28f && x < 0.44f && y > 0.18f && y < 0.84f;
            bool bowl = Ring(x, y * 1.2f, 0.5f, 0.42f, 0.17f, 0.12f) && x > 0.42f;
            bool bars = x > 0.36f && x < 0.52f && (MathF.Abs(y * 1.2f - 0.255f) < 0.06f || MathF.Abs(y * 1.2f - 0.585f) < 0.06f);
            return stem || bowl || bars ? Ink : new Color(0.1f, 0.35f, 0.8f);
        }
        return c;
    }

    private static Color Rules(float u, float v)
    {
        var c = Gradient(new Color(0.3f, 0.58f, 0.95f), new Color(0.82f, 0.9f, 0.96f), v);
        if (v > 0.78f) c = new Color(0.22f, 0.22f, 0.24f);
        if (v > 0.84f && v < 0.94f && (u * 10) % 1 < 0.5f) c = Ink;
        // A traffic light on a pole, and a give-way sign.
        if (Box(u, v, 0.345f, 0.5f, 0.03f, 0.34f)) return new Color(0.3f, 0.3f, 0.33f);
        if (Box(u, v, 0.29f, 0.06f, 0.14f, 0.48f, 0.03f))
        {
            if (Circle(u, v, 0.36f, 0.15f, 0.045f)) return new Color(0.95f, 0.2f, 0.15f);
            if (Circle(u, v, 0.36f, 0.3f, 0.045f)) return new Color(0.35f, 0.3f, 0.1f);
            if (Circle(u, v, 0.36f, 0.45f, 0.045f)) return new Color(0.1f, 0.3f, 0.15f);
            return new Color(0.12f, 0.12f, 0.14f);
        }
        if (Box(u, v, 0.68f, 0.5f, 0.016f, 0.3f)) return new Color(0.55f, 0.55f, 0.6f);
        if (Polygon(u, v, 0.56f, 0.22f, 0.82f, 0.22f, 0.69f, 0.55f))
            return Polygon(u, v, 0.6f, 0.25f, 0.78f, 0.25f, 0.69f, 0.48f) ? Ink : new Color(0.85f, 0.12f, 0.12f);
        return c;
    }
}

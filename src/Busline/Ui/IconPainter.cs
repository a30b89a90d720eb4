/*
 * Turns an icon name into filled shapes and, for a few icons, a bold letter. Draw fits a square
 * into the given rectangle, wraps it with the colour in an IconPen, and picks a painter by name.
 * The painters give positions and sizes as fractions of that square, x to the right and y down, so
 * one set of numbers serves every size. Shapes are painted back to front, later ones covering
 * earlier ones, so the order of calls within a painter is part of the picture. The only state kept
 * between calls is the set of unknown names already logged. Calls belong inside a raylib drawing
 * pass.
 */
using System.Numerics;
using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// Draws the named icons of the icon catalogue with shapes, in the image's colour (details in a darker shade),
/// centred in the largest square of the rectangle. Unknown names are drawn as a rounded square with the name's
/// first letter, and logged once.
/// </summary>
public sealed class IconPainter
{
    /// <summary>Every icon name drawn here.</summary>
    public static readonly string[] Names =
    [
        "icon.headlight", "icon.light.extra", "icon.light.extra.off", "icon.indicator.left", "icon.indicator.right", "icon.hazard", "icon.horn",
        "icon.brake", "icon.gear.N", "icon.gear.D", "icon.gear.R", "icon.camera", "icon.camera.inside", "icon.rain.on",
        "icon.rain.off", "icon.sound.on", "icon.sound.off", "icon.steer.buttons", "icon.steer.tilt", "icon.steer.wheel",
        "icon.steering_wheel", "icon.pause", "icon.play", "icon.arrow.left", "icon.arrow.right", "icon.arrow.up",
        "icon.arrow.down", "icon.lock", "icon.coin", "icon.engine", "icon.door", "icon.pedal.gas", "icon.pedal.brake",
        "icon.star", "icon.home", "icon.restart", "icon.next", "icon.close", "icon.map", "icon.settings", "icon.check",
        "icon.clock", "icon.bus", "icon.person", "icon.turn.left", "icon.turn.right", "icon.uturn", "icon.flag",
        "icon.traffic.light", "icon.park",
    ];

    /// <summary>
    /// Handed in by the caller and used only for letters; this class does not dispose it.
    /// </summary>
    private readonly FontBank fonts;
    /// <summary>
    /// Grows by one entry for each different unknown name. Ordinal comparison matches the switch in
    /// Draw, so names that differ only in case count as different.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public IconPainter(FontBank fonts) => this.fonts = fonts;

    /// <summary>Draws an icon in a pixel rectangle.</summary>
    public void Draw(string name, Rectangle rect, Raylib_cs.Color colour)
    {
        // The shorter side sets the square, and the spare length is split evenly. A 100 by 40
        // rectangle at x = 10 gives s = 40 and a left edge of 10 + 30 = 40.
        float s = MathF.Min(rect.Width, rect.Height);
        // Leaving here also skips the log entry for an unknown name, which is made only once the
        // icon is really drawn.
        if (s < 1 || colour.A == 0) return;
        var origin = new Vector2(rect.X + (rect.Width - s) * 0.5f, rect.Y + (rect.Height - s) * 0.5f);
        var p = new IconPen(origin, s, colour);
        // Matching is exact and case-sensitive. The Names list is not consulted, so a new icon
        // needs an entry there as well as a case here.
        switch (name)
        {
            case "icon.headlight": Headlight(p, false); break;
            case "icon.light.extra": Headlight(p, true); break;
            case "icon.light.extra.off":
                Headlight(p, true);
                // The wide dark stroke goes first and the narrower coloured one over it, which
                // leaves a dark rim of 0.02 on each side that parts the slash from the lamp.
                p.Line(0.16f, 0.86f, 0.86f, 0.14f, 0.09f, p.Shade);
                p.Line(0.16f, 0.86f, 0.86f, 0.14f, 0.05f);
                break;
            case "icon.indicator.left": Arrow(p, -1, 0, true); break;
            case "icon.indicator.right": Arrow(p, 1, 0, true); break;
            case "icon.hazard": Hazard(p); break;
            case "icon.horn": Horn(p); break;
            case "icon.brake": Brake(p); break;
            case "icon.gear.N": Gear(p, "N"); break;
            case "icon.gear.D": Gear(p, "D"); break;
            case "icon.gear.R": Gear(p, "R"); break;
            case "icon.camera": CameraIcon(p); break;
            case "icon.camera.inside": InsideView(p); break;
            case "icon.rain.on": Rain(p, true); break;
            case "icon.rain.off": Rain(p, false); break;
            case "icon.sound.on": Sound(p, true); break;
            case "icon.sound.off": Sound(p, false); break;
            case "icon.steer.buttons": SteerButtons(p); break;
            case "icon.steer.tilt": Tilt(p); break;
            case "icon.steer.wheel": Wheel(p, 0.36f, 0.07f); break;
            case "icon.steering_wheel": Wheel(p, 0.45f, 0.075f); break;
            case "icon.pause": p.Rect(0.25f, 0.2f, 0.17f, 0.6f, 0.04f); p.Rect(0.58f, 0.2f, 0.17f, 0.6f, 0.04f); break;
            case "icon.play": p.Tri(0.3f, 0.18f, 0.3f, 0.82f, 0.82f, 0.5f); break;
            case "icon.arrow.left": Arrow(p, -1, 0, false); break;
            case "icon.arrow.right": Arrow(p, 1, 0, false); break;
            case "icon.arrow.up": Arrow(p, 0, -1, false); break;
            case "icon.arrow.down": Arrow(p, 0, 1, false); break;
            case "icon.lock": Lock(p); break;
            case "icon.coin": Coin(p); break;
            case "icon.engine": Engine(p); break;
            case "icon.door": Door(p); break;
            // The two pedals differ only in proportions: the gas is tall and narrow, the brake low
            // and wide.
            case "icon.pedal.gas": Pedal(p, 0.32f, 0.72f); break;
            case "icon.pedal.brake": Pedal(p, 0.56f, 0.48f); break;
            case "icon.star": p.Star(0.5f, 0.53f, 0.42f, 0.18f); break;
            case "icon.home": Home(p); break;
            case "icon.restart": Restart(p); break;
            case "icon.next": p.Tri(0.18f, 0.22f, 0.18f, 0.78f, 0.56f, 0.5f); p.Tri(0.46f, 0.22f, 0.46f, 0.78f, 0.84f, 0.5f); break;
            case "icon.close": p.Line(0.24f, 0.24f, 0.76f, 0.76f, 0.13f); p.Line(0.76f, 0.24f, 0.24f, 0.76f, 0.13f); break;
            case "icon.map": Map(p); break;
            case "icon.settings": Settings(p); break;
            case "icon.check": p.Line(0.2f, 0.52f, 0.42f, 0.74f, 0.12f); p.Line(0.42f, 0.74f, 0.82f, 0.28f, 0.12f); break;
            // The hands read four o'clock: the long one straight up, the short one about 30
            // degrees below the horizontal.
            case "icon.clock": p.Ring(0.5f, 0.5f, 0.38f, 0.09f); p.Line(0.5f, 0.5f, 0.5f, 0.26f, 0.08f); p.Line(0.5f, 0.5f, 0.67f, 0.6f, 0.08f); break;
            case "icon.bus": Bus(p); break;
            case "icon.turn.left": Turn(p, -1); break;
            case "icon.turn.right": Turn(p, 1); break;
            case "icon.uturn": UTurn(p); break;
            case "icon.flag": Flag(p); break;
            case "icon.traffic.light": TrafficLight(p); break;
            case "icon.park":
                p.Rect(0.12f, 0.12f, 0.76f, 0.76f, 0.18f);
                Letter(p, "P", p.Shade, 0.62f);
                break;
            // Angles run clockwise from the right, so 180 to 360 is the upper half disc: the
            // shoulders. The thin bar spans the same 0.16 to 0.84 and finishes their lower edge.
            case "icon.person": p.Circle(0.5f, 0.3f, 0.16f); p.Sector(0.5f, 0.9f, 0.34f, 180, 360); p.Rect(0.16f, 0.88f, 0.68f, 0.04f); break;
            default: Unknown(p, name); break;
        }
    }

    private void Unknown(IconPen p, string name)
    {
        // Add returns true only the first time a name is seen, which keeps an icon drawn every
        // frame from flooding the log.
        if (reported.Add(name)) Log.Info($"Icon '{name}' is not in the catalogue; drawn as its first letter");
        p.Rect(0.1f, 0.1f, 0.8f, 0.8f, 0.16f);
        var bare = name.StartsWith("icon.", StringComparison.Ordinal) ? name[5..] : name;
        // "icon.boat" gives "B", a name without the prefix gives its own first letter, and "icon."
        // alone leaves nothing and gives "?".
        var letter = bare.Length > 0 ? char.ToUpperInvariant(bare[0]).ToString() : "?";
        Letter(p, letter, Raylib_cs.Color.White, 0.56f);
    }

    /// <summary>
    /// Centres bold text on a point by measuring it first. Measure and Draw must be given the same
    /// size and style, or the text sits off centre; Draw then rounds the corner to whole pixels.
    /// </summary>
    private void Letter(IconPen p, string text, Raylib_cs.Color colour, float height, float cx = 0.5f, float cy = 0.5f)
    {
        // The height is that of the text line, not of the capital itself: 0.58 in a 100-pixel
        // square asks for a 58-pixel font.
        float size = p.L(height);
        var m = fonts.Measure(text, size, true, false);
        var c = p.P(cx, cy);
        fonts.Draw(text, new Vector2(c.X - m.X * 0.5f, c.Y - m.Y * 0.5f), size, true, false, colour);
    }

    private static void Headlight(IconPen p, bool extra)
    {
        // A lamp seen from the side (a "D" facing left) throwing beams to the right.
        p.Sector(0.36f, 0.5f, 0.26f, 90, 270);
        // Overlaps the flat side of the half disc and has its full height, 0.24 to 0.76, so the
        // two read as one lamp.
        p.Rect(0.34f, 0.24f, 0.1f, 0.52f, 0.02f);
        for (int i = 0; i < 4; i++)
        {
            // Beams start at 0.28, 0.43, 0.58 and 0.73. Those of the extra lamps drop by 0.1 along
            // their length.
            float y = 0.28f + i * 0.15f;
            if (extra) p.Line(0.56f, y, 0.86f, y + 0.1f, 0.065f);
            else p.Line(0.56f, y, 0.88f, y, 0.065f);
        }
        if (extra)
        {
            // A wavy line through the beams marks the extra (fog) lamps.
            p.Line(0.66f, 0.18f, 0.72f, 0.32f, 0.05f);
            // Each stroke starts where the one before ended, so the points must be moved in pairs.
            p.Line(0.72f, 0.32f, 0.66f, 0.5f, 0.05f);
            p.Line(0.66f, 0.5f, 0.72f, 0.68f, 0.05f);
            p.Line(0.72f, 0.68f, 0.66f, 0.84f, 0.05f);
        }
    }

    /// <summary>
    /// One of dx and dy is expected to be -1 or 1 and the other 0; dx = 1 leaves the shape as
    /// drawn.
    /// </summary>
    private static void Arrow(IconPen p, int dx, int dy, bool indicator)
    {
        // Drawn pointing right, then mirrored or turned by mapping the coordinates.
        (float, float) M(float x, float y)
        {
            // Works about the centre of the square. For dy = 1 the tip (0.88, 0.5) becomes u =
            // 0.38, v = 0, is turned to (0, 0.38) and lands at (0.5, 0.88), pointing down. The
            // left arrow is mirrored, which reverses the order of its corners; up and down are
            // turned, which keeps it.
            float u = x - 0.5f, v = y - 0.5f;
            if (dx < 0) u = -u;
            if (dy != 0) (u, v) = (dy > 0 ? -v : v, dy > 0 ? u : -u);
            return (u + 0.5f, v + 0.5f);
        }
        float shaft = indicator ? 0.2f : 0.16f;
        // The shaft runs to 0.56 while the head starts at 0.5, and this overlap prevents a seam
        // between them.
        var (ax, ay) = M(0.14f, 0.5f - shaft * 0.5f);
        var (bx, by) = M(0.56f, 0.5f - shaft * 0.5f);
        var (cx, cy) = M(0.56f, 0.5f + shaft * 0.5f);
        var (ex, ey) = M(0.14f, 0.5f + shaft * 0.5f);
        p.Poly(null, ax, ay, bx, by, cx, cy, ex, ey);
        var (t1x, t1y) = M(0.5f, indicator ? 0.16f : 0.2f);
        var (t2x, t2y) = M(0.88f, 0.5f);
        var (t3x, t3y) = M(0.5f, indicator ? 0.84f : 0.8f);
        p.Tri(t1x, t1y, t2x, t2y, t3x, t3y);
    }

    private static void Hazard(IconPen p)
    {
        // Three nested triangles, coloured, dark and coloured again, make a border and a core; in
        // another order the largest would cover the rest.
        p.Poly(null, 0.5f, 0.1f, 0.93f, 0.86f, 0.07f, 0.86f);
        p.Poly(p.Shade, 0.5f, 0.3f, 0.76f, 0.76f, 0.24f, 0.76f);
        p.Poly(null, 0.5f, 0.43f, 0.63f, 0.68f, 0.37f, 0.68f);
    }

    private static void Horn(IconPen p)
    {
        p.Rect(0.1f, 0.4f, 0.16f, 0.2f, 0.03f);
        p.Poly(null, 0.24f, 0.42f, 0.6f, 0.2f, 0.6f, 0.8f, 0.24f, 0.58f);
        p.Ring(0.58f, 0.5f, 0.16f, 0.06f, -45, 45);
        p.Ring(0.58f, 0.5f, 0.3f, 0.06f, -45, 45);
    }

    private void Brake(IconPen p)
    {
        p.Ring(0.5f, 0.5f, 0.27f, 0.08f);
        // The two arcs are centred on 180 and 0 degrees, the left and right sides, and each spans
        // 100 degrees.
        p.Ring(0.5f, 0.5f, 0.41f, 0.06f, 130, 230);
        p.Ring(0.5f, 0.5f, 0.41f, 0.06f, -50, 50);
        p.Rect(0.455f, 0.33f, 0.09f, 0.22f, 0.03f);
        p.Circle(0.5f, 0.64f, 0.05f);
    }

    private void Gear(IconPen p, string letter)
    {
        p.RectLines(0.12f, 0.12f, 0.76f, 0.76f, 0.07f, 0.16f);
        // Only an outline is drawn, with nothing behind the letter, so it takes the icon's own
        // colour rather than the darker shade used on the filled parking tile.
        Letter(p, letter, p.Colour, 0.58f);
    }

    private static void CameraIcon(IconPen p)
    {
        p.Rect(0.1f, 0.3f, 0.8f, 0.52f, 0.08f);
        p.Rect(0.34f, 0.2f, 0.3f, 0.14f, 0.03f);
        p.Circle(0.5f, 0.56f, 0.18f, p.Shade);
        p.Circle(0.5f, 0.56f, 0.1f);
        p.Circle(0.78f, 0.4f, 0.04f, p.Shade);
    }

    private static void InsideView(IconPen p)
    {
        // The driver's view: the windscreen over the dashboard, and the steering wheel in front.
        p.Poly(p.Shade, 0.16f, 0.16f, 0.84f, 0.16f, 0.93f, 0.58f, 0.07f, 0.58f);
        // These four strokes follow the corners of the glass above; change both together.
        p.Line(0.16f, 0.16f, 0.84f, 0.16f, 0.06f);
        p.Line(0.84f, 0.16f, 0.93f, 0.58f, 0.06f);
        p.Line(0.93f, 0.58f, 0.07f, 0.58f, 0.06f);
        p.Line(0.07f, 0.58f, 0.16f, 0.16f, 0.06f);
        p.Ring(0.5f, 0.8f, 0.16f, 0.07f);
        p.Line(0.35f, 0.8f, 0.65f, 0.8f, 0.06f);
        p.Circle(0.5f, 0.8f, 0.05f);
    }

    private static void Cloud(IconPen p, float y)
    {
        // The outer circles and the bar all end at y + 0.22, which gives the cloud a flat base.
        // With y = 0.3 that is 0.52, clear of the drops that start at 0.64.
        p.Circle(0.34f, y + 0.06f, 0.16f);
        p.Circle(0.55f, y - 0.02f, 0.2f);
        p.Circle(0.72f, y + 0.08f, 0.14f);
        p.Rect(0.2f, y + 0.06f, 0.64f, 0.16f, 0.08f);
    }

    private static void Rain(IconPen p, bool on)
    {
        Cloud(p, 0.3f);
        if (on)
        {
            for (int i = 0; i < 4; i++)
            {
                float x = 0.26f + i * 0.15f;
                p.Line(x + 0.04f, 0.64f, x - 0.02f, 0.82f, 0.055f);
            }
        }
        else
        {
            // The same two-stroke slash as on the switched-off extra lamps, here over a cloud
            // without drops.
            p.Line(0.16f, 0.86f, 0.86f, 0.14f, 0.09f, p.Shade);
            p.Line(0.16f, 0.86f, 0.86f, 0.14f, 0.05f);
        }
    }

    private static void Sound(IconPen p, bool on)
    {
        p.Rect(0.1f, 0.38f, 0.16f, 0.24f, 0.02f);
        p.Poly(null, 0.24f, 0.38f, 0.48f, 0.18f, 0.48f, 0.82f, 0.24f, 0.62f);
        if (on)
        {
            p.Ring(0.5f, 0.5f, 0.16f, 0.065f, -50, 50);
            p.Ring(0.5f, 0.5f, 0.3f, 0.065f, -50, 50);
        }
        else
        {
            p.Line(0.62f, 0.36f, 0.88f, 0.64f, 0.08f);
            p.Line(0.88f, 0.36f, 0.62f, 0.64f, 0.08f);
        }
    }

    private static void SteerButtons(IconPen p)
    {
        // The right half is the left one mirrored, each x becoming 1 - x.
        p.RectLines(0.06f, 0.28f, 0.38f, 0.44f, 0.06f, 0.08f);
        p.RectLines(0.56f, 0.28f, 0.38f, 0.44f, 0.06f, 0.08f);
        p.Tri(0.16f, 0.5f, 0.33f, 0.38f, 0.33f, 0.62f);
        p.Tri(0.84f, 0.5f, 0.67f, 0.38f, 0.67f, 0.62f);
    }

    private static void Tilt(IconPen p)
    {
        // A phone held sideways, tipped, with curved arrows either side.
        var c = p.P(0.5f, 0.5f);
        // DrawRectanglePro puts the origin point of the rectangle at its x and y and turns it
        // about that point. Passing half the width and height as origin therefore centres it on c.
        var rec = new Rectangle(c.X, c.Y, p.L(0.62f), p.L(0.34f));
        Raylib.DrawRectanglePro(rec, new Vector2(p.L(0.31f), p.L(0.17f)), -22, p.Colour);
        var inner = new Rectangle(c.X, c.Y, p.L(0.46f), p.L(0.22f));
        // Must keep the same angle as the case, or the screen sits crooked in it.
        Raylib.DrawRectanglePro(inner, new Vector2(p.L(0.23f), p.L(0.11f)), -22, p.Shade);
        // The arcs lie 180 degrees apart, and the arrow heads are likewise one another's half turn
        // about the centre.
        p.Ring(0.5f, 0.5f, 0.44f, 0.055f, 200, 250);
        p.Ring(0.5f, 0.5f, 0.44f, 0.055f, 20, 70);
        p.Tri(0.06f, 0.4f, 0.17f, 0.4f, 0.1f, 0.52f);
        p.Tri(0.94f, 0.6f, 0.83f, 0.6f, 0.9f, 0.48f);
    }

    /// <summary>
    /// Hub and spokes are fractions of r, so both wheel icons keep the same proportions. The spokes
    /// stop at 0.95 of r, so their ends are hidden in the rim.
    /// </summary>
    private static void Wheel(IconPen p, float r, float thick)
    {
        p.Ring(0.5f, 0.5f, r, thick * 1.6f);
        p.Circle(0.5f, 0.5f, r * 0.28f);
        p.Line(0.5f - r * 0.95f, 0.5f, 0.5f + r * 0.95f, 0.5f, thick * 1.3f);
        p.Line(0.5f, 0.5f, 0.5f, 0.5f + r * 0.95f, thick * 1.3f);
        p.Circle(0.5f, 0.5f, r * 0.14f, p.Shade);
    }

    private static void Lock(IconPen p)
    {
        p.Ring(0.5f, 0.42f, 0.19f, 0.08f, 180, 360);
        // The legs are centred on x = 0.31 and 0.69, the ends of the half ring, and run down to
        // 0.5, behind the body that starts at 0.46.
        p.Rect(0.27f, 0.4f, 0.08f, 0.1f);
        p.Rect(0.65f, 0.4f, 0.08f, 0.1f);
        p.Rect(0.2f, 0.46f, 0.6f, 0.42f, 0.07f);
        p.Circle(0.5f, 0.62f, 0.06f, p.Shade);
        p.Rect(0.475f, 0.62f, 0.05f, 0.14f, 0, p.Shade);
    }

    private void Coin(IconPen p)
    {
        p.Circle(0.5f, 0.5f, 0.42f);
        p.Ring(0.5f, 0.5f, 0.33f, 0.05f, 0, 360, p.Shade);
        p.Star(0.5f, 0.52f, 0.2f, 0.085f, p.Shade);
    }

    private static void Engine(IconPen p)
    {
        // The start button's power sign.
        p.Ring(0.5f, 0.54f, 0.32f, 0.1f, -50, 230);
        // The ring is open from 230 to 310 degrees, a gap of 80 centred on the top, and this
        // stroke passes through it.
        p.Line(0.5f, 0.14f, 0.5f, 0.5f, 0.1f);
    }

    private static void Door(IconPen p)
    {
        // Two door leaves sliding apart.
        p.RectLines(0.14f, 0.1f, 0.72f, 0.8f, 0.05f, 0.04f);
        p.Rect(0.2f, 0.16f, 0.24f, 0.68f, 0.03f);
        p.Rect(0.56f, 0.16f, 0.24f, 0.68f, 0.03f);
        p.Rect(0.24f, 0.22f, 0.16f, 0.3f, 0.02f, p.Shade);
        p.Rect(0.6f, 0.22f, 0.16f, 0.3f, 0.02f, p.Shade);
        p.Tri(0.02f, 0.66f, 0.12f, 0.58f, 0.12f, 0.74f);
        p.Tri(0.98f, 0.66f, 0.88f, 0.58f, 0.88f, 0.74f);
    }

    private static void Pedal(IconPen p, float w, float h)
    {
        float x = 0.5f - w * 0.5f, y = 0.5f - h * 0.5f;
        p.Rect(x, y, w, h, 0.07f);
        // Rounded down: the gas pedal gets 0.72 / 0.11 = 6 ribs, the brake 4. A height under 0.11
        // gives none, and the loop with its division is skipped.
        int ribs = (int)(h / 0.11f);
        for (int i = 0; i < ribs; i++)
            p.Rect(x + w * 0.18f, y + 0.07f + i * ((h - 0.1f) / ribs), w * 0.64f, 0.035f, 0.015f, p.Shade);
        // The stem ends at 0.62 + h / 2, so a pedal taller than 0.76 would push it out of the
        // square.
        p.Rect(0.46f, y + h, 0.08f, 0.12f, 0, p.Shade);
    }

    private static void Home(IconPen p)
    {
        p.Poly(null, 0.5f, 0.12f, 0.92f, 0.5f, 0.08f, 0.5f);
        p.Rect(0.2f, 0.46f, 0.6f, 0.42f, 0.03f);
        p.Rect(0.42f, 0.6f, 0.16f, 0.28f, 0.02f, p.Shade);
        // The chimney's foot at 0.36 lies just under the roof slope, which is at about 0.355 on
        // the chimney's right side; a shorter one would leave a gap.
        p.Rect(0.68f, 0.16f, 0.08f, 0.2f);
    }

    private static void Restart(IconPen p)
    {
        // The arc's end at -60 degrees is at about (0.65, 0.26), which the arrow head covers;
        // moving the arc means moving the head.
        p.Ring(0.5f, 0.52f, 0.3f, 0.1f, -60, 220);
        // The arrow head at the arc's open end, pointing along the turn.
        p.Tri(0.56f, 0.06f, 0.56f, 0.4f, 0.82f, 0.2f);
    }

    private static void Map(IconPen p)
    {
        // Neighbouring panels share an edge, and the darker middle one makes the folds visible and
        // sets off the coloured pin.
        p.Poly(null, 0.1f, 0.22f, 0.36f, 0.14f, 0.36f, 0.78f, 0.1f, 0.86f);
        p.Poly(p.Shade, 0.36f, 0.14f, 0.64f, 0.22f, 0.64f, 0.86f, 0.36f, 0.78f);
        p.Poly(null, 0.64f, 0.22f, 0.9f, 0.14f, 0.9f, 0.78f, 0.64f, 0.86f);
        p.Circle(0.5f, 0.36f, 0.1f, p.Colour);
        p.Tri(0.42f, 0.4f, 0.58f, 0.4f, 0.5f, 0.58f);
        p.Circle(0.5f, 0.36f, 0.04f, p.Shade);
    }

    private static void Settings(IconPen p)
    {
        var c = p.P(0.5f, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            // Each bar passes through the centre and shows at both ends, so four bars 45 degrees
            // apart make eight teeth. The disc drawn next hides where they cross.
            var tooth = new Rectangle(c.X, c.Y, p.L(0.17f), p.L(0.86f));
            Raylib.DrawRectanglePro(tooth, new Vector2(p.L(0.085f), p.L(0.43f)), i * 45f, p.Colour);
        }
        p.Circle(0.5f, 0.5f, 0.3f);
        p.Ring(0.5f, 0.5f, 0.14f, 0.08f, 0, 360, p.Shade);
    }

    // A sat-nav's turn: up the road, then round the corner to one side, the head pointing that way.
    private static void Turn(IconPen p, int side)
    {
        // The shape is laid out for a left turn; a side of zero or more mirrors it.
        float X(float x) => side < 0 ? x : 1 - x;
        p.Line(X(0.66f), 0.9f, X(0.66f), 0.46f, 0.16f);
        // The radius is half the stroke width, which fills the notch where the two strokes meet.
        p.Circle(X(0.66f), 0.46f, 0.08f);
        p.Line(X(0.66f), 0.46f, X(0.38f), 0.46f, 0.16f);
        p.Tri(X(0.42f), 0.2f, X(0.42f), 0.72f, X(0.1f), 0.46f);
    }

    // Up the road, round and back down the other side.
    private static void UTurn(IconPen p)
    {
        p.Line(0.7f, 0.9f, 0.7f, 0.42f, 0.14f);
        // The half ring's ends, 0.5 plus and minus 0.2, meet the strokes at 0.7 and 0.3, and its
        // thickness equals theirs.
        p.Ring(0.5f, 0.42f, 0.2f, 0.14f, 180, 360);
        p.Line(0.3f, 0.42f, 0.3f, 0.58f, 0.14f);
        p.Tri(0.08f, 0.56f, 0.52f, 0.56f, 0.3f, 0.86f);
    }

    private static void Flag(IconPen p)
    {
        p.Rect(0.16f, 0.08f, 0.07f, 0.84f, 0.03f);
        p.Rect(0.23f, 0.12f, 0.62f, 0.42f, 0.03f);
        // Four columns of 0.155 and three rows of 0.14 fill the 0.62 by 0.42 cloth exactly.
        // Squares whose row and column add up to an odd number are darkened, six of twelve.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                if ((r + c) % 2 == 1) p.Rect(0.23f + c * 0.155f, 0.12f + r * 0.14f, 0.155f, 0.14f, 0, p.Shade);
    }

    private static void TrafficLight(IconPen p)
    {
        p.Rect(0.3f, 0.06f, 0.4f, 0.88f, 0.1f, p.Shade);
        p.RectLines(0.3f, 0.06f, 0.4f, 0.88f, 0.05f, 0.1f);
        // The top lamp is filled and the other two are rings, so the light shows its top lamp lit.
        p.Circle(0.5f, 0.24f, 0.1f);
        p.Ring(0.5f, 0.5f, 0.1f, 0.04f);
        p.Ring(0.5f, 0.76f, 0.1f, 0.04f);
    }

    private static void Bus(IconPen p)
    {
        p.Rect(0.06f, 0.24f, 0.88f, 0.5f, 0.08f);
        // The windows start at 0.12, 0.29, 0.46 and 0.63 and end at 0.76, short of the taller door
        // pane at 0.8.
        for (int i = 0; i < 4; i++) p.Rect(0.12f + i * 0.17f, 0.32f, 0.13f, 0.16f, 0.02f, p.Shade);
        p.Rect(0.8f, 0.32f, 0.09f, 0.3f, 0.02f, p.Shade);
        p.Circle(0.26f, 0.76f, 0.1f);
        p.Circle(0.26f, 0.76f, 0.045f, p.Shade);
        p.Circle(0.72f, 0.76f, 0.1f);
        p.Circle(0.72f, 0.76f, 0.045f, p.Shade);
    }
}

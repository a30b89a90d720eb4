/*
 * Draws small animated scenes out of simple shapes, with no image files and no state between
 * calls. Paint picks a scene by name; each scene paints from the back to the front and shares
 * pieces such as Bus, Skyline, Road and Hills. Positions are shares of the target rectangle, so
 * one scene serves a thin banner and a whole window. All movement is computed from the time passed
 * in, and all apparent randomness from Hash, so the same inputs give the same picture. Shapes may
 * reach past the rectangle, which is why the caller has to clip.
 */
using System.Numerics;
using Raylib_cs;
using static Busline.Desktop.Ads.AdPen;

namespace Busline.Desktop.Ads;

/// <summary>
/// Paints the art of the game's house ads into a pixel rectangle, by the name a creative gives: "city-day",
/// "city-night", "highway", "parking", "showroom", or anything else as a plain accent backdrop. Every scene is
/// made of shapes (sky, skyline, road, the Busline bus) and moves with <c>time</c>: the road scrolls and the
/// wheels turn, so a video plays and a banner is alive. The caller clips to the rectangle.
/// </summary>
public sealed class HouseArt
{
    private static readonly Color Yellow = Rgba(255, 194, 31), Glass = Rgba(36, 58, 84), GlassLit = Rgba(255, 214, 120);
    private readonly AdPen pen;

    public HouseArt(AdPen pen) => this.pen = pen;

    /// <summary>Paints the art named <paramref name="art"/> filling <paramref name="r"/>.</summary>
    public void Paint(string art, Rectangle r, float time, Color accent)
    {
        // Names are matched exactly, including case, and an unknown one falls through to Plain,
        // the only scene that uses the accent colour.
        switch (art)
        {
            case "city-day": City(r, time, night: false); break;
            case "city-night": City(r, time, night: true); break;
            case "highway": Highway(r, time); break;
            case "parking": Parking(r, time); break;
            case "showroom": Showroom(r, time); break;
            default: Plain(r, time, accent); break;
        }
    }

    /// <summary>The Busline app icon: a rounded blue square with the yellow bus on a strip of road.</summary>
    public void AppIcon(Rectangle r)
    {
        // The icon is the largest centred square that fits: in a rectangle of 100 by 60 it is 60
        // wide and starts 20 from the left.
        float s = MathF.Min(r.Width, r.Height);
        var sq = new Rectangle(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
        pen.Round(sq, s * 0.22f, Rgba(24, 92, 200));
        pen.Round(new Rectangle(sq.X, sq.Y, s, s * 0.55f), s * 0.22f, Rgba(46, 128, 232));
        // The lighter upper part is rounded on all four corners. This box covers its two lower
        // ones, so the two blues meet in a straight line at 0.55.
        pen.Box(new Rectangle(sq.X, sq.Y + s * 0.3f, s, s * 0.25f), Rgba(46, 128, 232));
        pen.Box(new Rectangle(sq.X, sq.Y + s * 0.7f, s, s * 0.12f), Rgba(40, 42, 48));
        // The bus ends at 0.36 + 0.38 = 0.74 of the square, which puts its wheels on the road
        // strip between 0.70 and 0.82.
        Bus(new Rectangle(sq.X + s * 0.1f, sq.Y + s * 0.36f, s * 0.8f, s * 0.38f), Yellow, 0, lights: false, detail: false);
    }

    // ---- scenes ----

    private void City(Rectangle r, float time, bool night)
    {
        var skyTop = night ? Rgba(10, 16, 44) : Rgba(94, 170, 240);
        var skyLow = night ? Rgba(52, 40, 96) : Rgba(198, 228, 252);
        pen.VGradient(r, skyTop, skyLow);
        float ground = r.Y + r.Height * 0.74f;
        if (night)
        {
            for (int i = 0; i < 40; i++)
            {
                // Positions depend only on the star's index, so stars stay in place while their
                // brightness changes. The factor tw swings between 0.1 and 1, giving an alpha from
                // 17 to 170, and adding i keeps the stars out of step.
                float sx = r.X + Hash(i * 7 + 1) * r.Width, sy = r.Y + Hash(i * 13 + 5) * r.Height * 0.45f;
                float tw = 0.55f + 0.45f * MathF.Sin(time * 2 + i);
                pen.Circle(new Vector2(sx, sy), MathF.Max(0.8f, r.Height * 0.004f), Rgba(255, 255, 255, (int)(170 * tw)));
            }
            var moon = new Vector2(r.X + r.Width * 0.82f, r.Y + r.Height * 0.17f);
            float mr = r.Height * 0.06f;
            pen.Circle(moon, mr * 1.5f, Rgba(255, 246, 214, 28));
            pen.Circle(moon, mr, Rgba(250, 244, 220));
            pen.Circle(moon + new Vector2(-mr * 0.3f, -mr * 0.2f), mr * 0.22f, Rgba(226, 220, 196));
            pen.Circle(moon + new Vector2(mr * 0.35f, mr * 0.3f), mr * 0.15f, Rgba(226, 220, 196));
            pen.Circle(moon + new Vector2(mr * 0.1f, -mr * 0.5f), mr * 0.1f, Rgba(226, 220, 196));
        }
        else
        {
            var sun = new Vector2(r.X + r.Width * 0.8f, r.Y + r.Height * 0.18f);
            pen.Circle(sun, r.Height * 0.11f, Rgba(255, 240, 190, 70));
            pen.Circle(sun, r.Height * 0.075f, Rgba(255, 236, 160));
            Cloud(new Vector2(r.X + r.Width * 0.22f + (time * 6) % (r.Width * 0.2f), r.Y + r.Height * 0.16f), r.Height * 0.05f);
            Cloud(new Vector2(r.X + r.Width * 0.55f, r.Y + r.Height * 0.1f), r.Height * 0.035f);
        }
        // The far row moves at 4 pixels a second and the near one at 10, which gives depth; the
        // far row must come first so that the near one covers it.
        Skyline(r, ground, time * 4, far: true, night);
        Skyline(r, ground, time * 10, far: false, night);
        Road(r, ground, time, night);
        if (night)
        {
            // Street lamps along the far pavement, behind the bus, their pools on the road.
            float gap = r.Width * 0.28f;
            // Taking the shift modulo the gap makes the loop seamless: when it wraps, each lamp
            // stands where its left neighbour was. The first starts at -0.6 gaps and the last at
            // 4.4 gaps, or 1.23 widths, so lamps appear and vanish outside the picture.
            for (int i = -1; i < 5; i++)
                Lamp(new Vector2(r.X + gap * (i + 0.4f) - (time * 40 % gap), ground + r.Height * 0.02f), r.Height * 0.3f);
        }
        // The height limit matters in flat banners: at 1000 by 100 the bus is 140 wide, not 460,
        // and so 46 high.
        float busW = MathF.Min(r.Width * 0.46f, r.Height * 1.4f);
        float bx = r.X + r.Width * 0.5f - busW * 0.5f + MathF.Sin(time * 0.6f) * r.Width * 0.04f;
        // The bus's rectangle ends 0.06 of the height below the ground line, just past the
        // pavement strip of 0.04, so the wheels stand on the asphalt.
        Bus(new Rectangle(bx, ground + r.Height * 0.06f - busW * 0.33f, busW, busW * 0.33f), Yellow, time * 6, lights: night, detail: true);
    }

    private void Highway(Rectangle r, float time)
    {
        pen.VGradient(new Rectangle(r.X, r.Y, r.Width, r.Height * 0.62f), Rgba(64, 44, 120), Rgba(250, 142, 70));
        var sun = new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.5f);
        pen.Circle(sun, r.Height * 0.16f, Rgba(255, 210, 120, 60));
        pen.Circle(sun, r.Height * 0.11f, Rgba(255, 226, 140));
        float horizon = r.Y + r.Height * 0.62f;
        // The back range is taller, slower and has longer waves than the front one, and is painted
        // first so that its tops show behind it.
        Hills(r, horizon, r.Height * 0.12f, time * 8, Rgba(120, 60, 110), 0.011f);
        Hills(r, horizon, r.Height * 0.07f, time * 20, Rgba(70, 40, 80), 0.02f);
        pen.VGradient(new Rectangle(r.X, horizon, r.Width, r.Y + r.Height - horizon), Rgba(52, 48, 60), Rgba(30, 30, 36));
        // Guard rail and its posts, rushing past.
        float rail = horizon + r.Height * 0.05f;
        pen.Box(new Rectangle(r.X, rail, r.Width, MathF.Max(2, r.Height * 0.012f)), Rgba(196, 200, 210));
        float step = r.Height * 0.14f;
        // Starting up to one step left of the edge lets a post slide out instead of vanishing. The
        // modulus has to equal the spacing, or the row jumps: at height 500 the posts stand 70
        // apart and the shift stays below 70.
        for (float x = r.X - (time * 260 % step); x < r.X + r.Width; x += step)
            pen.Box(new Rectangle(x, rail, MathF.Max(2, r.Height * 0.01f), r.Height * 0.04f), Rgba(150, 154, 166));
        float laneY = r.Y + r.Height * 0.86f;
        float dash = r.Height * 0.22f;
        for (float x = r.X - (time * 420 % (dash * 2)); x < r.X + r.Width; x += dash * 2)
            pen.Box(new Rectangle(x, laneY, dash, MathF.Max(2, r.Height * 0.018f)), Rgba(240, 240, 230));
        float busW = MathF.Min(r.Width * 0.5f, r.Height * 1.5f);
        var body = new Rectangle(r.X + r.Width * 0.52f - busW * 0.5f, r.Y + r.Height * 0.82f - busW * 0.33f, busW, busW * 0.33f);
        // Speed lines behind the bus.
        for (int i = 0; i < 5; i++)
        {
            float y = body.Y + body.Height * (0.15f + i * 0.15f);
            float len = busW * (0.25f + 0.2f * Hash(i + (int)(time * 8)));
            pen.Box(new Rectangle(body.X - len - busW * 0.05f, y, len, MathF.Max(1.5f, r.Height * 0.008f)), Rgba(255, 255, 255, 90));
        }
        Bus(body, Rgba(236, 92, 52), time * 14, lights: true, detail: true);
    }

    private void Parking(Rectangle r, float time)
    {
        pen.Box(r, Rgba(62, 66, 72));
        // Bays along the bottom and top, painted lines from above.
        float bayW = r.Width / 7f, bayH = r.Height * 0.34f;
        var line = Rgba(236, 236, 226);
        float thick = MathF.Max(2, r.Height * 0.012f);
        for (int i = 0; i <= 7; i++)
        {
            float x = r.X + i * bayW;
            pen.Box(new Rectangle(x, r.Y, thick, bayH), line);
            pen.Box(new Rectangle(x, r.Y + r.Height - bayH, thick, bayH), line);
        }
        // Parked cars in some bays.
        int[] parked = [0, 2, 3, 6];
        // These are bay numbers in the top row, and the number also picks the car's colour; any
        // number without a case of its own gets the green.
        foreach (var i in parked)
        {
            var car = new Rectangle(r.X + i * bayW + bayW * 0.18f, r.Y + bayH * 0.12f, bayW * 0.64f, bayH * 0.78f);
            var colour = i switch { 0 => Rgba(200, 60, 60), 2 => Rgba(70, 120, 210), 3 => Rgba(230, 230, 236), _ => Rgba(60, 170, 110) };
            pen.Round(car, car.Width * 0.25f, colour);
            pen.Round(new Rectangle(car.X + car.Width * 0.12f, car.Y + car.Height * 0.52f, car.Width * 0.76f, car.Height * 0.2f), 3, Rgba(30, 40, 56));
        }
        // The target bay, glowing, and the bus backing into it.
        float pulse = 0.5f + 0.5f * MathF.Sin(time * 3);
        // The target spans bays 4 and 5 of the bottom row and starts after the painted line on its
        // left, so the glow leaves that line visible.
        var bay = new Rectangle(r.X + 4 * bayW + thick, r.Y + r.Height - bayH, bayW * 2 - thick, bayH);
        pen.Box(bay, Rgba(80, 220, 120, (int)(50 + 60 * pulse)));
        pen.RoundLines(bay, 4, MathF.Max(2, 3 * pen.S), Rgba(80, 230, 130));
        float progress = (time * 0.18f) % 1f;
        float busLen = bayH * 1.25f, busWid = bayW * 0.9f;
        // The distance is (0.66 - 0.12) * 0.6 = 0.324 of the height, so the bus's top edge goes
        // from 0.2 to 0.524. With a length of 0.425 its rear ends at about 0.95, inside the bay.
        // Progress starts over about every 5.6 seconds.
        var top = new Vector2(bay.X + bay.Width * 0.5f - busWid * 0.5f, r.Y + r.Height * 0.2f + progress * (bay.Y - r.Y - r.Height * 0.12f) * 0.6f);
        BusFromAbove(new Rectangle(top.X, top.Y, busWid, busLen));
        // Cones along the lane.
        for (int i = 0; i < 6; i++)
        {
            var c = new Vector2(r.X + r.Width * (0.08f + i * 0.17f), r.Y + r.Height * 0.5f);
            float cr = r.Height * 0.035f;
            pen.Circle(c, cr, Rgba(255, 120, 30));
            pen.Ring(c, cr * 0.45f, cr * 0.7f, 0, 360, Rgba(255, 255, 255));
            pen.Circle(c, cr * 0.3f, Rgba(255, 150, 60));
        }
        // The parking sign.
        var sign = new Rectangle(r.X + r.Width * 0.86f, r.Y + r.Height * 0.4f, r.Height * 0.16f, r.Height * 0.16f);
        pen.Round(sign, sign.Width * 0.18f, Rgba(30, 90, 200));
        // The pen takes text sizes before scaling, so a size derived from pixels must be divided
        // by pen.S first.
        pen.TextCentred("P", new Vector2(sign.X + sign.Width * 0.5f, sign.Y + sign.Height * 0.5f), sign.Height / pen.S * 0.7f, Rgba(255, 255, 255), bold: true);
    }

    private void Showroom(Rectangle r, float time)
    {
        pen.VGradient(r, Rgba(34, 18, 62), Rgba(88, 46, 140));
        float floor = r.Y + r.Height * 0.72f;
        pen.VGradient(new Rectangle(r.X, floor, r.Width, r.Y + r.Height - floor), Rgba(60, 34, 98), Rgba(24, 12, 40));
        // Spotlights sweeping from the ceiling.
        for (int i = 0; i < 3; i++)
        {
            // The beam's top and foot share cx, so the whole light slides sideways; adding i gives
            // each of the three its own phase.
            float cx = r.X + r.Width * (0.2f + i * 0.3f) + MathF.Sin(time * 0.8f + i) * r.Width * 0.03f;
            var apex = new Vector2(cx, r.Y);
            float half = r.Width * 0.1f;
            pen.Tri(apex, new Vector2(cx - half, floor), new Vector2(cx + half, floor), Rgba(255, 255, 255, 22));
            Raylib.DrawEllipse((int)cx, (int)floor, (int)half, (int)(r.Height * 0.04f), Rgba(255, 255, 255, 40));
        }
        Color[] liveries = [Rgba(255, 194, 31), Rgba(226, 58, 58), Rgba(40, 120, 230), Rgba(46, 170, 96), Rgba(236, 236, 240)];
        float busW = MathF.Min(r.Width * 0.3f, r.Height * 0.9f);
        for (int i = 0; i < 3; i++)
        {
            // Every 2.5 seconds each livery moves one place to the left. At time 6 the step is 2
            // and the buses show 2, 3 and 4; at 7.5 they show 3, 4 and 0. Time must not be
            // negative, or the index could be too.
            int li = ((int)(time / 2.5f) + i) % liveries.Length;
            float cx = r.X + r.Width * (0.2f + i * 0.3f);
            float w = i == 1 ? busW * 1.15f : busW;
            Bus(new Rectangle(cx - w * 0.5f, floor - w * 0.3f, w, w * 0.33f), liveries[li], 0, lights: i == 1, detail: true);
        }
        for (int i = 0; i < 12; i++)
        {
            // Negative halves of the wave are cut to 0, where size and alpha both vanish, so a
            // sparkle is gone for half of its cycle.
            float tw = MathF.Max(0, MathF.Sin(time * 2.2f + i * 1.7f));
            var c = new Vector2(r.X + Hash(i * 3 + 2) * r.Width, r.Y + Hash(i * 5 + 9) * r.Height * 0.55f);
            pen.Star(c, r.Height * 0.02f * tw, Rgba(255, 230, 160, (int)(220 * tw)));
        }
    }

    private void Plain(Rectangle r, float time, Color accent)
    {
        pen.VGradient(r, Shade(accent, 0.55f), Shade(accent, 0.25f));
        for (int i = 0; i < 6; i++)
        {
            // Places and base sizes come from the index alone; time only swells each glow by up to
            // 5 percent either way.
            var c = new Vector2(r.X + Hash(i * 11) * r.Width, r.Y + Hash(i * 17 + 3) * r.Height);
            pen.Circle(c, r.Height * (0.15f + 0.2f * Hash(i)) * (1 + 0.05f * MathF.Sin(time + i)), Rgba(255, 255, 255, 18));
        }
    }

    // ---- pieces ----

    /// <summary>The Busline city bus in side view, facing right, fitting <paramref name="r"/> (wheels included).</summary>
    public void Bus(Rectangle r, Color body, float wheelTurn, bool lights, bool detail)
    {
        // Body and wheels are shares of r, but the roof unit, the shadow and the headlight beam
        // reach outside it. Parts are layered, so the door, for example, must come after the
        // window band it overlaps.
        float w = r.Width, h = r.Height;
        float bodyH = h * 0.84f;
        var shell = new Rectangle(r.X, r.Y, w, bodyH);
        if (lights)
        {
            // Headlight beam on the road ahead.
            var lamp = new Vector2(r.X + w * 0.995f, r.Y + bodyH * 0.8f);
            for (int i = 0; i < 4; i++)
            {
                // Each triangle is longer and wider than the one before, up to 0.56 bus widths
                // ahead. They overlap near the lamp, so the faint layers add up and the beam is
                // brightest there.
                float len = w * (0.2f + i * 0.12f), spread = h * (0.18f + i * 0.1f);
                pen.Tri(lamp, lamp + new Vector2(len, -spread * 0.1f), lamp + new Vector2(len, spread), Rgba(255, 230, 150, 34));
            }
        }
        pen.Round(new Rectangle(r.X + w * 0.02f, r.Y + h * 0.06f, w, bodyH), h * 0.12f, Rgba(0, 0, 0, 50));
        pen.Round(shell, h * 0.12f, body);
        // Roof highlight and the air-conditioning unit.
        pen.Round(new Rectangle(r.X + w * 0.02f, r.Y, w * 0.96f, bodyH * 0.07f), h * 0.05f, Mix(body, Rgba(255, 255, 255), 0.35f));
        pen.Round(new Rectangle(r.X + w * 0.32f, r.Y - h * 0.07f, w * 0.26f, h * 0.09f), h * 0.03f, Rgba(210, 214, 222));
        // Skirt.
        pen.Round(new Rectangle(r.X, r.Y + bodyH * 0.78f, w, bodyH * 0.22f), h * 0.1f, Shade(body, 0.72f));
        // Window band: side windows, the door, the windscreen at the front.
        float winTop = r.Y + bodyH * 0.14f, winH = bodyH * 0.36f;
        var band = new Rectangle(r.X + w * 0.05f, winTop, w * 0.78f, winH);
        pen.Round(band, h * 0.04f, lights ? GlassLit : Glass);
        if (!lights) pen.Tri(new Vector2(band.X + band.Width * 0.1f, band.Y), new Vector2(band.X + band.Width * 0.3f, band.Y),
            new Vector2(band.X + band.Width * 0.05f, band.Y + band.Height), Rgba(255, 255, 255, 40));
        if (detail)
        {
            int panes = 6;
            // The windows are one strip of glass, divided by painting pillars in the body colour
            // over it. Counting from 1 gives five pillars for six panes.
            for (int i = 1; i < panes; i++)
                pen.Box(new Rectangle(band.X + band.Width * i / panes - w * 0.006f, band.Y, w * 0.012f, band.Height), body);
            // Passengers' heads in a lit bus.
            if (lights)
                for (int i = 0; i < panes; i += 2)
                {
                    var head = new Vector2(band.X + band.Width * (i + 0.5f) / panes, band.Y + band.Height * 0.55f);
                    pen.Round(new Rectangle(head.X - band.Height * 0.28f, head.Y + band.Height * 0.12f, band.Height * 0.56f, band.Height * 0.4f), band.Height * 0.15f, Rgba(70, 52, 40, 150));
                    pen.Circle(head, band.Height * 0.15f, Rgba(70, 52, 40, 170));
                }
        }
        // The door runs from 0.775 to 0.85 of the width and covers the end of the window band,
        // which reaches 0.83.
        var door = new Rectangle(r.X + w * 0.86f - w * 0.085f, winTop, w * 0.075f, bodyH * 0.8f);
        pen.Round(door, h * 0.02f, lights ? Shade(GlassLit, 0.9f) : Shade(Glass, 1.1f));
        pen.Box(new Rectangle(door.X + door.Width * 0.48f, door.Y, MathF.Max(1, w * 0.004f), door.Height), Shade(body, 0.6f));
        var screen = new Rectangle(r.X + w * 0.9f, winTop, w * 0.085f, bodyH * 0.48f);
        pen.Round(screen, h * 0.05f, lights ? Shade(GlassLit, 0.8f) : Glass);
        // Destination sign over the windscreen, livery stripe under the windows.
        if (detail)
        {
            pen.Round(new Rectangle(r.X + w * 0.89f, r.Y + bodyH * 0.035f, w * 0.095f, bodyH * 0.08f), 2, Rgba(30, 24, 10));
            pen.Box(new Rectangle(r.X + w * 0.9f, r.Y + bodyH * 0.055f, w * 0.075f, bodyH * 0.04f), Rgba(255, 170, 40));
            pen.Box(new Rectangle(r.X, winTop + winH + bodyH * 0.06f, w * 0.8f, bodyH * 0.05f), Shade(body, 0.8f));
        }
        // Lamps.
        pen.Circle(new Vector2(r.X + w * 0.985f, r.Y + bodyH * 0.8f), h * 0.045f, lights ? Rgba(255, 250, 220) : Rgba(255, 236, 180));
        pen.Box(new Rectangle(r.X, r.Y + bodyH * 0.66f, w * 0.018f, bodyH * 0.12f), Rgba(220, 40, 40));
        // Wheels, turning.
        foreach (var fx in new[] { 0.2f, 0.78f })
        {
            // The wheel's centre lies at 0.84 * 0.96 = 0.806 of the height, so with a radius of
            // 0.17 it ends at 0.976, inside r.
            var c = new Vector2(r.X + w * fx, r.Y + bodyH * 0.96f);
            float rad = h * 0.17f;
            pen.Circle(c, rad * 1.12f, Shade(body, 0.5f));
            pen.Circle(c, rad, Rgba(22, 22, 26));
            pen.Circle(c, rad * 0.55f, Rgba(196, 200, 208));
            if (detail)
                for (int k = 0; k < 3; k++)
                {
                    // Three spokes stand a third of a turn apart. Because y points down, a growing
                    // angle turns them clockwise, which suits a bus facing right.
                    float a = wheelTurn + k * MathF.PI * 2 / 3;
                    pen.Line(c, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * 0.5f, MathF.Max(1, rad * 0.14f), Rgba(120, 124, 134));
                }
            pen.Circle(c, rad * 0.16f, Rgba(90, 94, 104));
        }
    }

    /// <summary>
    /// The windscreen is at the top and the red lamps are at the bottom, so moving this bus down
    /// the screen shows it reversing.
    /// </summary>
    private void BusFromAbove(Rectangle r)
    {
        pen.Round(new Rectangle(r.X + 3 * pen.S, r.Y + 4 * pen.S, r.Width, r.Height), r.Width * 0.18f, Rgba(0, 0, 0, 70));
        pen.Round(r, r.Width * 0.18f, Yellow);
        pen.Round(new Rectangle(r.X + r.Width * 0.12f, r.Y + r.Height * 0.04f, r.Width * 0.76f, r.Height * 0.12f), r.Width * 0.1f, Glass);
        pen.Round(new Rectangle(r.X + r.Width * 0.2f, r.Y + r.Height * 0.3f, r.Width * 0.6f, r.Height * 0.2f), 3, Rgba(214, 218, 226));
        pen.Round(new Rectangle(r.X + r.Width * 0.2f, r.Y + r.Height * 0.6f, r.Width * 0.6f, r.Height * 0.16f), 3, Rgba(214, 218, 226));
        pen.Box(new Rectangle(r.X + r.Width * 0.1f, r.Y + r.Height * 0.94f, r.Width * 0.2f, r.Height * 0.03f), Rgba(230, 40, 40));
        pen.Box(new Rectangle(r.X + r.Width * 0.7f, r.Y + r.Height * 0.94f, r.Width * 0.2f, r.Height * 0.03f), Rgba(230, 40, 40));
    }

    private void Skyline(Rectangle r, float ground, float scroll, bool far, bool night)
    {
        float unit = r.Height * (far ? 0.1f : 0.14f);
        // Buildings are laid out from this shifted start and seeded by their index, so each keeps
        // its size while the row scrolls. The shift returns to 0 after 20 units.
        float x = r.X - (scroll % (unit * 20));
        int seed = far ? 100 : 200;
        int i = 0;
        while (x < r.X + r.Width)
        {
            float bw = unit * (0.8f + 1.1f * Hash(seed + i));
            // Far buildings reach 0.25 to 0.55 of the picture's height and near ones 0.18 to 0.46,
            // so the far row can rise above the near one. Each Hash key uses its own multiplier,
            // so height does not simply follow width.
            float bh = r.Height * (far ? 0.25f + 0.3f * Hash(seed + i * 3 + 1) : 0.18f + 0.28f * Hash(seed + i * 5 + 2));
            var b = new Rectangle(x, ground - bh, bw - unit * 0.08f, bh);
            Color wall = night
                ? (far ? Rgba(30, 30, 64) : Rgba(22, 24, 44))
                : far ? Rgba(150, 176, 206) : Palette(seed + i);
            pen.Box(b, wall);
            if (!far)
            {
                float wy = b.Y + unit * 0.25f;
                while (wy < ground - unit * 0.4f)
                {
                    for (float wx = b.X + unit * 0.18f; wx < b.X + b.Width - unit * 0.25f; wx += unit * 0.34f)
                    {
                        bool lit = night && Hash((int)(wx * 3 + wy * 7)) > 0.45f;
                        var wc = night ? (lit ? Rgba(255, 214, 120) : Rgba(40, 44, 70)) : Rgba(214, 234, 250, 200);
                        pen.Box(new Rectangle(wx, wy, unit * 0.18f, unit * 0.22f), wc);
                    }
                    wy += unit * 0.38f;
                }
            }
            // The step is the full width, while the box was drawn 0.08 units narrower; the
            // difference is the gap between houses.
            x += bw;
            i++;
        }
    }

    private void Road(Rectangle r, float ground, float time, bool night)
    {
        pen.Box(new Rectangle(r.X, ground, r.Width, r.Height * 0.04f), night ? Rgba(70, 72, 84) : Rgba(170, 172, 176));
        // The height does not subtract the pavement strip, so the box runs 0.04 of the height past
        // the bottom edge, where the caller's clip cuts it off.
        var asphalt = new Rectangle(r.X, ground + r.Height * 0.04f, r.Width, r.Y + r.Height - ground);
        pen.Box(asphalt, night ? Rgba(32, 34, 42) : Rgba(64, 66, 72));
        float dash = r.Height * 0.12f;
        float y = ground + r.Height * 0.15f;
        for (float x = r.X - (time * 90 % (dash * 2)); x < r.X + r.Width; x += dash * 2)
            pen.Box(new Rectangle(x, y, dash, MathF.Max(2, r.Height * 0.014f)), Rgba(240, 240, 230, night ? 180 : 255));
    }

    private void Hills(Rectangle r, float horizon, float height, float scroll, Color c, float freq)
    {
        float step = MathF.Max(3, r.Width / 200f);
        for (float x = r.X; x < r.X + r.Width; x += step)
        {
            // Measuring from r.X keeps the hills the same wherever the picture stands. The divisor
            // stretches the waves with the height, and its floor of 0.3 stops them from crowding
            // below a height of 120.
            float u = (x - r.X + scroll) * freq / MathF.Max(0.3f, r.Height / 400f);
            // The two waves can take away at most 0.45 from 0.55, so a column is between 0.1 and 1
            // times the height and never negative.
            float hh = height * (0.55f + 0.3f * MathF.Sin(u) + 0.15f * MathF.Sin(u * 2.3f + 1));
            // One extra pixel of width makes neighbouring columns overlap, so no sky shows between
            // them.
            pen.Box(new Rectangle(x, horizon - hh, step + 1, hh), c);
        }
    }

    private void Cloud(Vector2 c, float s)
    {
        var white = Rgba(255, 255, 255, 220);
        pen.Circle(c, s, white);
        pen.Circle(c + new Vector2(s * 1.1f, s * 0.2f), s * 0.8f, white);
        pen.Circle(c + new Vector2(-s * 1.1f, s * 0.25f), s * 0.7f, white);
        pen.Round(new Rectangle(c.X - s * 1.7f, c.Y, s * 3.4f, s * 0.9f), s * 0.4f, white);
    }

    private void Lamp(Vector2 foot, float height)
    {
        var top = foot - new Vector2(0, height);
        // The light cone goes first so that post and bulb stay on top. It widens to a full lamp
        // height and ends 0.35 below the foot, on the road.
        pen.Tri(top + new Vector2(-height * 0.08f, height * 0.05f), foot + new Vector2(-height * 0.5f, height * 0.35f), foot + new Vector2(height * 0.5f, height * 0.35f), Rgba(255, 220, 140, 26));
        pen.Line(foot, top, MathF.Max(1.5f, height * 0.03f), Rgba(60, 64, 76));
        pen.Circle(top, height * 0.07f, Rgba(255, 232, 170, 60));
        pen.Circle(top, height * 0.035f, Rgba(255, 240, 200));
    }

    /// <summary>
    /// Colours repeat every five numbers: 200 and 205 both give the first. A negative remainder
    /// would land in the last case.
    /// </summary>
    private static Color Palette(int i) => (i % 5) switch
    {
        0 => Rgba(232, 118, 92),
        1 => Rgba(244, 196, 110),
        2 => Rgba(120, 170, 200),
        3 => Rgba(220, 210, 196),
        _ => Rgba(150, 120, 170),
    };

    // A stable pseudo-random number in 0..1 for an integer, so the skyline is the same every frame.
    private static float Hash(int n)
    {
        // Unsigned multiplication drops its overflow, and the shifts mix high bits into the low
        // 16, which alone form the result. Both ends of 0 to 1 can occur, and 0 always gives 0.
        // Changing a constant rearranges stars, buildings and glows everywhere.
        uint x = (uint)n * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFF) / 65535f;
    }
}

using System.Numerics;
using Busline.Desktop.Ui;
using Raylib_cs;

namespace Busline.Desktop.Ads;

/// <summary>Drawing helpers of the ad screens in window pixels: panels, gradients, pills, text that wraps, the
/// "Ad" badge and the close glyph. <see cref="S"/> is the canvas scale (pixels per reference unit), so sizes given
/// in reference units follow the window.</summary>
public sealed class AdPen
{
    private readonly FontBank fonts;
    private readonly Dictionary<(string Text, int Width, int Size, bool Bold, int Lines), List<string>> wrapped = new();
    private readonly Dictionary<string, string> upper = new(StringComparer.Ordinal);

    public AdPen(FontBank fonts) => this.fonts = fonts;

    /// <summary>The text in capitals, made once per text.</summary>
    public string Upper(string text)
    {
        if (!upper.TryGetValue(text, out var u)) upper[text] = u = text.ToUpperInvariant();
        return u;
    }

    /// <summary>Pixels per reference unit for the frame being drawn.</summary>
    public float S { get; set; } = 1;

    public static Color Rgba(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    public void Box(Rectangle r, Color c) => Raylib.DrawRectangleRec(r, c);

    public void Round(Rectangle r, float radius, Color c)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0) return;
        float roundness = Math.Clamp(radius * 2 / m, 0, 1);
        if (roundness <= 0) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, roundness, 12, c);
    }

    public void RoundLines(Rectangle r, float radius, float thick, Color c)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(radius * 2 / m, 0, 1), 12, thick, c);
    }

    /// <summary>Rounds the corners of a picture already drawn in <paramref name="r"/> by painting the outside of
    /// each corner's arc in the colour around it.</summary>
    public void RoundCorners(Rectangle r, float radius, Color around)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        float outer = radius * 1.5f;
        Raylib.DrawRing(new Vector2(r.X + radius, r.Y + radius), radius, outer, 180, 270, 12, around);
        Raylib.DrawRing(new Vector2(r.X + r.Width - radius, r.Y + radius), radius, outer, 270, 360, 12, around);
        Raylib.DrawRing(new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius), radius, outer, 0, 90, 12, around);
        Raylib.DrawRing(new Vector2(r.X + radius, r.Y + r.Height - radius), radius, outer, 90, 180, 12, around);
    }

    /// <summary>A soft drop shadow under a rounded card.</summary>
    public void Shadow(Rectangle r, float radius)
    {
        for (int i = 1; i <= 3; i++)
        {
            float g = i * 3 * S;
            Round(new Rectangle(r.X - g * 0.5f, r.Y + g * 0.6f, r.Width + g, r.Height + g), radius + g, Rgba(0, 0, 0, 26));
        }
    }

    public void VGradient(Rectangle r, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientV((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width + 1), (int)MathF.Ceiling(r.Height + 1), top, bottom);

    public void HGradient(Rectangle r, Color left, Color right) =>
        Raylib.DrawRectangleGradientH((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width + 1), (int)MathF.Ceiling(r.Height + 1), left, right);

    public void Circle(Vector2 c, float r, Color colour) => Raylib.DrawCircleV(c, r, colour);

    public void Ring(Vector2 c, float inner, float outer, float from, float to, Color colour) =>
        Raylib.DrawRing(c, inner, outer, from, to, 48, colour);

    public void Tri(Vector2 a, Vector2 b, Vector2 d, Color c)
    {
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, d, b, c);
        else Raylib.DrawTriangle(a, b, d, c);
    }

    public void Line(Vector2 a, Vector2 b, float thick, Color c) => Raylib.DrawLineEx(a, b, thick, c);

    /// <summary>Draws only inside <paramref name="r"/> until <see cref="EndClip"/>. A pair of calls rather than a
    /// callback: the ads are drawn every frame, and a callback closing over a frame's values was a new object each
    /// time (about 300 bytes a frame for two banners, piling up at 0.6 MB a minute until a collection).</summary>
    public void BeginClip(Rectangle r)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>Ends what <see cref="BeginClip"/> began.</summary>
    public void EndClip() => Raylib.EndScissorMode();

    /// <summary>Width in pixels of a text at a size in reference units.</summary>
    public float Measure(string text, float size, bool bold = false) => fonts.Measure(text, size * S, bold, false).X;

    /// <summary>Draws a text with its top-left corner at a pixel point.</summary>
    public void Text(string text, Vector2 at, float size, Color c, bool bold = false) => fonts.Draw(text, at, size * S, bold, false, c);

    /// <summary>Draws a text centred on a pixel point.</summary>
    public void TextCentred(string text, Vector2 centre, float size, Color c, bool bold = false)
    {
        var m = fonts.Measure(text, size * S, bold, false);
        fonts.Draw(text, new Vector2(centre.X - m.X * 0.5f, centre.Y - m.Y * 0.5f), size * S, bold, false, c);
    }

    /// <summary>Draws a text centred vertically on a pixel line, starting at x.</summary>
    public void TextMiddle(string text, float x, float centreY, float size, Color c, bool bold = false)
    {
        var m = fonts.Measure(text, size * S, bold, false);
        fonts.Draw(text, new Vector2(x, centreY - m.Y * 0.5f), size * S, bold, false, c);
    }

    /// <summary>The largest size (reference units, at most <paramref name="size"/>) at which the text fits a width.</summary>
    public float Fit(string text, float size, float width, bool bold = false, float min = 8)
    {
        while (size > min && Measure(text, size, bold) > width) size -= 0.5f;
        return size;
    }

    /// <summary>Draws a text wrapped to a width, at most <paramref name="maxLines"/> lines (the last cut with an
    /// ellipsis); returns the height used in pixels.</summary>
    public float Wrapped(string text, Vector2 at, float width, float size, Color c, bool bold = false, int maxLines = 4, float leading = 1.25f)
    {
        var lines = Wrap(text, width, size, bold, maxLines);
        float lineHeight = size * S * leading;
        for (int i = 0; i < lines.Count; i++) Text(lines[i], new Vector2(at.X, at.Y + i * lineHeight), size, c, bold);
        return lines.Count * lineHeight;
    }

    /// <summary>Splits a text into lines that fit a width; the same text, width and size give the same list, kept
    /// from the first time (the ads are drawn every frame).</summary>
    public List<string> Wrap(string text, float width, float size, bool bold, int maxLines)
    {
        var key = (text, (int)width, (int)(size * S * 10), bold, maxLines);
        if (wrapped.TryGetValue(key, out var known)) return known;
        if (wrapped.Count > 256) wrapped.Clear();
        var lines = WrapNow(text, width, size, bold, maxLines);
        wrapped[key] = lines;
        return lines;
    }

    private List<string> WrapNow(string text, float width, float size, bool bold, int maxLines)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(candidate, size, bold) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            var last = lines[^1];
            while (last.Length > 1 && Measure(last + "…", size, bold) > width) last = last[..^1].TrimEnd();
            lines[^1] = last + "…";
        }
        return lines;
    }

    /// <summary>A pill button with a centred label; hovered and pressed looks follow the state.</summary>
    public void Pill(Rectangle r, string label, Color fill, Color ink, Platform.ButtonState state, float size, bool outline = false)
    {
        var colour = state switch
        {
            Platform.ButtonState.Highlighted => Mix(fill, Rgba(255, 255, 255, fill.A), 0.15f),
            Platform.ButtonState.Pressed => Shade(fill, 0.82f),
            Platform.ButtonState.Disabled => Fade(fill, 0.45f),
            _ => fill,
        };
        float lift = state == Platform.ButtonState.Pressed ? 2 * S : 0;
        var body = new Rectangle(r.X, r.Y + lift, r.Width, r.Height);
        if (outline)
        {
            RoundLines(body, r.Height * 0.5f, MathF.Max(1.5f, 2 * S), colour);
            if (state == Platform.ButtonState.Highlighted) Round(body, r.Height * 0.5f, Fade(colour, 0.12f));
        }
        else
        {
            if (state != Platform.ButtonState.Pressed) Round(new Rectangle(r.X, r.Y + 3 * S, r.Width, r.Height), r.Height * 0.5f, Rgba(0, 0, 0, 50));
            Round(body, r.Height * 0.5f, colour);
        }
        float fitted = Fit(label, size, r.Width - r.Height * 0.6f, bold: true);
        TextCentred(label, new Vector2(body.X + body.Width * 0.5f, body.Y + body.Height * 0.5f), fitted, outline ? colour : ink, bold: true);
    }

    /// <summary>The yellow "Ad" badge (or "Test Ad") with its top-left corner at a pixel point; returns its width.</summary>
    public float AdBadge(Vector2 at, float size, bool test)
    {
        string label = test ? "Test Ad" : "Ad";
        float w = Measure(label, size, bold: true) + size * 0.9f * S;
        float h = size * 1.45f * S;
        Round(new Rectangle(at.X, at.Y, w, h), 3 * S, Rgba(250, 204, 21));
        TextCentred(label, new Vector2(at.X + w * 0.5f, at.Y + h * 0.5f), size, Rgba(34, 30, 10), bold: true);
        return w;
    }

    /// <summary>A round close button with a cross, in the state's look.</summary>
    public void CloseButton(Rectangle r, Platform.ButtonState state, bool dark)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        var bg = dark ? Rgba(12, 14, 20, 200) : Rgba(255, 255, 255, 235);
        if (state == Platform.ButtonState.Highlighted) bg = dark ? Rgba(40, 44, 56, 230) : Rgba(255, 255, 255, 255);
        Circle(c, rad, bg);
        Raylib.DrawRing(c, rad - 1.5f * S, rad, 0, 360, 48, dark ? Rgba(255, 255, 255, 70) : Rgba(0, 0, 0, 40));
        var ink = dark ? Rgba(255, 255, 255) : Rgba(30, 34, 44);
        float k = rad * 0.36f;
        Line(c + new Vector2(-k, -k), c + new Vector2(k, k), MathF.Max(2, 3 * S), ink);
        Line(c + new Vector2(k, -k), c + new Vector2(-k, k), MathF.Max(2, 3 * S), ink);
    }

    /// <summary>Five stars and a rating text from a pixel point; returns the width used.</summary>
    public float Stars(Vector2 at, float size, float rating, Color ink)
    {
        float px = size * S;
        for (int i = 0; i < 5; i++)
        {
            var c = new Vector2(at.X + px * 0.55f + i * px * 1.15f, at.Y + px * 0.5f);
            float fill = Math.Clamp(rating - i, 0, 1);
            Star(c, px * 0.55f, fill >= 0.5f ? Rgba(250, 204, 21) : Rgba(255, 255, 255, 70));
        }
        string text = rating == 4.7f ? "4.7" : rating.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        Text(text, new Vector2(at.X + px * 5.9f, at.Y - px * 0.05f), size, ink, bold: true);
        return px * 5.9f + Measure(text, size, true);
    }

    public void Star(Vector2 c, float outer, Color colour)
    {
        float inner = outer * 0.45f;
        for (int i = 0; i < 10; i++)
        {
            float a0 = (-90 + i * 36) * MathF.PI / 180f, a1 = (-90 + (i + 1) * 36) * MathF.PI / 180f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            Tri(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, colour);
        }
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// Paints the menu's pictures (logos, flags, portraits, cards) as textures: a picture is a function from a point
/// (u right, v down, both 0..1 over the picture) to a colour, sampled on a grid inside every pixel so edges come
/// out smooth. Shape tests here take the same coordinates; widths are in picture units.
/// </summary>
internal static class PicturePen
{
    /// <summary>A cached texture of the picture, sampled <paramref name="grid"/> x <paramref name="grid"/> times
    /// a pixel, clamped at its edges (a picture does not tile).</summary>
    public static Texture Paint(string name, int width, int height, Func<float, float, Color> picture, int grid = 3)
    {
        var tex = Texture.Procedural(name, width, height, (x, y) =>
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int j = 0; j < grid; j++)
                for (int i = 0; i < grid; i++)
                {
                    var c = picture((x + (i + 0.5f) / grid) / width, (y + (j + 0.5f) / grid) / height);
                    // Premultiplied, so transparent samples do not darken the edge.
                    r += c.R * c.A;
                    g += c.G * c.A;
                    b += c.B * c.A;
                    a += c.A;
                }
            if (a <= 0) return Color.Clear;
            return new Color(r / a, g / a, b / a, a / (grid * grid));
        });
        tex.Repeat = false;
        return tex;
    }

    /// <summary>Inside the circle.</summary>
    public static bool Circle(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;

    /// <summary>Inside the ring between radius r - w/2 and r + w/2.</summary>
    public static bool Ring(float u, float v, float cx, float cy, float r, float w)
    {
        float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
        return MathF.Abs(d - r) <= w / 2;
    }

    /// <summary>Inside the ellipse.</summary>
    public static bool Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        float x = (u - cx) / rx, y = (v - cy) / ry;
        return x * x + y * y <= 1;
    }

    /// <summary>Inside the axis-aligned rectangle with rounded corners of radius <paramref name="radius"/>.</summary>
    public static bool Box(float u, float v, float x, float y, float w, float h, float radius = 0)
    {
        if (u < x || v < y || u > x + w || v > y + h) return false;
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        if (radius <= 0) return true;
        float cx = Math.Clamp(u, x + radius, x + w - radius), cy = Math.Clamp(v, y + radius, y + h - radius);
        return (u - cx) * (u - cx) + (v - cy) * (v - cy) <= radius * radius;
    }

    /// <summary>Within <paramref name="w"/>/2 of the segment from a to b (a stroke with round ends).</summary>
    public static bool Line(float u, float v, float ax, float ay, float bx, float by, float w)
    {
        var p = new Vector2(u - ax, v - ay);
        var d = new Vector2(bx - ax, by - ay);
        float t = Math.Clamp(Vector2.Dot(p, d) / MathF.Max(1e-9f, d.LengthSquared()), 0, 1);
        return (p - d * t).LengthSquared() <= w * w / 4;
    }

    /// <summary>Inside the polygon given as x, y pairs (even-odd rule).</summary>
    public static bool Polygon(float u, float v, params float[] xy)
    {
        bool inside = false;
        int n = xy.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
            if ((yi > v) != (yj > v) && u < (xj - xi) * (v - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    /// <summary>Inside a five-pointed star centred at (cx, cy) with outer radius r, point up.</summary>
    public static bool Star(float u, float v, float cx, float cy, float r, float inner = 0.45f)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * inner;
            pts[2 * i] = cx + MathF.Cos(a) * rr;
            pts[2 * i + 1] = cy + MathF.Sin(a) * rr;
        }
        return Polygon(u, v, pts);
    }

    /// <summary>A vertical blend from <paramref name="top"/> to <paramref name="bottom"/> over v 0..1.</summary>
    public static Color Gradient(Color top, Color bottom, float v) => Color.Lerp(top, bottom, Math.Clamp(v, 0, 1));
}

using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>Drawing helpers in an icon's own unit square (0..1 each way, y down), mapped to a pixel box.</summary>
public readonly struct IconPen
{
    private readonly Vector2 origin;
    private readonly float size;

    public IconPen(Vector2 origin, float size, Color colour)
    {
        this.origin = origin;
        this.size = size;
        Colour = colour;
        Shade = new Color((byte)(colour.R * 0.62f), (byte)(colour.G * 0.62f), (byte)(colour.B * 0.62f), colour.A);
    }

    /// <summary>The main colour.</summary>
    public Color Colour { get; }

    /// <summary>A darker shade of the main colour for details.</summary>
    public Color Shade { get; }

    /// <summary>Pixels per unit.</summary>
    public float Size => size;

    public Vector2 P(float x, float y) => origin + new Vector2(x, y) * size;

    public float L(float units) => units * size;

    public void Line(float x1, float y1, float x2, float y2, float thick, Color? c = null)
    {
        var a = P(x1, y1);
        var b = P(x2, y2);
        Raylib.DrawLineEx(a, b, L(thick), c ?? Colour);
        // Round the ends so strokes join cleanly.
        Raylib.DrawCircleV(a, L(thick) * 0.5f, c ?? Colour);
        Raylib.DrawCircleV(b, L(thick) * 0.5f, c ?? Colour);
    }

    public void Circle(float x, float y, float r, Color? c = null) => Raylib.DrawCircleV(P(x, y), L(r), c ?? Colour);

    /// <summary>A ring, or an arc of one; angles in degrees, 0 to the right, growing clockwise.</summary>
    public void Ring(float x, float y, float r, float thick, float from = 0, float to = 360, Color? c = null) =>
        Raylib.DrawRing(P(x, y), L(r - thick * 0.5f), L(r + thick * 0.5f), from, to, 48, c ?? Colour);

    public void Sector(float x, float y, float r, float from, float to, Color? c = null) =>
        Raylib.DrawCircleSector(P(x, y), L(r), from, to, 48, c ?? Colour);

    public void Rect(float x, float y, float w, float h, float round = 0, Color? c = null)
    {
        var rec = new Rectangle(P(x, y), L(w), L(h));
        if (round <= 0) Raylib.DrawRectangleRec(rec, c ?? Colour);
        else Raylib.DrawRectangleRounded(rec, Math.Clamp(round * 2 / MathF.Min(w, h), 0, 1), 12, c ?? Colour);
    }

    public void RectLines(float x, float y, float w, float h, float thick, float round = 0, Color? c = null)
    {
        var rec = new Rectangle(P(x, y), L(w), L(h));
        Raylib.DrawRectangleRoundedLinesEx(rec, Math.Clamp(round * 2 / MathF.Min(w, h), 0, 1), 12, L(thick), c ?? Colour);
    }

    public void Tri(float x1, float y1, float x2, float y2, float x3, float y3, Color? c = null)
    {
        var a = P(x1, y1);
        var b = P(x2, y2);
        var d = P(x3, y3);
        // raylib fills only counter-clockwise triangles; order the corners so either way works.
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, d, b, c ?? Colour);
        else Raylib.DrawTriangle(a, b, d, c ?? Colour);
    }

    /// <summary>A filled convex polygon from unit-square points.</summary>
    public void Poly(Color? c, params float[] xy)
    {
        for (int i = 2; i + 3 < xy.Length; i += 2)
            Tri(xy[0], xy[1], xy[i], xy[i + 1], xy[i + 2], xy[i + 3], c);
    }

    /// <summary>A five-pointed star.</summary>
    public void Star(float x, float y, float outer, float inner, Color? c = null)
    {
        for (int i = 0; i < 10; i++)
        {
            float a0 = (-90 + i * 36) * MathF.PI / 180f, a1 = (-90 + (i + 1) * 36) * MathF.PI / 180f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            Tri(x, y, x + MathF.Cos(a0) * r0, y + MathF.Sin(a0) * r0, x + MathF.Cos(a1) * r1, y + MathF.Sin(a1) * r1, c);
        }
    }
}

using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Data;

namespace Busline.Game.Objectives;

/// <summary>The bus's outline on the ground and how it lies against a box of the level (a warning band, a bay).</summary>
public static class Footprint
{
    /// <summary>The four corners (x, z) of a body of the given length and width at a place, facing a way.</summary>
    public static void Corners(Vector2 centre, Vector2 forward, float length, float width, Span<Vector2> corners)
    {
        var f = forward * (length / 2);
        var r = new Vector2(forward.Y, -forward.X) * (width / 2);
        corners[0] = centre + f + r;
        corners[1] = centre + f - r;
        corners[2] = centre - f - r;
        corners[3] = centre - f + r;
    }

    /// <summary>True when the point lies inside the box.</summary>
    public static bool Inside(LevelBox box, Vector2 p)
    {
        var along = CityLayout.HeadingVector(box.Heading);
        var d = p - box.Point;
        return MathF.Abs(Vector2.Dot(d, along)) <= box.Length / 2 && MathF.Abs(d.X * along.Y - d.Y * along.X) <= box.Width / 2;
    }

    /// <summary>True when every corner lies inside the box.</summary>
    public static bool AllInside(LevelBox box, ReadOnlySpan<Vector2> corners)
    {
        foreach (var c in corners)
            if (!Inside(box, c)) return false;
        return true;
    }

    /// <summary>True when the outline of the corners and the box overlap (the separating-axis test of two
    /// rectangles).</summary>
    public static bool Overlaps(LevelBox box, ReadOnlySpan<Vector2> corners)
    {
        var along = CityLayout.HeadingVector(box.Heading);
        var across = new Vector2(along.Y, -along.X);
        Span<Vector2> boxCorners = stackalloc Vector2[4];
        Corners(box.Point, along, box.Length, box.Width, boxCorners);
        var side = corners[1] - corners[0];
        var end = corners[3] - corners[0];
        Span<Vector2> axes = stackalloc Vector2[] { along, across, side, end };
        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-9f) continue;
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float a = Vector2.Dot(corners[i], axis), b = Vector2.Dot(boxCorners[i], axis);
                aMin = MathF.Min(aMin, a);
                aMax = MathF.Max(aMax, a);
                bMin = MathF.Min(bMin, b);
                bMax = MathF.Max(bMax, b);
            }
            if (aMax < bMin || bMax < aMin) return false;
        }
        return true;
    }

    /// <summary>The bus's corners now, from its transform (its body's length and width).</summary>
    public static void OfBus(Transform bus, Span<Vector2> corners)
    {
        var p = bus.Position;
        var f = bus.Forward;
        var forward = new Vector2(f.X, f.Z);
        forward = forward.LengthSquared() > 1e-9f ? Vector2.Normalize(forward) : Vector2.UnitY;
        Corners(new Vector2(p.X, p.Z), forward, BusBuilder.Length, BusBuilder.Width, corners);
    }
}

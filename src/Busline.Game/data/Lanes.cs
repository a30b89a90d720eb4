using System.Numerics;

namespace Busline.Game.Data;

/// <summary>Lane lines of the road layout, shared by the traffic's builder and the detours round a closure.</summary>
public static class Lanes
{
    /// <summary>The lane line of a loop of road centre points: offset to the right of the driving direction.</summary>
    public static Vector2[] Loop(IReadOnlyList<Vector2> centre, float offset)
    {
        int n = centre.Count;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = centre[(i + n - 1) % n];
            var here = centre[i];
            var next = centre[(i + 1) % n];
            var d1 = Vector2.Normalize(here - prev);
            var d2 = Vector2.Normalize(next - here);
            var p1 = prev + new Vector2(d1.Y, -d1.X) * offset;
            var p2 = here + new Vector2(d2.Y, -d2.X) * offset;
            float den = d1.X * d2.Y - d1.Y * d2.X;
            result[i] = MathF.Abs(den) < 1e-6f ? p2 : p1 + d1 * (((p2.X - p1.X) * d2.Y - (p2.Y - p1.Y) * d2.X) / den);
        }
        return result;
    }
}

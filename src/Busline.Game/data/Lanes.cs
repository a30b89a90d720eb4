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

    /// <summary>The block sides a lane loop drives, each as the axis it runs along (0: along x, 1: along z), the
    /// lane's line across it to the nearest metre and the middle of the block side along it.</summary>
    public static List<(int, int, int)> Sides(Vector2[] loop)
    {
        var sides = new List<(int, int, int)>();
        for (int k = 0; k < loop.Length; k++)
        {
            var a = loop[k];
            var b = loop[(k + 1) % loop.Length];
            bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y);
            float from = alongX ? MathF.Min(a.X, b.X) : MathF.Min(a.Y, b.Y), to = alongX ? MathF.Max(a.X, b.X) : MathF.Max(a.Y, b.Y);
            int across = (int)MathF.Round(alongX ? a.Y : a.X);
            for (float m = -CityLayout.CityHalfSize + CityLayout.BlockPitch / 2; m < CityLayout.CityHalfSize; m += CityLayout.BlockPitch)
                if (m > from && m < to) sides.Add((alongX ? 0 : 1, across, (int)m));
        }
        return sides;
    }
}

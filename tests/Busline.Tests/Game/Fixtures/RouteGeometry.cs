using System.Numerics;

namespace Busline.Tests.Game.Fixtures;

/// <summary>Ground-plane geometry for judging how well the bus kept to a route.</summary>
internal static class RouteGeometry
{
    /// <summary>The shortest distance from a point to a polyline, in metres.</summary>
    public static float DistanceToRoute(IReadOnlyList<Vector2> route, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var ab = route[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}

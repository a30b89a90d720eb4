using System.Numerics;
using Busline.Game.Content.Bus;

namespace Busline.Game.Data;

/// <summary>One road leaving a junction that a level closes with a barrier: where the barrier stands (across the
/// road, <see cref="Distance"/> metres out from the junction's centre) and, at a junction the route passes more
/// than once, during which of those passes it stands.</summary>
/// <param name="Junction">The junction's centre (x, z).</param>
/// <param name="Arm">The unit direction (x, z) from the junction along the closed road.</param>
/// <param name="Kind">The kind of road closed.</param>
/// <param name="Distance">From the junction's centre to the barrier's line, in metres.</param>
/// <param name="HalfSpan">Half the barrier's length across the road, in metres (it reaches over the verges).</param>
/// <param name="ClosedIn">For each pass of the route through the junction, in driving order, whether the barrier
/// stands then; every entry is true for a barrier that stands for the whole level.</param>
public sealed record ClosedArm(Vector2 Junction, Vector2 Arm, RoadKind Kind, float Distance, float HalfSpan, bool[] ClosedIn)
{
    /// <summary>Depth of a barrier along the road, in metres.</summary>
    public const float Depth = 0.8f;

    /// <summary>The middle of the barrier on the ground (x, z).</summary>
    public Vector2 Centre => Junction + Arm * Distance;

    /// <summary>The heading in degrees of the closed road leading away from the junction (0 is +z).</summary>
    public float Heading => MathF.Atan2(Arm.X, Arm.Y) * MathUtil.Rad2Deg;

    /// <summary>True when the barrier stands for the whole level (it then is static scenery).</summary>
    public bool Always => Array.TrueForAll(ClosedIn, c => c);

    /// <summary>The barrier's footprint as a box on the ground (width across the road, length along it).</summary>
    public LevelBox Box => new(Centre.X, Centre.Y, HalfSpan * 2, Depth, Heading);
}

/// <summary>A junction the route meets: its roads, the route's passes through it (the road it came in by and the
/// road it left by, in driving order) and the roads closed there.</summary>
public sealed record JunctionPlan(Vector2 At, IReadOnlyList<Vector2> Arms, IReadOnlyList<(Vector2 Entry, Vector2 Exit)> Passes,
    IReadOnlyList<ClosedArm> Closed)
{
    /// <summary>How far along its exit road the middle of the bus must be before a pass counts as done: the whole
    /// bus is then beyond the line where a barrier of the junction stands, so one raised behind it never stands in
    /// it.</summary>
    public float PassDoneAt(int pass) => BarrierDistance(Passes[pass].Exit) + BusBuilder.Length / 2 + 2f;

    private float BarrierDistance(Vector2 arm) => RoadClosures.DistanceOut(At, arm);
}

/// <summary>
/// Works out which roads a city route or highway run closes, from the road layout and the level's route, so a
/// wrong turn is impossible rather than failed: at every junction the route meets, each road out of it that the
/// route does not take there is shut by a barrier. A junction passed more than once on different roads (a route
/// that loops round a block) closes, during each pass, the roads that pass does not use; a pass is done once the
/// whole bus is out along its exit road, and the next pass's barriers then stand (one that the next pass needs
/// open goes, one the bus just drove through is raised behind it). Barriers that stand for every pass are plain
/// static scenery.
/// </summary>
public static class RoadClosures
{
    /// <summary>Radius round a city junction's centre inside which the route is passing through it.</summary>
    public const float CityReach = 12f;

    /// <summary>The same round a junction of a connector with the highway (the turn onto the highway is wide).</summary>
    public const float HighwayReach = 22f;

    private const float StreetOut = 11f, ConnectorMouthOut = 13f, HighwayOut = 26f;
    private const float StreetHalfSpan = 9f, ConnectorHalfSpan = 5.5f, HighwayHalfSpan = 8.6f;

    private static readonly Vector2[] Directions = { Vector2.UnitY, Vector2.UnitX, -Vector2.UnitY, -Vector2.UnitX };

    /// <summary>Every junction of the road layout: the city's crossings and where each connector meets the
    /// highway; true for the latter.</summary>
    public static IEnumerable<(Vector2 At, bool Highway)> Junctions()
    {
        foreach (float x in CityLayout.GridLines)
            foreach (float z in CityLayout.GridLines)
                yield return (new Vector2(x, z), false);
        float r = CityLayout.HighwayRing;
        foreach (var d in Directions) yield return (d * r, true);
    }

    /// <summary>The roads leaving a junction, each as its direction and kind.</summary>
    public static IEnumerable<(Vector2 Arm, RoadKind Kind)> ArmsOf(Vector2 junction, bool highway)
    {
        float probe = highway ? 30f : 15f;
        foreach (var d in Directions)
        {
            var p = junction + d * probe;
            foreach (var road in CityLayout.Roads)
            {
                if (MathF.Abs(Vector2.Dot(road.Direction, d)) < 0.9f) continue;
                if (road.Measure(p).Distance > road.Width / 2) continue;
                yield return (d, road.Kind);
                break;
            }
        }
    }

    /// <summary>From a junction's centre to the line of a barrier across one of its roads, in metres.</summary>
    public static float DistanceOut(Vector2 junction, Vector2 arm)
    {
        bool highway = MathF.Abs(MathF.Max(MathF.Abs(junction.X), MathF.Abs(junction.Y)) - CityLayout.HighwayRing) < 1;
        if (!highway) return StreetOut;
        // At a highway junction the road out towards the city is the connector; the others are the highway.
        return Vector2.Dot(arm, -Vector2.Normalize(junction)) > 0.9f ? ConnectorMouthOut : HighwayOut;
    }

    /// <summary>The junctions a level's route meets, in the order first met, with the roads closed at each. Empty
    /// for parking levels and lessons, which keep their own courses.</summary>
    public static IReadOnlyList<JunctionPlan> Plan(LevelDefinition level)
    {
        var plans = new List<(JunctionPlan Plan, int FirstAt)>();
        if (level.Mode is not (1 or 2)) return Array.Empty<JunctionPlan>();
        var points = Densify(level.Route, 0.5f);
        foreach (var (at, highway) in Junctions())
        {
            float reach = highway ? HighwayReach : CityReach;
            var arms = ArmsOf(at, highway).ToList();
            if (arms.Count == 0) continue;
            var passes = new List<(Vector2, Vector2)>();
            int first = -1, entered = -1;
            for (int i = 0; i <= points.Count; i++)
            {
                bool inside = i < points.Count && Vector2.Distance(points[i], at) < reach;
                if (inside && entered < 0) entered = i;
                if (!inside && entered >= 0)
                {
                    // A route that began or ended inside the junction has no road in or out there: it is not
                    // a pass, and its roads are left as they are.
                    if (entered > 0 && i < points.Count)
                    {
                        passes.Add((Nearest(arms, points[entered - 1] - at), Nearest(arms, points[i] - at)));
                        if (first < 0) first = entered;
                    }
                    entered = -1;
                }
            }
            if (passes.Count == 0) continue;
            var closed = new List<ClosedArm>();
            foreach (var (arm, kind) in arms)
            {
                var closedIn = passes.Select(p => p.Item1 != arm && p.Item2 != arm).ToArray();
                if (!closedIn.Any(c => c)) continue;
                float half = kind switch { RoadKind.Highway => HighwayHalfSpan, RoadKind.Connector => ConnectorHalfSpan, _ => StreetHalfSpan };
                closed.Add(new ClosedArm(at, arm, kind, DistanceOut(at, arm), half, closedIn));
            }
            plans.Add((new JunctionPlan(at, arms.Select(a => a.Arm).ToList(), passes, closed), first));
        }
        return plans.OrderBy(p => p.FirstAt).Select(p => p.Plan).ToList();
    }

    private static Vector2 Nearest(List<(Vector2 Arm, RoadKind Kind)> arms, Vector2 towards)
    {
        var best = arms[0].Arm;
        float bestDot = float.MinValue;
        foreach (var (arm, _) in arms)
        {
            float d = Vector2.Dot(arm, towards);
            if (d > bestDot)
            {
                bestDot = d;
                best = arm;
            }
        }
        return best;
    }

    /// <summary>The route's points, with points added so that none is further than <paramref name="step"/> from
    /// the next.</summary>
    internal static List<Vector2> Densify(IReadOnlyList<Vector2> route, float step)
    {
        var list = new List<Vector2>();
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 0; k < n; k++) list.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        list.Add(route[^1]);
        return list;
    }
}

using System.Numerics;
using Busline.Game.Data;

namespace Busline.Game.Guide;

/// <summary>What a driver does at a place along the route.</summary>
public enum ManoeuvreKind
{
    /// <summary>The route turns left (a bend of 60 degrees or more).</summary>
    Left,

    /// <summary>The route turns right.</summary>
    Right,

    /// <summary>The route crosses a junction without turning.</summary>
    Straight,
}

/// <summary>One manoeuvre of a route: where its bend begins, its middle (where a sat-nav would say "now") and
/// where it ends, in metres along the route.</summary>
public readonly record struct Manoeuvre(ManoeuvreKind Kind, float Start, float At, float End);

/// <summary>
/// A level's route read as directions: its length along every point, the manoeuvres a driver meets on it (turns
/// at the bends of 60 degrees or more between its straights, and junctions it crosses straight on), and the
/// nearest place on it to a point, searched only over a stretch of it, because routes pass the same street twice.
/// </summary>
public sealed class RoutePlan
{
    /// <summary>Legs at least this long (metres) are the route's straights; shorter ones make up its bends.</summary>
    public const float StraightLeg = 20f;

    /// <summary>Heading change in degrees from which a bend is a turn to be told (the highway's corners are 45).</summary>
    public const float TurnAngle = 60f;

    /// <summary>The route passes a junction when it comes this close (metres) to where the centre lines meet.</summary>
    public const float JunctionReach = 5f;

    private readonly Vector2[] points;
    private readonly float[] at;
    private readonly List<Manoeuvre> manoeuvres = new();

    /// <summary>Reads a route (at least two points).</summary>
    public RoutePlan(IReadOnlyList<Vector2> route)
    {
        if (route.Count < 2) throw new ArgumentException("a route needs at least two points", nameof(route));
        points = route.ToArray();
        at = new float[points.Length];
        for (int i = 1; i < points.Length; i++) at[i] = at[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        FindTurns();
        FindStraightJunctions();
        manoeuvres.Sort((a, b) => a.At.CompareTo(b.At));
    }

    /// <summary>The route's points.</summary>
    public IReadOnlyList<Vector2> Points => points;

    /// <summary>Length of the route in metres.</summary>
    public float Length => at[^1];

    /// <summary>The manoeuvres in driving order.</summary>
    public IReadOnlyList<Manoeuvre> Manoeuvres => manoeuvres;

    /// <summary>The first manoeuvre not yet done at <paramref name="along"/> metres: a turn until its bend is
    /// driven, a straight junction until its middle is passed; null when none is left.</summary>
    public Manoeuvre? Next(float along)
    {
        foreach (var m in manoeuvres)
            if (m.Kind == ManoeuvreKind.Straight ? m.At > along : m.End > along) return m;
        return null;
    }

    /// <summary>The first turn not yet driven at <paramref name="along"/>, or null.</summary>
    public Manoeuvre? NextTurn(float along)
    {
        foreach (var m in manoeuvres)
            if (m.Kind != ManoeuvreKind.Straight && m.End > along) return m;
        return null;
    }

    /// <summary>The point <paramref name="along"/> metres along the route (clamped to its ends).</summary>
    public Vector2 PointAt(float along)
    {
        int i = LegAt(along);
        float len = at[i + 1] - at[i];
        float t = len < 1e-6f ? 0 : Math.Clamp((along - at[i]) / len, 0, 1);
        return Vector2.Lerp(points[i], points[i + 1], t);
    }

    /// <summary>The unit direction the route runs in at <paramref name="along"/> metres.</summary>
    public Vector2 DirectionAt(float along)
    {
        int i = LegAt(along);
        return Vector2.Normalize(points[i + 1] - points[i]);
    }

    /// <summary>The place on the route nearest to <paramref name="p"/> among the stretch from
    /// <paramref name="from"/> to <paramref name="to"/> metres: how far along it lies and how far away.</summary>
    public (float Along, float Distance) Nearest(Vector2 p, float from, float to)
    {
        from = Math.Max(0, from);
        to = Math.Min(Length, to);
        float best = float.MaxValue, bestAlong = from;
        for (int i = LegAt(from); i < points.Length - 1 && at[i] <= to; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            float len = at[i + 1] - at[i];
            if (len < 1e-6f) continue;
            float t = Vector2.Dot(p - a, d) / (len * len);
            // Only the part of the leg inside the stretch counts.
            float lo = Math.Max(0, (from - at[i]) / len), hi = Math.Min(1, (to - at[i]) / len);
            t = Math.Clamp(t, lo, hi);
            float dist = Vector2.Distance(p, a + d * t);
            if (dist < best)
            {
                best = dist;
                bestAlong = at[i] + t * len;
            }
        }
        return (bestAlong, best);
    }

    private int LegAt(float along)
    {
        // The last leg that starts at or before the place (binary search: the highway routes are long).
        int lo = 0, hi = points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (at[mid] <= along) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private float LegLength(int i) => at[i + 1] - at[i];

    private Vector2 LegDirection(int i) => Vector2.Normalize(points[i + 1] - points[i]);

    // Signed angle in degrees from one direction to another: positive to the left (x right, z ahead).
    private static float Angle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * MathUtil.Rad2Deg;

    // A bend is what lies between two straights; it is a turn when the straights differ by the turn angle. Its
    // middle is where the heading has come half way round, which on a corner of the city lies in the junction.
    private void FindTurns()
    {
        int i = 0;
        while (i < points.Length - 1)
        {
            if (LegLength(i) < StraightLeg) { i++; continue; }
            int j = i + 1;
            while (j < points.Length - 1 && LegLength(j) < StraightLeg) j++;
            // A route may end in its bend (the way into a parking bay): its last leg then counts as the way out.
            if (j >= points.Length - 1) j = points.Length - 2;
            if (j <= i) break;
            float angle = Angle(LegDirection(i), LegDirection(j));
            if (MathF.Abs(angle) >= TurnAngle)
            {
                float half = angle / 2, turned = 0, middle = at[i + 1];
                var heading = LegDirection(i);
                for (int k = i + 1; k < j; k++)
                {
                    float step = Angle(heading, LegDirection(k));
                    if (MathF.Abs(turned + step) >= MathF.Abs(half))
                    {
                        middle = at[k];
                        break;
                    }
                    turned += step;
                    heading = LegDirection(k);
                    middle = at[k + 1];
                }
                manoeuvres.Add(new Manoeuvre(angle > 0 ? ManoeuvreKind.Left : ManoeuvreKind.Right, at[i + 1], middle, at[j]));
            }
            i = j;
        }
    }

    private void FindStraightJunctions()
    {
        var passes = new List<float>();
        foreach (var j in Junctions.Value)
        {
            passes.Clear();
            for (int i = 0; i < points.Length - 1; i++)
            {
                var a = points[i];
                var d = points[i + 1] - a;
                float len = LegLength(i);
                if (len < 1e-6f) continue;
                float t = Math.Clamp(Vector2.Dot(j - a, d) / (len * len), 0, 1);
                if (Vector2.Distance(j, a + d * t) > JunctionReach) continue;
                float along = at[i] + t * len;
                // One pass of the junction, however many legs of it come close.
                if (passes.Count == 0 || along - passes[^1] > 2 * JunctionReach + 4) passes.Add(along);
            }
            foreach (var along in passes)
            {
                if (along < 1f || along > Length - 1f) continue;
                bool inTurn = false;
                foreach (var m in manoeuvres)
                    if (m.Kind != ManoeuvreKind.Straight && along >= m.Start - 8 && along <= m.End + 8) inTurn = true;
                if (!inTurn) manoeuvres.Add(new Manoeuvre(ManoeuvreKind.Straight, along, along, along));
            }
        }
    }

    /// <summary>The places where three or more arms of road meet: crossings and T-junctions of the city's streets,
    /// the connectors' ends and the parking ground's aisles (a corner where two roads simply end is a bend).</summary>
    public static IReadOnlyList<Vector2> JunctionPoints => Junctions.Value;

    private static readonly Lazy<Vector2[]> Junctions = new(FindJunctions);

    private static Vector2[] FindJunctions()
    {
        var roads = CityLayout.Roads;
        var found = new List<(Vector2 At, int Arms)>();
        for (int a = 0; a < roads.Count; a++)
            for (int b = a + 1; b < roads.Count; b++)
            {
                if (!Cross(roads[a], roads[b], out var p)) continue;
                int k = found.FindIndex(f => Vector2.Distance(f.At, p) < 1f);
                if (k < 0) found.Add((p, 0));
            }
        var result = new List<Vector2>();
        foreach (var (p, _) in found)
        {
            int arms = 0;
            foreach (var r in roads)
            {
                var (d, _, along) = r.Measure(p);
                if (d > 1f) continue;
                // A road through the place brings two arms, one that ends there brings one.
                arms += along < 1f || along > r.Length - 1f ? 1 : 2;
            }
            if (arms >= 3) result.Add(p);
        }
        return result.ToArray();
    }

    // Where two centre lines meet, ends included.
    private static bool Cross(RoadSegment r, RoadSegment s, out Vector2 p)
    {
        p = default;
        var d1 = r.B - r.A;
        var d2 = s.B - s.A;
        float den = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        var w = s.A - r.A;
        float t = (w.X * d2.Y - w.Y * d2.X) / den;
        float u = (w.X * d1.Y - w.Y * d1.X) / den;
        const float Slack = 0.01f;
        if (t < -Slack || t > 1 + Slack || u < -Slack || u > 1 + Slack) return false;
        p = r.A + d1 * t;
        return true;
    }
}

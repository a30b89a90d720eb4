using System.Numerics;
using Busline.Game.Content.City;
using Busline.Game.Data;

namespace Busline.Game.Objectives;

/// <summary>
/// Keeps the road traffic out of a level's road closures. A car circles a loop of lane points; where its loop runs
/// into a barrier, the loop is cut short of it and each piece left becomes a shuttle: the car drives the piece,
/// turns back in the road short of the barrier onto the lane beside it (the opposite direction), drives the piece
/// back and turns again at its other end. A loop whose opposite lane is another car loop shares its shuttles with
/// that loop, so the cars of both directions see one another in one lane. A piece too short to drive, or a car
/// standing where the loop is cut, takes the car off the road for the level. Done once at the level's start, so the
/// traffic's step stays as it was (no allocation).
/// </summary>
public static class TrafficDetours
{
    /// <summary>The least room in metres between a car's nose and a barrier where it turns back.</summary>
    public const float StopShort = 2.5f;

    // Half a car's length, so the room is counted from its middle.
    private const float CarHalf = 2.6f;
    private const float Sample = 0.5f;
    private const float MinPiece = 30f;
    private const float KeepClear = 30f;

    /// <summary>Reroutes the cars of the world's traffic round <paramref name="barriers"/>; cars within 30 m of
    /// <paramref name="keepClear"/> (the bus's start) that would have to be moved are taken off instead. Returns
    /// how many cars were rerouted or taken off.</summary>
    public static int Apply(World world, IReadOnlyList<LevelBox> barriers, Vector2? keepClear = null)
    {
        if (barriers.Count == 0) return 0;
        var cars = world.FindAll<TrafficCar>(true);
        var shuttles = new Dictionary<Vector2[], List<Vector2[]>>(ReferenceEqualityComparer.Instance);
        var opposites = new List<(Vector2[] Opposite, List<Vector2[]> Pieces)>();
        int changed = 0;
        var seen = new List<(TrafficCar Car, List<Vector2[]> Pieces, Vector2[] Loop)>();
        foreach (var car in cars)
        {
            var loop = car.Path;
            if (loop.Length < 2) continue;
            if (!shuttles.TryGetValue(loop, out var pieces))
            {
                pieces = Shared(opposites, loop) ?? Cut(loop, barriers, opposites);
                shuttles[loop] = pieces;
            }
            seen.Add((car, pieces, loop));
            if (ReferenceEquals(pieces, Uncut)) continue;
            changed++;
            if (!Place(car, pieces, keepClear)) car.GameObject.SetActive(false);
        }
        // A shuttle drives back along the opposite lane of its loop, where another loop may drive too; cars that
        // do not see one another would drive through each other there. The lanes go to the loops in the order
        // the traffic was built, and the cars of a loop that would share one leave the road for the level.
        var taken = new HashSet<(int, int, int)>();
        var kept = new Dictionary<object, bool>(ReferenceEqualityComparer.Instance);
        foreach (var (car, pieces, loop) in seen)
        {
            object key = ReferenceEquals(pieces, Uncut) ? loop : pieces;
            if (!kept.TryGetValue(key, out bool keep))
            {
                var sides = ReferenceEquals(pieces, Uncut) ? Lanes.Sides(loop) : pieces.SelectMany(Lanes.Sides).ToList();
                keep = !sides.Any(taken.Contains);
                if (keep) taken.UnionWith(sides);
                kept[key] = keep;
            }
            if (keep || !car.GameObject.ActiveSelf) continue;
            car.GameObject.SetActive(false);
            if (ReferenceEquals(pieces, Uncut)) changed++;
        }
        return changed;
    }

    // The marker of a loop that no barrier touches.
    private static readonly List<Vector2[]> Uncut = new();

    // The shuttles of an earlier loop whose opposite lane this loop is.
    private static List<Vector2[]>? Shared(List<(Vector2[] Opposite, List<Vector2[]> Pieces)> opposites, Vector2[] loop)
    {
        foreach (var (opposite, pieces) in opposites)
        {
            bool same = true;
            for (int i = 0; i < loop.Length && same; i++) same = DistanceTo(opposite, loop[i]) < 0.5f;
            if (same) return pieces;
        }
        return null;
    }

    private static List<Vector2[]> Cut(Vector2[] loop, IReadOnlyList<LevelBox> barriers, List<(Vector2[], List<Vector2[]>)> opposites)
    {
        float offset = LaneOffset(loop);
        var starts = Starts(loop, out float length);
        int n = (int)(length / Sample);
        var blocked = new bool[n];
        bool any = false;
        for (int k = 0; k < n; k++)
        {
            blocked[k] = InBarrierReach(At(loop, starts, k * Sample), barriers, offset);
            any |= blocked[k];
        }
        if (!any) return Uncut;
        // A car turns back in the street, never in a junction, where it would stand across the others' way:
        // a cut that reaches into a junction takes in the whole of it.
        var grown = (bool[])blocked.Clone();
        for (int k = 0; k < n; k++)
        {
            if (!blocked[k]) continue;
            for (int dir = -1; dir <= 1; dir += 2)
                for (int j = (k + dir + n) % n; !blocked[j] && InJunction(At(loop, starts, j * Sample)); j = (j + dir + n) % n)
                    grown[j] = true;
        }
        blocked = grown;
        var opposite = Lanes.Loop(loop.Reverse().ToArray(), offset * 2);
        var oppositeStarts = Starts(opposite, out float oppositeLength);
        var pieces = new List<Vector2[]>();
        // Runs of free samples, going round from the first blocked one so no run is split at the loop's start.
        int first = Array.IndexOf(blocked, true);
        int runStart = -1;
        for (int j = 1; j <= n; j++)
        {
            int k = (first + j) % n;
            bool free = !blocked[k] && j < n;
            if (free && runStart < 0) runStart = first + j;
            if (!free && runStart >= 0)
            {
                float s0 = runStart * Sample, s1 = (first + j - 1) * Sample;
                if (s1 - s0 >= MinPiece) pieces.Add(Shuttle(loop, starts, length, s0, s1, opposite, oppositeStarts, oppositeLength, offset));
                runStart = -1;
            }
        }
        opposites.Add((opposite, pieces));
        return pieces;
    }

    // The piece from s0 to s1 along the loop (both may run past its length), the turn onto the opposite lane, the
    // opposite lane back to the piece's start and the turn onto the loop again.
    private static Vector2[] Shuttle(Vector2[] loop, float[] starts, float length, float s0, float s1,
        Vector2[] opposite, float[] oppositeStarts, float oppositeLength, float offset)
    {
        var path = new List<Vector2>();
        Run(loop, starts, length, s0, s1, path);
        var end = At(loop, starts, s1);
        float u1 = Project(opposite, oppositeStarts, end);
        float u0 = Project(opposite, oppositeStarts, At(loop, starts, s0));
        if (u0 < u1) u0 += oppositeLength;
        Turn(path, end, Heading(loop, starts, s1), At(opposite, oppositeStarts, u1), offset);
        Run(opposite, oppositeStarts, oppositeLength, u1, u0, path);
        Turn(path, At(opposite, oppositeStarts, u0), Heading(opposite, oppositeStarts, u0), At(loop, starts, s0), offset);
        // Points closer than a car's arrival distance would be passed over in one step anyway.
        var kept = new List<Vector2> { path[0] };
        foreach (var p in path)
            if (Vector2.Distance(p, kept[^1]) >= 0.8f) kept.Add(p);
        if (Vector2.Distance(kept[^1], kept[0]) < 0.8f) kept.RemoveAt(kept.Count - 1);
        return kept.ToArray();
    }

    // The points of a loop from s0 to s1: the two ends and the loop's own points between them.
    private static void Run(Vector2[] loop, float[] starts, float length, float s0, float s1, List<Vector2> into)
    {
        into.Add(At(loop, starts, s0));
        int n = loop.Length;
        for (int lap = 0; lap < 3; lap++)
            for (int i = 0; i < n; i++)
            {
                float s = starts[i] + lap * length;
                if (s > s0 && s < s1) into.Add(loop[i]);
            }
        into.Add(At(loop, starts, s1));
    }

    // A half circle from one lane to the one beside it, bulging forward along the way the car drives.
    private static void Turn(List<Vector2> into, Vector2 from, Vector2 ahead, Vector2 to, float offset)
    {
        var centre = (from + to) / 2;
        var side = from - centre;
        float r = MathF.Max(0.5f, side.Length());
        side /= r;
        for (int k = 1; k <= 5; k++)
        {
            float a = k * MathF.PI / 6;
            into.Add(centre + side * r * MathF.Cos(a) + ahead * r * MathF.Sin(a));
        }
    }

    // True when a car's middle at p would be within its turning room of a barrier: ahead of or behind the barrier's
    // line by less than the room, and within the barrier's span.
    private static bool InBarrierReach(Vector2 p, IReadOnlyList<LevelBox> barriers, float offset)
    {
        float room = StopShort + CarHalf + offset + LevelBoxDepthHalf;
        foreach (var b in barriers)
        {
            var along = CityLayout.HeadingVector(b.Heading);
            var across = new Vector2(along.Y, -along.X);
            var d = p - b.Point;
            if (MathF.Abs(Vector2.Dot(d, along)) < room && MathF.Abs(Vector2.Dot(d, across)) < b.Width / 2) return true;
        }
        return false;
    }

    private const float LevelBoxDepthHalf = ClosedArm.Depth / 2;

    // Within this of a junction's centre (either way along both roads) a car is in the junction.
    private const float JunctionHalf = CityLayout.StreetWidth / 2 + 6f;

    private static bool InJunction(Vector2 p)
    {
        foreach (var (at, highway) in RoadClosures.Junctions())
        {
            float half = highway ? CityLayout.HighwayWidth / 2 + 6f : JunctionHalf;
            if (MathF.Abs(p.X - at.X) < half && MathF.Abs(p.Y - at.Y) < half) return true;
        }
        return false;
    }

    // Puts a car on the shuttle leg nearest to it that runs its way; false when none is near.
    private static bool Place(TrafficCar car, List<Vector2[]> pieces, Vector2? keepClear)
    {
        var p3 = car.Transform.Position;
        var f3 = car.Transform.Forward;
        var pos = new Vector2(p3.X, p3.Z);
        var forward = new Vector2(f3.X, f3.Z);
        Vector2[]? bestPath = null;
        int bestNext = 0;
        float bestDistance = 2f;
        Vector2 bestPoint = pos;
        foreach (var path in pieces)
            for (int i = 0; i < path.Length; i++)
            {
                var a = path[i];
                var b = path[(i + 1) % path.Length];
                var leg = b - a;
                float len = leg.Length();
                if (len < 1e-3f || Vector2.Dot(leg / len, forward) < 0.7f) continue;
                float t = Math.Clamp(Vector2.Dot(pos - a, leg) / (len * len), 0, 1);
                var on = a + leg * t;
                float d = Vector2.Distance(on, pos);
                if (d >= bestDistance) continue;
                bestDistance = d;
                bestPath = path;
                bestNext = (i + 1) % path.Length;
                bestPoint = on;
            }
        if (bestPath == null) return false;
        if (keepClear is Vector2 clear && Vector2.Distance(bestPoint, clear) < KeepClear && bestDistance > 0.1f) return false;
        car.Path = bestPath;
        car.Next = bestNext;
        car.Transform.Position = new Vector3(bestPoint.X, 0, bestPoint.Y);
        return true;
    }

    // How far the loop's lane lies from the centre line of the road under it.
    // How far the loop's lane lies from the middle of the road it runs along. Measured on the road of its first
    // leg's way: where a connector meets the highway ring in the middle of a side, the nearest road's middle is the
    // connector's end, and the lane "beside" it came out as the same lane driven back the wrong way.
    private static float LaneOffset(Vector2[] loop)
    {
        var mid = (loop[0] + loop[1]) / 2;
        var way = Vector2.Normalize(loop[1] - loop[0]);
        float best = float.MaxValue;
        foreach (var road in CityLayout.Roads)
        {
            if (MathF.Abs(Vector2.Dot(road.Direction, way)) < 0.9f) continue;
            float d = road.Measure(mid).Distance;
            if (d <= road.Width / 2 && d < best) best = d;
        }
        return best < float.MaxValue ? best : CityLayout.LaneWidth / 2;
    }

    private static float[] Starts(Vector2[] loop, out float length)
    {
        var starts = new float[loop.Length];
        length = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            starts[i] = length;
            length += Vector2.Distance(loop[i], loop[(i + 1) % loop.Length]);
        }
        return starts;
    }

    private static int LegAt(float[] starts, float total, ref float s)
    {
        s %= total;
        if (s < 0) s += total;
        int i = Array.BinarySearch(starts, s);
        return i >= 0 ? i : ~i - 1;
    }

    private static Vector2 At(Vector2[] loop, float[] starts, float s)
    {
        float total = starts[^1] + Vector2.Distance(loop[^1], loop[0]);
        int i = LegAt(starts, total, ref s);
        var a = loop[i];
        var b = loop[(i + 1) % loop.Length];
        float len = Vector2.Distance(a, b);
        return len < 1e-6f ? a : Vector2.Lerp(a, b, (s - starts[i]) / len);
    }

    private static Vector2 Heading(Vector2[] loop, float[] starts, float s)
    {
        float total = starts[^1] + Vector2.Distance(loop[^1], loop[0]);
        int i = LegAt(starts, total, ref s);
        var d = loop[(i + 1) % loop.Length] - loop[i];
        return d.LengthSquared() < 1e-9f ? Vector2.UnitY : Vector2.Normalize(d);
    }

    private static float Project(Vector2[] loop, float[] starts, Vector2 p)
    {
        float best = float.MaxValue, at = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var leg = loop[(i + 1) % loop.Length] - a;
            float len2 = MathF.Max(1e-9f, leg.LengthSquared());
            float t = Math.Clamp(Vector2.Dot(p - a, leg) / len2, 0, 1);
            float d = Vector2.Distance(p, a + leg * t);
            if (d < best)
            {
                best = d;
                at = starts[i] + t * MathF.Sqrt(len2);
            }
        }
        return at;
    }

    private static float DistanceTo(Vector2[] loop, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var leg = loop[(i + 1) % loop.Length] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, leg) / MathF.Max(1e-9f, leg.LengthSquared()), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + leg * t));
        }
        return best;
    }
}

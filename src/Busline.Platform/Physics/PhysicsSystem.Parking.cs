using nkast.Aether.Physics2D.Collision;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Platform;

// Kinematic bodies that nothing can touch are kept out of the simulation's broad phase. A kinematic body collides
// only with dynamic ones, and its trigger overlaps are found by this system's own queries, so one far from every
// dynamic body and from every body with a trigger collider of its own needs no place in the broad phase: moving it
// there every step re-balances the tree for nothing (traffic circling a city the bus is in one corner of). Such a
// "parked" body still follows its transform, still finds the trigger volumes it crosses, and is still seen by
// rays and overlap queries; it rejoins the broad phase before anything comes near enough to touch it.
public sealed partial class PhysicsSystem
{
    // Gaps between bodies' outlines, in metres: parked beyond the first, back in the broad phase within the
    // second. The difference keeps a body at the edge from going in and out; both leave many steps of travel at
    // any speed the game reaches before two outlines can meet.
    private const float ParkBeyond = 30f;
    private const float UnparkWithin = 20f;

    // Parking is looked at every few steps only: in that time nothing the game moves closes the ten metres
    // between the two gaps above (0.1 s at 100 m/s).
    private const int ParkEverySteps = 5;

    private readonly List<PhysicsBody> watchers = new();
    private int parkCountdown;

    /// <summary>Kinematic bodies kept out of the broad phase at the last step (none can touch anything).</summary>
    public int ParkedCount { get; private set; }

    private void UpdateParking()
    {
        if (--parkCountdown > 0) return;
        parkCountdown = ParkEverySteps;
        watchers.Clear();
        var rigidBodies = RigidBodies();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (pb.Rigidbody != null && (!pb.Rigidbody.IsKinematic || HasTrigger(pb))) watchers.Add(pb);
        }
        int parked = 0;
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.Rigidbody;
            if (rb == null) continue;
            bool may = rb.IsKinematic && !HasTrigger(pb);
            if (!may)
            {
                if (pb.Parked) Unpark(pb);
                continue;
            }
            float gap = GapToWatchers(pb);
            if (!pb.Parked && gap > ParkBeyond) Park(pb);
            else if (pb.Parked && gap < UnparkWithin) Unpark(pb);
            if (pb.Parked) parked++;
        }
        ParkedCount = parked;
    }

    private float GapToWatchers(PhysicsBody pb)
    {
        var p = pb.Body.Position;
        float r = Reach(pb);
        float gap = float.PositiveInfinity;
        for (int k = 0; k < watchers.Count; k++)
        {
            var w = watchers[k];
            var q = w.Body.Position;
            float dx = q.X - p.X, dy = q.Y - p.Y;
            gap = MathF.Min(gap, MathF.Sqrt(dx * dx + dy * dy) - r - Reach(w));
        }
        return gap;
    }

    /// <summary>How far the body's colliders reach from its origin.</summary>
    private static float Reach(PhysicsBody pb)
    {
        float r = 0;
        var colliders = pb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            ref readonly var fp = ref colliders[k].Footprint;
            float centre = MathF.Sqrt(fp.CenterX * fp.CenterX + fp.CenterY * fp.CenterY);
            r = MathF.Max(r, centre + MathF.Sqrt(fp.HalfX * fp.HalfX + fp.HalfY * fp.HalfY));
        }
        return r;
    }

    private static bool HasTrigger(PhysicsBody pb)
    {
        var colliders = pb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
            if (colliders[k].IsTrigger) return true;
        return false;
    }

    private static void Park(PhysicsBody pb)
    {
        pb.Parked = true;
        pb.Body.Enabled = false;
    }

    private static void Unpark(PhysicsBody pb)
    {
        pb.Parked = false;
        pb.Body.Enabled = true;
    }

    /// <summary>A ray against the colliders of parked bodies: the nearest hit closer than the one found so far.</summary>
    private void RaycastParked(AVector2 p1, AVector2 p2)
    {
        var input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = rayFraction };
        var rigidBodies = RigidBodies();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (!pb.Parked) continue;
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var f = colliders[k].Fixture;
                if (f == null || (f.IsSensor && !rayIncludeTriggers)) continue;
                if (!f.RayCast(out var output, ref input, 0) || output.Fraction > rayFraction) continue;
                rayFraction = output.Fraction;
                rayBest = colliders[k];
                rayPoint = p1 + (p2 - p1) * output.Fraction;
                input.MaxFraction = rayFraction;
            }
        }
    }

    /// <summary>The colliders of parked bodies that overlap the query shape.</summary>
    private void OverlapParked(List<Collider> result, bool includeTriggers)
    {
        var rigidBodies = RigidBodies();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (!pb.Parked) continue;
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Fixture == null || (c.IsTrigger && !includeTriggers) || result.Contains(c)) continue;
                if (PlaneShape.Overlap(queryShape, ShapeOf(c), 0f)) result.Add(c);
            }
        }
    }
}

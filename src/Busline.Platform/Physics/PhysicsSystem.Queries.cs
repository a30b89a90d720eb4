using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Platform;

// Ground-plane queries. They see the scene as it stands: pending colliders and moved transforms are synced first.
public sealed partial class PhysicsSystem
{
    /// <summary>Rays longer than this (or infinite) are cut to it, in metres.</summary>
    public const float MaxRayLength = 10000f;

    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate queryCallback;
    private Collider? rayBest;
    private float rayFraction;
    private AVector2 rayPoint;
    private bool rayIncludeTriggers;
    private List<Collider>? queryResult;
    private PlaneShape queryShape;
    private bool queryIncludeTriggers;

    /// <summary>Casts a ray along the ground plane (the heights of origin and direction are ignored) and reports
    /// the nearest collider it meets within <paramref name="maxDistance"/> metres. Trigger volumes are skipped
    /// unless <paramref name="includeTriggers"/>. A shape that contains the origin is not reported. A zero
    /// direction, a distance that is not positive or a non-finite origin finds nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        var d = new Vector2(direction.X, direction.Z);
        float len = d.Length();
        if (!(len > 1e-6f) || !(maxDistance > 0) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Z)) return false;
        if (maxDistance > MaxRayLength) maxDistance = MaxRayLength;
        d /= len;
        SyncPlacement();
        var p1 = new AVector2(origin.X, origin.Z);
        var p2 = new AVector2(origin.X + d.X * maxDistance, origin.Z + d.Y * maxDistance);
        rayBest = null;
        rayFraction = 1f;
        rayIncludeTriggers = includeTriggers;
        physics.RayCast(rayCallback, p1, p2);
        RaycastParked(p1, p2);
        var best = rayBest;
        rayBest = null;
        if (best == null) return false;
        hit = new RaycastHit(best, new Vector3(rayPoint.X, origin.Y, rayPoint.Y), rayFraction * maxDistance);
        return true;
    }

    private float OnRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // -1 ignores this fixture; returning the fraction clips the ray there, so the nearest hit wins.
        if (f.Tag is not Collider c || !c.Registered) return -1;
        if (f.IsSensor && !rayIncludeTriggers) return -1;
        if (fraction <= rayFraction)
        {
            rayFraction = fraction;
            rayBest = c;
            rayPoint = point;
        }
        return fraction;
    }

    /// <summary>Every collider whose footprint overlaps the circle of <paramref name="radius"/> metres around
    /// <paramref name="centre"/> on the ground plane (trigger volumes too unless
    /// <paramref name="includeTriggers"/> is false), each once, in no particular order. A negative or non-finite
    /// radius or centre finds nothing.</summary>
    public List<Collider> OverlapCircle(Vector3 centre, float radius, bool includeTriggers = true)
    {
        var result = new List<Collider>();
        if (!(radius >= 0) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Z)) return result;
        SyncPlacement();
        radius = MathF.Max(radius, 1e-4f);
        queryShape = PlaneShape.Circle(centre.X, centre.Z, radius);
        var box = new AABB(new AVector2(centre.X - radius, centre.Z - radius), new AVector2(centre.X + radius, centre.Z + radius));
        queryResult = result;
        queryIncludeTriggers = includeTriggers;
        physics.QueryAABB(queryCallback, ref box);
        OverlapParked(result, includeTriggers);
        queryResult = null;
        return result;
    }

    private bool OnQueryFixture(Fixture f)
    {
        if (f.Tag is not Collider c || !c.Registered || queryResult == null) return true;
        if (f.IsSensor && !queryIncludeTriggers) return true;
        if (queryResult.Contains(c)) return true;
        if (c.Owner != null && PlaneShape.Overlap(queryShape, ShapeOf(c), 0f)) queryResult.Add(c);
        return true;
    }
}

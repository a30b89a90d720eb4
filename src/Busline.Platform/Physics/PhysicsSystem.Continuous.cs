using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Platform;

// The simulation's continuous collision check sweeps every contact between a dynamic body and a static or kinematic
// one through the step to find a time of impact, and each sweep allocates the two shapes' outlines; a traffic car
// or a kerb near the bus made one every step. Whether a sweep can find anything is known before the step: with
// nothing within reach of any dynamic body (what either side can cover in a step, from its velocity and the force
// on it, plus a margin), no dynamic body touches anything, so none is pushed off its free path, and no pair comes
// close enough to impact during the step. Such a step runs with the check switched off on every body (the
// simulation's per-body "ignore" flag), which it would have found nothing in; any other step runs with it on
// everywhere, as before. The paths are the same to the bit either way.
public sealed partial class PhysicsSystem
{
    // What the check counts as an impact is far closer than this (a few millimetres of the shapes' skin).
    private const float ContinuousMargin = 0.05f;

    private bool continuousOn = true;
    private readonly QueryReportFixtureDelegate reachQuery;
    private Collider? reachProbe;
    private PlaneShape reachShape;
    private float reachOwn;
    private bool reachFound;
    private float reachDt;

    /// <summary>True when the last step ran the continuous collision check (something was within reach of a
    /// dynamic body).</summary>
    internal bool ContinuousChecked => continuousOn;

    /// <summary>Switches the continuous check on or off for the coming step (call after the bodies are pushed).</summary>
    private void ChooseContinuous(float dt)
    {
        bool needed = ContinuousNeeded(dt);
        if (needed == continuousOn) return;
        continuousOn = needed;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Body.IgnoreCCD = !needed;
    }

    /// <summary>A body made while the check is off starts with it off too.</summary>
    private void InheritContinuous(Body body) => body.IgnoreCCD = !continuousOn;

    private bool ContinuousNeeded(float dt)
    {
        reachDt = dt;
        var rigidBodies = RigidBodies();
        // The farthest any rigid body's point can move in the step, for the size of the region looked at.
        float farthest = 0;
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (pb.Parked) continue;
            float reach = Reach(pb, dt);
            if (float.IsNaN(reach)) return true;
            farthest = MathF.Max(farthest, reach);
        }
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (pb.Parked || pb.Body.BodyType != BodyType.Dynamic) continue;
            float own = Reach(pb, dt);
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Fixture == null || c.IsTrigger) continue;
                reachProbe = c;
                reachShape = ShapeOf(c);
                reachOwn = own;
                reachFound = false;
                float grow = own + farthest + ContinuousMargin;
                var box = new AABB(
                    new AVector2(reachShape.X - reachShape.BoundX - grow, reachShape.Y - reachShape.BoundY - grow),
                    new AVector2(reachShape.X + reachShape.BoundX + grow, reachShape.Y + reachShape.BoundY + grow));
                physics.QueryAABB(reachQuery, ref box);
                reachProbe = null;
                if (reachFound) return true;
            }
        }
        return false;
    }

    private bool OnReachCandidate(Fixture f)
    {
        var self = reachProbe;
        if (self == null || f.IsSensor || f.Tag is not Collider other || other.Owner == null || other.Owner == self.Owner) return true;
        if (!other.Registered || other.Fixture != f) return true;
        float theirs = other.Owner.Rigidbody == null ? 0 : Reach(other.Owner, reachDt);
        if (!PlaneShape.Overlap(reachShape, ShapeOf(other), reachOwn + theirs + ContinuousMargin)) return true;
        reachFound = true;
        return false;
    }

    /// <summary>How far any point of the body can move in a step of <paramref name="dt"/> seconds on its own: its
    /// speed after the step's force (damping only slows it), plus its turn times its farthest point from the
    /// centre it turns about. NaN when that cannot be bounded (a torque, a bullet, no usable mass).</summary>
    private static float Reach(PhysicsBody pb, float dt)
    {
        var body = pb.Body;
        if (body.IsBullet || pb.StepTorque != 0) return float.NaN;
        float speed = body.LinearVelocity.Length();
        if (body.BodyType == BodyType.Dynamic && pb.StepForce > 0)
        {
            float mass = body.Mass;
            if (!(mass > 0) || !float.IsFinite(mass)) return float.NaN;
            speed += dt * pb.StepForce / mass;
        }
        float turn = MathF.Abs(body.AngularVelocity);
        float reach = dt * speed;
        if (turn > 0)
        {
            var centre = body.LocalCenter;
            float radius = 0;
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Fixture == null) continue;
                var fp = c.Footprint;
                float hx = MathF.Max(fp.HalfX, MinExtent), hy = MathF.Max(fp.HalfY, MinExtent);
                float dx = fp.CenterX - centre.X, dy = fp.CenterY - centre.Y;
                float extent = fp.IsCircle ? hx : MathF.Sqrt(hx * hx + hy * hy);
                radius = MathF.Max(radius, MathF.Sqrt(dx * dx + dy * dy) + extent);
            }
            reach += dt * turn * radius;
        }
        // Rounding in the simulation's own arithmetic is far below this.
        reach *= 1.01f;
        return float.IsFinite(reach) ? reach : float.NaN;
    }
}

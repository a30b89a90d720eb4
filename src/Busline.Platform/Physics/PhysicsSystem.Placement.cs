using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Busline.Platform;

// Building fixtures from colliders and keeping bodies and transforms in step.
public sealed partial class PhysicsSystem
{
    /// <summary>Below this half extent or radius a shape degenerates; smaller colliders are grown to it.</summary>
    private const float MinExtent = 0.01f;

    private const Category TriggerCategory = Category.Cat1;
    private const Category ObstacleCategory = Category.Cat2;
    private const Category BodyCategory = Category.Cat3;

    /// <summary>The plane pose of a transform: position (x, z) and the turn in counter-clockwise radians, which is
    /// minus the yaw (a positive yaw turns right, clockwise seen from above).</summary>
    internal static void PlanePose(Transform t, out AVector2 pos, out float angle)
    {
        var p = t.Position;
        pos = new AVector2(p.X, p.Z);
        angle = -YawRadians(t.Rotation);
    }

    internal static float YawRadians(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z > 1e-8f) return MathF.Atan2(f.X, f.Z);
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-r.Z, r.X);
    }

    private static int RefreshedVersion(Transform t)
    {
        // A clean transform passes every later change of a parent on to its own version; a dirty one would not.
        _ = t.LocalToWorld;
        return t.Version;
    }

    private static float WrapPi(float a)
    {
        a %= 2 * MathF.PI;
        if (a > MathF.PI) a -= 2 * MathF.PI;
        else if (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    /// <summary>The collider's outline relative to a body pose.</summary>
    private static ShapeFootprint FootprintOf(Collider c, AVector2 bodyPos, float bodyAngle)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.SeenScale = scale;
        var fp = c.LocalFootprint(scale);
        var centre = Vector3.Transform(c.Center, t.LocalToWorld);
        float dx = centre.X - bodyPos.X, dy = centre.Z - bodyPos.Y;
        float cos = MathF.Cos(bodyAngle), sin = MathF.Sin(bodyAngle);
        fp.CenterX = dx * cos + dy * sin;
        fp.CenterY = -dx * sin + dy * cos;
        fp.Angle = fp.IsCircle ? 0 : WrapPi(-YawRadians(t.Rotation) - bodyAngle);
        fp.IsTrigger = c.IsTrigger;
        return fp;
    }

    /// <summary>Brings the simulation up to date with the scene: new, changed and re-parented colliders get
    /// fixtures, and bodies whose transforms moved from outside are placed there.</summary>
    private void SyncPlacement()
    {
        if (pending.Count > 0) Resolve();
        // Static bodies are looked at only when one of their transforms moved since the last look.
        var list = bodies;
        if (StaticMoved) StaticMoved = false;
        else list = RigidBodies();
        for (int i = 0; i < list.Count; i++)
        {
            var pb = list[i];
            var t = pb.Transform;
            if (t.Version != pb.SeenVersion) FollowTransform(pb);
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Transform.Version == c.SeenVersion) continue;
                // On the body's own object, moving and turning with it: only a change of scale changes it.
                if (ReferenceEquals(c.Transform, t) && t.LossyScale == c.SeenScale)
                {
                    c.SeenVersion = t.Version;
                    continue;
                }
                var fp = FootprintOf(c, pb.Body.Position, pb.Body.Rotation);
                c.SeenVersion = RefreshedVersion(c.Transform);
                if (!fp.SameAs(c.Footprint)) ReplaceFixture(pb, c, fp);
            }
        }
    }

    /// <summary>Places a body where its transform was moved from outside.</summary>
    private void FollowTransform(PhysicsBody pb)
    {
        var t = pb.Transform;
        PlanePose(t, out var pos, out var angle);
        if (float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(angle))
        {
            // A parked body has no proxies to move and no contacts to look for.
            if (pb.Parked) pb.Body.SetTransformIgnoreContacts(ref pos, angle);
            else pb.Body.SetTransform(pos, angle);
            // A static volume moved: the trigger grid places it again.
            if (pb.Rigidbody == null) MarkTriggersDirty();
            pb.SetPlane(pos, angle);
            pb.ResetHistory();
        }
        pb.SeenVersion = RefreshedVersion(t);
    }

    private void Resolve()
    {
        // Index loop: the list does not grow while resolving, but keep it robust if it ever does.
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.Dirty = false;
            if (c.Registered) Attach(c);
        }
        pending.Clear();
    }

    /// <summary>The nearest enabled rigid body on the collider's object or a parent.</summary>
    private static PhysicsBody? BodyAbove(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: { } pb }) return pb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        Detach(c);
        var pb = BodyAbove(c);
        if (pb == null)
        {
            // A static collider gets a body of its own at its object's pose.
            var t = c.Transform;
            PlanePose(t, out var pos, out var angle);
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(angle))
            {
                Log.Error($"Collider on {c.GameObject.Path} has no finite placement; it is left out of physics");
                return;
            }
            var body = physics.CreateBody(pos, angle, BodyType.Static);
            InheritContinuous(body);
            pb = new PhysicsBody(body, t, null);
            body.Tag = pb;
            pb.SetPlane(pos, angle);
            pb.SeenVersion = RefreshedVersion(t);
            AddBody(pb);
        }
        // A body moved in the frame its collider joins is placed first: measured from the pose it is leaving,
        // the collider would stay behind at the old spot, and the body would turn about that far centre.
        else if (pb.Transform.Version != pb.SeenVersion) FollowTransform(pb);
        pb.Colliders.Add(c);
        c.Owner = pb;
        // A new collider (a trigger, say) may change whether the body may stay parked: it rejoins until looked at.
        if (pb.Parked) Unpark(pb);
        parkCountdown = 0;
        var fp = FootprintOf(c, pb.Body.Position, pb.Body.Rotation);
        c.SeenVersion = RefreshedVersion(c.Transform);
        // The body may not have followed its transform yet: work the footprint out afresh at the next move.
        c.SeenScale = new System.Numerics.Vector3(float.NaN);
        ReplaceFixture(pb, c, fp);
    }

    private void Detach(Collider c)
    {
        var pb = c.Owner;
        if (pb == null) return;
        MarkTriggersDirty();
        c.Owner = null;
        if (pb.Rigidbody == null)
        {
            c.Fixture = null;
            pb.Colliders.Clear();
            RemoveBody(pb);
            return;
        }
        if (c.Fixture != null) pb.Body.Remove(c.Fixture);
        c.Fixture = null;
        pb.Colliders.Remove(c);
        pb.MassDirty = true;
    }

    private void ReplaceFixture(PhysicsBody pb, Collider c, ShapeFootprint fp)
    {
        if (c.Fixture != null)
        {
            pb.Body.Remove(c.Fixture);
            c.Fixture = null;
        }
        c.Footprint = fp;
        MarkTriggersDirty();
        if (pb.Rigidbody != null) pb.MassDirty = true;
        if (!fp.IsFinite)
        {
            Log.Error($"Collider on {c.GameObject.Path} has a size or placement that is not finite; it is left out of physics");
            return;
        }
        var centre = new AVector2(fp.CenterX, fp.CenterY);
        Shape shape = fp.IsCircle
            ? new CircleShape(MathF.Max(fp.HalfX, MinExtent), 1f) { Position = centre }
            : new PolygonShape(
                PolygonTools.CreateRectangle(MathF.Max(fp.HalfX, MinExtent), MathF.Max(fp.HalfY, MinExtent), centre, fp.Angle),
                1f);
        var f = pb.Body.CreateFixture(shape);
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        if (c.IsTrigger)
        {
            // Trigger overlaps are found by the system's own queries after each step (see TrackTriggers), so
            // the simulation makes no contacts for them: none between a kinematic bus and a static volume would
            // exist, and its sensor contacts cost an allocation every step.
            f.CollisionCategories = TriggerCategory;
            f.CollidesWith = Category.None;
        }
        else
        {
            f.CollisionCategories = pb.Rigidbody != null ? BodyCategory : ObstacleCategory;
            f.CollidesWith = Category.All;
        }
        c.Fixture = f;
    }

    /// <summary>Spreads the rigid body's mass over its fixtures by area, so the turning inertia follows the
    /// shape.</summary>
    private static void ApplyMass(PhysicsBody pb)
    {
        var rb = pb.Rigidbody!;
        float mass = float.IsFinite(rb.Mass) && rb.Mass > 1e-3f ? rb.Mass : 1e-3f;
        float area = 0;
        foreach (var c in pb.Colliders)
            if (c.Fixture != null) area += Area(c.Footprint);
        var body = pb.Body;
        if (area > 0)
        {
            float density = mass / area;
            foreach (var c in pb.Colliders)
                if (c.Fixture != null) c.Fixture.Shape.Density = density;
            body.ResetMassData();
        }
        else if (body.BodyType == BodyType.Dynamic)
        {
            body.Mass = mass;
        }
        pb.AppliedMass = rb.Mass;
        pb.MassDirty = false;
    }

    private static float Area(in ShapeFootprint fp)
    {
        float hx = MathF.Max(fp.HalfX, MinExtent), hy = MathF.Max(fp.HalfY, MinExtent);
        return fp.IsCircle ? MathF.PI * hx * hx : 4 * hx * hy;
    }

    /// <summary>Hands the rigid bodies' settings, outside changes of velocity, forces and torques to the
    /// simulation for the coming step.</summary>
    private void PushBodies()
    {
        var rigidBodies = RigidBodies();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.Rigidbody;
            if (rb == null) continue;
            var body = pb.Body;
            if (rb.IsKinematic != pb.AppliedKinematic)
            {
                // A body turned dynamic may touch things at once: back into the broad phase; parking looks again.
                if (pb.Parked) Unpark(pb);
                parkCountdown = 0;
                pb.AppliedKinematic = rb.IsKinematic;
                body.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0;
                pb.WrittenVelocity = Vector3.Zero;
                pb.WrittenAngularVelocity = 0;
                pb.MassDirty = true;
            }
            if (pb.MassDirty || rb.Mass != pb.AppliedMass) ApplyMass(pb);
            if (rb.Drag != pb.AppliedDrag)
            {
                pb.AppliedDrag = rb.Drag;
                body.LinearDamping = float.IsFinite(rb.Drag) ? MathF.Max(0, rb.Drag) : 0;
            }
            if (rb.AngularDrag != pb.AppliedAngularDrag)
            {
                pb.AppliedAngularDrag = rb.AngularDrag;
                body.AngularDamping = float.IsFinite(rb.AngularDrag) ? MathF.Max(0, rb.AngularDrag) : 0;
            }
            if (!rb.IsKinematic)
            {
                var v = rb.Velocity;
                if (v != pb.WrittenVelocity && float.IsFinite(v.X) && float.IsFinite(v.Z))
                    body.LinearVelocity = new AVector2(v.X, v.Z);
                if (rb.AngularVelocity != pb.WrittenAngularVelocity && float.IsFinite(rb.AngularVelocity))
                    body.AngularVelocity = -rb.AngularVelocity * MathUtil.Deg2Rad;
                var f = rb.PendingForce;
                pb.StepForce = 0;
                pb.StepTorque = 0;
                if (f != Vector3.Zero && float.IsFinite(f.X) && float.IsFinite(f.Z))
                {
                    body.ApplyForce(new AVector2(f.X, f.Z));
                    pb.StepForce = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
                }
                if (rb.PendingTorque != 0 && float.IsFinite(rb.PendingTorque))
                {
                    body.ApplyTorque(-rb.PendingTorque);
                    pb.StepTorque = rb.PendingTorque;
                }
            }
            else
            {
                pb.StepForce = 0;
                pb.StepTorque = 0;
            }
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = 0;
            pb.StepStartVelocity = rb.IsKinematic ? Vector3.Zero : rb.Velocity;
        }
    }

    /// <summary>Writes the dynamic bodies' new poses to their transforms and their velocities to the rigid
    /// bodies.</summary>
    private void ReadBack()
    {
        var rigidBodies = RigidBodies();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.Rigidbody;
            if (rb == null) continue;
            if (rb.IsKinematic)
            {
                rb.SetVelocityFromSimulation(Vector3.Zero, 0);
                pb.WrittenVelocity = Vector3.Zero;
                pb.WrittenAngularVelocity = 0;
                continue;
            }
            var body = pb.Body;
            var p = body.Position;
            float a = body.Rotation;
            pb.PrevX = pb.PlaneX;
            pb.PrevY = pb.PlaneY;
            pb.PrevAngle = pb.PlaneAngle;
            if (p.X != pb.PlaneX || p.Y != pb.PlaneY || a != pb.PlaneAngle)
            {
                var t = pb.Transform;
                t.Position = new Vector3(p.X, t.Position.Y, p.Y);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
                pb.SetPlane(p, a);
                pb.SeenVersion = RefreshedVersion(t);
                // Children moved with the body; that is no outside change of their footprints.
                var colliders = pb.Colliders;
                for (int k = 0; k < colliders.Count; k++)
                    colliders[k].SeenVersion = RefreshedVersion(colliders[k].Transform);
            }
            var lv = body.LinearVelocity;
            var vel = new Vector3(lv.X, 0, lv.Y);
            float ang = -body.AngularVelocity * MathUtil.Rad2Deg;
            rb.SetVelocityFromSimulation(vel, ang);
            pb.WrittenVelocity = vel;
            pb.WrittenAngularVelocity = ang;
        }
    }

    /// <summary>Places each moving body's transform between its last two simulated poses by the part of a step
    /// that game time has run past the last one. Without this a 50 Hz simulation shown at 60 frames a second
    /// moves in visible jerks; the body itself keeps its true pose.</summary>
    private void InterpolateForDrawing()
    {
        float alpha = world.FixedStepFraction;
        var rigidBodies = RigidBodies();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.Rigidbody;
            if (rb == null) continue;
            if (rb.IsKinematic)
            {
                // Frozen between two drawn poses: the body stops where the player sees it, not a step ahead.
                if (!float.IsNaN(pb.ShownX))
                {
                    pb.ShownX = pb.ShownY = pb.ShownAngle = float.NaN;
                    pb.SeenVersion = -1;
                }
                continue;
            }
            // Moved from outside since the last step: the next step teleports the body there; keep that pose.
            if (pb.Transform.Version != pb.SeenVersion) continue;
            float x = pb.PrevX + (pb.PlaneX - pb.PrevX) * alpha;
            float y = pb.PrevY + (pb.PlaneY - pb.PrevY) * alpha;
            float a = pb.PrevAngle + WrapPi(pb.PlaneAngle - pb.PrevAngle) * alpha;
            if (x == pb.ShownX && y == pb.ShownY && a == pb.ShownAngle) continue;
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(a)) continue;
            var t = pb.Transform;
            t.Position = new Vector3(x, t.Position.Y, y);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            pb.ShownX = x;
            pb.ShownY = y;
            pb.ShownAngle = a;
            pb.SeenVersion = RefreshedVersion(t);
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
                colliders[k].SeenVersion = RefreshedVersion(colliders[k].Transform);
        }
    }
}

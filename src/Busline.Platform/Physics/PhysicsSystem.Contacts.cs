using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using FixedPoints = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Busline.Platform;

// Contact tracking and delivery. The simulation's own begin/end callbacks run inside its step and fire again
// whenever a fixture is rebuilt or a body changes type; instead, after each step the touching collider pairs are
// gathered (solid ones from its contact list, trigger overlaps by querying around each rigid body's colliders)
// and compared with the previous step's, so a rebuilt fixture or a bus made kinematic at a stop keeps its
// overlaps. Pairs are counted per side (rigid body, or static collider's object):
// several colliders of one bus entering one volume make one enter.
//
// A collider that is disabled, deactivated or destroyed while touching ends its pairs at once: the exit is queued
// and delivered after the step or at the end of the frame's physics phase, to those components of both sides that
// are still active and enabled. Nothing is left believing it is still inside a volume that went away.
public sealed partial class PhysicsSystem
{
    /// <summary>Deliveries of one batch beyond this are dropped with a log line (a handler loop).</summary>
    private const int MaxEventsPerDelivery = 10000;

    // Sized for more contacts than a level has at once, so the first stops and crashes of a drive do not grow them.
    // The default comparers are asked for here: code not yet optimised makes them on first use, and the first
    // overlap of a drive (a traffic car entering a volume, minutes in) would allocate them mid-frame.
    private readonly Dictionary<ColliderPair, PairState> colliderPairs = new(64, EqualityComparer<ColliderPair>.Default);
    private readonly Dictionary<SidePair, SideState> sidePairs = new(64, EqualityComparer<SidePair>.Default);
    private readonly List<PhysicsEvent> events = new(16);
    private int stamp;
    private bool delivering;

    /// <summary>Number of ongoing trigger overlaps and solid contacts (counted per side pair).</summary>
    public int ContactCount => sidePairs.Count;

    private static object SideOf(Collider c) => (object?)c.Owner?.Rigidbody ?? c.GameObject;

    /// <summary>Solid contacts closer than this count as touching (the simulation keeps resting bodies about
    /// this far into each other's skin).</summary>
    private const float ContactMargin = 0.01f;

    private readonly QueryReportFixtureDelegate triggerQuery;
    private Collider? probe;
    private PlaneShape probeShape;

    private void TrackContacts()
    {
        stamp++;
        TrackSolids();
        TrackTriggers();
        if (colliderPairs.Count == 0) return;
        // Removing the current entry while enumerating a Dictionary is allowed.
        foreach (var kv in colliderPairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            colliderPairs.Remove(kv.Key);
            ReleaseSide(kv.Value.Side);
        }
    }

    private void TrackSolids()
    {
        var head = physics.ContactList;
        for (var ct = head.Next; ct != null && ct != head; ct = ct.Next)
        {
            var fa = ct.FixtureA;
            var fb = ct.FixtureB;
            if (fa?.Tag is not Collider ca || fb?.Tag is not Collider cb) continue;
            if (!ca.Registered || !cb.Registered || ca.Fixture != fa || cb.Fixture != fb) continue;
            // The contact's own flag is refreshed only in the next step's collide phase (and not at all for a
            // contact made during this step, as after a body changed type), so also test the shapes as they stand.
            if (!ct.IsTouching && !PlaneShape.Overlap(ShapeOf(ca), ShapeOf(cb), ContactMargin)) continue;
            Touch(ca, cb, trigger: false, ct);
        }
    }

    /// <summary>Every collider of a rigid body looks for trigger overlaps around it: its own trigger colliders
    /// against anything (a query of the simulation's tree), its solid ones against trigger colliders (the
    /// trigger grid).</summary>
    private void TrackTriggers()
    {
        EnsureTriggerGrid();
        var rigidBodies = RigidBodies();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (pb.Rigidbody == null) continue;
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Fixture == null) continue;
                if (!c.IsTrigger)
                {
                    TouchTriggersOf(c, ShapeOf(c));
                    continue;
                }
                probe = c;
                probeShape = ShapeOf(c);
                var box = new AABB(
                    new AVector2(probeShape.X - probeShape.BoundX, probeShape.Y - probeShape.BoundY),
                    new AVector2(probeShape.X + probeShape.BoundX, probeShape.Y + probeShape.BoundY));
                physics.QueryAABB(triggerQuery, ref box);
            }
        }
        probe = null;
    }

    private bool OnTriggerCandidate(Fixture f)
    {
        var self = probe;
        if (self == null || f.Tag is not Collider other || ReferenceEquals(other, self)) return true;
        if (!self.IsTrigger && !other.IsTrigger) return true;
        if (!other.Registered || other.Fixture != f || other.Owner == self.Owner) return true;
        if (PlaneShape.Overlap(probeShape, ShapeOf(other), 0f)) Touch(self, other, trigger: true, null);
        return true;
    }

    private static PlaneShape ShapeOf(Collider c)
    {
        var body = c.Owner!.Body;
        var p = body.Position;
        return PlaneShape.Place(c.Footprint, p.X, p.Y, body.Rotation, MinExtent);
    }

    /// <summary>Marks a collider pair as touching in this step; a new pair may begin a side's contact.</summary>
    private void Touch(Collider ca, Collider cb, bool trigger, Contact? ct)
    {
        ref var ps = ref CollectionsMarshal.GetValueRefOrAddDefault(colliderPairs, new ColliderPair(ca, cb), out bool known);
        ps.Stamp = stamp;
        if (known) return;
        ps.Side = new SidePair(SideOf(ca), SideOf(cb), trigger);
        ref var ss = ref CollectionsMarshal.GetValueRefOrAddDefault(sidePairs, ps.Side, out bool sideKnown);
        ss.Count++;
        if (sideKnown) return;
        ss.Parties = PartiesOf(ca, cb);
        events.Add(new PhysicsEvent
        {
            Kind = trigger ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.CollisionEnter,
            Parties = ss.Parties,
            Point = ct == null ? Vector3.Zero : ContactPoint(ct, ct.FixtureA, ct.FixtureB),
        });
    }

    private static Vector3 ContactPoint(Contact ct, Fixture fa, Fixture fb)
    {
        if (ct.Manifold.PointCount > 0)
        {
            ct.GetWorldManifold(out _, out FixedPoints points);
            var p = points[0];
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) return new Vector3(p.X, 0, p.Y);
        }
        var a = fa.Body.Position;
        var b = fb.Body.Position;
        return new Vector3((a.X + b.X) * 0.5f, 0, (a.Y + b.Y) * 0.5f);
    }

    /// <summary>The parties of a new contact; a rigid body's side comes first, so it hears first.</summary>
    private static ContactParties PartiesOf(Collider a, Collider b)
    {
        if (a.Owner?.Rigidbody == null && b.Owner?.Rigidbody != null) (a, b) = (b, a);
        var parties = new ContactParties { A = a, B = b };
        Receivers(a, out parties.A1, out parties.A2, out parties.VelocityA);
        Receivers(b, out parties.B1, out parties.B2, out parties.VelocityB);
        return parties;
    }

    /// <summary>The objects told about a collider's contacts: the rigid body's object (or a static collider's own
    /// object) and, when the collider sits on a child of the body, that child too.</summary>
    private static void Receivers(Collider c, out GameObject first, out GameObject? second, out Vector3 velocity)
    {
        var rb = c.Owner?.Rigidbody;
        if (rb == null)
        {
            first = c.GameObject;
            second = null;
            velocity = Vector3.Zero;
            return;
        }
        first = rb.GameObject;
        second = ReferenceEquals(c.GameObject, first) ? null : c.GameObject;
        velocity = c.Owner!.StepStartVelocity;
    }

    private void ReleaseSide(SidePair side)
    {
        ref var ss = ref CollectionsMarshal.GetValueRefOrNullRef(sidePairs, side);
        if (Unsafe.IsNullRef(ref ss)) return;
        if (--ss.Count > 0) return;
        var parties = ss.Parties;
        sidePairs.Remove(side);
        if (side.Trigger) events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, Parties = parties });
    }

    /// <summary>Ends every pair of a collider that left the simulation.</summary>
    private void EndPairsOf(Collider c)
    {
        if (colliderPairs.Count == 0) return;
        foreach (var kv in colliderPairs)
        {
            if (!kv.Key.Involves(c)) continue;
            colliderPairs.Remove(kv.Key);
            ReleaseSide(kv.Value.Side);
        }
    }

    private void Deliver()
    {
        // A handler that deactivates an object queues exits; the running loop picks them up.
        if (delivering) return;
        delivering = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                if (i >= MaxEventsPerDelivery)
                {
                    Log.Error($"Physics: more than {MaxEventsPerDelivery} contact callbacks in one batch; the rest are dropped");
                    break;
                }
                var e = events[i];
                ref var p = ref e.Parties;
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                        var forA = new Collision(p.B, p.VelocityB - p.VelocityA, e.Point);
                        var forB = new Collision(p.A, p.VelocityA - p.VelocityB, e.Point);
                        Send(p.A1, e.Kind, p.B, forA);
                        Send(p.A2, e.Kind, p.B, forA);
                        Send(p.B1, e.Kind, p.A, forB);
                        Send(p.B2, e.Kind, p.A, forB);
                        break;
                    default:
                        Send(p.A1, e.Kind, p.B, null);
                        Send(p.A2, e.Kind, p.B, null);
                        Send(p.B1, e.Kind, p.A, null);
                        Send(p.B2, e.Kind, p.A, null);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    private void Send(GameObject? target, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerExit: comp.OnTriggerExit(other); break;
                    default: comp.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                world.Faults.Report(comp, kind.ToString(), ex);
            }
        }
    }
}

using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Busline.Platform;

/// <summary>
/// The world's physics: bodies and colliders on the ground plane, stepped at 50 Hz of game time (so nothing moves
/// at time scale 0). World (x, z) is the simulation's (x, y) and there is no gravity. A <see cref="Rigidbody"/>
/// makes one body of the colliders on its object and below it; a collider with no rigid body above it is a static
/// obstacle or a static trigger volume. Before each step, bodies whose transforms were moved from outside are
/// placed there; after it, dynamic bodies write position (keeping y) and yaw back to their transforms. Trigger
/// enter and exit and collision begin are gathered after the step and then delivered to the active, enabled
/// components of both sides (the rigid body's side first), so a handler may freely change bodies. Several
/// colliders of one body touching the same thing make one enter. A collider that is disabled, deactivated or
/// destroyed while it overlaps a trigger ends the overlap: the exit reaches whichever side is still active.
/// </summary>
public sealed partial class PhysicsSystem : IWorldService<PhysicsSystem>
{
    static PhysicsSystem IWorldService<PhysicsSystem>.Create(World world) => new PhysicsSystem(world);

    private readonly World world;
    private readonly AWorld physics;

    /// <inheritdoc/>
    public override string ToString() => "the physics";
    private readonly List<PhysicsBody> bodies = new();
    // The rigid bodies among them, in the same order: most of each step's work is theirs alone, and the city's
    // static bodies outnumber them six to one.
    private readonly List<PhysicsBody> rigid = new();
    private bool rigidDirty;
    private readonly List<Collider> pending = new();
    private int rigidbodyCount;

    private PhysicsSystem(World world)
    {
        this.world = world;
        physics = new AWorld(AVector2.Zero);
        rayCallback = OnRayHit;
        queryCallback = OnQueryFixture;
        triggerQuery = OnTriggerCandidate;
        reachQuery = OnReachCandidate;
    }

    /// <summary>The world this system simulates.</summary>
    public World World => world;

    /// <summary>Number of simulated bodies (one per rigid body, one per static collider).</summary>
    public int BodyCount => bodies.Count;

    internal AWorld Simulation => physics;

    /// <inheritdoc/>
    public void FixedStep(float dt)
    {
        SyncPlacement();
        if (rigidbodyCount == 0 && colliderPairs.Count == 0)
        {
            // Only static colliders: nothing can move or touch.
            if (events.Count > 0) Deliver();
            return;
        }
        UpdateParking();
        PushBodies();
        ChooseContinuous(dt);
        try
        {
            physics.Step(dt);
        }
        catch (Exception e)
        {
            world.Faults.Report(this, "Step", e);
        }
        ReadBack();
        TrackContacts();
        Deliver();
    }

    /// <inheritdoc/>
    /// <remarks>Delivers exits caused by colliders that went away during the frame, also at time scale 0 when no
    /// step runs.</remarks>
    public void AfterPhysics()
    {
        if (events.Count > 0) Deliver();
        if (rigidbodyCount > 0) InterpolateForDrawing();
    }

    // ---- registration (components call these from OnEnable and OnDisable) ----

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Changed += OnColliderChanged;
        MarkDirty(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.Changed -= OnColliderChanged;
        Detach(c);
        EndPairsOf(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        PlanePose(t, out var pos, out var angle);
        var body = physics.CreateBody(pos, angle, rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        // Sleeping bodies stop updating their contacts; a parked bus must still see a volume moved onto it.
        body.SleepingAllowed = false;
        InheritContinuous(body);
        var pb = new PhysicsBody(body, t, rb)
        {
            AppliedKinematic = rb.IsKinematic,
            MassDirty = true,
        };
        body.Tag = pb;
        rb.Body = pb;
        rigidbodyCount++;
        pb.SetPlane(pos, angle);
        pb.ResetHistory();
        pb.SeenVersion = RefreshedVersion(t);
        if (!rb.IsKinematic)
        {
            body.LinearVelocity = new AVector2(rb.Velocity.X, rb.Velocity.Z);
            body.AngularVelocity = -rb.AngularVelocity * MathUtil.Deg2Rad;
        }
        pb.WrittenVelocity = rb.Velocity;
        pb.WrittenAngularVelocity = rb.AngularVelocity;
        AddBody(pb);
        // Colliders already registered below now belong to this body (resolved before the next step or query).
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (c.Registered) MarkDirty(c);
    }

    internal void Remove(Rigidbody rb)
    {
        var pb = rb.Body;
        if (pb == null) return;
        rb.Body = null;
        rigidbodyCount--;
        foreach (var c in pb.Colliders)
        {
            c.Owner = null;
            c.Fixture = null;
            // Still enabled colliders fall back to a parent body or become static.
            if (c.Registered) MarkDirty(c);
        }
        pb.Colliders.Clear();
        RemoveBody(pb);
    }

    private void OnColliderChanged(Collider c) => MarkDirty(c);

    private void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        pending.Add(c);
    }

    /// <summary>Set when a transform with a static body moved (see <see cref="Transform.StaticWatcher"/>).</summary>
    internal bool StaticMoved;

    private void AddBody(PhysicsBody pb)
    {
        pb.Slot = bodies.Count;
        bodies.Add(pb);
        if (pb.Rigidbody != null) rigidDirty = true;
        else
        {
            pb.Transform.StaticWatcher = this;
            pb.Transform.StaticWatchers++;
        }
    }

    /// <summary>The rigid bodies in body-list order.</summary>
    private List<PhysicsBody> RigidBodies()
    {
        if (!rigidDirty) return rigid;
        rigidDirty = false;
        rigid.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Rigidbody != null) rigid.Add(bodies[i]);
        return rigid;
    }

    private void RemoveBody(PhysicsBody pb)
    {
        if (pb.Slot < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[pb.Slot] = moved;
        moved.Slot = pb.Slot;
        bodies.RemoveAt(last);
        pb.Slot = -1;
        // The swap changed the order of the bodies after it, rigid ones among them.
        rigidDirty = true;
        if (pb.Rigidbody == null && --pb.Transform.StaticWatchers <= 0)
        {
            pb.Transform.StaticWatchers = 0;
            pb.Transform.StaticWatcher = null;
        }
        physics.Remove(pb.Body);
    }
}

using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Data;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>A road traffic car that follows a closed loop of lane points at a cruising speed, and slows to a
/// stop behind the player's bus, behind the car ahead in its lane and at a red-phase wall across its lane.</summary>
public sealed class TrafficCar : Component
{
    private const float LookAhead = 14f;
    private const float Accel = 3f;
    private const float Braking = 8f;
    private const float GiveWayAfter = 5f;
    private const float SkipDistance = 70f;
    private const float BusReachSquared = (BusBuilder.Length / 2 + LookAhead + 8f + 4f) * (BusBuilder.Length / 2 + LookAhead + 8f + 4f);
    private const float WalkerAhead = 12f;
    private float heldByBus;
    private PedestrianCrossings? crossings;
    private TrafficLanes? lanes;
    private TrafficLanes.Lane? lane;

    /// <summary>The loop of lane points (x, z), driven in order and back to the first.</summary>
    public Vector2[] Path = Array.Empty<Vector2>();

    /// <summary>The car's renderers, switched off while it is far from the bus (a speck in the fog there).</summary>
    public MeshRenderer[] Looks = [];

    /// <summary>Distance from the bus beyond which the car is not drawn (it comes back within 20 m less).</summary>
    public const float DrawWithin = 200f;

    /// <summary>Cruising speed in m/s.</summary>
    public float Cruise = 9f;

    /// <summary>Index of the point being driven to.</summary>
    public int Next;

    /// <summary>Current speed in m/s.</summary>
    public float Speed { get; private set; }

    /// <summary>How far round its lane loop the car is, in metres from the loop's first point.</summary>
    public float Progress { get; private set; }

    /// <summary>True while the car stands or slows for the player's bus in its way.</summary>
    public bool WaitingForBus { get; private set; }

    protected override void OnDisable()
    {
        if (lane != null) lanes!.Leave(this, lane);
        lane = null;
    }

    protected override void Update()
    {
        if (Path.Length < 2) return;
        if (lane == null || !ReferenceEquals(lane.Path, Path))
        {
            if (lane != null) lanes!.Leave(this, lane);
            lanes ??= World.GetOrAddSystem<TrafficLanes>();
            lane = lanes.Join(this);
        }
        float dt = World.DeltaTime;
        var pos = new Vector2(Transform.Position.X, Transform.Position.Z);
        if ((uint)Next >= (uint)Path.Length) Next = 0;
        var target = Path[Next];
        var to = target - pos;
        if (to.Length() < 0.5f)
        {
            Next = (Next + 1) % Path.Length;
            target = Path[Next];
            to = target - pos;
        }
        Progress = lane.ProgressOf(pos, Next);
        var dir = to.LengthSquared() > 1e-6f ? Vector2.Normalize(to) : Vector2.UnitY;
        bool byBus;
        float want = Blocked(pos, dir, out byBus) ? 0 : Cruise;
        WaitingForBus = byBus;
        // A car held by the bus for long (the bus turning wide across its lane, or pressed against it) drives on
        // out of sight further round its loop, so neither waits for the other for ever.
        heldByBus = byBus && Speed < 0.1f ? heldByBus + dt : 0;
        if (heldByBus > GiveWayAfter)
        {
            heldByBus = 0;
            Skip(pos);
            return;
        }
        Speed = MathUtil.MoveTowards(Speed, want, (want < Speed ? Braking : Accel) * dt);
        float step = MathF.Min(Speed * dt, to.Length());
        pos += dir * step;
        // The rotation is read before the move: read after it, it would work out the car's placement again, and
        // setting it would then mark the car's parts moved a second time.
        var rotation = Transform.Rotation;
        Transform.Position = new Vector3(pos.X, 0, pos.Y);
        Cull(pos);
        // Turn smoothly towards the way ahead.
        float heading = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        var goal = MathUtil.Yaw(heading);
        Transform.Rotation = Quaternion.Slerp(rotation, goal, Math.Clamp(dt * 6f, 0, 1));
    }

    private bool drawn = true;

    private void Cull(Vector2 pos)
    {
        if (Looks.Length == 0 || VehicleController.Active is not { } bus) return;
        var b = bus.Transform.Position;
        float d2 = Vector2.DistanceSquared(pos, new Vector2(b.X, b.Z));
        float edge = drawn ? DrawWithin : DrawWithin - 20f;
        bool draw = d2 < edge * edge;
        if (draw == drawn) return;
        drawn = draw;
        foreach (var r in Looks) r.Enabled = draw;
    }

    private void Skip(Vector2 pos)
    {
        var bus = VehicleController.Active;
        var busAt = bus == null ? pos : new Vector2(bus.Transform.Position.X, bus.Transform.Position.Z);
        // The first point ahead out of sight; on a short loop (one turned back short of a road closure) that lies
        // wholly near the bus, the point furthest from it.
        int pick = -1;
        float furthest = 0;
        for (int k = 0; k < Path.Length; k++)
        {
            int i = (Next + k) % Path.Length;
            float d = Vector2.Distance(Path[i], busAt);
            if (d >= SkipDistance)
            {
                pick = i;
                break;
            }
            if (d > furthest)
            {
                furthest = d;
                pick = i;
            }
        }
        if (pick < 0) return;
        var from = Path[pick];
        var to = Path[(pick + 1) % Path.Length];
        Transform.Position = new Vector3(from.X, 0, from.Y);
        Transform.Rotation = MathUtil.Yaw(MathF.Atan2(to.X - from.X, to.Y - from.Y) * MathUtil.Rad2Deg);
        Next = (pick + 1) % Path.Length;
    }

    private bool Blocked(Vector2 pos, Vector2 dir, out bool byBus)
    {
        byBus = false;
        var bus = VehicleController.Active;
        // The bus matters only within reach of the car's look ahead (half a bus, the look ahead and its margin).
        if (bus != null && Vector2.DistanceSquared(new Vector2(bus.Transform.Position.X, bus.Transform.Position.Z), pos) < BusReachSquared)
        {
            // The bus is long: any part of it across the lane ahead holds the car, not only its middle.
            var t = bus.Transform;
            // The car's nose close against any part of the bus (the bus across a crossing the car turns into).
            var nose = t.InverseTransformPoint(new Vector3(pos.X + dir.X * 2.5f, 0, pos.Y + dir.Y * 2.5f));
            if (MathF.Abs(nose.X) < BusBuilder.Width / 2 + 1.5f && MathF.Abs(nose.Z) < BusBuilder.Length / 2 + 1.5f)
            {
                byBus = true;
                Speed = 0;
                return true;
            }
            var half = t.Forward * (BusBuilder.Length / 2);
            var middle = t.Position;
            if (Ahead(pos, dir, middle, 8f, 1.0f) || Ahead(pos, dir, middle + half, 8f, 1.0f) || Ahead(pos, dir, middle - half, 8f, 1.0f))
            {
                byBus = true;
                return true;
            }
        }
        // People on a crossing ahead, anywhere across the road, hold the car until they are over.
        crossings ??= World.GetOrAddSystem<PedestrianCrossings>();
        var walkers = crossings.OnRoad;
        for (int k = 0; k < walkers.Count; k++)
        {
            var d = walkers[k] - pos;
            float along = Vector2.Dot(d, dir);
            if (along > 0 && along < WalkerAhead && MathF.Abs(d.X * dir.Y - d.Y * dir.X) < CityLayout.StreetWidth / 2 + 0.2f) return true;
        }
        // A light's red-phase wall across the lane ahead holds the car until green; so does the car ahead in it.
        return lanes!.GapToWallAhead(lane!, Progress) <= LookAhead || TrafficLanes.GapToCarAhead(lane!, this) <= LookAhead;
    }

    private static bool Ahead(Vector2 pos, Vector2 dir, Vector3 other, float extra, float widen)
    {
        var d = new Vector2(other.X, other.Z) - pos;
        float along = Vector2.Dot(d, dir);
        if (along <= 0 || along > LookAhead + extra) return false;
        float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
        return side < 2.2f + widen;
    }
}

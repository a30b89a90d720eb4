using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Content.City;
using Busline.Game.Data;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>
/// The people walking the city's pavements: each walks from corner to corner of the blocks and now and then
/// crosses a street on its zebra crossing. At the kerb a walker waits while the bus is close or coming, or a car
/// is coming, and crosses only when the road is clear; one still on the road when the bus comes hurries across.
/// The walkers have no colliders, so nothing they do can stop the bus, and the cars wait for any walker on a
/// crossing ahead of them. Walkers far from the bus are hidden (they still walk), and one left far behind walks on
/// from a corner nearer the bus, so the streets round it stay peopled at the cost of a few dozen figures.
/// </summary>
public sealed class Pedestrians : Component
{
    /// <summary>Walking speed in metres per second (each walker a little slower or faster).</summary>
    public const float WalkSpeed = 1.3f;

    /// <summary>How close to a crossing the bus may be, in metres, for a walker to start over it.</summary>
    public const float BusClear = 14f;

    /// <summary>How far off a bus coming towards a crossing must still be for a walker to start over it.</summary>
    public const float BusComing = 45f;

    /// <summary>How far off a car coming towards a crossing must be for a walker to start over it.</summary>
    public const float CarComing = 26f;

    private const float ShowWithin = 70f, HideBeyond = 80f;
    private static readonly Vector3 Hidden = new(0, -500, 0);
    private const float Recycle = 95f, RehomeNear = 30f, RehomeFar = 75f, RehomeAhead = 50f;

    /// <summary>The walkers' figures, each with its gait.</summary>
    public Transform[] Figures = [];

    /// <summary>The walking graph.</summary>
    public IReadOnlyList<PavementGraph.Node> Graph = PavementGraph.City;

    /// <summary>The seed of the walkers' choices.</summary>
    public int Seed = 5150;

    private int[] node = [], edge = [], leg = [];
    private float[] along = [], speed = [];
    private bool[] waiting = [], shown = [];
    private uint[] dice = [];
    private Vector3 lastBus;
    private Vector2 busVelocity;
    private bool busSeen, settled;
    private List<TrafficCar>? cars;
    private PedestrianCrossings? crossings;

    /// <summary>Where walker <paramref name="i"/> is and which way it walks (for tests).</summary>
    public (Vector2 At, bool Waiting, bool OnRoad) State(int i)
    {
        var e = Graph[node[i]].Edges[edge[i]];
        var at = Point(e, leg[i], along[i]);
        return (at, waiting[i], e.Crossing && PavementGraph.GroundY(e, at) < PavementGraph.PavementY - 0.01f);
    }

    /// <summary>Places the walkers on their first ways, spread round the city from the seed.</summary>
    public void Place()
    {
        int n = Figures.Length;
        node = new int[n];
        edge = new int[n];
        leg = new int[n];
        along = new float[n];
        speed = new float[n];
        waiting = new bool[n];
        shown = new bool[n];
        dice = new uint[n];
        var rng = new Random(Seed);
        for (int i = 0; i < n; i++)
        {
            dice[i] = (uint)rng.Next(1, int.MaxValue);
            node[i] = rng.Next(Graph.Count);
            // Start along a pavement, part of the way to its next corner.
            edge[i] = FirstAlong(node[i], rng.Next(4));
            var e = Graph[node[i]].Edges[edge[i]];
            along[i] = (float)rng.NextDouble() * Vector2.Distance(e.Points[0], e.Points[1]);
            speed[i] = WalkSpeed * (0.8f + 0.4f * (float)rng.NextDouble());
            shown[i] = true;
        }
    }

    private int FirstAlong(int at, int pick)
    {
        var edges = Graph[at].Edges;
        for (int k = 0; k < edges.Count; k++)
        {
            int e = (pick + k) % edges.Count;
            if (!edges[e].Crossing) return e;
        }
        return 0;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (node.Length != Figures.Length) Place();
        crossings = World.GetOrAddSystem<PedestrianCrossings>();
        cars = new List<TrafficCar>(World.FindAll<TrafficCar>(true));
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        settled = false;
        crossings?.OnRoad.Clear();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (node.Length != Figures.Length) Place();
        float dt = World.DeltaTime;
        var bus = VehicleController.Active;
        Vector3 busAt = bus != null ? bus.Transform.Position : new Vector3(1e6f, 0, 1e6f);
        if (bus != null && dt > 0)
        {
            if (busSeen) busVelocity = new Vector2(busAt.X - lastBus.X, busAt.Z - lastBus.Z) / dt;
            lastBus = busAt;
            busSeen = true;
        }
        var onRoad = crossings?.OnRoad;
        onRoad?.Clear();
        for (int i = 0; i < Figures.Length; i++)
        {
            var e = Graph[node[i]].Edges[edge[i]];
            if (waiting[i])
            {
                if (!Clear(e, bus, busAt)) continue;
                waiting[i] = false;
            }
            var a = e.Points[leg[i]];
            var b = e.Points[leg[i] + 1];
            float len = Vector2.Distance(a, b);
            var here = a + (b - a) * (len > 0 ? along[i] / len : 0);
            bool road = e.Crossing && leg[i] == 1;
            // On the road with the bus coming: hurry across.
            float pace = road && BusNear(here, bus, busAt, BusComing) ? 2.2f : 1f;
            along[i] += speed[i] * pace * dt;
            while (along[i] >= len)
            {
                along[i] -= len;
                leg[i]++;
                if (leg[i] >= e.Points.Length - 1) Arrive(i);
                e = Graph[node[i]].Edges[edge[i]];
                len = Vector2.Distance(e.Points[leg[i]], e.Points[leg[i] + 1]);
                if (e.Crossing && leg[i] == 1 && !Clear(e, bus, busAt))
                {
                    // At the kerb: wait until the road is clear.
                    along[i] = 0;
                    waiting[i] = true;
                    break;
                }
            }
            var p = Point(e, leg[i], along[i]);
            if (bus != null && !e.Crossing && (!settled || Far(p, busAt, Recycle)) && Rehome(i, busAt, bus.Transform.Forward, settled))
            {
                e = Graph[node[i]].Edges[edge[i]];
                p = Point(e, leg[i], along[i]);
            }
            if (e.Crossing && leg[i] == 1) onRoad?.Add(p);
            Show(i, p, busAt, e);
        }
        if (bus != null) settled = true;
    }

    private static bool Far(Vector2 p, Vector3 busAt, float reach) =>
        (p.X - busAt.X) * (p.X - busAt.X) + (p.Y - busAt.Z) * (p.Y - busAt.Z) > reach * reach;

    // A walker left far behind the bus walks on from a corner nearer it (ahead only far down the street, where it
    // is a speck), so the streets round the bus stay peopled wherever it drives.
    private bool Rehome(int i, Vector3 busAt, Vector3 forward, bool unseen)
    {
        var bus = new Vector2(busAt.X, busAt.Z);
        var fwd = new Vector2(forward.X, forward.Z);
        for (int attempt = 0; attempt < 12; attempt++)
        {
            int n = (int)(Roll(i) % (uint)Graph.Count);
            var to = Graph[n].At - bus;
            float d = to.Length();
            // On the first frame anywhere round the bus; later not in plain view ahead of it, where a walker would
            // be seen to appear.
            if (d > RehomeFar || (unseen && d < RehomeNear) || d < 10f) continue;
            if (unseen && d < RehomeAhead && Vector2.Dot(to, fwd) > 0.4f * d) continue;
            node[i] = n;
            edge[i] = FirstAlong(n, (int)(Roll(i) % 4));
            leg[i] = 0;
            var e = Graph[n].Edges[edge[i]];
            along[i] = (Roll(i) % 1000) / 1000f * Vector2.Distance(e.Points[0], e.Points[1]);
            waiting[i] = false;
            return true;
        }
        return false;
    }

    private static Vector2 Point(PavementGraph.Edge e, int leg, float along)
    {
        var a = e.Points[leg];
        var b = e.Points[leg + 1];
        float len = Vector2.Distance(a, b);
        return len > 0 ? a + (b - a) * MathF.Min(1f, along / len) : a;
    }

    // At the end of a way: the next from this corner, never straight back unless there is no other.
    private void Arrive(int i)
    {
        var came = Graph[node[i]];
        int from = node[i];
        node[i] = came.Edges[edge[i]].To;
        leg[i] = 0;
        var edges = Graph[node[i]].Edges;
        uint r = Roll(i);
        // About one corner in three the walker crosses a street.
        bool cross = r % 3 == 0;
        int pick = -1;
        for (int k = 0; k < edges.Count && pick < 0; k++)
        {
            int c = (int)((r / 3 + (uint)k) % (uint)edges.Count);
            if (edges[c].To != from && edges[c].Crossing == cross) pick = c;
        }
        for (int k = 0; k < edges.Count && pick < 0; k++)
            if (edges[k].To != from) pick = k;
        edge[i] = pick < 0 ? 0 : pick;
    }

    private uint Roll(int i)
    {
        uint x = dice[i];
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        dice[i] = x;
        return x;
    }

    // Whether the road over a crossing is safe to step onto: the bus neither close to it nor coming towards it,
    // and no car coming towards it.
    private bool Clear(PavementGraph.Edge e, VehicleController? bus, Vector3 busAt)
    {
        var middle = (e.Points[1] + e.Points[2]) / 2;
        if (bus != null && bus.GameObject.ActiveInHierarchy)
        {
            if (BusNear(middle, bus, busAt, BusComing)) return false;
        }
        if (cars == null) return true;
        for (int k = 0; k < cars.Count; k++)
        {
            var car = cars[k];
            if (!car.GameObject.ActiveInHierarchy) continue;
            var p = car.Transform.Position;
            var to = middle - new Vector2(p.X, p.Z);
            float d2 = to.LengthSquared();
            if (d2 > CarComing * CarComing) continue;
            var f = car.Transform.Forward;
            // Coming towards the crossing, or standing on it.
            if (d2 < 36f || Vector2.Dot(new Vector2(f.X, f.Z), to) > 0) return false;
        }
        return true;
    }

    // The bus's nearest part within BusClear of the point, or the bus moving towards it from within reach.
    private bool BusNear(Vector2 p, VehicleController? bus, Vector3 busAt, float reach)
    {
        if (bus == null) return false;
        var f = bus.Transform.Forward;
        var fwd = new Vector2(f.X, f.Z);
        var centre = new Vector2(busAt.X, busAt.Z);
        float s = Math.Clamp(Vector2.Dot(p - centre, fwd), -BusBuilder.Length / 2, BusBuilder.Length / 2);
        var nearest = centre + fwd * s;
        float d = Vector2.Distance(p, nearest);
        if (d < BusClear) return true;
        if (d > reach) return false;
        return busVelocity.LengthSquared() > 0.25f && Vector2.Dot(busVelocity, p - nearest) > 0;
    }

    private void Show(int i, Vector2 p, Vector3 busAt, PavementGraph.Edge e)
    {
        var figure = Figures[i];
        float d2 = (p.X - busAt.X) * (p.X - busAt.X) + (p.Y - busAt.Z) * (p.Y - busAt.Z);
        bool show = shown[i] ? d2 < HideBeyond * HideBeyond : d2 < ShowWithin * ShowWithin;
        if (!show)
        {
            // Hidden below the ground rather than switched off: switching objects on and off costs far more in
            // a frame than a figure the view culls at once.
            if (shown[i]) figure.Position = Hidden;
            shown[i] = false;
            return;
        }
        shown[i] = true;
        figure.Position = new Vector3(p.X, PavementGraph.GroundY(e, p), p.Y);
        var way = waiting[i] ? e.Points[2] - e.Points[1] : e.Points[leg[i] + 1] - e.Points[leg[i]];
        if (way.LengthSquared() > 1e-6f)
        {
            var goal = MathUtil.Yaw(MathF.Atan2(way.X, way.Y) * MathUtil.Rad2Deg);
            figure.Rotation = Quaternion.Slerp(figure.Rotation, goal, Math.Clamp(World.DeltaTime * 8f, 0, 1));
        }
    }
}

/// <summary>The walkers on the road over a crossing this frame, for the cars that must wait for them.</summary>
public sealed class PedestrianCrossings : IWorldService<PedestrianCrossings>
{
    private PedestrianCrossings()
    {
    }

    /// <inheritdoc/>
    public static PedestrianCrossings Create(World world) => new();

    /// <summary>Where each walker on the road stands (x, z).</summary>
    public readonly List<Vector2> OnRoad = new(128);
}

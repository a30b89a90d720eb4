using System.Numerics;
using Busline.Game.Data;
using Busline.Game.State;

namespace Busline.Game.Objectives;

/// <summary>
/// The road closures of the level it sits on (the level's root): at a junction the route passes more than once,
/// it switches the barriers as the bus passes: while a pass is under way the roads that pass does not use are shut;
/// once the whole bus is out along the pass's exit road the next pass's barriers stand. At the start it also turns
/// the traffic back before every barrier of the level, so no car drives into one.
/// </summary>
public sealed class RouteClosures : Component
{
    /// <summary>A junction whose barriers change between the route's passes through it.</summary>
    public sealed class Gate
    {
        /// <summary>The junction's centre (x, z).</summary>
        public Vector2 At;

        /// <summary>The road each pass leaves by, in driving order.</summary>
        public Vector2[] Exits = Array.Empty<Vector2>();

        /// <summary>How far out along its exit road the bus's middle must be for each pass to be done.</summary>
        public float[] DoneAt = Array.Empty<float>();

        /// <summary>The junction's switched barriers with the passes during which each stands.</summary>
        public readonly List<(GameObject Barrier, bool[] ClosedIn)> Barriers = new();

        /// <summary>The pass under way (or the last one, once all are done).</summary>
        public int Pass;
    }

    // Sideways, a bus further than this from the exit road's centre line is not driving out along it.
    private const float ExitCorridor = 8f;

    /// <summary>Junctions whose barriers change as the bus passes.</summary>
    public readonly List<Gate> Gates = new();

    /// <summary>The footprint of every barrier that stands from the route's last pass through its junction on
    /// (all that are not switched, and switched ones that end up standing); the traffic turns back before these,
    /// and waits before the others while they stand.</summary>
    public readonly List<LevelBox> Barriers = new();

    /// <summary>The name of the markers in each lane of a switched barrier, which the traffic stops before while
    /// the barrier stands.</summary>
    public const string LaneStop = "LaneStop";

    protected override void Start()
    {
        var walls = World.GetOrAddSystem<RedPhaseWalls>();
        foreach (var gate in Gates)
        {
            Show(gate);
            // Traffic treats a barrier that comes and goes as a light: it waits before one that stands.
            foreach (var (barrier, _) in gate.Barriers)
                foreach (var stop in barrier.Transform.Children)
                    if (stop.GameObject.Name == LaneStop) walls.Add(stop.GameObject);
        }
        var start = Selection.Current.Definition?.Start.Point;
        TrafficDetours.Apply(World, Barriers, start);
    }

    protected override void Update()
    {
        var bus = VehicleController.Active;
        if (bus == null) return;
        var p3 = bus.Transform.Position;
        var f3 = bus.Transform.Forward;
        var pos = new Vector2(p3.X, p3.Z);
        var forward = new Vector2(f3.X, f3.Z);
        for (int i = 0; i < Gates.Count; i++)
        {
            var gate = Gates[i];
            if (gate.Pass >= gate.Exits.Length - 1) continue;
            var exit = gate.Exits[gate.Pass];
            var rel = pos - gate.At;
            float along = Vector2.Dot(rel, exit);
            float side = MathF.Abs(rel.X * exit.Y - rel.Y * exit.X);
            // Out along the exit road, facing out along it, within the first stretch of that road.
            float done = gate.DoneAt[gate.Pass];
            if (along < done || along > done + 30f || side > ExitCorridor || Vector2.Dot(forward, exit) < 0.3f) continue;

            gate.Pass++;
            Show(gate);
        }
    }

    private static void Show(Gate gate)
    {
        foreach (var (barrier, closedIn) in gate.Barriers)
        {
            bool stand = closedIn[Math.Min(gate.Pass, closedIn.Length - 1)];
            if (barrier.ActiveSelf != stand) barrier.SetActive(stand);
        }
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>
/// The road traffic of a world by lane: each loop of lane points with the cars driving it and the red-phase walls
/// that stand across it, each placed by its distance along the loop. A car asks only about its own lane: the gap to
/// the car ahead of it and to the next wall, without looking at every other car and wall of the city.
/// </summary>
public sealed class TrafficLanes : IWorldService<TrafficLanes>
{
    // A wall counts for a lane when it stands this close to the lane's line (the cars' own sideways test).
    private const float WallReach = 1.0f;

    /// <summary>One loop of lane points.</summary>
    public sealed class Lane
    {
        internal Lane(Vector2[] path)
        {
            Path = path;
            Starts = new float[path.Length];
            float total = 0;
            for (int i = 0; i < path.Length; i++)
            {
                Starts[i] = total;
                total += Vector2.Distance(path[i], path[(i + 1) % path.Length]);
            }
            Length = total;
        }

        /// <summary>The lane points, driven in order and back to the first.</summary>
        public Vector2[] Path { get; }

        /// <summary>Distance along the loop at each point, from the first.</summary>
        internal float[] Starts { get; }

        /// <summary>Length of the whole loop in metres.</summary>
        public float Length { get; }

        internal readonly List<TrafficCar> Cars = new();
        internal readonly List<(GameObject Wall, float At)> Walls = new();
        internal int WallsSeen = -1;

        /// <summary>Distance along the loop of a point on the leg that ends at point <paramref name="next"/>.</summary>
        public float ProgressOf(Vector2 position, int next)
        {
            int n = Path.Length;
            int from = (next + n - 1) % n;
            var a = Path[from];
            var leg = Path[next] - a;
            float len = leg.Length();
            float along = len > 1e-6f ? Math.Clamp(Vector2.Dot(position - a, leg) / len, 0, len) : 0;
            return Starts[from] + along;
        }

        /// <summary>How far <paramref name="to"/> lies ahead of <paramref name="from"/> going round the loop.</summary>
        public float Ahead(float from, float to)
        {
            float gap = to - from;
            if (gap < 0) gap += Length;
            return gap;
        }
    }

    private readonly World world;
    private readonly Dictionary<Vector2[], Lane> lanes = new(ReferenceEqualityComparer.Instance);

    private TrafficLanes(World world) => this.world = world;

    /// <inheritdoc/>
    public static TrafficLanes Create(World world) => new(world);

    /// <summary>The lane of a loop of points, made on first use.</summary>
    public Lane Join(TrafficCar car)
    {
        if (!lanes.TryGetValue(car.Path, out var lane))
        {
            lane = new Lane(car.Path);
            lanes[car.Path] = lane;
        }
        if (!lane.Cars.Contains(car)) lane.Cars.Add(car);
        return lane;
    }

    /// <summary>Takes a car off its lane.</summary>
    public void Leave(TrafficCar car, Lane lane) => lane.Cars.Remove(car);

    /// <summary>The gap from a car's place to the nearest other car ahead on its lane (infinity when alone).</summary>
    public static float GapToCarAhead(Lane lane, TrafficCar car)
    {
        float best = float.PositiveInfinity;
        var cars = lane.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            if (ReferenceEquals(other, car)) continue;
            float gap = lane.Ahead(car.Progress, other.Progress);
            if (gap > 0 && gap < best) best = gap;
        }
        return best;
    }

    /// <summary>The gap from a place on a lane to the nearest active red-phase wall ahead (infinity when none).</summary>
    public float GapToWallAhead(Lane lane, float progress)
    {
        RefreshWalls(lane);
        float best = float.PositiveInfinity;
        var walls = lane.Walls;
        for (int i = 0; i < walls.Count; i++)
        {
            if (!walls[i].Wall.ActiveInHierarchy) continue;
            float gap = lane.Ahead(progress, walls[i].At);
            if (gap > 0 && gap < best) best = gap;
        }
        return best;
    }

    // Walls are added by the lights as they start; a lane takes in the ones across it whenever that list grew.
    private void RefreshWalls(Lane lane)
    {
        var all = world.GetOrAddSystem<RedPhaseWalls>().All;
        if (lane.WallsSeen == all.Count) return;
        lane.WallsSeen = all.Count;
        lane.Walls.Clear();
        var path = lane.Path;
        for (int w = 0; w < all.Count; w++)
        {
            var p3 = all[w].Transform.Position;
            var p = new Vector2(p3.X, p3.Z);
            for (int i = 0; i < path.Length; i++)
            {
                var a = path[i];
                var leg = path[(i + 1) % path.Length] - a;
                float len = leg.Length();
                if (len < 1e-6f) continue;
                var dir = leg / len;
                float along = Vector2.Dot(p - a, dir);
                if (along < 0 || along > len) continue;
                float side = MathF.Abs((p.X - a.X) * dir.Y - (p.Y - a.Y) * dir.X);
                if (side >= WallReach) continue;
                lane.Walls.Add((all[w], lane.Starts[i] + along));
                break;
            }
        }
    }

    void IWorldSystem.SceneUnloading() => lanes.Clear();
}

using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Data;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>
/// Builds the road traffic under the root "traffic": cars tagged "Traffic_Cars" that circle city blocks and the
/// highway loop in the right-hand lanes, casting soft shadows and, after dark, lighting the road ahead. Cars are
/// kept clear of the level's start point so none sits on the bus.
/// </summary>
public static class TrafficBuilder
{
    // Six paints and three kinds: few enough meshes that the cars in view share them and draw instanced.
    private static readonly Color[] Paints =
    {
        new(0.8f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.75f), new(0.92f, 0.92f, 0.92f), new(0.15f, 0.15f, 0.15f),
        new(0.95f, 0.7f, 0.1f), new(0.55f, 0.55f, 0.6f),
    };

    /// <summary>Creates the traffic root with its cars.</summary>
    public static GameObject Build(World world, LevelPose? keepClear, IReadOnlyList<Vector2>? route = null)
    {
        var root = new GameObject(world, "traffic");
        var lamps = new List<GameObject>();
        var rng = new Random(99);
        int n = 0;
        var g = CityLayout.GridLines;
        // Around blocks: clockwise loops keep to the inner lane, anticlockwise ones to the outer.
        var blocks = new[] { (0, 0, true), (2, 1, false), (4, 0, true), (1, 3, true), (3, 3, false), (5, 4, true), (0, 5, false), (2, 5, true), (4, 2, false) };
        var driven = new HashSet<(int, int, int)>();
        foreach (var (i, j, clockwise) in blocks)
        {
            var loop = BlockLoop(i, j, i + 1, j + 1, clockwise);
            driven.UnionWith(Lanes.Sides(loop));
            for (int k = 0; k < 3; k++) Car(root, loop, rng, (k / 3f + 0.1f), 8.5f + (float)rng.NextDouble() * 2.5f, keepClear, ref n, lamps);
        }
        // More loops, round one block or a pair, wherever none of their lanes is driven yet: every lane of a
        // street holds the cars of one loop at most (a car looks only along its own loop for the car ahead), and
        // most streets have traffic both ways.
        var order = new Random(7);
        var candidates = new List<(int I0, int J0, int I1, int J1, bool Clockwise)>();
        for (int i = 0; i < g.Count - 1; i++)
            for (int j = 0; j < g.Count - 1; j++)
                foreach (var (wi, wj) in new[] { (2, 1), (1, 2), (1, 1) })
                    foreach (bool clockwise in new[] { true, false })
                        if (i + wi < g.Count && j + wj < g.Count) candidates.Add((i, j, i + wi, j + wj, clockwise));
        foreach (var (i0, j0, i1, j1, clockwise) in candidates.OrderBy(c => (c.I1 - c.I0) * (c.J1 - c.J0) == 1 ? 1 : 0).ThenBy(_ => order.Next()))
        {
            var loop = BlockLoop(i0, j0, i1, j1, clockwise);
            var sides = Lanes.Sides(loop);
            if (sides.Any(driven.Contains)) continue;
            // None along the streets the level's route drives, either way: there the bus meets only the traffic it
            // always has (these loops' cars cross its way at the junctions), so a level's time still suffices.
            if (route != null && SharesWay(loop, route)) continue;
            driven.UnionWith(sides);
            // About one car to every hundred metres of lane.
            int cars = sides.Count <= 4 ? 3 : 5;
            for (int k = 0; k < cars; k++) Car(root, loop, rng, (k + 0.3f) / cars, 8.5f + (float)rng.NextDouble() * 2.5f, keepClear, ref n, lamps);
        }
        var ring = CityLayout.HighwayCorners.ToList();
        var inner = Lanes.Loop(ring, CityLayout.LaneWidth * 1.5f);
        var innerFast = Lanes.Loop(ring, CityLayout.LaneWidth / 2);
        ring.Reverse();
        var outer = Lanes.Loop(ring, CityLayout.LaneWidth * 1.5f);
        for (int k = 0; k < 6; k++)
        {
            Car(root, inner, rng, k / 6f, 16f, keepClear, ref n, lamps);
            Car(root, outer, rng, k / 6f + 0.05f, 17f, keepClear, ref n, lamps);
        }
        for (int k = 0; k < 3; k++) Car(root, innerFast, rng, k / 3f + 0.1f, 21f, keepClear, ref n, lamps);
        root.AddComponent<CarInTheWay>();
        // The cars' headlights come on with the street lamps.
        root.AddComponent<NightLights>().Glow.AddRange(lamps);
        return root;
    }

    /// <summary>True when a lane loop drives along any stretch of a route, either way (its lane within a lane and a
    /// half of the route's line).</summary>
    public static bool SharesWay(Vector2[] loop, IReadOnlyList<Vector2> route)
    {
        for (int r = 1; r < route.Count; r++)
        {
            var a = route[r - 1];
            var way = route[r] - a;
            float len = way.Length();
            if (len < 1e-3f) continue;
            way /= len;
            for (float t = 0; t <= len; t += 4f)
            {
                var p = a + way * t;
                for (int k = 0; k < loop.Length; k++)
                {
                    var from = loop[k];
                    var leg = loop[(k + 1) % loop.Length] - from;
                    float legLen = leg.Length();
                    if (legLen < 1e-3f || MathF.Abs(Vector2.Dot(leg / legLen, way)) < 0.7f) continue;
                    float along = Math.Clamp(Vector2.Dot(p - from, leg / legLen), 0, legLen);
                    if (Vector2.Distance(from + leg / legLen * along, p) < CityLayout.LaneWidth * 1.5f) return true;
                }
            }
        }
        return false;
    }

    // The lane loop round the blocks from grid line (i0, j0) to (i1, j1), either way round.
    private static Vector2[] BlockLoop(int i0, int j0, int i1, int j1, bool clockwise)
    {
        var g = CityLayout.GridLines;
        var corners = new List<Vector2> { new(g[i0], g[j0]), new(g[i0], g[j1]), new(g[i1], g[j1]), new(g[i1], g[j0]) };
        if (!clockwise) corners.Reverse();
        return Lanes.Loop(corners, CityLayout.LaneWidth / 2);
    }


    private static void Car(GameObject root, Vector2[] loop, Random rng, float fraction, float speed, LevelPose? keepClear, ref int n, List<GameObject>? headlights)
    {
        // Place the car a fraction of the way round the loop.
        float total = 0;
        for (int i = 0; i < loop.Length; i++) total += Vector2.Distance(loop[i], loop[(i + 1) % loop.Length]);
        float want = (fraction % 1f) * total;
        int seg = 0;
        while (true)
        {
            float len = Vector2.Distance(loop[seg], loop[(seg + 1) % loop.Length]);
            if (want <= len || seg == loop.Length - 1) break;
            want -= len;
            seg++;
        }
        var a = loop[seg];
        var b = loop[(seg + 1) % loop.Length];
        var dir = Vector2.Normalize(b - a);
        var at = a + dir * MathF.Min(want, Vector2.Distance(a, b) - 1);
        if (keepClear is LevelPose clear && Vector2.Distance(at, clear.Point) < 30) return;

        var car = new GameObject(root.World, $"Car {++n}", root) { Tag = "Traffic_Cars" };
        car.Transform.Position = new Vector3(at.X, 0, at.Y);
        car.Transform.Rotation = MathUtil.Yaw(MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg);
        var tail = SceneAssets.Material("mat.car.tail", () =>
        {
            var m = new Material("mat.car.tail", new Color(0.75f, 0.06f, 0.05f)) { EmissionColor = new Color(0.55f, 0.03f, 0.02f) };
            m.EnableKeyword(Material.EmissionKeyword);
            return m;
        });
        int pick = rng.Next(5);
        var kind = pick == 0 ? CarModel.Kind.Van : pick < 3 ? CarModel.Kind.Saloon : CarModel.Kind.Hatchback;
        float length = CarModel.Length(kind);
        // Two renderers a car, each a mesh the cars of its kind (and paint) share, so the traffic draws instanced.
        var looks = new[]
        {
            PersonModel.Moving(car, "Body", CarModel.BodyMesh(kind, n % Paints.Length, Paints[n % Paints.Length])),
            // The follow camera mostly sees cars from behind: lit tail lamps tell which way they face.
            PersonModel.Moving(car, "TailLamps", CarModel.TailMesh(kind), tail),
        };
        car.AddComponent<ContactShadows>().Shapes = [new GroundShadow(Vector3.Zero, new Vector2(CarModel.Width / 2 + 0.03f, length / 2 + 0.08f), 0, CarModel.Height(kind))];
        // Headlights after dark: a lamp of the city's night lights.
        var beams = Scenery.Spot(car, "Headlights", new Vector3(0, 0.8f, length / 2 + 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f),
            new Color(1f, 0.95f, 0.84f), 3f, 30f, 70f).GameObject;
        beams.SetActive(false);
        headlights?.Add(beams);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(CarModel.Width + 0.08f, CarModel.Height(kind), length);
        var driver = car.AddComponent<TrafficCar>();
        driver.Path = loop;
        driver.Next = (seg + 1) % loop.Length;
        driver.Cruise = speed;
        driver.Looks = looks.Select(l => l.GetComponent<MeshRenderer>()!).ToArray();
        // Heard from where it is, louder close by, higher coming and lower going.
        var engine = car.AddComponent<AudioSource>();
        engine.Clip = SoundClips.Named(SoundClips.CarEngine);
        engine.Loop = true;
        engine.SpatialBlend = 1f;
        engine.MinDistance = 5f;
        engine.MaxDistance = 70f;
        engine.DopplerLevel = 1f;
        var noise = car.AddComponent<CarNoise>();
        noise.Source = engine;
        noise.Car = driver;
        noise.Tone = (kind == CarModel.Kind.Van ? 0.85f : 1f) * (0.9f + 0.2f * (float)rng.NextDouble());
    }
}

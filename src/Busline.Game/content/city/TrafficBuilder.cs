using System.Numerics;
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
    private static readonly Color[] Paints =
    {
        new(0.8f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.75f), new(0.92f, 0.92f, 0.92f), new(0.15f, 0.15f, 0.15f),
        new(0.95f, 0.7f, 0.1f), new(0.2f, 0.55f, 0.3f), new(0.55f, 0.55f, 0.6f), new(0.6f, 0.2f, 0.55f),
    };

    /// <summary>Creates the traffic root with its cars.</summary>
    public static GameObject Build(World world, LevelPose? keepClear)
    {
        var root = new GameObject(world, "traffic");
        var lamps = new List<GameObject>();
        var rng = new Random(99);
        int n = 0;
        var g = CityLayout.GridLines;
        // Around blocks: clockwise loops keep to the inner lane, anticlockwise ones to the outer.
        var blocks = new[] { (0, 0, true), (2, 1, false), (4, 0, true), (1, 3, true), (3, 3, false), (5, 4, true), (0, 5, false), (2, 5, true), (4, 2, false) };
        foreach (var (i, j, clockwise) in blocks)
        {
            var corners = new List<Vector2> { new(g[i], g[j]), new(g[i], g[j + 1]), new(g[i + 1], g[j + 1]), new(g[i + 1], g[j]) };
            if (!clockwise) corners.Reverse();
            var loop = Lanes.Loop(corners, CityLayout.LaneWidth / 2);
            for (int k = 0; k < 2; k++) Car(root, loop, rng, (k * 0.5f + 0.1f), 8.5f + (float)rng.NextDouble() * 2.5f, keepClear, ref n, lamps);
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
        var paint = SceneAssets.Plain($"mat.car.{n % Paints.Length}", Paints[n % Paints.Length]);
        var glass = SceneAssets.Plain("mat.car.glass", new Color(0.12f, 0.15f, 0.2f));
        var black = SceneAssets.Plain("mat.bus.black", new Color(0.08f, 0.08f, 0.09f));
        var lamp = SceneMaterials.CarLamp;
        var tail = SceneAssets.Material("mat.car.tail", () =>
        {
            var m = new Material("mat.car.tail", new Color(0.75f, 0.06f, 0.05f)) { EmissionColor = new Color(0.55f, 0.03f, 0.02f) };
            m.EnableKeyword(Material.EmissionKeyword);
            return m;
        });
        bool van = rng.Next(5) == 0;
        float length = van ? 5.2f : 4.3f;
        Scenery.Part(car, "Body", PrimitiveShape.Box, new Vector3(0, 0.75f, 0), new Vector3(1.85f, 0.8f, length), paint);
        Scenery.Part(car, "Cabin", PrimitiveShape.Box, new Vector3(0, van ? 1.55f : 1.42f, van ? -0.2f : -0.25f), new Vector3(1.7f, van ? 0.95f : 0.62f, van ? length - 1.4f : 2.3f), glass);
        foreach (float x in new[] { -0.82f, 0.82f })
            foreach (float z in new[] { -length / 2 + 0.85f, length / 2 - 0.85f })
                Scenery.Part(car, "Wheel", PrimitiveShape.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.25f, 0.7f), black,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            Scenery.Part(car, "Lamp", PrimitiveShape.Box, new Vector3(x, 0.8f, length / 2 + 0.01f), new Vector3(0.4f, 0.16f, 0.04f), lamp);
            // The follow camera mostly sees cars from behind: lit tail lamps tell which way they face.
            Scenery.Part(car, "TailLamp", PrimitiveShape.Box, new Vector3(x * 1.05f, 0.88f, -length / 2 - 0.01f), new Vector3(0.34f, 0.14f, 0.04f), tail);
        }
        foreach (float z in new[] { -1f, 1f })
            Scenery.Part(car, "Bumper", PrimitiveShape.Box, new Vector3(0, 0.45f, z * (length / 2 + 0.03f)), new Vector3(1.9f, 0.18f, 0.1f), black);
        car.AddComponent<ContactShadows>().Shapes = [new GroundShadow(Vector3.Zero, new Vector2(0.98f, length / 2 + 0.08f), 0, van ? 2.05f : 1.75f)];
        // Headlights after dark: a lamp of the city's night lights.
        var beams = Scenery.Spot(car, "Headlights", new Vector3(0, 0.8f, length / 2 + 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f),
            new Color(1f, 0.95f, 0.84f), 3f, 30f, 70f).GameObject;
        beams.SetActive(false);
        headlights?.Add(beams);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.6f, length);
        var driver = car.AddComponent<TrafficCar>();
        driver.Path = loop;
        driver.Next = (seg + 1) % loop.Length;
        driver.Cruise = speed;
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
        noise.Tone = (van ? 0.85f : 1f) * (0.9f + 0.2f * (float)rng.NextDouble());
    }
}

using System.Numerics;
using Busline.Game.Content.City;
using Busline.Game.Data;
using Busline.Platform;

namespace Busline.Game.Content.Parking;

/// <summary>
/// Generates the parking ground once per run: its own field of grass (it stands alone while the city is off),
/// the asphalt lot with aisles, rows of marked bays, a median of concrete barriers and cones, a fence, floodlights
/// and warehouses round it.
/// </summary>
public static class ParkingGeometry
{
    /// <summary>Part names, as in <see cref="CityGeometry"/>.</summary>
    public const string Grass = CityGeometry.Grass, Asphalt = CityGeometry.Asphalt, Bay = "bay", Paint = CityGeometry.Paint,
        Concrete = "concrete", Painted = CityGeometry.Painted, LampHead = CityGeometry.LampHead, Facade = "facade", Roof = CityGeometry.Roof,
        Pool = CityGeometry.Pool;

    /// <summary>Depth of a bay in metres (a 12 m bus fits with room to spare).</summary>
    public const float BayDepth = 14f;

    /// <summary>Width of a bay in metres.</summary>
    public const float BayWidth = 5f;

    private const float Y = 0.02f;

    /// <summary>The rows of bays: the z of their entrance edge and the z of their far end.</summary>
    public static readonly (float Entrance, float Far)[] Rows = { (-30, -16), (30, 16), (-40, -54), (40, 54) };

    /// <summary>The generated meshes by part name (cached for the run).</summary>
    public static IReadOnlyDictionary<string, List<Mesh>> Meshes => SceneAssets.MeshSet("parking", Generate);

    /// <summary>Solid obstacles of the generated ground: parked cars and the median's barriers (an obstacle the
    /// parking chances count, tagged "Parking_Fail") and the fence (untagged); each a centre (x, z), a size
    /// (across, along) and a heading in degrees.</summary>
    public static IReadOnlyList<(Vector2 Centre, Vector2 Size, float Yaw, string Tag)> Solids
    {
        get
        {
            _ = Meshes;
            return solids;
        }
    }

    private static List<(Vector2 Centre, Vector2 Size, float Yaw, string Tag)> solids = new();

    /// <summary>The soft ground shadows of the merged scenery (parked cars, cones, barriers, posts, trees), in world
    /// space; built with the meshes.</summary>
    public static IReadOnlyList<GroundShadow> GroundShadows
    {
        get
        {
            _ = Meshes;
            return shadows;
        }
    }

    private static List<GroundShadow> shadows = new();

    /// <summary>The x of the bay centres of a row, left of the aisles' crossings.</summary>
    public static IEnumerable<float> BayCentres()
    {
        var c = CityLayout.ParkingCentre;
        // Bays centre on every 5 m from the lot's middle, clear of the aisles that cross the rows.
        for (int k = -17; k <= 17; k++)
        {
            float rel = k * BayWidth;
            if (MathF.Abs(rel) < 7.5f || MathF.Abs(MathF.Abs(rel) - 80) < 7.5f) continue;
            yield return c.X + rel;
        }
    }

    /// <summary>The scenery the follow camera keeps out of (sheds, fence, trees), built with the meshes.</summary>
    public static CameraObstacleGrid CameraSolids
    {
        get
        {
            _ = Meshes;
            return cameraGrid ??= new CameraObstacleGrid(cameraSolids);
        }
    }

    private static List<CameraObstacle> cameraSolids = new();
    private static CameraObstacleGrid? cameraGrid;

    private static IReadOnlyDictionary<string, List<Mesh>> Generate()
    {
        solids = new List<(Vector2, Vector2, float, string)>();
        shadows = new List<GroundShadow>();
        cameraSolids = new List<CameraObstacle>();
        cameraGrid = null;
        var parts = new Dictionary<string, ChunkedMesh>();
        ChunkedMesh P(string name) => parts.TryGetValue(name, out var m) ? m : parts[name] = new ChunkedMesh();
        var c = CityLayout.ParkingCentre;
        var h = CityLayout.ParkingHalfSize;
        var rng = new Random(771);
        P(Grass).For().Ground(c.X - 220, c.Y - 220, c.X + 220, c.Y + 220, 0, Color.White, tileAcross: 6, tileAlong: 6);
        P(Asphalt).For().Ground(c.X - h.X, c.Y - h.Y, c.X + h.X, c.Y + h.Y, Y, Color.White, tileAcross: 8, tileAlong: 8);
        var white = new Color(0.95f, 0.95f, 0.92f);
        var yellow = new Color(0.98f, 0.78f, 0.1f);
        foreach (var (entrance, far) in Rows)
            foreach (float x in BayCentres())
            {
                float z0 = c.Y + entrance, z1 = c.Y + far;
                // v = 0 is the bay's far end, where the texture has its cross line.
                P(Bay).For().Quad(new Vector3(x - BayWidth / 2, Y + 0.01f, z1), new Vector3(x + BayWidth / 2, Y + 0.01f, z1),
                    new Vector3(x + BayWidth / 2, Y + 0.01f, z0), new Vector3(x - BayWidth / 2, Y + 0.01f, z0), Vector3.UnitY,
                    new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), Color.White);
                // A wheel stop near the far end.
                float stop = z1 + MathF.Sign(z0 - z1) * 0.8f;
                P(Concrete).For().Box(new Vector3(x, 0.08f, stop), new Vector3(1.8f, 0.16f, 0.25f), new Color(0.85f, 0.85f, 0.8f));
            }
        // Parked cars in about half of the bays no level asks the bus to park in.
        var targets = LevelCatalog.Shipped.All.Where(l => l.Mode == 3).Select(l => l.Finish.Point).ToList();
        var paints = new[] { new Color(0.8f, 0.1f, 0.1f), new Color(0.1f, 0.3f, 0.75f), new Color(0.92f, 0.92f, 0.92f), new Color(0.15f, 0.15f, 0.15f),
            new Color(0.95f, 0.7f, 0.1f), new Color(0.2f, 0.55f, 0.3f), new Color(0.55f, 0.55f, 0.6f) };
        foreach (var (entrance, far) in Rows)
            foreach (float x in BayCentres())
            {
                float zc = c.Y + (entrance + far) / 2;
                if (targets.Any(t => MathF.Abs(t.X - x) < BayWidth * 2.5f && MathF.Abs(t.Y - zc) < BayDepth)) continue;
                if (rng.NextDouble() < 0.5) continue;
                var car = new Vector3(x, 0, zc + MathF.Sign(far - entrance) * 2.5f);
                // Every third bay a hatchback, the others saloons, facing into the bay.
                var kind = (int)MathF.Abs(x / BayWidth) % 3 == 0 ? CarModel.Kind.Hatchback : CarModel.Kind.Saloon;
                ParkedCar(P, car, paints[rng.Next(paints.Length)], kind, MathF.Sign(far - entrance));
                solids.Add((new Vector2(car.X, car.Z), new Vector2(1.9f, CarModel.Length(kind)), 0, "Parking_Fail"));
            }
        // Dashed centre lines down the aisles.
        foreach (var r in CityLayout.Roads.Where(r => r.Kind == RoadKind.ParkingAisle))
        {
            var d = r.Direction;
            for (float s = 6; s < r.Length - 6; s += 6)
                P(Paint).For().Strip(r.A + d * s, r.A + d * (s + 3), 0.15f, Y + 0.015f, white, 1);
        }
        // Median: jersey barriers with gaps at the aisle crossings, and striped cones at their ends.
        for (float x = c.X - 85; x < c.X + 85; x += 3.2f)
        {
            float rel = x - c.X;
            if (MathF.Abs(rel) < 7 || MathF.Abs(MathF.Abs(rel) - 80) < 7) continue;
            P(Concrete).For().Box(new Vector3(x, 0.45f, c.Y), new Vector3(3f, 0.9f, 0.6f), new Color(0.9f, 0.9f, 0.88f));
            shadows.Add(new GroundShadow(new Vector3(x, Y, c.Y), new Vector2(1.5f, 0.3f), 0, 0.9f));
            solids.Add((new Vector2(x, c.Y), new Vector2(0.6f, 3f), 90, "Parking_Fail"));
            if (((int)((x - c.X + 100) / 3.2f)) % 4 == 0)
                P(Painted).For().Box(new Vector3(x, 0.92f, c.Y), new Vector3(3f, 0.06f, 0.62f), yellow);
        }
        foreach (float rel in new[] { -73f, -7f, 7f, 73f, -87f, 87f })
            foreach (float z in new[] { -8f, 8f, -62f, 62f })
                Cone(P, new Vector3(c.X + rel, 0, c.Y + z));
        // Fence round the lot; the way in on the west side is shut by a closed gate, so the bus stays on the lot.
        var post = new Color(0.35f, 0.37f, 0.4f);
        float fx = h.X + 4, fz = h.Y + 4;
        Fence(P, new Vector2(c.X - fx, c.Y - fz), new Vector2(c.X + fx, c.Y - fz), post);
        Fence(P, new Vector2(c.X + fx, c.Y - fz), new Vector2(c.X + fx, c.Y + fz), post);
        Fence(P, new Vector2(c.X + fx, c.Y + fz), new Vector2(c.X - fx, c.Y + fz), post);
        Fence(P, new Vector2(c.X - fx, c.Y + fz), new Vector2(c.X - fx, c.Y + 12), post);
        Fence(P, new Vector2(c.X - fx, c.Y - 12), new Vector2(c.X - fx, c.Y - fz), post);
        Gate(P, new Vector2(c.X - fx, c.Y - 12), new Vector2(c.X - fx, c.Y + 12), yellow);
        foreach (var (p, _) in FloodlightPlaces())
        {
            var foot = p with { Y = 0 };
            P(Painted).For().Box(foot + new Vector3(0, 6, 0), new Vector3(0.3f, 12, 0.3f), post);
            shadows.Add(GroundShadow.Disc(foot, 0.16f, 12f));
            shadows.Add(GroundShadow.Hanging(foot, new Vector2(1.1f, 0.5f), 0, 11.85f, 12.35f, 0.8f));
            P(LampHead).For().Box(p + new Vector3(0, 12.1f - FloodlightHeight, 0), new Vector3(2.2f, 0.5f, 1.0f), Color.White, withBottom: true);
            // The floodlight throws its pool inwards, over the lot rather than the fence.
            var inward = Vector2.Normalize(new Vector2(c.X - p.X, c.Y - p.Z)) * 7f;
            CityGeometry.LightPool(P(Pool).For(4), new Vector2(p.X, p.Z) + inward, Y + 0.03f, 34f);
        }
        // Warehouses beyond the fence, and trees.
        var sheds = new[] { (c.X - 40, c.Y + h.Y + 40, 60f, 30f, 14f), (c.X + 50, c.Y + h.Y + 36, 50f, 24f, 10f),
            (c.X + h.X + 40, c.Y, 30f, 80f, 16f), (c.X - 10, c.Y - h.Y - 38, 90f, 26f, 12f) };
        foreach (var (x, z, w, d, ht) in sheds)
        {
            P(Facade).For().Box(new Vector3(x, ht / 2, z), new Vector3(w, ht, d), new Color(0.85f, 0.9f, 1f), 0, new Vector2(14, 28), withTop: false);
            P(Roof).For().Box(new Vector3(x, ht + 0.2f, z), new Vector3(w + 0.6f, 0.4f, d + 0.6f), new Color(0.5f, 0.5f, 0.55f), 0, new Vector2(4, 4));
            cameraSolids.Add(new CameraObstacle(new Vector3(x, (ht + 0.4f) / 2, z), new Vector3(w / 2 + 0.3f, (ht + 0.4f) / 2, d / 2 + 0.3f)));
        }
        for (int k = 0; k < 90; k++)
        {
            var p = new Vector2(c.X + (float)(rng.NextDouble() * 2 - 1) * 210, c.Y + (float)(rng.NextDouble() * 2 - 1) * 210);
            if (MathF.Abs(p.X - c.X) < h.X + 70 && MathF.Abs(p.Y - c.Y) < h.Y + 70) continue;
            CityGeometry.Tree(P, rng, p, 1.2f + (float)rng.NextDouble() * 0.6f, cameraSolids, shadows, ground: 0);
        }
        return parts.ToDictionary(kv => kv.Key, kv => kv.Value.Build("parking." + kv.Key));
    }

    private const float FloodlightHeight = 11.9f;

    /// <summary>The floodlights at the corners and the middles of the long sides: where each lamp is, under its head,
    /// and the way it shines (down, and in over the lot).</summary>
    internal static IEnumerable<(Vector3 At, Vector3 Towards)> FloodlightPlaces()
    {
        var c = CityLayout.ParkingCentre;
        var h = CityLayout.ParkingHalfSize;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f), (0f, -1f), (0f, 1f) })
        {
            var at = new Vector3(c.X + x * (h.X + 2), FloodlightHeight, c.Y + z * (h.Y + 2));
            var inward = Vector2.Normalize(new Vector2(c.X - at.X, c.Y - at.Z));
            yield return (at, Vector3.Normalize(new Vector3(inward.X * 0.45f, -1f, inward.Y * 0.45f)));
        }
    }

    private static void ParkedCar(Func<string, ChunkedMesh> P, Vector3 at, Color paint, CarModel.Kind kind, float facing)
    {
        shadows.Add(new GroundShadow(at + new Vector3(0, Y, 0), new Vector2(CarModel.Width / 2 + 0.03f, CarModel.Length(kind) / 2 + 0.08f), 0, CarModel.Height(kind)));
        CarModel.WriteWhole(P(Painted).For(900), Matrix4x4.CreateRotationY(facing < 0 ? MathF.PI : 0) * Matrix4x4.CreateTranslation(at), kind, paint);
    }

    /// <summary>A traffic cone: orange with a white band.</summary>
    internal static void Cone(Func<string, ChunkedMesh> P, Vector3 at)
    {
        shadows.Add(GroundShadow.Disc(at + new Vector3(0, Y, 0), 0.2f, 0.75f, topScale: 0.4f));
        var kit = P(Painted).For(120);
        kit.Box(at + new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), new Color(0.9f, 0.35f, 0.05f));
        kit.Add(PrimitiveShape.Cone, at + new Vector3(0, 0.4f, 0), new Vector3(0.36f, 0.7f, 0.36f), new Color(1f, 0.42f, 0.05f));
        kit.Add(PrimitiveShape.Cylinder, at + new Vector3(0, 0.42f, 0), new Vector3(0.23f, 0.1f, 0.23f), new Color(0.95f, 0.95f, 0.95f));
    }

    private static void Gate(Func<string, ChunkedMesh> P, Vector2 a, Vector2 b, Color stripe)
    {
        var d = Vector2.Normalize(b - a);
        float len = Vector2.Distance(a, b);
        float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var mid = (a + b) / 2;
        foreach (var end in new[] { a, b })
        {
            P(Painted).For().Box(new Vector3(end.X, 0.6f, end.Y), new Vector3(0.5f, 1.2f, 0.5f), new Color(0.3f, 0.3f, 0.32f), yaw);
            shadows.Add(new GroundShadow(new Vector3(end.X, 0, end.Y), new Vector2(0.25f, 0.25f), yaw, 1.2f));
        }
        for (float s = 0; s < len; s += 2)
        {
            var p = a + d * (s + 1);
            P(Painted).For().Box(new Vector3(p.X, 1.05f, p.Y), new Vector3(0.12f, 0.14f, 2f), (int)(s / 2) % 2 == 0 ? stripe : new Color(0.95f, 0.95f, 0.95f), yaw);
        }
        solids.Add((mid, new Vector2(0.4f, len), yaw, ""));
        shadows.Add(GroundShadow.Hanging(new Vector3(mid.X, 0, mid.Y), new Vector2(0.06f, len / 2), yaw, 0.98f, 1.12f));
    }

    private static void Fence(Func<string, ChunkedMesh> P, Vector2 a, Vector2 b, Color post)
    {
        var d = Vector2.Normalize(b - a);
        float len = Vector2.Distance(a, b);
        float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var mid = (a + b) / 2;
        solids.Add((mid, new Vector2(0.3f, len), yaw, ""));
        cameraSolids.Add(new CameraObstacle(new Vector3(mid.X, 1.0f, mid.Y), new Vector3(0.05f, 1.0f, len / 2), yaw));
        P(Painted).For().Box(new Vector3(mid.X, 1.0f, mid.Y), new Vector3(0.06f, 0.08f, len), post, yaw);
        P(Painted).For().Box(new Vector3(mid.X, 1.9f, mid.Y), new Vector3(0.06f, 0.08f, len), post, yaw);
        foreach (float rail in new[] { 1.0f, 1.9f })
            shadows.Add(GroundShadow.Hanging(new Vector3(mid.X, 0, mid.Y), new Vector2(0.03f, len / 2), yaw, rail - 0.04f, rail + 0.04f, 0.6f));
        for (float s = 0; s <= len; s += 3)
        {
            var p = a + d * s;
            P(Painted).For().Box(new Vector3(p.X, 1.0f, p.Y), new Vector3(0.1f, 2.0f, 0.1f), post, yaw);
        }
    }
}

using System.Numerics;
using Busline.Game.Data;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>
/// Generates the merged scenery meshes of the city, the highway and their roadside, once per run: ground, streets
/// with markings and crossings, pavements, buildings of many heights and colours, parks and trees, street lamps
/// (with their night halos), bus shelters at the level stops and the five lesson courses. Every random choice
/// comes from a fixed seed, so the city is the same in every run.
/// </summary>
public static class CityGeometry
{
    /// <summary>Part names of the generated set, each drawn with one material.</summary>
    public const string Grass = "grass", Road = "road", Asphalt = "asphalt", Crossing = "crossing", Pavement = "pavement",
        Paint = "paint", Roof = "roof", Painted = "painted", LampHead = "lamphead", Glass = "glass", Halo = "halo", Pool = "pool",
        MapBuildings = "mapbuildings", Verge = "verge";

    /// <summary>Part name of the facades of one design.</summary>
    public static string Facade(int variant) => "facade" + variant;

    private const float RoadY = 0.02f;
    private const float RailGap = 40f;
    private const float RailCornerGap = 5f;
    private const float MarkY = 0.035f;
    private const float KerbHeight = 0.15f;
    private static readonly Color White = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Yellow = new(0.98f, 0.78f, 0.1f);

    /// <summary>The generated meshes by part name (cached for the run).</summary>
    public static IReadOnlyDictionary<string, List<Mesh>> Meshes => SceneAssets.MeshSet("city", Generate);

    /// <summary>Solid obstacles of the generated scenery on the ground plane: building footprints and guard rails,
    /// each a centre (x, z), a size (across, along) and a heading in degrees.</summary>
    public static IReadOnlyList<(Vector2 Centre, Vector2 Size, float Yaw)> Solids
    {
        get
        {
            _ = Meshes;
            return solids;
        }
    }

    private static List<(Vector2 Centre, Vector2 Size, float Yaw)> solids = new();

    /// <summary>The soft ground shadows of the merged scenery (trees, posts, benches, shelters, rails), in world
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

    /// <summary>The scenery the follow camera keeps out of (buildings, guard rails, trees), filed for its line of
    /// sight; built with the meshes.</summary>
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
        solids = new List<(Vector2, Vector2, float)>();
        shadows = new List<GroundShadow>();
        cameraSolids = new List<CameraObstacle>();
        cameraGrid = null;
        var parts = new Dictionary<string, ChunkedMesh>();
        ChunkedMesh P(string name) => parts.TryGetValue(name, out var c) ? c : parts[name] = new ChunkedMesh();
        var rng = new Random(20240611);

        // Ground: a large field of grass round the city. The city's square itself is wholly roads and block
        // slabs, so the field leaves it out: a pixel of the city is then shaded once, not once for the grass
        // beneath and again for the street over it.
        CountryGeometry.Ground(P, CityLayout.CityHalfSize + CityLayout.StreetWidth / 2);

        Streets(P);
        Blocks(P, rng);
        Highway(P);
        StreetLamps(P);
        Shelters(P);
        Lessons(P);
        TrafficLightHousings(P);
        Countryside(P, rng);
        CountryGeometry.Dress(P, new Random(20270102), cameraSolids, shadows);
        EdgeFences(P);

        return parts.ToDictionary(kv => kv.Key, kv => kv.Value.Build("city." + kv.Key));
    }

    private static void Streets(Func<string, ChunkedMesh> P)
    {
        var g = CityLayout.GridLines;
        float half = CityLayout.StreetWidth / 2;
        foreach (float line in g)
        {
            for (int i = 0; i < g.Count - 1; i++)
            {
                // A street piece runs between the edges of two crossings.
                float a = g[i] + half, b = g[i + 1] - half;
                P(Road).For().Strip(new Vector2(line, a), new Vector2(line, b), CityLayout.StreetWidth, RoadY, Color.White, 8);
                P(Road).For().Strip(new Vector2(a, line), new Vector2(b, line), CityLayout.StreetWidth, RoadY, Color.White, 8);
                // Zebra crossings at both ends of the piece, then a stop line before each.
                foreach (var (from, dir) in new[] { (a, 1f), (b, -1f) })
                {
                    float c0 = from + dir * 0.8f, c1 = from + dir * 3.8f;
                    P(Crossing).For().Strip(new Vector2(line, c0), new Vector2(line, c1), CityLayout.StreetWidth - 0.4f, MarkY, Color.White, 3);
                    P(Crossing).For().Strip(new Vector2(c0, line), new Vector2(c1, line), CityLayout.StreetWidth - 0.4f, MarkY, Color.White, 3);
                    float s = from + dir * 4.6f;
                    // Stop line across the lane that arrives at this crossing (the right-hand lane of its heading).
                    float side = -dir * CityLayout.LaneWidth / 2;
                    P(Paint).For().Ground(line + side - 1.6f, s - 0.2f, line + side + 1.6f, s + 0.2f, MarkY, White);
                    P(Paint).For().Ground(s - 0.2f, line - side - 1.6f, s + 0.2f, line - side + 1.6f, MarkY, White);
                }
            }
            // Each crossing square is plain asphalt.
            foreach (float other in g)
                P(Asphalt).For().Ground(line - half, other - half, line + half, other + half, RoadY, Color.White, tileAcross: 8, tileAlong: 8);
        }
        // Connectors from the city's edge to the highway's inner edge.
        foreach (var r in CityLayout.Roads.Where(r => r.Kind == RoadKind.Connector))
        {
            var d = r.Direction;
            var a = r.A + d * half;
            var b = r.B - d * (CityLayout.HighwayWidth / 2);
            P(Road).For().Strip(a, b, CityLayout.StreetWidth, RoadY, Color.White, 8);
            Kerbs(P, a, b, CityLayout.StreetWidth / 2 + 0.3f);
        }
    }

    // Low grey kerb stones along both edges of a road piece outside the city.
    private static void Kerbs(Func<string, ChunkedMesh> P, Vector2 a, Vector2 b, float offset)
    {
        var d = Vector2.Normalize(b - a);
        var right = new Vector2(d.Y, -d.X);
        float len = Vector2.Distance(a, b);
        float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        foreach (float s in new[] { -1f, 1f })
        {
            var c = (a + b) / 2 + right * offset * s;
            P(Pavement).For().Box(new Vector3(c.X, KerbHeight / 2, c.Y), new Vector3(0.6f, KerbHeight, len), new Color(0.8f, 0.8f, 0.8f), yaw, new Vector2(3, 3));
        }
    }

    private static void Blocks(Func<string, ChunkedMesh> P, Random rng)
    {
        var g = CityLayout.GridLines;
        float edge = CityLayout.StreetWidth / 2;
        for (int i = 0; i < g.Count - 1; i++)
            for (int j = 0; j < g.Count - 1; j++)
            {
                float x0 = g[i] + edge, x1 = g[i + 1] - edge, z0 = g[j] + edge, z1 = g[j + 1] - edge;
                float ix0 = x0 + CityLayout.PavementWidth, ix1 = x1 - CityLayout.PavementWidth;
                float iz0 = z0 + CityLayout.PavementWidth, iz1 = z1 - CityLayout.PavementWidth;
                bool park = (i * 7 + j * 3) % 8 == 2;
                // Pavement slab of the whole block, kerb high; a park's lawn takes the place of the slab's top
                // inside the pavement ring rather than lying over it.
                P(Pavement).For().Box(new Vector3((x0 + x1) / 2, KerbHeight / 2, (z0 + z1) / 2), new Vector3(x1 - x0, KerbHeight, z1 - z0),
                    Color.White, 0, new Vector2(3, 3), withTop: !park);
                if (park) PavementRing(P(Pavement).For(), x0, z0, x1, z1, CityLayout.PavementWidth);
                if (park) Park(P, rng, ix0, iz0, ix1, iz1);
                else Buildings(P, rng, ix0, iz0, ix1, iz1, i, j);
                // Pavement trees, between the lamps.
                for (float t = x0 + 10; t < x1 - 6; t += 20)
                {
                    Tree(P, rng, new Vector2(t, z0 + 1.4f), 0.62f, cameraSolids, shadows);
                    Tree(P, rng, new Vector2(t, z1 - 1.4f), 0.62f, cameraSolids, shadows);
                }
                for (float t = z0 + 10; t < z1 - 6; t += 20)
                {
                    Tree(P, rng, new Vector2(x0 + 1.4f, t), 0.62f, cameraSolids, shadows);
                    Tree(P, rng, new Vector2(x1 - 1.4f, t), 0.62f, cameraSolids, shadows);
                }
            }
    }

    private static readonly Color[] WallTints =
    {
        new(1f, 1f, 1f), new(1f, 0.93f, 0.82f), new(0.86f, 0.92f, 1f), new(0.95f, 0.85f, 0.8f),
        new(0.9f, 1f, 0.9f), new(1f, 0.97f, 0.75f), new(0.8f, 0.8f, 0.85f),
    };

    // Canvas colours a little faded by the sun, striped with cream.
    private static readonly Color[] Awnings =
    {
        new(0.74f, 0.24f, 0.22f), new(0.2f, 0.48f, 0.34f), new(0.86f, 0.6f, 0.2f), new(0.24f, 0.38f, 0.64f), new(0.52f, 0.28f, 0.46f),
    };

    private static readonly Color AwningStripe = new(0.93f, 0.9f, 0.82f);

    private static void Buildings(Func<string, ChunkedMesh> P, Random rng, float x0, float z0, float x1, float z1, int bi, int bj)
    {
        // Downtown (the middle of the grid) builds high; the edges stay low.
        float centre = MathF.Max(MathF.Abs(bi - 2.5f), MathF.Abs(bj - 2.5f));
        int floorsMax = centre < 1 ? 18 : centre < 2 ? 11 : 6;
        int cols = rng.Next(2, 4), rows = 2;
        float w = (x1 - x0) / cols, d = (z1 - z0) / rows;
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                float lx0 = x0 + c * w + 1, lx1 = x0 + (c + 1) * w - 1;
                float lz0 = z0 + r * d + 1, lz1 = z0 + (r + 1) * d - 1;
                // Set back a little from the street on the outer side only, so the frontage stays a line.
                float bw = (lx1 - lx0) - rng.Next(0, 4), bd = (lz1 - lz0) - rng.Next(0, 5);
                float cx = c == 0 ? lx0 + bw / 2 : c == cols - 1 ? lx1 - bw / 2 : (lx0 + lx1) / 2;
                float cz = r == 0 ? lz0 + bd / 2 : lz1 - bd / 2;
                int floors = Math.Max(2, rng.Next(floorsMax / 3, floorsMax + 1));
                float h = floors * 3.5f;
                int variant = rng.Next(TextureLibrary.FacadeVariants);
                var tint = WallTints[rng.Next(WallTints.Length)];
                P(Facade(variant)).For().Box(new Vector3(cx, KerbHeight + h / 2, cz), new Vector3(bw, h, bd), tint, 0, new Vector2(14, 28), withTop: false);
                solids.Add((new Vector2(cx, cz), new Vector2(bw, bd), 0));
                // With its awnings, roof and parapet.
                cameraSolids.Add(new CameraObstacle(new Vector3(cx, (KerbHeight + h + 1.3f) / 2, cz), new Vector3(bw / 2 + 1.2f, (KerbHeight + h + 1.3f) / 2, bd / 2 + 1.2f)));
                KeepDraws(rng, bw, bd, floors);
                // Shops on the ground floor of some street fronts, each with an awning over the pavement side.
                if (rng.Next(3) > 0)
                {
                    int awning = rng.Next(Awnings.Length);
                    var painted = P(Painted);
                    if (c == 0) ShopAwnings(painted, new Vector2(cx - bw / 2, cz), Vector2.UnitY, -Vector2.UnitX, bd, awning);
                    if (c == cols - 1) ShopAwnings(painted, new Vector2(cx + bw / 2, cz), Vector2.UnitY, Vector2.UnitX, bd, awning);
                    if (r == 0) ShopAwnings(painted, new Vector2(cx, cz - bd / 2), Vector2.UnitX, -Vector2.UnitY, bw, awning);
                    if (r == rows - 1) ShopAwnings(painted, new Vector2(cx, cz + bd / 2), Vector2.UnitX, Vector2.UnitY, bw, awning);
                }
                P(MapBuildings).For().Ground(cx - bw / 2, cz - bd / 2, cx + bw / 2, cz + bd / 2, 1f, new Color(0.55f, 0.58f, 0.64f));
                RoofTop(P, rng, new Vector3(cx, KerbHeight + h, cz), bw, bd);
            }
    }

    /// <summary>Width in metres of a shop front under one awning, and the wall left bare between two.</summary>
    private const float ShopWidth = 6f, ShopGap = 0.9f;

    // One awning per shop along a street front: striped canvas sloping from the wall down over the pavement, a
    // plain valance along its edge and a shaded underside for the view from inside the bus; the shops of a front
    // take neighbouring colours. A few triangles each and the one painted material, so the merged scenery keeps
    // its draw calls.
    private static void ShopAwnings(ChunkedMesh painted, Vector2 wallMiddle, Vector2 along, Vector2 outward, float frontLength, int colour)
    {
        const float top = KerbHeight + 3.3f, low = KerbHeight + 2.75f, depth = 1.15f, valance = 0.26f, stripe = 1f;
        float length = frontLength * 0.9f;
        int shops = Math.Max(1, (int)MathF.Round(length / ShopWidth));
        float slot = length / shops, width = slot - ShopGap;
        if (width < 1.5f) return;
        int stripes = Math.Max(3, (int)MathF.Round(width / stripe)) | 1; // odd: both ends the awning's colour
        var up = new Vector3(outward.X * (top - low), depth, outward.Y * (top - low));
        var slope = Vector3.Normalize(up);
        var faceOut = new Vector3(outward.X, 0, outward.Y);
        Vector3 Wall(float u) => new(wallMiddle.X + along.X * u + outward.X * 0.03f, top, wallMiddle.Y + along.Y * u + outward.Y * 0.03f);
        Vector3 Edge(float u, float y) => new(wallMiddle.X + along.X * u + outward.X * depth, y, wallMiddle.Y + along.Y * u + outward.Y * depth);
        for (int s = 0; s < shops; s++)
        {
            var kit = painted.For(4 * (stripes + 2));
            var cloth = Awnings[(colour + s * 2) % Awnings.Length];
            float u0 = -length / 2 + s * slot + ShopGap / 2, u1 = u0 + width;
            for (int i = 0; i < stripes; i++)
            {
                float a = u0 + i * width / stripes, b = a + width / stripes;
                kit.Quad(Wall(a), Wall(b), Edge(b, low), Edge(a, low), slope, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY,
                    i % 2 == 0 ? cloth : AwningStripe);
            }
            var hem = new Color(cloth.R * 0.85f, cloth.G * 0.85f, cloth.B * 0.85f);
            kit.Quad(Edge(u0, low), Edge(u1, low), Edge(u1, low - valance), Edge(u0, low - valance), faceOut,
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, hem);
            var shade = new Color(cloth.R * 0.5f, cloth.G * 0.5f, cloth.B * 0.5f);
            kit.Quad(Wall(u0), Edge(u0, low), Edge(u1, low), Wall(u1), -slope, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, shade);
        }
    }

    // The facade's windows glow at night by themselves (see the facade material); the panes once laid over them
    // drew these numbers, which are still drawn so that every building after them keeps its height, colour and
    // shops.
    private static void KeepDraws(Random rng, float w, float d, int floors)
    {
        foreach (float length in new[] { w, d, w, d })
            for (int i = 0, n = (int)(length / 3.5f) * (floors - 1); i < n; i++)
                if (rng.NextDouble() <= 0.38)
                {
                    rng.NextDouble();
                    rng.NextDouble();
                }
    }

    private static void RoofTop(Func<string, ChunkedMesh> P, Random rng, Vector3 top, float w, float d)
    {
        var roof = P(Roof).For();
        roof.Box(top + new Vector3(0, 0.15f, 0), new Vector3(w + 0.4f, 0.3f, d + 0.4f), new Color(0.45f, 0.45f, 0.47f), 0, new Vector2(4, 4));
        // A parapet and some plant on top.
        roof.Box(top + new Vector3(0, 0.6f, -d / 2), new Vector3(w, 0.6f, 0.3f), new Color(0.6f, 0.6f, 0.6f), 0, new Vector2(4, 4));
        roof.Box(top + new Vector3(0, 0.6f, d / 2), new Vector3(w, 0.6f, 0.3f), new Color(0.6f, 0.6f, 0.6f), 0, new Vector2(4, 4));
        int n = rng.Next(1, 4);
        for (int i = 0; i < n; i++)
        {
            var p = top + new Vector3((float)(rng.NextDouble() - 0.5) * w * 0.6f, 1.0f, (float)(rng.NextDouble() - 0.5) * d * 0.6f);
            roof.Box(p, new Vector3(2.5f, 1.4f, 2f), new Color(0.7f, 0.72f, 0.74f), 0, new Vector2(4, 4));
        }
    }

    /// <summary>The square field of grass of half size <paramref name="outer"/> with the city's square of half size
    /// <paramref name="inner"/> left out, as four quads textured in world coordinates so no seam shows.</summary>
    /// <summary>The top of a block's pavement slab as a ring of the given width round its edge.</summary>
    private static void PavementRing(MeshKit kit, float x0, float z0, float x1, float z1, float width)
    {
        WorldQuad(kit, x0, z0, x1, z0 + width, KerbHeight, 3, Color.White);
        WorldQuad(kit, x0, z1 - width, x1, z1, KerbHeight, 3, Color.White);
        WorldQuad(kit, x0, z0 + width, x0 + width, z1 - width, KerbHeight, 3, Color.White);
        WorldQuad(kit, x1 - width, z0 + width, x1, z1 - width, KerbHeight, 3, Color.White);
    }

    /// <summary>A flat quad whose texture repeats every <paramref name="tile"/> metres from the world's origin, so
    /// quads that meet continue one another's pattern.</summary>
    private static void WorldQuad(MeshKit kit, float x0, float z0, float x1, float z1, float y, float tile, Color color)
    {
        Vector2 Uv(float x, float z) => new(x / tile, z / tile);
        kit.Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), Vector3.UnitY,
            Uv(x0, z0), Uv(x1, z0), Uv(x1, z1), Uv(x0, z1), color);
    }

    private static void Park(Func<string, ChunkedMesh> P, Random rng, float x0, float z0, float x1, float z1)
    {
        P(Grass).For().Ground(x0, z0, x1, z1, KerbHeight, new Color(0.9f, 1.05f, 0.9f), tileAcross: 6, tileAlong: 6);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        // Paths crossing the park and a fountain in the middle.
        P(Pavement).For().Ground(cx - 1.5f, z0, cx + 1.5f, z1, KerbHeight + 0.02f, new Color(0.95f, 0.9f, 0.8f), tileAcross: 3, tileAlong: 3);
        P(Pavement).For().Ground(x0, cz - 1.5f, x1, cz + 1.5f, KerbHeight + 0.02f, new Color(0.95f, 0.9f, 0.8f), tileAcross: 3, tileAlong: 3);
        var painted = P(Painted).For(400);
        painted.Add(PrimitiveShape.Cylinder, new Vector3(cx, 0.5f, cz), new Vector3(9, 0.7f, 9), new Color(0.75f, 0.75f, 0.72f));
        shadows.Add(GroundShadow.Disc(new Vector3(cx, KerbHeight + 0.02f, cz), 4.5f, 0.7f, darkness: 0.8f));
        painted.Add(PrimitiveShape.Cylinder, new Vector3(cx, 0.6f, cz), new Vector3(8, 0.7f, 8), new Color(0.3f, 0.55f, 0.8f));
        painted.Add(PrimitiveShape.Cylinder, new Vector3(cx, 1.6f, cz), new Vector3(0.8f, 2.2f, 0.8f), new Color(0.75f, 0.75f, 0.72f));
        for (int k = 0; k < 22; k++)
        {
            var p = new Vector2(x0 + 3 + (float)rng.NextDouble() * (x1 - x0 - 6), z0 + 3 + (float)rng.NextDouble() * (z1 - z0 - 6));
            if (MathF.Abs(p.X - cx) < 3.5f || MathF.Abs(p.Y - cz) < 3.5f) continue;
            Tree(P, rng, p, 0.9f + (float)rng.NextDouble() * 0.6f, cameraSolids, shadows);
        }
        foreach (var (bx, bz, yaw) in new[] { (cx + 6, cz - 3, 0f), (cx - 6, cz + 3, 180f), (cx + 3, cz + 6, 90f), (cx - 3, cz - 6, 270f) })
            Bench(P, new Vector3(bx, KerbHeight, bz), yaw);
        ParkVerge(P, x0, z0, x1, z1, cx, cz);
    }

    /// <summary>Height of the painted kerb round a park's lawn, above the pavement.</summary>
    public const float VergeHeight = 0.14f;

    // A park is no road: a red and white kerb round its lawn tells the driver so before the bus is on the grass,
    // and bollards across the mouths of its paths (which look like lanes from above) stop a bus driving in.
    private static void ParkVerge(Func<string, ChunkedMesh> P, float x0, float z0, float x1, float z1, float cx, float cz)
    {
        var kit = P(Verge).For(96);
        float y = KerbHeight + VergeHeight / 2, w = 0.3f;
        var tile = new Vector2(2f, VergeHeight);
        kit.Box(new Vector3(cx, y, z0 + w / 2), new Vector3(x1 - x0, VergeHeight, w), Color.White, 0, tile);
        kit.Box(new Vector3(cx, y, z1 - w / 2), new Vector3(x1 - x0, VergeHeight, w), Color.White, 0, tile);
        kit.Box(new Vector3(x0 + w / 2, y, cz), new Vector3(z1 - z0 - 2 * w, VergeHeight, w), Color.White, 90, tile);
        kit.Box(new Vector3(x1 - w / 2, y, cz), new Vector3(z1 - z0 - 2 * w, VergeHeight, w), Color.White, 90, tile);
        var bollards = P(Painted).For(400);
        foreach (var (mouth, across) in new[]
        {
            (new Vector2(cx, z0 + 0.8f), Vector2.UnitX), (new Vector2(cx, z1 - 0.8f), Vector2.UnitX),
            (new Vector2(x0 + 0.8f, cz), Vector2.UnitY), (new Vector2(x1 - 0.8f, cz), Vector2.UnitY),
        })
            foreach (float o in new[] { -1.25f, 0f, 1.25f })
            {
                var b = mouth + across * o;
                bollards.Add(LowCylinder.Value, At(new Vector3(b.X, KerbHeight + 0.45f, b.Y), new Vector3(0.22f, 0.9f, 0.22f)), new Color(0.93f, 0.93f, 0.9f));
                shadows.Add(GroundShadow.Disc(new Vector3(b.X, KerbHeight, b.Y), 0.12f, 0.9f));
                bollards.Add(LowCylinder.Value, At(new Vector3(b.X, KerbHeight + 0.72f, b.Y), new Vector3(0.24f, 0.12f, 0.24f)), new Color(0.85f, 0.1f, 0.08f));
                solids.Add((b, new Vector2(0.25f, 0.25f), 0));
            }
    }

    private static readonly Lazy<Mesh> LowSphere = new(() => Mesh.CreateSphere(8, 5));
    private static readonly Lazy<Mesh> LowCylinder = new(() => Mesh.CreateCylinder(6));
    private static readonly Lazy<Mesh> LowCone = new(() => Mesh.CreateCone(8));

    private static Matrix4x4 At(Vector3 position, Vector3 scale, float yaw = 0) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    /// <summary>A tree standing at <paramref name="ground"/> (a pavement's height by default): trunk and two or three
    /// balls of leaves, or a conifer; its trunk and crown join the obstacles of the follow camera, and its shadow the
    /// ground shadows.</summary>
    internal static void Tree(Func<string, ChunkedMesh> P, Random rng, Vector2 at, float size, List<CameraObstacle> solidToCamera,
        List<GroundShadow> shadowsInto, float ground = KerbHeight)
    {
        var kit = P(Painted).For(300);
        var trunk = new Color(0.42f, 0.3f, 0.2f);
        float leaf = 0.75f + (float)rng.NextDouble() * 0.35f;
        var green = new Color(0.25f * leaf, 0.55f * leaf, 0.2f * leaf);
        var y = ground;
        // A narrow foot under the trunk, widening to the crown's size away from the sun.
        shadowsInto.Add(GroundShadow.Disc(new Vector3(at.X, y, at.Y), 0.26f * size, 5.4f * size, topScale: 6.2f));
        kit.Add(LowCylinder.Value, At(new Vector3(at.X, y + 1.4f * size, at.Y), new Vector3(0.35f, 2.8f, 0.35f) * size), trunk);
        solidToCamera.Add(new CameraObstacle(new Vector3(at.X, y + 1.4f * size, at.Y), new Vector3(0.2f, 1.4f, 0.2f) * size));
        if (rng.Next(4) == 0)
        {
            kit.Add(LowCone.Value, At(new Vector3(at.X, y + 4.2f * size, at.Y), new Vector3(3.2f, 5f, 3.2f) * size), green.Scaled(0.8f));
            // The box the cone mostly fills: its wide lower part.
            solidToCamera.Add(new CameraObstacle(new Vector3(at.X, y + 3.6f * size, at.Y), new Vector3(1.25f, 2.0f, 1.25f) * size));
            return;
        }
        // Both balls of leaves in one box round them.
        solidToCamera.Add(new CameraObstacle(new Vector3(at.X + 0.3f * size, y + 4.35f * size, at.Y - 0.15f * size), new Vector3(1.85f, 2.0f, 1.85f) * size));
        kit.Add(LowSphere.Value, At(new Vector3(at.X, y + 3.8f * size, at.Y), new Vector3(3.4f, 3.0f, 3.4f) * size), green);
        kit.Add(LowSphere.Value, At(new Vector3(at.X + 0.7f * size, y + 4.9f * size, at.Y - 0.4f * size), new Vector3(2.4f, 2.2f, 2.4f) * size), green.Scaled(1.12f));
    }

    private static void Bench(Func<string, ChunkedMesh> P, Vector3 at, float yaw)
    {
        shadows.Add(new GroundShadow(at, new Vector2(0.9f, 0.24f), yaw, 0.95f));
        var kit = P(Painted).For(96);
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var rot = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad);
        Vector3 L(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        kit.Box(L(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.45f), wood, yaw);
        kit.Box(L(0, 0.75f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), wood, yaw);
        kit.Box(L(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.4f), new Color(0.2f, 0.2f, 0.2f), yaw);
        kit.Box(L(0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.4f), new Color(0.2f, 0.2f, 0.2f), yaw);
    }

    private static void Highway(Func<string, ChunkedMesh> P)
    {
        var corners = CityLayout.HighwayCorners;
        float half = CityLayout.HighwayWidth / 2;
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var d = Vector2.Normalize(b - a);
            var right = new Vector2(d.Y, -d.X);
            P(Asphalt).For().Strip(a, b, CityLayout.HighwayWidth, RoadY, Color.White, 8);
            // Double yellow centre line, white edge lines, dashed lane lines.
            foreach (float o in new[] { -0.2f, 0.2f })
                P(Paint).For().Strip(a + right * o, b + right * o, 0.15f, MarkY, Yellow, 1);
            foreach (float o in new[] { -half + 0.4f, half - 0.4f })
                P(Paint).For().Strip(a + right * o, b + right * o, 0.2f, MarkY, White, 1);
            float len = Vector2.Distance(a, b);
            foreach (float o in new[] { -CityLayout.LaneWidth, CityLayout.LaneWidth })
                for (float s = 4; s + 3 < len - 4; s += 12)
                    P(Paint).For().Strip(a + d * s + right * o, a + d * (s + 3) + right * o, 0.15f, MarkY, White, 1);
            // Guard rails on both sides, and a verge of pavement colour.
            float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
            foreach (float s in new[] { -1f, 1f })
            {
                var c = (a + b) / 2 + right * (half + 1.2f) * s;
                // The rail is open where a connector passes through it (on the city side).
                bool crossed = (MathF.Abs(((a + b) / 2).X) < 1 || MathF.Abs(((a + b) / 2).Y) < 1)
                    && Vector2.Dot(c - (a + b) / 2, -(a + b) / 2) > 0;
                if (!crossed)
                {
                    // Short of the corners: at a bend the rails of the two sides would cross into the road.
                    P(Painted).For().Box(new Vector3(c.X, 0.55f, c.Y), new Vector3(0.12f, 0.35f, len - 2 * RailCornerGap), new Color(0.75f, 0.77f, 0.8f), yaw);
                    RailShadow(new Vector3(c.X, 0, c.Y), len - 2 * RailCornerGap, yaw);
                    solids.Add((c, new Vector2(0.3f, len - 2 * RailCornerGap), yaw));
                    cameraSolids.Add(new CameraObstacle(new Vector3(c.X, 0.5f, c.Y), new Vector3(0.15f, 0.5f, (len - 2 * RailCornerGap) / 2), yaw));
                }
                else
                    foreach (float e in new[] { -1f, 1f })
                    {
                        // Two pieces, leaving a gap in the middle for the connector and the sweep of a turning bus.
                        float pieceLen = (len - RailGap) / 2 - RailCornerGap;
                        var piece = c + d * e * (RailGap / 2 + pieceLen / 2);
                        solids.Add((piece, new Vector2(0.3f, pieceLen), yaw));
                        cameraSolids.Add(new CameraObstacle(new Vector3(piece.X, 0.5f, piece.Y), new Vector3(0.15f, 0.5f, pieceLen / 2), yaw));
                        P(Painted).For().Box(new Vector3(piece.X, 0.55f, piece.Y), new Vector3(0.12f, 0.35f, pieceLen), new Color(0.75f, 0.77f, 0.8f), yaw);
                        RailShadow(new Vector3(piece.X, 0, piece.Y), pieceLen, yaw);
                    }
                // On the outside of a bend the rails go on to meet the next side's, so no corner opens onto the
                // verge (on the inside they would cross into the road, and stay short of the corner).
                if (s < 0)
                {
                    float reach = (half + 1.2f) * MathF.Tan(MathF.PI / 8);
                    foreach (var (t0, t1) in new[] { (-reach, RailCornerGap), (len - RailCornerGap, len + reach) })
                    {
                        var piece = a + d * ((t0 + t1) / 2) + right * (half + 1.2f) * s;
                        float pieceLen = t1 - t0;
                        P(Painted).For().Box(new Vector3(piece.X, 0.55f, piece.Y), new Vector3(0.12f, 0.35f, pieceLen), new Color(0.75f, 0.77f, 0.8f), yaw);
                        RailShadow(new Vector3(piece.X, 0, piece.Y), pieceLen, yaw);
                        solids.Add((piece, new Vector2(0.3f, pieceLen), yaw));
                        cameraSolids.Add(new CameraObstacle(new Vector3(piece.X, 0.5f, piece.Y), new Vector3(0.15f, 0.5f, pieceLen / 2), yaw));
                        var post = a + d * t1 + right * (half + 1.3f) * s;
                        P(Painted).For().Box(new Vector3(post.X, 0.35f, post.Y), new Vector3(0.1f, 0.7f, 0.1f), new Color(0.5f, 0.5f, 0.52f), yaw);
                    }
                }
                for (float t = 2; t < len; t += 4)
                {
                    if (crossed && MathF.Abs(t - len / 2) < RailGap / 2) continue;
                    if (t < RailCornerGap || t > len - RailCornerGap) continue;
                    var post = a + d * t + right * (half + 1.3f) * s;
                    P(Painted).For().Box(new Vector3(post.X, 0.35f, post.Y), new Vector3(0.1f, 0.7f, 0.1f), new Color(0.5f, 0.5f, 0.52f), yaw);
                }
            }
            // A gantry over the road where a connector leads into the city.
            var mid2 = (a + b) / 2;
            if (MathF.Abs(mid2.X) < 1 || MathF.Abs(mid2.Y) < 1)
                foreach (float along in new[] { -60f, 60f })
                {
                    var g = mid2 + d * along;
                    foreach (float s2 in new[] { -1f, 1f })
                    {
                        var post = g + right * (half + 2.2f) * s2;
                        P(Painted).For().Box(new Vector3(post.X, 3.5f, post.Y), new Vector3(0.35f, 7f, 0.35f), new Color(0.5f, 0.52f, 0.55f), yaw);
                        shadows.Add(new GroundShadow(new Vector3(post.X, 0, post.Y), new Vector2(0.18f, 0.18f), yaw, 7f));
                    }
                    P(Painted).For().Box(new Vector3(g.X, 6.9f, g.Y), new Vector3(CityLayout.HighwayWidth + 4.8f, 0.4f, 0.4f), new Color(0.5f, 0.52f, 0.55f), yaw);
                    shadows.Add(GroundShadow.Hanging(new Vector3(g.X, RoadY, g.Y), new Vector2(CityLayout.HighwayWidth / 2 + 2.4f, 0.2f), yaw, 6.7f, 7.1f));
                }
            // The strips of two sides overlap at a corner; a disc fills the outer wedge.
            P(Asphalt).For(120).Add(LowCylinder.Value, At(new Vector3(a.X, RoadY - 0.005f, a.Y), new Vector3(CityLayout.HighwayWidth * 1.02f, 0.01f, CityLayout.HighwayWidth * 1.02f)), Color.White);
        }
    }

    // The height of the ground a post stands on: a pavement inside the city's square, the verge outside it.
    private static float GroundAt(Vector2 p) =>
        MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) < CityLayout.CityHalfSize + CityLayout.StreetWidth / 2 ? KerbHeight : 0;

    // A guard rail's shadow: the rail hangs on its posts, from 0.37 m to 0.73 m above the verge.
    private static void RailShadow(Vector3 middle, float length, float yaw) =>
        shadows.Add(GroundShadow.Hanging(middle, new Vector2(0.06f, length / 2), yaw, 0.37f, 0.73f, 0.8f));

    /// <summary>The places of the street lamps: along both sides of every street and connector, and along the
    /// highway's outer edge, each with the direction its arm reaches over the road.</summary>
    internal static IEnumerable<(Vector2 At, Vector2 Towards)> LampPlaces()
    {
        float off = CityLayout.StreetWidth / 2 + 0.6f;
        foreach (var r in CityLayout.Roads)
        {
            if (r.Kind == RoadKind.ParkingAisle) continue;
            var d = r.Direction;
            var right = new Vector2(d.Y, -d.X);
            float spacing = r.Kind == RoadKind.Highway ? 60 : 40;
            float o = r.Kind == RoadKind.Highway ? CityLayout.HighwayWidth / 2 + 2.2f : off;
            for (float s = 20; s < r.Length - 10; s += spacing)
            {
                var p = r.A + d * s;
                if (r.Kind == RoadKind.Street && NearGrid(p)) continue;
                bool left = ((int)(s / spacing)) % 2 == 0;
                if (r.Kind == RoadKind.Highway) yield return (p - right * o, right);
                else yield return (p + (left ? -right : right) * o, left ? right : -right);
            }
        }
    }

    private static bool NearGrid(Vector2 p) =>
        CityLayout.GridLines.Any(g => MathF.Abs(p.X - g) < 8) && CityLayout.GridLines.Any(g => MathF.Abs(p.Y - g) < 8);

    private static void StreetLamps(Func<string, ChunkedMesh> P)
    {
        var pole = new Color(0.22f, 0.24f, 0.26f);
        foreach (var (at, towards) in LampPlaces())
        {
            var arm = at + towards * 1.4f;
            var kit = P(Painted).For(120);
            kit.Add(LowCylinder.Value, At(new Vector3(at.X, 3.8f, at.Y), new Vector3(0.18f, 7.6f, 0.18f)), pole);
            float yaw = MathF.Atan2(towards.X, towards.Y) * MathUtil.Rad2Deg;
            kit.Box(new Vector3((at.X + arm.X) / 2, 7.55f, (at.Y + arm.Y) / 2), new Vector3(0.12f, 0.12f, 1.6f), pole, yaw);
            P(LampHead).For().Box(new Vector3(arm.X, 7.4f, arm.Y), new Vector3(0.7f, 0.25f, 1.2f), Color.White, yaw, withBottom: true);
            float ground = GroundAt(at);
            shadows.Add(GroundShadow.Disc(new Vector3(at.X, ground, at.Y), 0.11f, 7.6f - ground));
            shadows.Add(GroundShadow.Hanging(new Vector3(arm.X, ground, arm.Y), new Vector2(0.35f, 0.7f), yaw, 7.1f - ground, 7.55f - ground, 0.8f));
            P(Halo).For(60).Add(LowSphere.Value, At(new Vector3(arm.X, 7.33f, arm.Y), new Vector3(1.0f, 0.4f, 1.5f), yaw), Color.White);
            LightPool(P(Pool).For(4), arm, PoolY, PoolSize);
        }
    }

    // The pool lies just above the kerb, so it lights the pavement as well as the road; from the driver's height
    // the few centimetres over the asphalt do not show.
    private const float PoolY = KerbHeight + 0.025f;
    private const float PoolSize = 13f;

    /// <summary>A square of the radial glow texture lying flat, centred under a lamp head.</summary>
    internal static void LightPool(MeshKit kit, Vector2 at, float y, float size)
    {
        float h = size / 2;
        kit.Quad(new Vector3(at.X - h, y, at.Y - h), new Vector3(at.X + h, y, at.Y - h), new Vector3(at.X + h, y, at.Y + h), new Vector3(at.X - h, y, at.Y + h),
            Vector3.UnitY, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), Color.White);
    }

    private static void Shelters(Func<string, ChunkedMesh> P)
    {
        foreach (var stop in ShelterPlaces())
        {
            var h = CityLayout.HeadingVector(stop.Heading);
            var right = new Vector2(h.Y, -h.X);
            // Yellow bay marking in the lane, and the shelter on the pavement beside it.
            var lane = stop.Point;
            float yaw = stop.Heading;
            foreach (float s in new[] { -1f, 1f })
            {
                var e = lane + right * s * 1.55f;
                P(Paint).For().Strip(e - h * 7, e + h * 7, 0.2f, MarkY, Yellow, 1);
            }
            foreach (float s in new[] { -1f, 1f })
            {
                var e = lane + h * s * 7;
                P(Paint).For().Strip(e - right * 1.55f, e + right * 1.55f, 0.2f, MarkY, Yellow, 1);
            }
            var c = lane + right * 3.9f;
            // Beyond the city's pavements (on a connector) the shelter stands on a paved bay of its own, from the
            // kerb to behind the shelter and along the stop, which the fence beside the road goes round.
            if (ShelterPad(stop) is var (padCentre, padSize))
                P(Pavement).For().Box(new Vector3(padCentre.X, KerbHeight / 2, padCentre.Y), new Vector3(padSize.X, KerbHeight, padSize.Y), Color.White, yaw, new Vector2(3, 3));
            var kit = P(Painted).For(200);
            var frame = new Color(0.2f, 0.35f, 0.6f);
            var rot = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad);
            Vector3 L(float x, float y, float z) => new Vector3(c.X, KerbHeight, c.Y) + Vector3.Transform(new Vector3(x, y, z), rot);
            kit.Box(L(0, 2.6f, 0), new Vector3(1.8f, 0.12f, 4.4f), frame, yaw, withBottom: true);
            var foot = L(0, 0, 0);
            shadows.Add(GroundShadow.Hanging(foot, new Vector2(0.9f, 2.2f), yaw, 2.5f, 2.7f));
            // The bench and the glass at the back keep some of the sky's light off the pavement beside them.
            shadows.Add(new GroundShadow(L(0.45f, 0, 0), new Vector2(0.45f, 1.9f), yaw, 1.2f, Darkness: 0.6f));
            foreach (float z in new[] { -2.1f, 2.1f })
                foreach (float x in new[] { -0.8f, 0.8f })
                    kit.Box(L(x, 1.3f, z), new Vector3(0.08f, 2.6f, 0.08f), frame, yaw);
            kit.Box(L(0.3f, 0.45f, 0), new Vector3(0.5f, 0.08f, 3.4f), new Color(0.55f, 0.36f, 0.2f), yaw);
            // Sign pole at the front end of the stop (its plate is a sign of its own).
            kit.Box(L(-0.9f, 1.5f, 3.2f), new Vector3(0.08f, 3f, 0.08f), new Color(0.6f, 0.6f, 0.6f), yaw);
            shadows.Add(GroundShadow.Disc(L(-0.9f, 0, 3.2f), 0.06f, 3.3f));
            P(Glass).For().Box(L(0.85f, 1.35f, 0), new Vector3(0.04f, 2.3f, 4.2f), Color.White, yaw);
            P(Glass).For().Box(L(0, 1.35f, -2.15f), new Vector3(1.6f, 2.3f, 0.04f), Color.White, yaw);
        }
    }

    // How far the paved bay of a shelter outside the city reaches behind and ahead of the shelter along the road,
    // and out from the road's edge: room along it for the stop camera ahead of the bus's nose.
    private const float PadBehind = 8f, PadAhead = 11f, PadDepth = 4.6f;

    /// <summary>The paved bay of a shelter that stands outside the city's blocks (on a connector), as its centre
    /// (x, z) and its size (across, along the road), turned with the stop; null for a shelter on a pavement.</summary>
    internal static (Vector2 Centre, Vector2 Size)? ShelterPad(LevelPose stop)
    {
        var h = CityLayout.HeadingVector(stop.Heading);
        var right = new Vector2(h.Y, -h.X);
        var shelter = stop.Point + right * 3.9f;
        float city = CityLayout.CityHalfSize + CityLayout.StreetWidth / 2;
        if (MathF.Max(MathF.Abs(shelter.X), MathF.Abs(shelter.Y)) <= city) return null;
        // From just beyond the kerb stones (the lane's middle is half a lane in from the road's edge).
        float near = CityLayout.LaneWidth / 2 + 0.6f;
        var centre = stop.Point + right * (near + PadDepth / 2) + h * ((PadAhead - PadBehind) / 2);
        return (centre, new Vector2(PadDepth, PadAhead + PadBehind));
    }

    /// <summary>True where the ground (x, z) is paved for walking: a block's pavement along its streets (a park's
    /// ring of paving included) or a shelter's bay outside the city; not a road, a lawn or the fields.</summary>
    internal static bool IsPaved(Vector2 p)
    {
        foreach (var pad in Pads.Value)
            if (MathF.Abs(Vector2.Dot(p - pad.Centre, pad.Right)) <= pad.Size.X / 2 && MathF.Abs(Vector2.Dot(p - pad.Centre, pad.Along)) <= pad.Size.Y / 2)
                return true;
        float city = CityLayout.CityHalfSize + CityLayout.StreetWidth / 2;
        if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) > city || CityLayout.IsOnRoad(p)) return false;
        float fromStreet = float.MaxValue;
        foreach (float g in CityLayout.GridLines) fromStreet = MathF.Min(fromStreet, MathF.Min(MathF.Abs(p.X - g), MathF.Abs(p.Y - g)));
        return fromStreet - CityLayout.StreetWidth / 2 <= CityLayout.PavementWidth;
    }

    private static readonly Lazy<(Vector2 Centre, Vector2 Size, Vector2 Along, Vector2 Right)[]> Pads = new(() =>
        ShelterPlaces().Select(s => (s, pad: ShelterPad(s))).Where(x => x.pad != null).Select(x =>
        {
            var h = CityLayout.HeadingVector(x.s.Heading);
            return (x.pad!.Value.Centre, x.pad.Value.Size, h, new Vector2(h.Y, -h.X));
        }).ToArray());

    /// <summary>Where the shelters stand: at every stop of the short and long levels (each place once).</summary>
    internal static IEnumerable<LevelPose> ShelterPlaces()
    {
        var seen = new HashSet<(int, int)>();
        foreach (var level in LevelCatalog.Shipped.All)
            foreach (var s in level.Stops)
                if (seen.Add(((int)MathF.Round(s.X / 4), (int)MathF.Round(s.Z / 4)))) yield return s;
    }

    /// <summary>Width of the lesson boards' faces.</summary>
    internal const float LessonBoardWidth = 2.8f;

    /// <summary>How far right of the start lane's middle the lesson boards stand (metres): the middle of the
    /// pavement, so a board stands wholly between the kerb and the house fronts instead of half inside a house.</summary>
    internal const float LessonBoardAside = CityLayout.LaneWidth / 2 + CityLayout.PavementWidth / 2;

    /// <summary>Where the board of lesson n stands and which way it faces (towards the bus at the start).</summary>
    internal static (Vector3 At, float Yaw) LessonBoard(int n)
    {
        var level = LevelCatalog.Shipped.Get(4, n)!;
        var h = CityLayout.HeadingVector(level.Start.Heading);
        var right = new Vector2(h.Y, -h.X);
        var board = level.Start.Point + right * LessonBoardAside + h * 14;
        return (new Vector3(board.X, 3.4f, board.Y), level.Start.Heading);
    }

    /// <summary>The city signs on the highway gantries: where each hangs, facing the traffic that reaches it.</summary>
    internal static IEnumerable<(Vector3 At, float Yaw)> GantrySigns()
    {
        var corners = CityLayout.HighwayCorners;
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var mid = (a + b) / 2;
            if (MathF.Abs(mid.X) >= 1 && MathF.Abs(mid.Y) >= 1) continue;
            var d = Vector2.Normalize(b - a);
            var right = new Vector2(d.Y, -d.X);
            float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
            // Each carriageway gets a sign over its own lanes, ahead of the junction.
            var before = mid - d * 60 + right * (CityLayout.LaneWidth);
            var after = mid + d * 60 - right * (CityLayout.LaneWidth);
            yield return (new Vector3(before.X, 6.2f, before.Y), yaw);
            yield return (new Vector3(after.X, 6.2f, after.Y), yaw + 180);
        }
    }

    /// <summary>Where the plate of each shelter's sign hangs, facing the bus that arrives.</summary>
    internal static IEnumerable<(Vector3 At, float Yaw)> StopSignPlaces()
    {
        foreach (var stop in ShelterPlaces())
        {
            var h = CityLayout.HeadingVector(stop.Heading);
            var right = new Vector2(h.Y, -h.X);
            var c = stop.Point + right * 3.9f;
            var rot = Matrix4x4.CreateRotationY(stop.Heading * MathUtil.Deg2Rad);
            yield return (new Vector3(c.X, KerbHeight, c.Y) + Vector3.Transform(new Vector3(-0.9f, 3.1f, 3.2f), rot), stop.Heading);
        }
    }

    private static void Lessons(Func<string, ChunkedMesh> P)
    {
        // The five lesson courses: a chequered start box at the start of each, sign boards along the course,
        // and for the double-line lesson a solid double yellow line down its street.
        var colours = new[] { new Color(0.85f, 0.15f, 0.15f), new Color(0.1f, 0.55f, 0.95f), new Color(0.1f, 0.75f, 0.3f), new Color(0.98f, 0.78f, 0.1f), new Color(0.9f, 0.45f, 0.1f) };
        for (int n = 1; n <= 5; n++)
        {
            var level = LevelCatalog.Shipped.Get(4, n)!;
            var h = CityLayout.HeadingVector(level.Start.Heading);
            var right = new Vector2(h.Y, -h.X);
            for (int k = 0; k < 8; k++)
            {
                var p = level.Start.Point - h * 4 + right * ((k % 2) - 0.5f) * 1.6f + h * (k / 2) * 1.6f;
                var col = (k + k / 2) % 2 == 0 ? White : colours[n - 1];
                P(Paint).For().Strip(p - h * 0.8f, p + h * 0.8f, 1.6f, MarkY + 0.002f, col, 1);
            }
            var board = level.Start.Point + right * LessonBoardAside + h * 14;
            var kit = P(Painted).For(100);
            float yaw = level.Start.Heading;
            kit.Box(new Vector3(board.X, 1.6f, board.Y), new Vector3(0.12f, 3.2f, 0.12f), new Color(0.6f, 0.6f, 0.6f), yaw);
            float ground = GroundAt(board);
            shadows.Add(GroundShadow.Disc(new Vector3(board.X, ground, board.Y), 0.07f, 2.8f));
            shadows.Add(GroundShadow.Hanging(new Vector3(board.X, ground, board.Y), new Vector2(LessonBoardWidth / 2 + 0.1f, 0.05f), yaw, 2.8f, 4.0f));
            kit.Box(new Vector3(board.X, 3.4f, board.Y), new Vector3(LessonBoardWidth + 0.2f, 1.2f, 0.08f), colours[n - 1], yaw);
        }
        var dbl = LevelCatalog.Shipped.Get(4, 3)!;
        var road = CityLayout.RoadAt(dbl.Start.Point)!;
        var rd = road.Direction;
        var rr = new Vector2(rd.Y, -rd.X);
        P(Paint).For().Strip(road.A, road.B, 0.34f, MarkY, new Color(0.2f, 0.2f, 0.21f), 1);
        foreach (float o in new[] { -0.12f, 0.12f })
            P(Paint).For().Strip(road.A + rr * o, road.B + rr * o, 0.1f, MarkY + 0.003f, Yellow, 1);
        // Speed-limit signs (a red ring round a white disc) along the last lesson's street.
        var fast = LevelCatalog.Shipped.Get(4, 5)!;
        var fh = CityLayout.HeadingVector(fast.Start.Heading);
        var fr = new Vector2(fh.Y, -fh.X);
        for (int k = 0; k < 4; k++)
        {
            var p = fast.Start.Point + fh * (30 + k * 100) + fr * 4.4f;
            var kit = P(Painted).For(200);
            kit.Box(new Vector3(p.X, 1.4f, p.Y), new Vector3(0.1f, 2.8f, 0.1f), new Color(0.6f, 0.6f, 0.6f));
            shadows.Add(GroundShadow.Disc(new Vector3(p.X, GroundAt(p), p.Y), 0.06f, 3.7f));
            var face = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(fast.Start.Heading * MathUtil.Deg2Rad);
            kit.Add(LowCylinder.Value, Matrix4x4.CreateScale(1.0f, 0.05f, 1.0f) * face * Matrix4x4.CreateTranslation(p.X, 3.2f, p.Y), new Color(0.9f, 0.1f, 0.1f));
            kit.Add(LowCylinder.Value, Matrix4x4.CreateScale(0.72f, 0.07f, 0.72f) * face * Matrix4x4.CreateTranslation(p.X, 3.2f, p.Y), White);
        }
    }

    /// <summary>The traffic lights: at each inner crossing, one on the near right corner of two approaches.</summary>
    internal static IEnumerable<(Vector2 At, float Yaw)> TrafficLightPlaces()
    {
        var g = CityLayout.GridLines;
        float o = CityLayout.StreetWidth / 2 + 1.0f;
        for (int i = 1; i < g.Count - 1; i++)
            for (int j = 1; j < g.Count - 1; j++)
            {
                if ((i + j) % 2 == 1) continue;
                // Northbound traffic sees a light on the south-east corner; eastbound on the north-west corner.
                yield return (new Vector2(g[i] + o, g[j] - o), 0f);
                yield return (new Vector2(g[i] - o, g[j] - o), 90f);
                yield return (new Vector2(g[i] - o, g[j] + o), 180f);
                yield return (new Vector2(g[i] + o, g[j] + o), 270f);
            }
    }

    private static void TrafficLightHousings(Func<string, ChunkedMesh> P)
    {
        var dark = new Color(0.12f, 0.12f, 0.13f);
        foreach (var (at, yaw) in TrafficLightPlaces())
        {
            var kit = P(Painted).For(200);
            var rot = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad);
            Vector3 L(float x, float y, float z) => new Vector3(at.X, 0, at.Y) + Vector3.Transform(new Vector3(x, y, z), rot);
            kit.Add(LowCylinder.Value, At(L(0, 2.2f, 0), new Vector3(0.16f, 4.4f, 0.16f)), new Color(0.3f, 0.32f, 0.3f));
            shadows.Add(GroundShadow.Disc(L(0, KerbHeight, 0), 0.1f, 4.25f));
            shadows.Add(GroundShadow.Hanging(L(0, KerbHeight, 0.05f), new Vector2(0.23f, 0.15f), yaw, 3.05f, 4.45f, 0.9f));
            kit.Box(L(0, 3.9f, 0.05f), new Vector3(0.45f, 1.35f, 0.3f), dark, yaw, withBottom: true);
            foreach (float y in TrafficLightBuilder.LampHeights)
                kit.Add(LowSphere.Value, At(L(0, y, -0.12f), new Vector3(0.26f, 0.26f, 0.1f), yaw), new Color(0.18f, 0.18f, 0.18f));
            kit.Box(L(0, 2.2f, 0.1f), new Vector3(0.3f, 0.36f, 0.15f), dark, yaw, withBottom: true);
        }
    }

    /// <summary>Fences that keep the bus in the city and on the roads out of it: round the city's edge beyond the
    /// outer streets (open only where a connector leaves) and along both sides of each connector up to the
    /// highway's rails, so no road ends in open land.</summary>
    private static void EdgeFences(Func<string, ChunkedMesh> P)
    {
        float edge = CityLayout.CityHalfSize + CityLayout.StreetWidth / 2 + 1.5f;
        float gap = CityLayout.StreetWidth / 2 + 1.5f;
        float rail = CityLayout.HighwayRing - CityLayout.HighwayWidth / 2 - 1.2f;
        foreach (var (axis, side) in new[] { (0, 1f), (0, -1f), (1, 1f), (1, -1f) })
        {
            Vector2 V(float along, float across) => axis == 0 ? new Vector2(along, across) : new Vector2(across, along);
            // The city edge, in two pieces either side of the connector.
            FenceRun(P, V(-edge, side * edge), V(-gap, side * edge));
            FenceRun(P, V(gap, side * edge), V(edge, side * edge));
            // The connector's sides, from the city edge to the rail.
            FenceAroundPads(P, V(-gap, side * edge), V(-gap, side * rail));
            FenceAroundPads(P, V(gap, side * edge), V(gap, side * rail));
        }
    }

    // A fence from a to b that steps out round the paved bay of any shelter beside it, so the bay is open to the
    // road and closed to the fields.
    private static void FenceAroundPads(Func<string, ChunkedMesh> P, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        float len = Vector2.Distance(a, b);
        var across = new Vector2(-d.Y, d.X);
        var cuts = new List<(float From, float To, float Out)>();
        foreach (var stop in ShelterPlaces())
        {
            if (ShelterPad(stop) is not var (centre, size)) continue;
            float along = Vector2.Dot(centre - a, d);
            float off = Vector2.Dot(centre - a, across);
            // Only a bay that the fence's line passes through, lying along it.
            if (MathF.Abs(off) > size.X / 2 + 0.5f || along < 0 || along > len) continue;
            if (MathF.Abs(Vector2.Dot(CityLayout.HeadingVector(stop.Heading), d)) < 0.9f) continue;
            float outward = off + MathF.Sign(off) * (size.X / 2 + 0.3f);
            cuts.Add((along - size.Y / 2, along + size.Y / 2, outward));
        }
        float t = 0;
        foreach (var (from, to, outward) in cuts.OrderBy(c => c.From))
        {
            var p0 = a + d * from;
            var p1 = a + d * to;
            if (from > t) FenceRun(P, a + d * t, p0);
            FenceRun(P, p0, p0 + across * outward);
            FenceRun(P, p0 + across * outward, p1 + across * outward);
            FenceRun(P, p1 + across * outward, p1);
            t = to;
        }
        if (t < len) FenceRun(P, a + d * t, b);
    }

    private static void FenceRun(Func<string, ChunkedMesh> P, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        float len = Vector2.Distance(a, b);
        float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var mid = (a + b) / 2;
        var post = new Color(0.36f, 0.38f, 0.4f);
        var kit = P(Painted).For();
        kit.Box(new Vector3(mid.X, 0.95f, mid.Y), new Vector3(0.06f, 0.08f, len), post, yaw);
        kit.Box(new Vector3(mid.X, 1.75f, mid.Y), new Vector3(0.06f, 0.08f, len), post, yaw);
        kit.Box(new Vector3(mid.X, 0.25f, mid.Y), new Vector3(0.05f, 0.3f, len), new Color(0.55f, 0.56f, 0.5f), yaw);
        shadows.Add(new GroundShadow(new Vector3(mid.X, 0, mid.Y), new Vector2(0.04f, len / 2), yaw, 0.4f, Darkness: 0.7f));
        foreach (float rail in new[] { 0.95f, 1.75f })
            shadows.Add(GroundShadow.Hanging(new Vector3(mid.X, 0, mid.Y), new Vector2(0.03f, len / 2), yaw, rail - 0.04f, rail + 0.04f, 0.6f));
        for (float t = 0; t <= len; t += 3)
        {
            var p = a + d * t;
            kit.Box(new Vector3(p.X, 0.95f, p.Y), new Vector3(0.1f, 1.9f, 0.1f), post, yaw);
        }
        solids.Add((mid, new Vector2(0.3f, len), yaw));
    }

    private static void Countryside(Func<string, ChunkedMesh> P, Random rng)
    {
        // Woods and scattered trees between the city and the highway, and beyond it.
        for (int k = 0; k < 260; k++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 2 - 1) * 640, (float)(rng.NextDouble() * 2 - 1) * 640);
            float m = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            if (m < CityLayout.CityHalfSize + 12) continue;
            if (MathF.Abs(m - CityLayout.HighwayRing) < 16) continue;
            if (MathF.Abs(p.X) < 10 || MathF.Abs(p.Y) < 10) continue;
            if (CityLayout.IsOnRoad(p)) continue;
            // Out on the grass the ground is lower than a kerb.
            Tree(P, rng, p, 1.1f + (float)rng.NextDouble() * 0.8f, cameraSolids, shadows, ground: 0);
        }
    }
}

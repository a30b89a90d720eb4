using System.Numerics;
using Busline.Game.Data;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>
/// The land round the city and along the highway: a patchwork of fields (grass, lush meadow, ripe crops in rows,
/// ploughed earth) in place of one plain of grass, hedgerows along some field edges, lines and clumps of trees,
/// low hills beyond the highway, a few farmsteads (house, barn, silo) and the roadside signs of the highway
/// (speed limits, chevrons on the bends, distance boards and billboards). Everything is merged scenery from a
/// fixed seed; the hills lie wholly outside the highway's rails and nothing here stands on a road.
/// </summary>
internal static class CountryGeometry
{
    /// <summary>Part name of the crop fields and hills, drawn in vertex colours.</summary>
    public const string Fields = "fields";

    /// <summary>Outer edge of the land.</summary>
    public const float Outer = 700f;

    private const float FieldSize = 100f;
    private const float Tile = 50f;
    private const float VergeReach = 16f;

    private static readonly Lazy<Mesh> Dome = new(() => Mesh.CreateSphere(10, 6));
    private static readonly Lazy<Mesh> LowCylinder = new(() => Mesh.CreateCylinder(8));

    private enum Crop { Grass, Meadow, Ripe, Ploughed, Pale }

    private static float Ring(Vector2 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));

    // Within reach of a road, a connector's fences or the highway: kept clear of buildings, hedges and trees.
    private static bool NearRoad(Vector2 p, float reach)
    {
        if (MathF.Abs(Ring(p) - CityLayout.HighwayRing) < CityLayout.HighwayWidth / 2 + reach) return true;
        // The highway's cut corners.
        float diag = (MathF.Abs(p.X) + MathF.Abs(p.Y)) - (2 * CityLayout.HighwayRing - CityLayout.HighwayCorner);
        if (MathF.Abs(diag) / MathF.Sqrt(2) < CityLayout.HighwayWidth / 2 + reach && Ring(p) > CityLayout.HighwayRing - CityLayout.HighwayCorner - reach) return true;
        if ((MathF.Abs(p.X) < CityLayout.StreetWidth / 2 + reach || MathF.Abs(p.Y) < CityLayout.StreetWidth / 2 + reach) && Ring(p) < CityLayout.HighwayRing + 1) return true;
        return Ring(p) < CityLayout.CityHalfSize + CityLayout.StreetWidth / 2 + reach;
    }

    private static Crop CropOf(int fx, int fz)
    {
        // A field's crop from its grid cell alone, so the same field gets the same crop wherever it is asked.
        uint h = (uint)(fx * 73856093) ^ (uint)(fz * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h % 20) switch
        {
            < 5 => Crop.Grass,
            < 9 => Crop.Meadow,
            < 13 => Crop.Ripe,
            < 17 => Crop.Ploughed,
            _ => Crop.Pale,
        };
    }

    private static SortedSet<float> Lines(float inner)
    {
        var xs = new SortedSet<float> { -Outer, Outer, -inner, inner };
        for (float v = -Outer; v < Outer; v += Tile) xs.Add(v);
        return xs;
    }

    /// <summary>The ground outside the city's square: grass tiles, and crop fields in rows of two shades. No tile
    /// overlaps another, so each pixel of the land is shaded once.</summary>
    public static void Ground(Func<string, ChunkedMesh> P, float inner)
    {
        var xs = Lines(inner).ToArray();
        for (int a = 0; a < xs.Length - 1; a++)
            for (int b = 0; b < xs.Length - 1; b++)
            {
                float x0 = xs[a], x1 = xs[a + 1], z0 = xs[b], z1 = xs[b + 1];
                var mid = new Vector2((x0 + x1) / 2, (z0 + z1) / 2);
                // The city's square is wholly roads and block slabs: no ground under it.
                if (MathF.Max(MathF.Abs(x0 + x1), MathF.Abs(z0 + z1)) / 2 < inner && MathF.Abs(x0) <= inner && MathF.Abs(x1) <= inner && MathF.Abs(z0) <= inner && MathF.Abs(z1) <= inner) continue;
                var crop = NearRoad(mid, VergeReach) ? Crop.Grass : CropOf((int)MathF.Floor(mid.X / FieldSize), (int)MathF.Floor(mid.Y / FieldSize));
                switch (crop)
                {
                    case Crop.Grass:
                        WorldQuad(P(CityGeometry.Grass).For(), x0, z0, x1, z1, 6, Color.White);
                        break;
                    case Crop.Meadow:
                        WorldQuad(P(CityGeometry.Grass).For(), x0, z0, x1, z1, 6, new Color(0.72f, 0.95f, 0.6f));
                        break;
                    default:
                        Rows(P(Fields).For(64), x0, z0, x1, z1, crop, ((int)MathF.Floor(mid.X / FieldSize) + (int)MathF.Floor(mid.Y / FieldSize)) % 2 == 0);
                        break;
                }
            }
    }

    // A field in rows of two shades, running along x or along z.
    private static void Rows(MeshKit k, float x0, float z0, float x1, float z1, Crop crop, bool alongX)
    {
        var (a, b) = crop switch
        {
            Crop.Ripe => (new Color(0.86f, 0.73f, 0.34f), new Color(0.78f, 0.63f, 0.27f)),
            Crop.Ploughed => (new Color(0.48f, 0.35f, 0.24f), new Color(0.4f, 0.29f, 0.2f)),
            _ => (new Color(0.66f, 0.72f, 0.36f), new Color(0.58f, 0.66f, 0.3f)),
        };
        const float row = 5f;
        float span = alongX ? z1 - z0 : x1 - x0;
        int n = Math.Max(1, (int)MathF.Round(span / row));
        for (int i = 0; i < n; i++)
        {
            float s0 = i * span / n, s1 = (i + 1) * span / n;
            var c = i % 2 == 0 ? a : b;
            if (alongX) k.Ground(x0, z0 + s0, x1, z0 + s1, 0, c);
            else k.Ground(x0 + s0, z0, x0 + s1, z1, 0, c);
        }
    }

    private static void WorldQuad(MeshKit kit, float x0, float z0, float x1, float z1, float tile, Color color)
    {
        Vector2 Uv(float x, float z) => new(x / tile, z / tile);
        kit.Quad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), Vector3.UnitY,
            Uv(x0, z0), Uv(x1, z0), Uv(x1, z1), Uv(x0, z1), color);
    }

    /// <summary>Hills, hedgerows, trees, farmsteads beside the highway.</summary>
    public static void Dress(Func<string, ChunkedMesh> P, Random rng, List<CameraObstacle> cameraSolids, List<GroundShadow> shadows)
    {
        Hills(P(Fields), rng);
        Hedges(P(CityGeometry.Painted), rng);
        Trees(P, rng, cameraSolids, shadows);
        Farms(P(CityGeometry.Painted), rng, cameraSolids);
        SignPosts(P(CityGeometry.Painted));
    }

    // Low green hills in a broken ring beyond the highway, their feet sunk into the ground.
    private static void Hills(ChunkedMesh fields, Random rng)
    {
        for (int k = 0; k < 44; k++)
        {
            float angle = k / 44f * MathF.Tau + (float)rng.NextDouble() * 0.1f;
            float reach = 540 + (float)rng.NextDouble() * 110;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // On the square's side, not its corner, the ring lies further out.
            var at = dir * reach / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y)) * 0.82f;
            float w = 70 + (float)rng.NextDouble() * 80, h = 14 + (float)rng.NextDouble() * 26;
            if (Ring(at) - w / 2 < CityLayout.HighwayRing + 45) at *= (CityLayout.HighwayRing + 45 + w / 2) / Ring(at);
            float shade = 0.85f + (float)rng.NextDouble() * 0.25f;
            var green = new Color(0.33f * shade, 0.52f * shade, 0.24f * shade);
            fields.For(200).Add(Dome.Value, Matrix4x4.CreateScale(w, h * 2, w * (0.7f + (float)rng.NextDouble() * 0.5f))
                * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.PI) * Matrix4x4.CreateTranslation(at.X, -h * 0.15f, at.Y), green);
        }
    }

    // Hedgerows along some field edges: long low boxes of dark green.
    private static void Hedges(ChunkedMesh painted, Random rng)
    {
        var hedge = new Color(0.2f, 0.36f, 0.16f);
        for (float a = -Outer + FieldSize; a < Outer; a += FieldSize)
            for (float b = -Outer; b < Outer; b += FieldSize)
                foreach (bool alongX in new[] { true, false })
                {
                    if (rng.NextDouble() < 0.55) continue;
                    var from = alongX ? new Vector2(b, a) : new Vector2(a, b);
                    var to = from + (alongX ? Vector2.UnitX : Vector2.UnitY) * FieldSize;
                    // Short of anything the hedge would cross: trimmed to the run that keeps clear of the roads.
                    var mid = (from + to) / 2;
                    if (NearRoad(from, 8) || NearRoad(to, 8) || NearRoad(mid, 8)) continue;
                    painted.For().Box(new Vector3(mid.X, 0.7f, mid.Y), new Vector3(1.6f, 1.4f, FieldSize - 6), hedge.Scaled(0.9f + (float)rng.NextDouble() * 0.2f), alongX ? 90 : 0);
                }
    }

    // Lines of trees along the highway's verges, outside the rails, and clumps in the fields near it.
    private static void Trees(Func<string, ChunkedMesh> P, Random rng, List<CameraObstacle> cameraSolids, List<GroundShadow> shadows)
    {
        var corners = CityLayout.HighwayCorners;
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var d = Vector2.Normalize(b - a);
            var right = new Vector2(d.Y, -d.X);
            float len = Vector2.Distance(a, b);
            foreach (float side in new[] { -1f, 1f })
            {
                float off = CityLayout.HighwayWidth / 2 + 14 + (side > 0 ? 4 : 0);
                for (float t = 20; t < len - 20; t += 16 + (float)rng.NextDouble() * 14)
                {
                    // Gaps in the line now and then, and none where a connector comes in.
                    if (rng.NextDouble() < 0.35) continue;
                    var p = a + d * t - right * off * side + d * (float)(rng.NextDouble() * 3);
                    if (MathF.Abs(p.X) < 25 || MathF.Abs(p.Y) < 25) continue;
                    CityGeometry.Tree(P, rng, p, 0.9f + (float)rng.NextDouble() * 0.7f, cameraSolids, shadows);
                }
            }
        }
        for (int c = 0; c < 26; c++)
        {
            var centre = new Vector2((float)(rng.NextDouble() * 2 - 1) * 600, (float)(rng.NextDouble() * 2 - 1) * 600);
            if (NearRoad(centre, 30) || Ring(centre) > Outer - 40) continue;
            int n = 4 + rng.Next(7);
            for (int k = 0; k < n; k++)
            {
                var p = centre + new Vector2((float)(rng.NextDouble() * 2 - 1) * 16, (float)(rng.NextDouble() * 2 - 1) * 16);
                if (!NearRoad(p, 10)) CityGeometry.Tree(P, rng, p, 1.1f + (float)rng.NextDouble() * 0.8f, cameraSolids, shadows);
            }
        }
    }

    private static readonly Color[] HouseWalls = { new(0.95f, 0.93f, 0.86f), new(0.9f, 0.8f, 0.62f), new(0.86f, 0.88f, 0.9f) };

    // A few farmsteads in the fields: a house with a pitched roof, windows and a door, a red barn and a silo.
    private static void Farms(ChunkedMesh painted, Random rng, List<CameraObstacle> cameraSolids)
    {
        var places = new[]
        {
            new Vector2(-330, 300), new Vector2(310, -330), new Vector2(330, 150), new Vector2(-150, -330), new Vector2(140, 330),
            new Vector2(-500, -250), new Vector2(510, 260), new Vector2(-260, 505), new Vector2(250, -510), new Vector2(-505, 120),
        };
        foreach (var at in places)
        {
            float yaw = rng.Next(4) * 90 + (float)(rng.NextDouble() * 20 - 10);
            var rot = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad);
            var k = painted.For(900);
            House(k, at, rot, HouseWalls[rng.Next(HouseWalls.Length)]);
            Barn(k, at + Turn(new Vector2(16, 6), rot), rot);
            var silo = at + Turn(new Vector2(16, -8), rot);
            k.Add(LowCylinder.Value, Matrix4x4.CreateScale(4.2f, 11f, 4.2f) * Matrix4x4.CreateTranslation(silo.X, 5.5f, silo.Y), new Color(0.75f, 0.77f, 0.8f));
            k.Add(Dome.Value, Matrix4x4.CreateScale(4.3f, 2.6f, 4.3f) * Matrix4x4.CreateTranslation(silo.X, 11f, silo.Y), new Color(0.6f, 0.62f, 0.66f));
            cameraSolids.Add(new CameraObstacle(new Vector3(at.X, 4, at.Y), new Vector3(5, 4, 5)));
        }
    }

    private static Vector2 Turn(Vector2 v, Matrix4x4 rot)
    {
        var t = Vector3.Transform(new Vector3(v.X, 0, v.Y), rot);
        return new Vector2(t.X, t.Z);
    }

    private static void House(MeshKit k, Vector2 at, Matrix4x4 rot, Color wall)
    {
        var m = rot * Matrix4x4.CreateTranslation(at.X, 0, at.Y);
        void Box(Vector3 c, Vector3 s, Color col) => k.Add(Mesh.Primitive(PrimitiveShape.Box)!, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(c) * m, col);
        Box(new Vector3(0, 2.6f, 0), new Vector3(10, 5.2f, 7), wall);
        // The roof: a gable profile across the house's width, extruded along its length.
        CarModel.Extrude(k, Matrix4x4.CreateRotationY(MathF.PI / 2) * m, new[] { new Vector2(-4.0f, 5.1f), new Vector2(4.0f, 5.1f), new Vector2(0, 8.2f) }, 5.4f, new Color(0.55f, 0.2f, 0.16f));
        var glass = new Color(0.2f, 0.26f, 0.34f);
        foreach (float x in new[] { -3f, 3f })
            foreach (float y in new[] { 1.6f, 3.9f })
                Box(new Vector3(x, y, 3.52f), new Vector3(1.3f, 1.1f, 0.06f), glass);
        Box(new Vector3(0, 1.1f, 3.52f), new Vector3(1.1f, 2.2f, 0.06f), new Color(0.35f, 0.22f, 0.14f));
        Box(new Vector3(2.5f, 8.4f, 0), new Vector3(0.7f, 1.6f, 0.7f), new Color(0.5f, 0.3f, 0.25f));
    }

    private static void Barn(MeshKit k, Vector2 at, Matrix4x4 rot)
    {
        var m = rot * Matrix4x4.CreateTranslation(at.X, 0, at.Y);
        var red = new Color(0.62f, 0.16f, 0.12f);
        k.Add(Mesh.Primitive(PrimitiveShape.Box)!, Matrix4x4.CreateScale(9, 6, 14) * Matrix4x4.CreateTranslation(0, 3, 0) * m, red);
        CarModel.Extrude(k, Matrix4x4.CreateRotationY(MathF.PI / 2) * m, new[] { new Vector2(-4.9f, 5.9f), new Vector2(4.9f, 5.9f), new Vector2(3.2f, 8.6f), new Vector2(-3.2f, 8.6f) }, 7.3f, new Color(0.3f, 0.3f, 0.32f));
        k.Add(Mesh.Primitive(PrimitiveShape.Box)!, Matrix4x4.CreateScale(4, 4.6f, 0.08f) * Matrix4x4.CreateTranslation(0, 2.3f, 7.02f) * m, new Color(0.92f, 0.9f, 0.84f));
        k.Add(Mesh.Primitive(PrimitiveShape.Box)!, Matrix4x4.CreateScale(3.4f, 4.0f, 0.1f) * Matrix4x4.CreateTranslation(0, 2.1f, 7.04f) * m, red.Scaled(0.8f));
    }

    /// <summary>Where the highway's signs stand (for the builder, which gives each its plate): the base of the post,
    /// the yaw the plate faces and its text.</summary>
    public static IEnumerable<(Vector2 At, float Yaw, string Text)> SignPlaces()
    {
        var corners = CityLayout.HighwayCorners;
        string[] boards = { "DRIVE SAFELY", "FRESH FARM EGGS", "MOTEL 2 KM", "BUSLINE" };
        int board = 0;
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var d = Vector2.Normalize(b - a);
            var right = new Vector2(d.Y, -d.X);
            float len = Vector2.Distance(a, b);
            float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
            float kerb = CityLayout.HighwayWidth / 2 + 3.2f;
            bool diagonal = len < 200;
            if (diagonal)
            {
                // Chevrons on the outside of the bend, for both directions.
                for (float t = 12; t < len - 8; t += 16)
                {
                    var p = a + d * t - right * kerb;
                    // Seen from the other way the plate's back shows the arrows turned round, as that way wants.
                    yield return (p, yaw, ">>>");
                }
                continue;
            }
            // A speed limit after each bend for each direction, and a billboard out in the field.
            yield return (a + d * 40 + right * kerb, yaw, "80");
            yield return (b - d * 40 - right * kerb, yaw + 180, "80");
            yield return (a + d * 200 + right * (kerb + 16), yaw, boards[board++ % boards.Length]);
            yield return (b - d * 200 - right * (kerb + 16), yaw + 180, boards[board++ % boards.Length]);
        }
    }

    /// <summary>Height of a sign's plate above the ground, by its text.</summary>
    public static float PlateHeight(string text) => text.Length > 3 ? 5.2f : 1.9f;

    /// <summary>Height of a sign's plate, by its text.</summary>
    public static float PlateSize(string text) => text.Length > 3 ? 2.6f : text == "80" ? 0.9f : 0.7f;

    // The posts of the signs (their plates are signs of their own, each with its text).
    private static void SignPosts(ChunkedMesh painted)
    {
        var grey = new Color(0.55f, 0.56f, 0.58f);
        foreach (var (at, yaw, text) in SignPlaces())
        {
            float top = PlateHeight(text);
            if (text.Length > 3)
            {
                // A billboard stands on two legs.
                var across = Turn(new Vector2(1, 0), Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad));
                float w = PlateSize(text) * SignTextures.Aspect(text);
                foreach (float s in new[] { -0.35f, 0.35f })
                {
                    var leg = at + across * s * w;
                    painted.For().Box(new Vector3(leg.X, top / 2, leg.Y), new Vector3(0.3f, top, 0.3f), new Color(0.4f, 0.32f, 0.24f), yaw);
                }
            }
            else painted.For().Box(new Vector3(at.X, top / 2, at.Y), new Vector3(0.08f, top, 0.08f), grey, yaw);
        }
    }
}

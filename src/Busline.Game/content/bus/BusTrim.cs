using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.Bus;

/// <summary>
/// The bus's fixed detail as merged meshes, generated once per run: wheel wells and arches, the roof
/// air-conditioning unit, bumpers that wrap round the corners, the rear engine grille, the lamp housings and the
/// lamp faces that share one lamp material. Coordinates are the bus's own (it faces +z, origin on the ground).
/// </summary>
public static class BusTrim
{
    /// <summary>Wheel centres (x, z) as the bus builder places the wheels; the tyres sit flush with the body side.</summary>
    public static readonly (string Name, float X, float Z)[] WheelPlaces =
    {
        ("Wheel FL", -1.1f, 3.6f), ("Wheel FR", 1.1f, 3.6f), ("Wheel RL", -1.1f, -2.9f), ("Wheel RR", 1.1f, -2.9f),
    };

    /// <summary>Height of the wheel centres.</summary>
    public const float WheelY = 0.5f;

    /// <summary>Rear face of the body (z), where the lamps and grille are mounted.</summary>
    public const float RearZ = -BusBuilder.Length / 2;

    /// <summary>Front face of the body (z).</summary>
    public const float FrontZ = BusBuilder.Length / 2;

    private static readonly Color Well = new(0.03f, 0.03f, 0.035f);
    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Trim = new(0.16f, 0.17f, 0.19f);
    private static readonly Color Unit = new(0.64f, 0.66f, 0.69f);
    private static readonly Color UnitLid = new(0.75f, 0.77f, 0.8f);
    private static readonly Color Reflector = new(0.65f, 0.06f, 0.05f);
    private static readonly Color Reverse = new(0.92f, 0.92f, 0.9f);

    /// <summary>The painted trim (vertex colours; drawn with a white material).</summary>
    public static Mesh Details => SceneAssets.Mesh("mesh.bus.trim", BuildDetails);

    /// <summary>Tail and brake lamps of both rear corners and the high brake light, for the brake-light material.</summary>
    public static Mesh TailLamps => SceneAssets.Mesh("mesh.bus.taillamps", () =>
    {
        var k = new MeshKit();
        foreach (float s in new[] { -1f, 1f })
            k.Box(new Vector3(s * 1.06f, 1.08f, RearZ - 0.045f), new Vector3(0.22f, 0.42f, 0.03f), Color.White, withBottom: true);
        k.Box(new Vector3(0, 3.0f, RearZ - 0.03f), new Vector3(0.7f, 0.07f, 0.03f), Color.White, withBottom: true);
        return k.Build("mesh.bus.taillamps");
    });

    /// <summary>Both headlamps, for the headlight material.</summary>
    public static Mesh HeadLamps => SceneAssets.Mesh("mesh.bus.headlamps", () =>
    {
        var k = new MeshKit();
        foreach (float s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * 0.86f, 1.02f, FrontZ + 0.045f), new Vector3(0.42f, 0.2f, 0.03f), Color.White, withBottom: true);
            k.Box(new Vector3(s * 0.86f, 0.84f, FrontZ + 0.045f), new Vector3(0.22f, 0.09f, 0.03f), Color.White, withBottom: true);
        }
        return k.Build("mesh.bus.headlamps");
    });

    /// <summary>The inside faces of the shell: a pale ceiling and wall lining, so the inside view does not look at
    /// the livery's back.</summary>
    public static Mesh Lining => SceneAssets.Mesh("mesh.bus.lining", () =>
    {
        var k = new MeshKit();
        var pale = new Color(0.84f, 0.84f, 0.8f);
        var wall = new Color(0.5f, 0.52f, 0.55f);
        const float x = BusBuilder.Width / 2 - 0.07f, z = BusBuilder.Length / 2 - 0.07f, floor = 0.975f, sill = 1.8f, lintel = 2.85f, ceiling = 3.145f;
        float doorFront = BusBuilder.DoorClosed.Z - 0.65f, doorBack = BusBuilder.DoorClosed.Z + 0.65f;
        k.Box(new Vector3(0, ceiling, 0), new Vector3(2 * x, 0.01f, 2 * z), pale, withBottom: true);
        foreach (float s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * x, (lintel + ceiling) / 2, 0), new Vector3(0.01f, ceiling - lintel, 2 * z), pale);
            if (s < 0)
                k.Box(new Vector3(s * x, (floor + sill) / 2, 0), new Vector3(0.01f, sill - floor, 2 * z), wall);
            else
            {
                k.Box(new Vector3(x, (floor + sill) / 2, (-z + doorFront) / 2), new Vector3(0.01f, sill - floor, doorFront + z), wall);
                k.Box(new Vector3(x, (floor + sill) / 2, (doorBack + z) / 2), new Vector3(0.01f, sill - floor, z - doorBack), wall);
            }
        }
        foreach (float s in new[] { -1f, 1f })
            k.Box(new Vector3(0, (lintel + ceiling) / 2, s * z), new Vector3(2 * x, ceiling - lintel, 0.01f), pale);
        k.Box(new Vector3(0, (floor + 1.5f) / 2, z), new Vector3(2 * x, 1.5f - floor, 0.01f), wall);
        k.Box(new Vector3(0, (floor + 2.25f) / 2, -z), new Vector3(2 * x, 2.25f - floor, 0.01f), wall);
        return k.Build("mesh.bus.lining");
    });

    private static Mesh BuildDetails()
    {
        var k = new MeshKit();
        float doorFront = BusBuilder.DoorClosed.Z - 0.67f;
        foreach (var (_, x, z) in WheelPlaces)
        {
            float s = MathF.Sign(x);
            // The right front arch meets the door: the door frame closes it.
            float zMax = s > 0 && z > 0 ? doorFront : float.MaxValue;
            Arch(k, s, z, zMax);
        }
        RoofUnit(k, -1.2f);
        foreach (float z in new[] { 3.2f, -4.6f })
            k.Box(new Vector3(0, 3.26f, z), new Vector3(0.8f, 0.05f, 0.9f), Trim);
        Rear(k);
        Front(k);
        return k.Build("mesh.bus.trim");
    }

    // A dark half disc behind the top of the tyre and a raised rim round it, on the outside of the body side.
    private static void Arch(MeshKit k, float s, float wz, float zMax)
    {
        const int n = 12;
        const float rWell = 0.6f, rIn = 0.6f, rOut = 0.68f;
        float xWell = s * 1.263f, xRim = s * 1.272f, xBody = s * 1.24f;
        var normal = new Vector3(s, 0, 0);
        Vector3 P(float x, float r, float a) => new(x, WheelY + r * MathF.Sin(a), MathF.Min(wz + r * MathF.Cos(a), zMax));
        var centre = new Vector3(xWell, WheelY, MathF.Min(wz, zMax));
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI * i / n, a1 = MathF.PI * (i + 1) / n;
            var uv = Vector2.Zero;
            k.Quad(centre, P(xWell, rWell, a0), P(xWell, rWell, a1), centre, normal, uv, uv, uv, uv, Well);
            k.Quad(P(xRim, rIn, a0), P(xRim, rOut, a0), P(xRim, rOut, a1), P(xRim, rIn, a1), normal, uv, uv, uv, uv, Rubber);
            var up = new Vector3(0, MathF.Sin((a0 + a1) / 2), MathF.Cos((a0 + a1) / 2));
            k.Quad(P(xBody, rOut, a0), P(xRim, rOut, a0), P(xRim, rOut, a1), P(xBody, rOut, a1), up, uv, uv, uv, uv, Rubber);
        }
    }

    // A two-tier housing with louvres along its sides and two fan grilles on top.
    private static void RoofUnit(MeshKit k, float zc)
    {
        const float roof = 3.24f, length = 3.4f;
        k.Box(new Vector3(0, roof + 0.13f, zc), new Vector3(1.9f, 0.26f, length), Unit);
        k.Box(new Vector3(0, roof + 0.31f, zc), new Vector3(1.6f, 0.1f, length - 0.3f), UnitLid);
        foreach (float s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * 0.952f, roof + 0.13f, zc), new Vector3(0.01f, 0.16f, length - 0.5f), Trim);
            for (float z = zc - length / 2 + 0.35f; z <= zc + length / 2 - 0.3f; z += 0.18f)
                k.Box(new Vector3(s * 0.962f, roof + 0.13f, z), new Vector3(0.02f, 0.15f, 0.05f), Unit);
        }
        foreach (float dz in new[] { -0.8f, 0.8f })
        {
            var c = new Vector3(0, roof + 0.37f, zc + dz);
            k.Add(PrimitiveShape.Cylinder, c, new Vector3(0.78f, 0.03f, 0.78f), Trim);
            k.Add(PrimitiveShape.Cylinder, c + new Vector3(0, 0.02f, 0), new Vector3(0.62f, 0.03f, 0.62f), Rubber);
            k.Add(PrimitiveShape.Cylinder, c + new Vector3(0, 0.035f, 0), new Vector3(0.16f, 0.03f, 0.16f), Trim);
            k.Box(c + new Vector3(0, 0.035f, 0), new Vector3(0.6f, 0.02f, 0.04f), Trim);
            k.Box(c + new Vector3(0, 0.035f, 0), new Vector3(0.04f, 0.02f, 0.6f), Trim);
        }
    }

    private static void Rear(MeshKit k)
    {
        float z = RearZ;
        // Bumper across the back and round both corners, with red reflectors.
        k.Box(new Vector3(0, 0.6f, z - 0.09f), new Vector3(BusBuilder.Width + 0.06f, 0.32f, 0.18f), Rubber, withBottom: true);
        foreach (float s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * 1.265f, 0.6f, z + 0.3f), new Vector3(0.06f, 0.32f, 0.6f), Rubber);
            k.Box(new Vector3(s * 0.95f, 0.62f, z - 0.185f), new Vector3(0.22f, 0.07f, 0.01f), Reflector);
            // Lamp housing at the corner: brake and tail below, indicator above, reversing lamp at the top.
            k.Box(new Vector3(s * 1.06f, 1.36f, z - 0.02f), new Vector3(0.3f, 1.08f, 0.04f), Rubber, withBottom: true);
            k.Box(new Vector3(s * 1.06f, 1.82f, z - 0.045f), new Vector3(0.22f, 0.1f, 0.03f), Reverse, withBottom: true);
        }
        // Engine grille: a dark panel behind horizontal slats.
        k.Box(new Vector3(0, 1.3f, z - 0.012f), new Vector3(1.4f, 0.62f, 0.024f), Trim, withBottom: true);
        for (float y = 1.06f; y <= 1.56f; y += 0.1f)
            k.Box(new Vector3(0, y, z - 0.03f), new Vector3(1.34f, 0.04f, 0.02f), Rubber, withBottom: true);
        // Frame round the rear window.
        float y0 = 2.22f, y1 = 2.88f, hw = BusBuilder.Width / 2 - 0.12f;
        k.Box(new Vector3(0, y0, z - 0.012f), new Vector3(hw * 2 + 0.06f, 0.06f, 0.024f), Rubber);
        k.Box(new Vector3(0, y1, z - 0.012f), new Vector3(hw * 2 + 0.06f, 0.06f, 0.024f), Rubber, withBottom: true);
        foreach (float s in new[] { -1f, 1f })
            k.Box(new Vector3(s * hw, (y0 + y1) / 2, z - 0.012f), new Vector3(0.06f, y1 - y0, 0.024f), Rubber);
    }

    private static void Front(MeshKit k)
    {
        float z = FrontZ;
        k.Box(new Vector3(0, 0.6f, z + 0.09f), new Vector3(BusBuilder.Width + 0.06f, 0.32f, 0.18f), Rubber, withBottom: true);
        foreach (float s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * 1.265f, 0.6f, z - 0.3f), new Vector3(0.06f, 0.32f, 0.6f), Rubber);
            // Headlamp bezel.
            k.Box(new Vector3(s * 0.86f, 0.95f, z + 0.02f), new Vector3(0.52f, 0.38f, 0.04f), Rubber, withBottom: true);
        }
        // A grille band between the lamps.
        k.Box(new Vector3(0, 0.95f, z + 0.012f), new Vector3(1.0f, 0.2f, 0.024f), Trim, withBottom: true);
        for (float y = 0.89f; y <= 1.02f; y += 0.06f)
            k.Box(new Vector3(0, y, z + 0.028f), new Vector3(0.96f, 0.025f, 0.012f), Rubber, withBottom: true);
    }
}

using System.Numerics;

namespace Busline.Platform;

public sealed partial class Mesh
{
    private const int RoundSegments = 24;
    private const int SphereRings = 12;

    private static readonly Lazy<Mesh>[] SharedPrimitives =
    {
        new(() => CreateBox()),
        new(() => CreateCylinder()),
        new(() => CreateSphere()),
        new(() => CreatePlane()),
        new(() => CreateCone()),
        new(() => CreateQuad()),
    };

    /// <summary>The shared, cached mesh of a primitive shape, for drawing; do not edit it (use
    /// <see cref="CreatePrimitive"/> for a private copy). Null for <see cref="PrimitiveShape.Custom"/>.</summary>
    public static Mesh? Primitive(PrimitiveShape shape) =>
        shape is >= PrimitiveShape.Box and < PrimitiveShape.Custom ? SharedPrimitives[(int)shape].Value : null;

    // Half the segments and rings: a round shape a few dozen pixels across looks the same with them.
    private const int LowRoundSegments = 12;
    private const int LowSphereRings = 6;

    private static readonly Lazy<Mesh>[] LowDetailPrimitives =
    {
        new(() => CreateCylinder(LowRoundSegments)),
        new(() => CreateSphere(LowRoundSegments, LowSphereRings)),
        new(() => CreateCone(LowRoundSegments)),
    };

    /// <summary>The shared, cached low-detail mesh of a round primitive (cylinder, sphere, cone), for copies
    /// drawn small on screen; null for the other shapes, which have no fewer triangles to give.</summary>
    public static Mesh? LowDetailPrimitive(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder => LowDetailPrimitives[0].Value,
        PrimitiveShape.Sphere => LowDetailPrimitives[1].Value,
        PrimitiveShape.Cone => LowDetailPrimitives[2].Value,
        _ => null,
    };

    /// <summary>A new mesh of a primitive shape. Throws for <see cref="PrimitiveShape.Custom"/>.</summary>
    public static Mesh CreatePrimitive(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => CreateBox(),
        PrimitiveShape.Cylinder => CreateCylinder(),
        PrimitiveShape.Sphere => CreateSphere(),
        PrimitiveShape.Plane => CreatePlane(),
        PrimitiveShape.Cone => CreateCone(),
        PrimitiveShape.Quad => CreateQuad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "a custom shape has no built-in mesh"),
    };

    /// <summary>A unit cube centred on the origin: 24 vertices (4 per face, flat normals), 12 triangles. Each face
    /// maps the whole texture.</summary>
    public static Mesh CreateBox()
    {
        var b = new Builder();
        // Each face: normal, and two in-plane axes u and v with Cross(u, v) == normal.
        AddFace(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddFace(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddFace(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        AddFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddFace(b, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        AddFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Box");
    }

    /// <summary>An upright cylinder of diameter 1 and height 1 centred on the origin, with smooth sides and flat
    /// caps.</summary>
    public static Mesh CreateCylinder(int segments = RoundSegments)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        AddRoundSide(b, segments, 0.5f, 0.5f, -0.5f, 0.5f);
        AddDisc(b, segments, 0.5f, 0.5f, up: true);
        AddDisc(b, segments, 0.5f, -0.5f, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>An upright cone: base disc of diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    public static Mesh CreateCone(int segments = RoundSegments)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        AddRoundSide(b, segments, 0.5f, 0f, -0.5f, 0.5f);
        AddDisc(b, segments, 0.5f, -0.5f, up: false);
        return b.Build("Cone");
    }

    /// <summary>A sphere of diameter 1 centred on the origin (latitude-longitude grid).</summary>
    public static Mesh CreateSphere(int segments = RoundSegments, int rings = SphereRings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float polar = v * MathF.PI; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float az = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                b.Vertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // Poles collapse one triangle of each quad; skip the degenerate ones.
                if (r != 0) b.Triangle(a, a + 1, c);
                if (r != rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        b.OrientTrianglesToNormals();
        return b.Build("Sphere");
    }

    /// <summary>A 1 by 1 square on the x-z plane, centred on the origin, facing up (+y).</summary>
    public static Mesh CreatePlane()
    {
        var b = new Builder();
        AddFace(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, offset: 0f);
        return b.Build("Plane");
    }

    /// <summary>A 1 by 1 square on the x-y plane, centred on the origin, facing -z.</summary>
    public static Mesh CreateQuad()
    {
        var b = new Builder();
        AddFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, offset: 0f);
        return b.Build("Quad");
    }

    // A square face of side 1 at distance `offset` along the normal. u and v span the face.
    private static void AddFace(Builder b, Vector3 normal, Vector3 u, Vector3 v, float offset = 0.5f)
    {
        var c = normal * offset;
        int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, normal, new Vector2(0, 1));
        int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, normal, new Vector2(1, 1));
        int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, normal, new Vector2(1, 0));
        int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, normal, new Vector2(0, 0));
        b.Triangle(i0, i1, i2);
        b.Triangle(i0, i2, i3);
        b.OrientLast(2, normal);
    }

    // The curved side between a bottom ring (radius r0 at y0) and a top ring (radius r1 at y1).
    private static void AddRoundSide(Builder b, int segments, float r0, float r1, float y0, float y1)
    {
        float slope = (r0 - r1) / (y1 - y0); // outward normal tilts up on a cone
        int start = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments;
            float az = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(az), 0, MathF.Sin(az));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Vertex(dir * r0 + new Vector3(0, y0, 0), n, new Vector2(u, 1));
            b.Vertex(dir * r1 + new Vector3(0, y1, 0), n, new Vector2(u, 0));
        }
        int before = b.TriangleCount;
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            b.Triangle(a, a + 2, a + 3);
            if (r1 > 0) b.Triangle(a, a + 3, a + 1);
        }
        b.OrientTrianglesToNormals(before);
    }

    private static void AddDisc(Builder b, int segments, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float az = s / (float)segments * MathF.Tau;
            float cx = MathF.Cos(az), cz = MathF.Sin(az);
            b.Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f - cz * 0.5f));
        }
        int before = b.TriangleCount;
        for (int s = 0; s < segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        b.OrientTrianglesToNormals(before);
    }

    /// <summary>Collects vertices and triangles while a primitive is laid out.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public int TriangleCount => indices.Count / 3;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        // Flips the last `count` triangles whose winding disagrees with the given normal.
        public void OrientLast(int count, Vector3 normal)
        {
            for (int t = TriangleCount - count; t < TriangleCount; t++) Orient(t, normal);
        }

        // Flips triangles from `first` on whose winding disagrees with their vertices' normals.
        public void OrientTrianglesToNormals(int first = 0)
        {
            for (int t = first; t < TriangleCount; t++)
            {
                int k = t * 3;
                Orient(t, normals[indices[k]] + normals[indices[k + 1]] + normals[indices[k + 2]]);
            }
        }

        private void Orient(int t, Vector3 normal)
        {
            int k = t * 3;
            var a = positions[indices[k]];
            var face = Vector3.Cross(positions[indices[k + 1]] - a, positions[indices[k + 2]] - a);
            if (Vector3.Dot(face, normal) < 0) (indices[k + 1], indices[k + 2]) = (indices[k + 2], indices[k + 1]);
        }

        public Mesh Build(string name) =>
            new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// Collects quads, boxes and transformed primitives into one mesh with vertex colours, so a whole district of
/// scenery that shares a material becomes a single mesh. Texture coordinates of boxes and ground quads are in
/// metres divided by a tile size, so textures repeat at a fixed world scale.
/// </summary>
public sealed class MeshKit
{
    /// <summary>Largest vertex count of one mesh: the host draws with 16-bit indices.</summary>
    public const int MaxVertices = 65000;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    /// <summary>Vertices so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>True when another <paramref name="vertices"/> would overflow one mesh.</summary>
    public bool IsFull(int vertices = 24) => positions.Count + vertices > MaxVertices;

    /// <summary>Adds a quad p0..p3 (in order round its edge) facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        int b = positions.Count;
        positions.Add(p0); positions.Add(p1); positions.Add(p2); positions.Add(p3);
        for (int i = 0; i < 4; i++)
        {
            normals.Add(normal);
            colors.Add(color);
        }
        uvs.Add(uv0); uvs.Add(uv1); uvs.Add(uv2); uvs.Add(uv3);
        // Wind so that Cross(b - a, c - a) points along the normal: that side is the front.
        bool flip = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0;
        if (flip)
        {
            indices.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        else
        {
            indices.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
    }

    /// <summary>A flat rectangle on the ground at height y, from (x0, z0) to (x1, z1), facing up, with the texture
    /// running along z (v) when <paramref name="alongZ"/> and along x otherwise; one tile covers
    /// <paramref name="tileAcross"/> by <paramref name="tileAlong"/> metres.</summary>
    public void Ground(float x0, float z0, float x1, float z1, float y, Color color, bool alongZ = true, float tileAcross = 1, float tileAlong = 1)
    {
        Vector2 Uv(float x, float z) => alongZ
            ? new Vector2((x - x0) / tileAcross, (z - z0) / tileAlong)
            : new Vector2((z - z0) / tileAcross, (x - x0) / tileAlong);
        Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), Vector3.UnitY,
            Uv(x0, z0), Uv(x1, z0), Uv(x1, z1), Uv(x0, z1), color);
    }

    /// <summary>A flat strip on the ground along a centre line from a to b (x, z), of the given width, textured
    /// across its width once and along it every <paramref name="tileAlong"/> metres.</summary>
    public void Strip(Vector2 a, Vector2 b, float width, float y, Color color, float tileAlong, float vStart = 0)
    {
        var d = Vector2.Normalize(b - a);
        var r = new Vector2(d.Y, -d.X) * (width / 2);
        float len = Vector2.Distance(a, b);
        Vector3 P(Vector2 p) => new(p.X, y, p.Y);
        float v0 = vStart, v1 = vStart + len / tileAlong;
        Quad(P(a - r), P(a + r), P(b + r), P(b - r), Vector3.UnitY,
            new Vector2(0, v0), new Vector2(1, v0), new Vector2(1, v1), new Vector2(0, v1), color);
    }

    /// <summary>An axis-aligned box from its centre and size (turned by <paramref name="yawDegrees"/> about y);
    /// sides are textured at <paramref name="tile"/> metres per texture (x across, y up), the top and bottom at
    /// the same scale. <paramref name="withBottom"/> false leaves the underside out (things standing on the ground).</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, float yawDegrees = 0, Vector2? tile = null, bool withBottom = false, bool withTop = true)
    {
        var t = tile ?? Vector2.One;
        var rot = Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), rot);
        Vector3 N(Vector3 n) => Vector3.TransformNormal(n, rot);
        // The facade texture's top row is v = 0: a wall runs from v = 0 at its top down to its height in tiles.
        void Side(Vector3 a, Vector3 b, Vector3 n, float width)
        {
            float u = width / t.X, v = size.Y / t.Y;
            Quad(a + new Vector3(0, size.Y, 0), b + new Vector3(0, size.Y, 0), b, a, n,
                new Vector2(0, 0), new Vector2(u, 0), new Vector2(u, v), new Vector2(0, v), color);
        }
        var y0 = -h.Y;
        Side(P(-h.X, y0, -h.Z), P(h.X, y0, -h.Z), N(-Vector3.UnitZ), size.X);
        Side(P(h.X, y0, -h.Z), P(h.X, y0, h.Z), N(Vector3.UnitX), size.Z);
        Side(P(h.X, y0, h.Z), P(-h.X, y0, h.Z), N(Vector3.UnitZ), size.X);
        Side(P(-h.X, y0, h.Z), P(-h.X, y0, -h.Z), N(-Vector3.UnitX), size.Z);
        if (withTop)
            Quad(P(-h.X, h.Y, -h.Z), P(h.X, h.Y, -h.Z), P(h.X, h.Y, h.Z), P(-h.X, h.Y, h.Z), N(Vector3.UnitY),
                new Vector2(0, 0), new Vector2(size.X / t.X, 0), new Vector2(size.X / t.X, size.Z / t.X), new Vector2(0, size.Z / t.X), color);
        if (withBottom)
            Quad(P(-h.X, -h.Y, -h.Z), P(h.X, -h.Y, -h.Z), P(h.X, -h.Y, h.Z), P(-h.X, -h.Y, h.Z), N(-Vector3.UnitY),
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, color);
    }

    /// <summary>Adds a mesh (a primitive) moved by a matrix, every vertex in one colour.</summary>
    public void Add(Mesh mesh, Matrix4x4 matrix, Color color)
    {
        int b = positions.Count;
        var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            positions.Add(Vector3.Transform(mesh.Vertices[i], matrix));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(mesh.Uvs[i]);
            colors.Add(color);
        }
        foreach (var i in mesh.Indices) indices.Add(i + b);
    }

    /// <summary>Adds a primitive shape scaled, turned (yaw) and placed.</summary>
    public void Add(PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, float yawDegrees = 0) =>
        Add(Platform.Mesh.Primitive(shape)!, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad)
            * Matrix4x4.CreateTranslation(position), color);

    /// <summary>The collected geometry as a mesh.</summary>
    public Mesh Build(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());
}

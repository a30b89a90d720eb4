using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Triangle mesh data for the host to upload: positions, normals, texture coordinates, optional vertex colours
/// and a triangle index list (three indices per triangle). For every triangle (a, b, c) the cross product
/// <c>Cross(b - a, c - a)</c> points to the front side, the side its normals face. A host that mirrors one axis
/// to draw must reverse the winding. After editing the arrays call <see cref="MarkChanged"/> so the host
/// re-uploads (it compares <see cref="Version"/>).
/// </summary>
public sealed partial class Mesh
{
    /// <summary>Creates a mesh. The arrays are taken, not copied. Normals and texture coordinates must match the
    /// vertex count; a mismatch, or an index outside the vertices, throws <see cref="ArgumentException"/>.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex is required", nameof(normals));
        if (uvs.Length != vertices.Length) throw new ArgumentException("one texture coordinate per vertex is required", nameof(uvs));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex is required", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's local space (metres).</summary>
    public Vector3[] Vertices { get; private set; }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; private set; }

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the texture's top-left pixel.</summary>
    public Vector2[] Uvs { get; private set; }

    /// <summary>Optional vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Triangle list, three vertex indices per triangle.</summary>
    public int[] Indices { get; private set; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A hint for the host: the data changes often (every frame) but keeps its sizes, so the host may
    /// write it over its copy in place instead of uploading a new one.</summary>
    public bool Dynamic { get; set; }

    /// <summary>Changes whenever the data changes; the host re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Replaces all arrays at once (same rules as the constructor).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        var check = new Mesh(Name, vertices, normals, uvs, indices, colors);
        Vertices = check.Vertices;
        Normals = check.Normals;
        Uvs = check.Uvs;
        Indices = check.Indices;
        Colors = check.Colors;
        Version++;
    }

    /// <summary>The smallest and largest vertex coordinates (both zero for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>A deep copy.</summary>
    public Mesh Clone() => new(Name, (Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), (Vector2[])Uvs.Clone(),
        (int[])Indices.Clone(), (Color[]?)Colors?.Clone());

    /// <summary>A copy with every vertex moved by <paramref name="matrix"/> (row-vector convention, as
    /// <see cref="Transform.LocalToWorld"/>). Normals follow the inverse transpose, so non-uniform scale keeps them
    /// perpendicular, and a mirroring matrix reverses the winding so the front side stays in front.</summary>
    public Mesh Transformed(Matrix4x4 matrix) => Merge(Name, new[] { (this, matrix) });

    /// <summary>Combines meshes, each moved by its matrix, into one new mesh (see <see cref="Transformed"/>).
    /// The result has vertex colours when any part has them (white elsewhere).</summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Matrix)> parts)
    {
        var list = parts as IList<(Mesh Mesh, Matrix4x4 Matrix)> ?? parts.ToList();
        int vCount = 0, iCount = 0;
        bool anyColors = false;
        foreach (var (m, _) in list)
        {
            vCount += m.Vertices.Length;
            iCount += m.Indices.Length;
            anyColors |= m.Colors != null;
        }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var uvs = new Vector2[vCount];
        var cols = anyColors ? new Color[vCount] : null;
        var idx = new int[iCount];
        int vo = 0, io = 0;
        foreach (var (m, matrix) in list)
        {
            var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                verts[vo + i] = Vector3.Transform(m.Vertices[i], matrix);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                float len = n.Length();
                norms[vo + i] = len > 1e-12f ? n / len : Vector3.UnitY;
                uvs[vo + i] = m.Uvs[i];
                if (cols != null) cols[vo + i] = m.Colors?[i] ?? Color.White;
            }
            bool mirrored = matrix.GetDeterminant() < 0;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                idx[io + t] = m.Indices[t] + vo;
                idx[io + t + 1] = m.Indices[mirrored ? t + 2 : t + 1] + vo;
                idx[io + t + 2] = m.Indices[mirrored ? t + 1 : t + 2] + vo;
            }
            vo += m.Vertices.Length;
            io += m.Indices.Length;
        }
        return new Mesh(name, verts, norms, uvs, idx, cols);
    }
}

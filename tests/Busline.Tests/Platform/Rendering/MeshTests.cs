/*
 * Checks the geometry of the built-in meshes, of their low-detail versions and of transformed
 * copies, and that the Mesh constructor refuses inconsistent arrays. The geometric tests walk the
 * index array three entries at a time and compare the direction given by a triangle's winding with
 * the normals stored at its corners. ToleranceComparer lets xUnit compare vectors that differ by
 * rounding.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Rendering;

public class MeshTests
{
    /// <summary>
    /// Exact counts are given for the flat-sided shapes: a box has 6 faces of 2 triangles with 3
    /// indices each, so 36, and a plane or quad has 2 triangles, so 6. Null skips that check for
    /// the round shapes.
    /// </summary>
    public static TheoryData<PrimitiveShape, int?> Shapes => new()
    {
        { PrimitiveShape.Box, 36 },
        { PrimitiveShape.Plane, 6 },
        { PrimitiveShape.Quad, 6 },
        { PrimitiveShape.Cylinder, null },
        { PrimitiveShape.Sphere, null },
        { PrimitiveShape.Cone, null },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_unit_sized_with_unit_normals_and_front_facing_triangles(PrimitiveShape shape, int? indexCount)
    {
        var m = Mesh.CreatePrimitive(shape);
        if (indexCount is { } n) Assert.Equal(n, m.Indices.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        foreach (var normal in m.Normals) Assert.Equal(1f, normal.Length(), 3);
        foreach (var uv in m.Uvs) Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1);

        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            // The cross product points to the side the winding faces, and its length is twice the
            // triangle's area, so a length near zero means the corners lie on one line or
            // coincide.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{shape}: degenerate triangle {t / 3}");
            // Corner normals differ on a curved surface, so their sum stands for the whole
            // triangle. It is not normalised because only the sign of the dot product counts.
            var avg = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{shape}: triangle {t / 3} faces away from its normals");
        }

        var (min, max) = m.Bounds;
        // The largest extent is compared because a plane or quad has no thickness along one axis.
        float ext = Math.Max(max.X - min.X, Math.Max(max.Y - min.Y, max.Z - min.Z));
        Assert.Equal(1f, ext, 3);
        Assert.Equal(Vector3.Zero, (min + max) / 2, new ToleranceComparer(1e-3f));
    }

    [Fact]
    public void Low_detail_round_shapes_fill_the_same_box_with_fewer_front_facing_triangles()
    {
        // The renderer culls with the full mesh's bounds and then draws the low one in its place.
        foreach (var shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
        {
            var full = Mesh.Primitive(shape)!;
            var low = Mesh.LowDetailPrimitive(shape)!;
            // The low version may have at most half the triangles of the full one.
            Assert.True(low.Indices.Length * 2 <= full.Indices.Length, $"{shape}: {low.Indices.Length / 3} triangles of {full.Indices.Length / 3}");
            Assert.Equal(full.Bounds.Min, low.Bounds.Min, new ToleranceComparer(1e-3f));
            Assert.Equal(full.Bounds.Max, low.Bounds.Max, new ToleranceComparer(1e-3f));
            for (int t = 0; t < low.Indices.Length; t += 3)
            {
                var (a, b, c) = (low.Vertices[low.Indices[t]], low.Vertices[low.Indices[t + 1]], low.Vertices[low.Indices[t + 2]]);
                var avg = low.Normals[low.Indices[t]] + low.Normals[low.Indices[t + 1]] + low.Normals[low.Indices[t + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), avg) > 0, $"{shape}: triangle {t / 3} faces away");
            }
        }
        foreach (var shape in new[] { PrimitiveShape.Box, PrimitiveShape.Plane, PrimitiveShape.Quad, PrimitiveShape.Custom })
            Assert.Null(Mesh.LowDetailPrimitive(shape));
    }

    [Fact]
    public void Closed_shapes_point_normals_outwards()
    {
        foreach (var shape in new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
        {
            var m = Mesh.CreatePrimitive(shape);
            // The shapes are centred on the origin, so a vertex position also points outwards and
            // must agree with its normal. A vertex at the centre itself has no direction and is
            // let through.
            for (int i = 0; i < m.Vertices.Length; i++)
                Assert.True(Vector3.Dot(m.Vertices[i], m.Normals[i]) > 0 || m.Vertices[i].Length() < 1e-6f, $"{shape} vertex {i}");
        }
        Assert.Equal(-Vector3.UnitZ, Mesh.CreateQuad().Normals[0]);
        Assert.Equal(Vector3.UnitY, Mesh.CreatePlane().Normals[0]);
    }

    [Fact]
    public void Transformed_keeps_normals_perpendicular_and_triangles_front_facing_under_scale_and_mirroring()
    {
        var box = Mesh.CreateBox();
        // System.Numerics applies these from left to right: scale, turn, then move. The factor -2
        // mirrors the box, which reverses the winding unless the indices are reordered, and the
        // factors 2 and 5 would stretch normals that are not normalised again.
        var matrix = Matrix4x4.CreateScale(-2, 1, 5) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 0, 3);
        var m = box.Transformed(matrix);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The result is 1 for a unit normal along the face direction; a triangle left with
            // mirrored winding would give -1.
            Assert.Equal(1f, Vector3.Dot(face, m.Normals[m.Indices[t]]), 3);
        }
        Assert.Equal(box.Indices.Length, m.Indices.Length);
    }

    [Fact]
    public void Bad_arrays_are_refused()
    {
        var v = new Vector3[3];
        // Each call breaks one rule: two normals for three vertices, then index 3 where 0 to 2
        // exist, then two indices that make no whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("m", v, new Vector3[2], new Vector2[3], new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("m", v, new Vector3[3], new Vector2[3], new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("m", v, new Vector3[3], new Vector2[3], new[] { 0, 1 }));
        Assert.Null(Mesh.Primitive(PrimitiveShape.Custom));
    }

    private sealed class ToleranceComparer(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        /// <summary>
        /// Vectors within the tolerance count as equal but may differ in their bits, so they all
        /// get one hash code to keep the comparer's contract.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Checks how static renderers are merged into batches: grouping by material and layer, splitting
 * by vertex count, caching by scene and cutting into square cells. The Box helper places one
 * renderer, Strip makes a long mesh that crosses many cells, and the tests pass such renderers to
 * StaticBatcher.Build or BuildCached. They then inspect the merged meshes and the IsBatched flag,
 * which Build sets on what it merged and uses to leave those renderers out the next time.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Rendering;

[Collection("World")]
public class StaticBatcherTests
{
    private static MeshRenderer Box(World w, string name, Material m, Vector3 pos, int layer = 0, bool isStatic = true, GameObject? parent = null)
    {
        var o = new GameObject(w, name, parent) { IsStatic = isStatic, Layer = layer };
        // The position is local, so a parent moves the box. No mesh is set here, and the renderer
        // then uses a unit box of 24 vertices and 36 indices.
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void Merges_per_material_and_layer_in_world_space_and_skips_moving_or_hidden_renderers()
    {
        var h = new HeadlessWorld();
        var w = h.World;
        var brick = new Material("brick");
        var road = new Material("road");
        var block = new GameObject(w, "block");
        // The offset shows whether merging uses world positions; with local ones the bounds below
        // would start near 0.
        block.Transform.Position = new Vector3(100, 0, 0);
        var a = Box(w, "a", brick, new Vector3(0, 0, 0), parent: block);
        var b = Box(w, "b", brick, new Vector3(10, 0, 0), parent: block);
        var c = Box(w, "c", road, new Vector3(0, 0, 0));
        var minimap = Box(w, "marker", brick, new Vector3(0, 0, 0), layer: 8);
        var moving = Box(w, "bus", brick, Vector3.Zero, isStatic: false);
        var hidden = Box(w, "hidden", brick, Vector3.Zero);
        hidden.GameObject.SetActive(false);

        // Inactive renderers are passed in on purpose, so Build itself has to skip the hidden one.
        var batches = StaticBatcher.Build(w.FindAll<MeshRenderer>(includeInactive: true));

        // The groups are brick on layer 0, brick on layer 8 and road on layer 0.
        Assert.Equal(3, batches.Count);
        var brick0 = Assert.Single(batches, x => x.Material == brick && x.Layer == 0);
        Assert.Equal(48, brick0.Mesh.Vertices.Length); // two boxes of 24
        Assert.Equal(72, brick0.Mesh.Indices.Length);
        Assert.Contains(batches, x => x.Material == brick && x.Layer == 8);
        Assert.Contains(batches, x => x.Material == road && x.Layer == 0);

        // The two brick boxes sit at x = 100 and x = 110 in world space.
        var (min, max) = brick0.Mesh.Bounds;
        // Unit boxes reach half a metre from their centres: 100 - 0.5 and 110 + 0.5.
        Assert.Equal(99.5f, min.X, 3);
        Assert.Equal(110.5f, max.X, 3);
        // The first 36 indices belong to the first box; those of the second must be shifted by its
        // 24 vertices.
        Assert.All(brick0.Mesh.Indices.Skip(36), i => Assert.InRange(i, 24, 47)); // second box indexes its own vertices

        Assert.True(a.IsBatched && b.IsBatched && c.IsBatched && minimap.IsBatched);
        Assert.False(moving.IsBatched);
        Assert.False(hidden.IsBatched);

        // Building again does not merge the same renderers twice.
        Assert.Empty(StaticBatcher.Build(w.FindAll<MeshRenderer>()));
    }

    [Fact]
    public void A_renderer_with_its_own_material_copy_goes_into_its_own_batch()
    {
        var h = new HeadlessWorld();
        var shared = new Material("m");
        var a = Box(h.World, "a", shared, Vector3.Zero);
        var b = Box(h.World, "b", shared, Vector3.One);
        // Reading Material gives b its own copy, so grouping must go by the material drawn,
        // although both renderers were assigned the same one.
        b.Material.Color = Color.Red;
        var batches = StaticBatcher.Build(new[] { a, b });
        Assert.Equal(2, batches.Count);
        Assert.Equal(Color.Red, batches.Single(x => x.Material != shared).Material.Color);
    }

    [Fact]
    public void Large_groups_are_split_so_each_mesh_fits_16_bit_indices()
    {
        var h = new HeadlessWorld();
        var m = new Material("m");
        var list = new List<MeshRenderer>();
        // A sphere has several hundred vertices; enough of them overflow one 16-bit mesh.
        int perSphere = Mesh.CreateSphere().Vertices.Length;
        // The division gives the whole spheres that fit in one mesh, so five more must spill into
        // a second.
        int n = StaticBatcher.MaxVerticesPerBatch / perSphere + 5;
        for (int i = 0; i < n; i++)
        {
            var r = Box(h.World, "s" + i, m, new Vector3(i, 0, 0));
            r.Shape = PrimitiveShape.Sphere;
            list.Add(r);
        }
        var batches = StaticBatcher.Build(list);
        Assert.Equal(2, batches.Count);
        Assert.All(batches, x => Assert.True(x.Mesh.Vertices.Length <= StaticBatcher.MaxVerticesPerBatch));
        // The vertex total shows that the split neither lost nor repeated a sphere.
        Assert.Equal(n * perSphere, batches.Sum(x => x.Mesh.Vertices.Length));
    }

    [Fact]
    public void A_reloaded_scene_of_the_same_layout_reuses_the_cached_batches()
    {
        // The cache is static and outlives a test, so an earlier entry must not be found here.
        StaticBatcher.ClearCache();
        var m = new Material("m");
        // Each call builds a new world with new renderers but the same names, spacing and material
        // object. A cache hit must therefore rest on the layout, and it must still mark the new
        // renderers as batched.
        IReadOnlyList<StaticBatch> Load(int boxes)
        {
            var h = new HeadlessWorld();
            var list = Enumerable.Range(0, boxes).Select(i => Box(h.World, "b" + i, m, new Vector3(i * 3, 0, 0))).ToList();
            var result = StaticBatcher.BuildCached("city", list);
            Assert.All(list, r => Assert.True(r.IsBatched));
            return result;
        }
        var first = Load(3);
        Assert.Same(first, Load(3));
        var changed = Load(4);
        Assert.NotSame(first, changed);
        // The fourth box changes the layout, so the old entry under the same key is not used: 4 *
        // 24 = 96 vertices.
        Assert.Equal(4 * 24, changed.Single().Mesh.Vertices.Length);
    }

    /// <summary>A flat strip of quads from x = 0 to x = length along z = 0, two quads a metre.</summary>
    private static Mesh Strip(int length)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < length * 2; i++)
        {
            int b = v.Count;
            float x = i * 0.5f;
            // Each quad has four vertices of its own, ordered so that both triangles face up. For
            // the first one the edges (0, 0, 1) and (0.5, 0, 1) have a cross product with y = 0.5.
            v.AddRange([new(x, 0, 0), new(x, 0, 1), new(x + 0.5f, 0, 1), new(x + 0.5f, 0, 0)]);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("strip", v.ToArray(), v.Select(_ => Vector3.UnitY).ToArray(), v.Select(_ => Vector2.Zero).ToArray(), idx.ToArray());
    }

    [Fact]
    public void With_a_cell_size_every_triangle_lands_in_the_cell_of_its_centre_and_none_is_lost_or_turned()
    {
        var h = new HeadlessWorld();
        var m = new Material("m");
        // 1200 quads across ten 64 m cells: dense enough to keep the smallest cells.
        var strip = Box(h.World, "strip", m, new Vector3(-40, 0, 0));
        strip.Mesh = Strip(600);
        // A mirrored copy: its triangles must still face up after merging.
        var mirrored = Box(h.World, "mirrored", m, new Vector3(0, 0, 10));
        mirrored.Mesh = Strip(600);
        // The negative scale lays this strip from x = 0 down to x = -600 and reverses its winding.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);

        var batches = StaticBatcher.Build(new[] { strip, mirrored }, cellSize: 64);

        // Each strip has 600 * 2 quads of two triangles, so 2400.
        Assert.Equal(2 * 2400, batches.Sum(b => b.Mesh.TriangleCount));
        // The first strip runs from x = -40 to 560, cells -1 to 8, and the mirrored one from -600
        // to 0, cells -10 to -1. That is ten cells each, less the shared one.
        Assert.Equal(19, batches.Count); // cells -10 to 8: the two strips share cell -1
        foreach (var b in batches)
        {
            var mesh = b.Mesh;
            var cells = new HashSet<int>();
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var p0 = mesh.Vertices[mesh.Indices[t]];
                var p1 = mesh.Vertices[mesh.Indices[t + 1]];
                var p2 = mesh.Vertices[mesh.Indices[t + 2]];
                // Floor is needed for negative positions: a plain cast would turn -0.5 into cell 0
                // instead of -1. Only x is looked at, as both strips lie between z = 0 and z = 11.
                cells.Add((int)MathF.Floor((p0.X + p1.X + p2.X) / 3 / 64));
                Assert.True(Vector3.Cross(p1 - p0, p2 - p0).Y > 0, "a merged triangle faces down");
            }
            Assert.Single(cells);
            // A cell's mesh reaches at most one triangle past the cell.
            var (min, max) = mesh.Bounds;
            Assert.True(max.X - min.X <= 64 + 2);
        }
    }

    [Fact]
    public void A_sparse_group_takes_larger_cells_or_stays_whole()
    {
        var h = new HeadlessWorld();
        var m = new Material("m");
        // Four boxes of 24 vertices, far apart: too few vertices for any cell size to be worth a draw each.
        var boxes = Enumerable.Range(0, 4).Select(i => Box(h.World, "b" + i, m, new Vector3(i * 300, 0, 0))).ToList();
        // The boxes span 900 m, so 64 m cells would give four batches; with 96 vertices in total
        // they must stay in one.
        Assert.Single(StaticBatcher.Build(boxes, cellSize: 64));
    }
}

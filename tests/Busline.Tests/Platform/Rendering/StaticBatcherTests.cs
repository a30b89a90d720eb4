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
        block.Transform.Position = new Vector3(100, 0, 0);
        var a = Box(w, "a", brick, new Vector3(0, 0, 0), parent: block);
        var b = Box(w, "b", brick, new Vector3(10, 0, 0), parent: block);
        var c = Box(w, "c", road, new Vector3(0, 0, 0));
        var minimap = Box(w, "marker", brick, new Vector3(0, 0, 0), layer: 8);
        var moving = Box(w, "bus", brick, Vector3.Zero, isStatic: false);
        var hidden = Box(w, "hidden", brick, Vector3.Zero);
        hidden.GameObject.SetActive(false);

        var batches = StaticBatcher.Build(w.FindAll<MeshRenderer>(includeInactive: true));

        Assert.Equal(3, batches.Count);
        var brick0 = Assert.Single(batches, x => x.Material == brick && x.Layer == 0);
        Assert.Equal(48, brick0.Mesh.Vertices.Length); // two boxes of 24
        Assert.Equal(72, brick0.Mesh.Indices.Length);
        Assert.Contains(batches, x => x.Material == brick && x.Layer == 8);
        Assert.Contains(batches, x => x.Material == road && x.Layer == 0);

        // The two brick boxes sit at x = 100 and x = 110 in world space.
        var (min, max) = brick0.Mesh.Bounds;
        Assert.Equal(99.5f, min.X, 3);
        Assert.Equal(110.5f, max.X, 3);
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
        Assert.Equal(n * perSphere, batches.Sum(x => x.Mesh.Vertices.Length));
    }

    [Fact]
    public void A_reloaded_scene_of_the_same_layout_reuses_the_cached_batches()
    {
        StaticBatcher.ClearCache();
        var m = new Material("m");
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
        Assert.Equal(4 * 24, changed.Single().Mesh.Vertices.Length);
    }
}

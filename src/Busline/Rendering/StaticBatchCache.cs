using Busline.Platform;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Merged static scenery of the loaded scene, uploaded once. Static renderers are grouped as the batcher groups
/// them (material, layer, shadow flag), each group is merged into square cells of <see cref="CellSize"/> metres so
/// the renderer culls it cell by cell, and each group is fingerprinted by content: its material's look, its
/// meshes and their placements. A group met again, by a reload of the same scene or a level that shares the
/// city, takes its merged meshes from here, drawn with the new scene's material; only new groups are merged and
/// uploaded. Groups unused for a few loads are freed.
/// </summary>
public sealed class StaticBatchCache : IDisposable
{
    private const int KeepLoads = 3;

    /// <summary>Side of the square cells static scenery is merged into, in metres: small enough that most of a
    /// city lies outside the view or beyond the draw distance, large enough to keep the draw calls few.</summary>
    public const float CellSize = 64f;

    // A cell no taller than this, lying no higher than GroundTop, is ground (roads, grass, markings): it is drawn
    // out to the far clip, never cut by the quality's shorter view, so the ground never ends short of the horizon.
    private const float FlatHeight = 0.5f;
    private const float GroundTop = 1f;

    /// <summary>One merged mesh ready to draw, with the material its group draws with now.</summary>
    public sealed record Entry(GpuMesh Mesh, int Layer)
    {
        public Material Material { get; set; } = null!;

        /// <summary>True for ground: a cell that is flat and lies on the ground.</summary>
        public bool Flat { get; } = Mesh.Max.Y - Mesh.Min.Y < FlatHeight && Mesh.Max.Y < GroundTop;
    }

    private sealed class CachedGroup
    {
        public required List<Entry> Entries;
        public int LastLoad;
    }

    private readonly Dictionary<ulong, CachedGroup> groups = new();
    private List<Entry> current = new();
    private int loads;

    /// <summary>The merged meshes of the current scene.</summary>
    public IReadOnlyList<Entry> Current => current;

    /// <summary>Groups taken from the cache by the last <see cref="Prepare"/>.</summary>
    public int LastReused { get; private set; }

    /// <summary>Groups merged and uploaded by the last <see cref="Prepare"/>.</summary>
    public int LastBuilt { get; private set; }

    /// <summary>Milliseconds the last <see cref="Prepare"/> took.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Merges (or finds) the static scenery among the registry's renderers.</summary>
    public void Prepare(IReadOnlyList<MeshRenderer> renderers)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        loads++;
        // Renderers that outlived the last scene were merged into batches this call replaces: merge them again.
        foreach (var r in renderers) r.IsBatched = false;
        var byGroup = new Dictionary<(Material, int, bool), List<MeshRenderer>>();
        var order = new List<(Material, int, bool)>();
        foreach (var r in renderers)
        {
            if (r.GameObject == null || !r.GameObject.IsStatic || !r.IsActiveAndEnabled || r.IsBatched) continue;
            var mesh = r.DrawMesh;
            if (mesh == null || mesh.Indices.Length == 0 || mesh.Vertices.Length > StaticBatcher.MaxVerticesPerBatch) continue;
            // See-through surfaces are sorted back to front each frame, so they stay separate.
            if (r.DrawMaterial.Transparent) continue;
            var g = (r.DrawMaterial, r.GameObject.Layer, r.CastShadows);
            if (!byGroup.TryGetValue(g, out var list))
            {
                list = new List<MeshRenderer>();
                byGroup[g] = list;
                order.Add(g);
            }
            list.Add(r);
        }
        var next = new List<Entry>();
        LastReused = LastBuilt = 0;
        foreach (var g in order)
        {
            var (material, layer, shadows) = g;
            var members = byGroup[g];
            ulong key = ContentHash.Add(ContentHash.Add(ContentHash.Of(material), layer), shadows ? 1 : 0);
            foreach (var r in members)
            {
                key = ContentHash.Add(key, ContentHash.Of(r.DrawMesh!));
                key = ContentHash.Add(key, r.Transform.LocalToWorld);
            }
            if (groups.TryGetValue(key, out var cached))
            {
                foreach (var r in members) r.IsBatched = true;
                LastReused++;
            }
            else
            {
                var entries = new List<Entry>();
                foreach (var b in StaticBatcher.Build(members, CellSize))
                {
                    var gpu = GpuMesh.Upload(b.Mesh);
                    if (gpu != null) entries.Add(new Entry(gpu, b.Layer));
                }
                cached = new CachedGroup { Entries = entries };
                groups[key] = cached;
                LastBuilt++;
            }
            cached.LastLoad = loads;
            foreach (var e in cached.Entries)
            {
                e.Material = material;
                next.Add(e);
            }
        }
        current = next;
        Trim();
        LastMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    private void Trim()
    {
        List<ulong>? old = null;
        foreach (var (k, g) in groups)
            if (loads - g.LastLoad >= KeepLoads) (old ??= new()).Add(k);
        if (old == null) return;
        foreach (var k in old)
        {
            foreach (var e in groups[k].Entries) e.Mesh.Dispose();
            groups.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var g in groups.Values)
            foreach (var e in g.Entries) e.Mesh.Dispose();
        groups.Clear();
        current = new List<Entry>();
    }
}

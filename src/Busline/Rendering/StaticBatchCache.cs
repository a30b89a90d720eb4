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
    /// city lies outside the view or beyond the draw distance, large enough to keep the draw calls few. A software
    /// rasteriser spends about as long on one draw call as on a thousand triangles or more; at 64 m the props of the
    /// city submitted twice the triangles of 32 m cells for a few draws fewer, and sparse groups take larger cells
    /// anyway.</summary>
    public const float CellSize = 32f;

    // A cell no taller than this, lying no higher than GroundTop, is ground (roads, grass, markings): it is drawn
    // out to the far clip, never cut by the quality's shorter view, so the ground never ends short of the horizon.
    private const float FlatHeight = 0.5f;
    private const float GroundTop = 1f;

    /// <summary>One merged mesh ready to draw, with the material its group draws with now, and whether it casts
    /// the sun's shadow.</summary>
    public sealed record Entry(GpuMesh Mesh, int Layer, bool CastShadows)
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

    /// <summary>One group of the scene being prepared: what the main thread gathered, what the worker made.</summary>
    private sealed class Pending
    {
        public required Material Material;
        public required int Layer;
        public required bool Shadows;
        public readonly List<MeshRenderer> Members = new();
        public readonly List<(Mesh Mesh, System.Numerics.Matrix4x4 Matrix)> Parts = new();
        public ulong Key;
        public List<StaticBatch>? Batches;
    }

    // Uploads per frame stop after this many milliseconds, so a large city does not stall one frame; the groups
    // not yet uploaded are drawn renderer by renderer meanwhile.
    private const double UploadBudgetMs = 4;

    private readonly Dictionary<ulong, CachedGroup> groups = new();
    private List<Entry> current = new();
    private int loads;
    private List<Pending>? pending;
    private Task? work;
    private int uploaded;
    private readonly System.Diagnostics.Stopwatch spent = new();

    /// <summary>The merged meshes of the current scene (growing while a scene is being prepared).</summary>
    public IReadOnlyList<Entry> Current => current;

    /// <summary>Groups taken from the cache by the last preparation.</summary>
    public int LastReused { get; private set; }

    /// <summary>Groups merged and uploaded by the last preparation.</summary>
    public int LastBuilt { get; private set; }

    /// <summary>Milliseconds of the last preparation spent on the main thread (gathering and uploading).</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Milliseconds the worker took to fingerprint and merge.</summary>
    public double LastWorkerMilliseconds { get; private set; }

    /// <summary>Told of each renderer as its group's merged meshes come in, so what it was drawn from until then
    /// can go at once rather than sit beside the merged copy until the last group is in.</summary>
    public Action<MeshRenderer>? Merged { get; set; }

    /// <summary>True while a scene's scenery is being merged or uploaded.</summary>
    public bool Preparing => pending != null;

    /// <summary>
    /// Starts merging (or finding) the static scenery among the registry's renderers: the groups are gathered
    /// here, fingerprinted and merged on a worker thread, and uploaded a few at a time by <see cref="Poll"/>.
    /// Until its group is uploaded a renderer is drawn on its own, as it was before.
    /// </summary>
    public void Begin(IReadOnlyList<MeshRenderer> renderers)
    {
        spent.Restart();
        loads++;
        // Renderers that outlived the last scene were merged into batches this call replaces: merge them again.
        for (int i = 0; i < renderers.Count; i++) renderers[i].IsBatched = false;
        current = new List<Entry>();
        var byGroup = new Dictionary<(Material, int, bool), Pending>();
        var list = new List<Pending>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.GameObject == null || !r.GameObject.IsStatic || !r.IsActiveAndEnabled || r.IsBatched) continue;
            var mesh = r.DrawMesh;
            if (mesh == null || mesh.Indices.Length == 0 || mesh.Vertices.Length > StaticBatcher.MaxVerticesPerBatch) continue;
            // See-through surfaces are sorted back to front each frame, so they stay separate.
            if (r.DrawMaterial.Transparent) continue;
            var g = (r.DrawMaterial, r.GameObject.Layer, r.CastShadows);
            if (!byGroup.TryGetValue(g, out var p))
            {
                p = new Pending { Material = g.DrawMaterial, Layer = g.Layer, Shadows = g.CastShadows };
                byGroup[g] = p;
                list.Add(p);
            }
            p.Members.Add(r);
            p.Parts.Add((mesh, r.Transform.LocalToWorld));
        }
        pending = list;
        uploaded = 0;
        LastReused = LastBuilt = 0;
        var known = new HashSet<ulong>(groups.Keys);
        foreach (var p in list) p.Key = ContentHash.Add(ContentHash.Add(ContentHash.Of(p.Material), p.Layer), p.Shadows ? 1 : 0);
        // Only the meshes' arrays and the placements taken above are read there: no scene object is touched.
        work = Task.Run(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            foreach (var p in list)
            {
                ulong key = p.Key;
                foreach (var (mesh, matrix) in p.Parts)
                {
                    key = ContentHash.Add(key, ContentHash.Of(mesh));
                    key = ContentHash.Add(key, matrix);
                }
                p.Key = key;
                if (!known.Contains(key)) p.Batches = StaticBatcher.BuildGroup(p.Material, p.Layer, p.Shadows, p.Parts, CellSize);
            }
            LastWorkerMilliseconds = sw.Elapsed.TotalMilliseconds;
        });
        spent.Stop();
    }

    /// <summary>
    /// Call once a frame: once the worker is done, takes cached groups and uploads new ones (within a small time
    /// budget a frame), marking their renderers merged. True on the frame the last group is in.
    /// </summary>
    public bool Poll()
    {
        if (pending == null || work == null || !work.IsCompleted) return false;
        if (work.IsFaulted)
        {
            Log.Exception("Merging the static scenery", work.Exception!.GetBaseException());
            pending = null;
            return false;
        }
        spent.Start();
        var frame = System.Diagnostics.Stopwatch.StartNew();
        while (uploaded < pending.Count && frame.Elapsed.TotalMilliseconds < UploadBudgetMs)
        {
            var p = pending[uploaded++];
            if (groups.TryGetValue(p.Key, out var cached))
            {
                LastReused++;
            }
            else
            {
                var entries = new List<Entry>();
                foreach (var b in p.Batches ?? StaticBatcher.BuildGroup(p.Material, p.Layer, p.Shadows, p.Parts, CellSize))
                {
                    var gpu = GpuMesh.Upload(b.Mesh);
                    if (gpu != null) entries.Add(new Entry(gpu, b.Layer, b.CastShadows));
                }
                cached = new CachedGroup { Entries = entries };
                groups[p.Key] = cached;
                LastBuilt++;
            }
            cached.LastLoad = loads;
            foreach (var e in cached.Entries)
            {
                e.Material = p.Material;
                current.Add(e);
            }
            foreach (var r in p.Members)
            {
                r.IsBatched = true;
                Merged?.Invoke(r);
            }
        }
        spent.Stop();
        if (uploaded < pending.Count) return false;
        pending = null;
        work = null;
        Trim();
        LastMilliseconds = spent.Elapsed.TotalMilliseconds;
        return true;
    }

    /// <summary>Merges the scenery at once, on this thread (tests and tools).</summary>
    public void Prepare(IReadOnlyList<MeshRenderer> renderers)
    {
        Begin(renderers);
        work!.Wait();
        while (!Poll()) { }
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
        try
        {
            work?.Wait();
        }
        catch (AggregateException)
        {
            // Logged by Poll had it come to that; nothing to keep.
        }
        foreach (var g in groups.Values)
            foreach (var e in g.Entries) e.Mesh.Dispose();
        groups.Clear();
        current = new List<Entry>();
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Merged static scenery of the loaded scene, uploaded once. The scenery is fingerprinted by content (meshes,
/// placements, material looks, layers, and which parts share a material); a reload of the same scene finds its
/// merged meshes here and only marks the new renderers as batched, drawing the cached meshes with the new
/// scene's materials. A few scenes' worth are kept.
/// </summary>
public sealed class StaticBatchCache : IDisposable
{
    private const int KeepScenes = 3;

    /// <summary>One merged mesh ready to draw.</summary>
    public sealed record Entry(GpuMesh Mesh, int Group, int Layer);

    private sealed class CachedScene
    {
        public required List<Entry> Entries;
        public long LastUsed;
    }

    private readonly Dictionary<ulong, CachedScene> scenes = new();
    private readonly List<Material> groupMaterials = new();
    private List<Entry> current = new();
    private long uses;

    /// <summary>The merged meshes of the current scene.</summary>
    public IReadOnlyList<Entry> Current => current;

    /// <summary>The material each group of the current scene draws with.</summary>
    public Material MaterialOf(Entry e) => groupMaterials[e.Group];

    /// <summary>True when the last <see cref="Prepare"/> reused cached meshes.</summary>
    public bool LastWasCached { get; private set; }

    /// <summary>Milliseconds the last <see cref="Prepare"/> took.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Merges (or finds) the static scenery among the registry's renderers.</summary>
    public void Prepare(IReadOnlyList<MeshRenderer> renderers)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var qualifying = new List<MeshRenderer>();
        groupMaterials.Clear();
        var groupIndex = new Dictionary<(Material, int, bool), int>();
        ulong key = ContentHash.Start;
        foreach (var r in renderers)
        {
            if (r.GameObject == null || !r.GameObject.IsStatic || !r.IsActiveAndEnabled || r.IsBatched) continue;
            var mesh = r.DrawMesh;
            if (mesh == null || mesh.Indices.Length == 0 || mesh.Vertices.Length > StaticBatcher.MaxVerticesPerBatch) continue;
            var mat = r.DrawMaterial;
            var g = (mat, r.GameObject.Layer, r.CastShadows);
            if (!groupIndex.TryGetValue(g, out int gi))
            {
                gi = groupMaterials.Count;
                groupIndex[g] = gi;
                groupMaterials.Add(mat);
                key = ContentHash.Add(key, ContentHash.Of(mat));
            }
            key = ContentHash.Add(key, gi);
            key = ContentHash.Add(key, r.GameObject.Layer);
            key = ContentHash.Add(key, ContentHash.Of(mesh));
            key = ContentHash.Add(key, r.Transform.LocalToWorld);
            qualifying.Add(r);
        }
        LastWasCached = false;
        if (qualifying.Count == 0)
        {
            current = new List<Entry>();
        }
        else if (scenes.TryGetValue(key, out var cached))
        {
            foreach (var r in qualifying) r.IsBatched = true;
            cached.LastUsed = ++uses;
            current = cached.Entries;
            LastWasCached = true;
        }
        else
        {
            var batches = StaticBatcher.Build(qualifying);
            var matIndex = new Dictionary<Material, int>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < groupMaterials.Count; i++) matIndex.TryAdd(groupMaterials[i], i);
            var entries = new List<Entry>();
            foreach (var b in batches)
            {
                var gpu = GpuMesh.Upload(b.Mesh);
                if (gpu == null) continue;
                // Groups are keyed by material, layer and shadows; find the one this batch came from.
                int gi = groupIndex.TryGetValue((b.Material, b.Layer, b.CastShadows), out var found) ? found : matIndex[b.Material];
                entries.Add(new Entry(gpu, gi, b.Layer));
            }
            scenes[key] = new CachedScene { Entries = entries, LastUsed = ++uses };
            current = entries;
            Trim();
        }
        LastMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    private void Trim()
    {
        while (scenes.Count > KeepScenes)
        {
            var oldest = scenes.MinBy(kv => kv.Value.LastUsed);
            if (ReferenceEquals(oldest.Value.Entries, current)) break;
            foreach (var e in oldest.Value.Entries) e.Mesh.Dispose();
            scenes.Remove(oldest.Key);
        }
    }

    public void Dispose()
    {
        foreach (var s in scenes.Values)
            foreach (var e in s.Entries) e.Mesh.Dispose();
        scenes.Clear();
        current = new List<Entry>();
    }
}

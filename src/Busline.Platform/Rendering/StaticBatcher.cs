using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Merges the meshes of static scenery at scene load. Renderers qualify when their object is marked
/// <see cref="GameObject.IsStatic"/>, they are active and enabled, and they have a mesh. Qualifying renderers are
/// grouped by the material they draw with (by reference), their object's layer and their shadow flag; each group
/// becomes meshes in world space of at most <see cref="MaxVerticesPerBatch"/> vertices (16-bit indices on the
/// host), and each merged renderer is marked <see cref="MeshRenderer.IsBatched"/>. A batch is a snapshot: moving,
/// hiding or recolouring per renderer after the build does not show in it.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Upper bound of vertices in one merged mesh, so its indices fit 16 bits.</summary>
    public const int MaxVerticesPerBatch = 65535;

    private static readonly Dictionary<string, (long Signature, IReadOnlyList<StaticBatch> Batches)> Cache = new(StringComparer.Ordinal);
    private static readonly object CacheLock = new();

    /// <summary>
    /// Like <see cref="Build"/>, but keeps the result under <paramref name="key"/> (a scene or level name) for the
    /// whole process: when the same key comes again with renderers of the same shape (the same count, meshes,
    /// layers and placements), the cached batches are returned and those renderers are marked batched, so a scene
    /// reload does not merge again. Anything different is merged afresh and replaces the cached entry. The cached
    /// batches keep the materials of the first build; a scene that recolours its shared materials per load should
    /// use <see cref="Build"/>.
    /// </summary>
    public static IReadOnlyList<StaticBatch> BuildCached(string key, IEnumerable<MeshRenderer> renderers)
    {
        var qualifying = renderers.Where(Qualifies).ToList();
        long signature = Signature(qualifying);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(key, out var entry) && entry.Signature == signature)
            {
                foreach (var r in qualifying) r.IsBatched = true;
                return entry.Batches;
            }
        }
        var batches = Build(qualifying);
        lock (CacheLock) Cache[key] = (signature, batches);
        return batches;
    }

    /// <summary>Forgets every cached build (tests).</summary>
    public static void ClearCache()
    {
        lock (CacheLock) Cache.Clear();
    }

    private static bool Qualifies(MeshRenderer r)
    {
        if (r.GameObject == null || !r.GameObject.IsStatic || !r.IsActiveAndEnabled || r.IsBatched) return false;
        var mesh = r.DrawMesh;
        return mesh != null && mesh.Indices.Length > 0 && mesh.Vertices.Length <= MaxVerticesPerBatch;
    }

    // A cheap fingerprint of what would be merged: order-sensitive over count, mesh sizes, layers and positions.
    private static long Signature(List<MeshRenderer> renderers)
    {
        var hash = new HashCode();
        hash.Add(renderers.Count);
        foreach (var r in renderers)
        {
            var mesh = r.DrawMesh!;
            hash.Add(mesh.Vertices.Length);
            hash.Add(mesh.Version);
            hash.Add(r.GameObject.Layer);
            hash.Add(r.CastShadows);
            hash.Add(r.DrawMaterial.Name);
            hash.Add(r.Transform.LocalToWorld);
        }
        return hash.ToHashCode();
    }

    /// <summary>Merges the qualifying renderers (see the class summary) and returns the batches, in the order
    /// their groups were first met.</summary>
    public static IReadOnlyList<StaticBatch> Build(IEnumerable<MeshRenderer> renderers)
    {
        var groups = new Dictionary<(Material, int, bool), List<(Mesh, Matrix4x4)>>();
        var order = new List<(Material, int, bool)>();
        var merged = new List<MeshRenderer>();
        foreach (var r in renderers)
        {
            // A mesh too big to merge stays unbatched and is drawn on its own.
            if (!Qualifies(r)) continue;
            var mesh = r.DrawMesh!;
            var key = (r.DrawMaterial, r.GameObject.Layer, r.CastShadows);
            if (!groups.TryGetValue(key, out var parts))
            {
                parts = new List<(Mesh, Matrix4x4)>();
                groups[key] = parts;
                order.Add(key);
            }
            parts.Add((mesh, r.Transform.LocalToWorld));
            merged.Add(r);
        }

        var batches = new List<StaticBatch>();
        foreach (var key in order)
        {
            var (material, layer, shadows) = key;
            var chunk = new List<(Mesh, Matrix4x4)>();
            int vertices = 0;
            foreach (var part in groups[key])
            {
                if (vertices + part.Item1.Vertices.Length > MaxVerticesPerBatch)
                {
                    batches.Add(Make(material, layer, shadows, chunk, batches.Count));
                    chunk = new List<(Mesh, Matrix4x4)>();
                    vertices = 0;
                }
                chunk.Add(part);
                vertices += part.Item1.Vertices.Length;
            }
            if (chunk.Count > 0) batches.Add(Make(material, layer, shadows, chunk, batches.Count));
        }
        foreach (var r in merged) r.IsBatched = true;
        return batches;
    }

    private static StaticBatch Make(Material material, int layer, bool shadows, List<(Mesh, Matrix4x4)> parts, int n) =>
        new(material, layer, Mesh.Merge($"Static {material.Name} L{layer} #{n}", parts), shadows);
}

using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Merges the meshes of static scenery at scene load. Renderers qualify when their object is marked
/// <see cref="GameObject.IsStatic"/>, they are active and enabled, and they have a mesh. Qualifying renderers are
/// grouped by the material they draw with (by reference), their object's layer and their shadow flag; each group
/// becomes meshes in world space of at most <see cref="MaxVerticesPerBatch"/> vertices (16-bit indices on the
/// host), and each merged renderer is marked <see cref="MeshRenderer.IsBatched"/>. Given a cell size, each group
/// is further split into square cells on the ground plane, triangle by triangle, so a host can cull what lies out
/// of view or beyond its draw distance cell by cell: one batch across a whole city is always in view somewhere
/// and is never culled. A sparse group (a few signs across the city) takes cells of twice, four or eight times the
/// size, whichever first holds <see cref="MinVerticesPerCell"/> vertices a cell on average, so it does not turn
/// into a crowd of tiny draws; one sparser still stays whole. A batch is a snapshot: moving, hiding or recolouring per renderer after the build does not
/// show in it.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Upper bound of vertices in one merged mesh, so its indices fit 16 bits.</summary>
    public const int MaxVerticesPerBatch = 65535;

    /// <summary>The average vertices a cell of a group should hold before cells are not made larger.</summary>
    public const int MinVerticesPerCell = 256;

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
    /// their groups were first met. With <paramref name="cellSize"/> above 0 (metres) each group is split into
    /// cells of that size.</summary>
    public static IReadOnlyList<StaticBatch> Build(IEnumerable<MeshRenderer> renderers, float cellSize = 0)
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
            batches.AddRange(BuildGroup(material, layer, shadows, groups[key], cellSize, batches.Count));
        }
        foreach (var r in merged) r.IsBatched = true;
        return batches;
    }

    /// <summary>
    /// Merges one group's meshes, each placed by its matrix, into batches of that material, layer and shadow flag
    /// (split into cells with <paramref name="cellSize"/> above 0, as <see cref="Build"/> does). It touches no
    /// scene object, so a host may run it off the main thread on meshes that do not change meanwhile.
    /// </summary>
    public static List<StaticBatch> BuildGroup(Material material, int layer, bool shadows, List<(Mesh Mesh, Matrix4x4 Matrix)> parts,
        float cellSize = 0, int firstNumber = 0)
    {
        var batches = new List<StaticBatch>();
        float size = cellSize > 0 && float.IsFinite(cellSize) ? CellSizeFor(parts, cellSize) : 0;
        if (size > 0)
        {
            var cells = new CellMerger($"Static {material.Name} L{layer}", size);
            foreach (var (mesh, matrix) in parts) cells.Add(mesh, matrix);
            foreach (var (mesh, _) in cells.Build()) batches.Add(new StaticBatch(material, layer, mesh, shadows));
            return batches;
        }
        var chunk = new List<(Mesh, Matrix4x4)>();
        int vertices = 0;
        foreach (var part in parts)
        {
            if (vertices + part.Mesh.Vertices.Length > MaxVerticesPerBatch)
            {
                batches.Add(Make(material, layer, shadows, chunk, firstNumber + batches.Count));
                chunk = new List<(Mesh, Matrix4x4)>();
                vertices = 0;
            }
            chunk.Add(part);
            vertices += part.Mesh.Vertices.Length;
        }
        if (chunk.Count > 0) batches.Add(Make(material, layer, shadows, chunk, firstNumber + batches.Count));
        return batches;
    }

    /// <summary>The smallest of the cell size and its doubles up to eight times that gives cells of the group
    /// <see cref="MinVerticesPerCell"/> vertices on average; 0 (no cells) when none does.</summary>
    private static float CellSizeFor(List<(Mesh Mesh, Matrix4x4 Matrix)> parts, float cellSize)
    {
        long vertices = 0;
        var occupied = new HashSet<(int X, int Z)>();
        foreach (var (mesh, matrix) in parts)
        {
            vertices += mesh.Vertices.Length;
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, matrix);
                occupied.Add(((int)MathF.Floor(w.X / cellSize), (int)MathF.Floor(w.Z / cellSize)));
            }
        }
        for (int shift = 0; shift <= 3; shift++)
        {
            if (shift > 0)
            {
                // Cells of twice the size: halve the coordinates (the shift floors negative ones too).
                var coarser = new HashSet<(int X, int Z)>();
                foreach (var (x, z) in occupied) coarser.Add((x >> 1, z >> 1));
                occupied = coarser;
            }
            if (vertices >= (long)occupied.Count * MinVerticesPerCell) return cellSize * (1 << shift);
        }
        return 0;
    }

    private static StaticBatch Make(Material material, int layer, bool shadows, List<(Mesh, Matrix4x4)> parts, int n) =>
        new(material, layer, Mesh.Merge($"Static {material.Name} L{layer} #{n}", parts), shadows);
}

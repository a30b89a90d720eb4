using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// Meshes and materials the scene builders generate, kept for the whole run by name. The driving scene is
/// rebuilt for every next level and restart; with these caches a rebuild only creates objects and reuses the
/// merged scenery meshes and their materials.
/// </summary>
public static class SceneAssets
{
    private static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, IReadOnlyDictionary<string, List<Mesh>>> sets = new(StringComparer.Ordinal);

    /// <summary>How many meshes have been generated (not taken from the cache) since the start or the last reset.</summary>
    public static int GeneratedMeshes { get; private set; }

    /// <summary>Number of meshes held.</summary>
    public static int CachedMeshes => meshes.Count;

    /// <summary>The cached mesh of that name, or a new one from <paramref name="make"/>, cached.</summary>
    public static Mesh Mesh(string name, Func<Mesh> make)
    {
        if (meshes.TryGetValue(name, out var m)) return m;
        m = make();
        GeneratedMeshes++;
        meshes[name] = m;
        return m;
    }

    /// <summary>A cached set of mesh chunks by part name (one generation pass making several kinds of scenery).</summary>
    public static IReadOnlyDictionary<string, List<Mesh>> MeshSet(string name, Func<IReadOnlyDictionary<string, List<Mesh>>> make)
    {
        if (sets.TryGetValue(name, out var set)) return set;
        set = make();
        GeneratedMeshes += set.Values.Sum(l => l.Count);
        sets[name] = set;
        return set;
    }

    /// <summary>The cached material of that name, or a new one from <paramref name="make"/>, cached.</summary>
    public static Material Material(string name, Func<Material> make)
    {
        if (materials.TryGetValue(name, out var m)) return m;
        m = make();
        materials[name] = m;
        return m;
    }

    /// <summary>A cached plain material of a colour.</summary>
    public static Material Plain(string name, Color color) => Material(name, () => new Material(name, color));

    /// <summary>A cached textured material; the texture scale repeats it.</summary>
    public static Material Textured(string name, Texture texture, Color? tint = null) =>
        Material(name, () => new Material(name, tint ?? Color.White) { MainTexture = texture });

    /// <summary>Forgets every cached mesh and material and zeroes the count (tests).</summary>
    public static void Clear()
    {
        meshes.Clear();
        materials.Clear();
        sets.Clear();
        GeneratedMeshes = 0;
    }
}

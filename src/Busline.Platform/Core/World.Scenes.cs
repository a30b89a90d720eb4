namespace Busline.Platform;

/// <summary>A scene the world can load: a name, a build index and the builder that lays out its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<World> Build);

public sealed partial class World
{
    private readonly Dictionary<string, SceneDefinition> scenesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> scenesByIndex = new();
    private SceneDefinition? pendingLoad;

    /// <summary>The scene loaded last, or null before any load.</summary>
    public SceneDefinition? ActiveScene { get; private set; }

    /// <summary>Number of scene loads so far (lets caches tell a reload from the first load).</summary>
    public int SceneLoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its awake and enable hooks have run.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    /// <summary>Registers a scene by name and build index (a later registration of either replaces it).</summary>
    public void RegisterScene(string name, int buildIndex, Action<World> build)
    {
        var def = new SceneDefinition(name, buildIndex, build);
        scenesByName[name] = def;
        scenesByIndex[buildIndex] = def;
    }

    /// <summary>The registered scenes.</summary>
    public IEnumerable<SceneDefinition> RegisteredScenes => scenesByName.Values;

    /// <summary>Asks for a scene by name; it replaces the current one at the end of this frame. An unknown name
    /// is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!scenesByName.TryGetValue(name, out var def))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        pendingLoad = def;
    }

    /// <summary>Asks for a scene by build index, at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenesByIndex.TryGetValue(buildIndex, out var def))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        pendingLoad = def;
    }

    /// <summary>Reloads the active scene by its build index at the end of this frame.</summary>
    public void ReloadActiveScene()
    {
        if (ActiveScene != null) LoadScene(ActiveScene.BuildIndex);
    }

    /// <summary>The scene that will replace the current one at the end of this frame, or null.</summary>
    public SceneDefinition? PendingScene => pendingLoad;

    /// <summary>Loads a scene now (start-up and tests): every object that does not survive scene loads is
    /// destroyed with its routines, then the scene is built. A builder that throws makes this (or the
    /// <see cref="Step"/> that runs a pending load) throw <see cref="SceneBuildException"/>.</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        RunPendingSceneLoad();
    }

    private void RunPendingSceneLoad()
    {
        var def = pendingLoad;
        if (def == null) return;
        pendingLoad = null;
        Prefs.Save();
        Settings.Save();
        for (int si = 0; si < systems.Count; si++) systems[si].SceneUnloading();
        foreach (var o in objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.SurvivesSceneLoad) DestroyTree(o);
        objects.RemoveAll(static o => o.IsDestroyed);
        destroyQueue.Clear();
        Faults.SceneUnloaded(RealTime);
        startQueue.RemoveAll(static c => c.GameObject.IsDestroyed);
        ActiveScene = def;
        SceneLoadCount++;
        BeginBuild();
        try
        {
            def.Build(this);
        }
        catch (Exception e)
        {
            // A half-built scene plays wrong in ways nobody can see: the failure goes to whoever loaded it.
            buildDepth = 0;
            pendingBuild.Clear();
            throw new SceneBuildException(def.Name, e);
        }
        EndBuild();
        SceneLoaded?.Invoke(def);
    }
}

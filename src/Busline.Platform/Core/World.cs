namespace Busline.Platform;

/// <summary>
/// The engine: every scene object, the frame loop, time, timed routines, scenes and the engine services.
/// One frame runs: main-thread queue, input and UI events, starts, updates, routines, fixed physics steps with
/// their trigger and collision callbacks, late updates, destruction, and a pending scene load. The host draws after
/// <see cref="Step"/>; tests call it with a fixed frame length.
/// </summary>
public sealed partial class World
{
    /// <summary>The length of one fixed physics step in game seconds (50 Hz).</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the clock accepts; a stalled or dragged window produces one long frame.</summary>
    public const float MaxFrameLength = 0.1f;

    /// <summary>At most this many fixed steps per frame, so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private static World? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> pendingBuild = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<IWorldSystem> systems = new();
    // Found services by the type asked for; components ask every frame, and a look-up beats testing each service.
    private readonly Dictionary<Type, IWorldSystem?> systemsByType = new();
    private readonly HookList updates = new(static c => c.UpdateSlot, static (c, i) => c.UpdateSlot = i);
    private readonly HookList lateUpdates = new(static c => c.LateUpdateSlot, static (c, i) => c.LateUpdateSlot = i);
    private readonly HookList fixedUpdates = new(static c => c.FixedUpdateSlot, static (c, i) => c.FixedUpdateSlot = i);
    private int buildDepth;
    private double fixedAccumulator;
    private float timeScale = 1f;

    /// <summary>Creates a world and makes it <see cref="Current"/>.</summary>
    public World()
    {
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue();
        Input = new InputState();
        current = this;
        Created?.Invoke(this);
    }

    /// <summary>Raised for every new world, so engine services (physics, UI) can attach themselves.</summary>
    public static event Action<World>? Created;

    /// <summary>The world the game runs in. Static facades such as <see cref="Time"/> read it.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no world has been created");

    /// <summary>True once a world exists.</summary>
    public static bool HasCurrent => current != null;

    /// <summary>The timed routines of this world.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Work posted from other threads, drained at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Keyboard, pointer and gamepad state for this frame, written by the host (or a test).</summary>
    public InputState Input { get; }

    /// <summary>Exceptions thrown by hooks in this world: logged once per component and hook, then counted.</summary>
    public HookFaults Faults { get; } = new();

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    // ---- time ----

    /// <summary>The shared time scale: 1 normal, 0 stands game time still (real time goes on).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The game-time length of the current frame (real length times the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The real length of the current frame, after clamping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The local date-time at which the world started; tests may move it.</summary>
    public DateTime StartLocalTime { get; set; } = DateTime.Now;

    /// <summary>The engine's local date-time: the start time plus real time.</summary>
    public DateTime Now => StartLocalTime.AddSeconds(RealTime);

    /// <summary>How far game time has run past the last fixed step, as a fraction of a step (0..1); drawing
    /// interpolates moving bodies by it so 50 Hz physics looks smooth at any frame rate.</summary>
    public float FixedStepFraction => (float)Math.Clamp(fixedAccumulator / FixedDeltaTime, 0, 1);

    /// <summary>True while the window has focus (and is not minimised).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the game goes on while the window has lost focus or is minimised (the player's "Keep
    /// running in the background"). False by default: a window the player has left holds, as an app sent to the
    /// background does.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>True while the game is held: the window has lost focus and the game does not run in the
    /// background. A held world's <see cref="Step"/> runs nothing, so game time, real time, routines, physics and
    /// the frame count all stand where they were; the host keeps its sounds paused and draws the last picture.</summary>
    public bool IsHeld => !HasFocus && !RunInBackground;

    /// <summary>Adds an engine service to the frame.</summary>
    public void AddSystem(IWorldSystem system)
    {
        systems.Add(system);
        systemsByType.Clear();
    }

    /// <summary>The first added service of type T, or null.</summary>
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var known)) return (T?)known;
        T? found = null;
        foreach (var s in systems)
            if (s is T t)
            {
                found = t;
                break;
            }
        systemsByType[typeof(T)] = found;
        return found;
    }

    /// <summary>The world's service of type T, made and added to the frame on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, IWorldService<T>
    {
        var existing = GetSystem<T>();
        if (existing != null) return existing;
        var made = T.Create(this);
        AddSystem(made);
        return made;
    }

    /// <summary>Runs one frame as <see cref="Step"/> does for a host that draws after it: when that frame loaded a
    /// scene, one more frame of zero length follows, so the new scene's starts and first updates have run before
    /// anything of it is drawn (a scene whose start sets its screens up would otherwise show one frame as built).</summary>
    public void StepForDrawing(float realSeconds)
    {
        int loads = SceneLoadCount;
        Step(realSeconds);
        if (SceneLoadCount != loads) Step(0);
    }

    /// <summary>Runs one frame of the given real length in seconds (clamped to <see cref="MaxFrameLength"/>);
    /// nothing while the world <see cref="IsHeld"/>.</summary>
    public void Step(float realSeconds)
    {
        if (IsHeld) return;
        if (float.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        if (realSeconds > MaxFrameLength) realSeconds = MaxFrameLength;
        current = this;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * timeScale;
        RealTime += realSeconds;
        GameTime += DeltaTime;

        MainThread.Drain();
        for (int si = 0; si < systems.Count; si++) systems[si].BeforeUpdate();
        RunStarts();
        RunHook(updates, HookMask.Update);
        Routines.Step();
        RunFixedSteps();
        for (int si = 0; si < systems.Count; si++) systems[si].AfterPhysics();
        RunHook(lateUpdates, HookMask.LateUpdate);
        for (int si = 0; si < systems.Count; si++) systems[si].EndFrame();
        Input.EndFrame();
        FlushDestroyQueue();
        RunPendingSceneLoad();
        Faults.Tick(RealTime);
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += DeltaTime;
        int steps = 0;
        while (fixedAccumulator + 1e-9 >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
            RunHook(fixedUpdates, HookMask.FixedUpdate);
            for (int si = 0; si < systems.Count; si++) systems[si].FixedStep(FixedDeltaTime);
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > FixedDeltaTime) fixedAccumulator = 0;
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.InStartQueue = false;
            if (!c.PendingStart || !c.IsActiveAndEnabled) continue;
            c.PendingStart = false;
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Faults.Report(c, "Start", e);
            }
        }
        startQueue.Clear();
    }

    private void RunHook(HookList list, HookMask hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.PendingStart) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Update: c.Update(); break;
                    case HookMask.LateUpdate: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Faults.Report(c, HookName(hook), e);
            }
        }
    }

    private static string HookName(HookMask hook) => hook switch
    {
        HookMask.Update => "Update",
        HookMask.LateUpdate => "LateUpdate",
        _ => "FixedUpdate",
    };

    /// <summary>Tells every enabled component that the window gained or lost focus (a minimised window has lost
    /// it); losing it saves the preference store and the settings, and holds the world unless it runs in the
    /// background (<see cref="IsHeld"/>).</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        if (!hasFocus)
        {
            Prefs.Save();
            Settings.Save();
        }
        for (int si = 0; si < systems.Count; si++) systems[si].FocusChanged(hasFocus);
        var snapshot = objects.ToArray();
        foreach (var o in snapshot)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray())
            {
                if ((c.Hooks & HookMask.Focus) == 0 || !c.IsActiveAndEnabled) continue;
                try
                {
                    c.OnApplicationFocus(hasFocus);
                }
                catch (Exception e)
                {
                    Faults.Report(c, "OnApplicationFocus", e);
                }
            }
        }
    }

    // ---- objects and components ----

    internal void Register(GameObject obj) => objects.Add(obj);

    internal void OnParentChanged(GameObject obj)
    {
        if (obj.Transform.Parent != null) obj.SurvivesSceneLoad = false;
    }

    internal void OnComponentAdded(Component c)
    {
        if (buildDepth > 0)
        {
            pendingBuild.Add(c);
            return;
        }
        RefreshComponent(c);
    }

    /// <summary>Defers awake and enable hooks of objects created until the matching <see cref="EndBuild"/>, so a
    /// builder can create objects and wire their references before any hook runs.</summary>
    public void BeginBuild() => buildDepth++;

    /// <summary>Ends a build started by <see cref="BeginBuild"/> and runs the deferred awake and enable hooks in
    /// creation order.</summary>
    public void EndBuild()
    {
        if (buildDepth == 0) return;
        if (--buildDepth > 0) return;
        var pending = pendingBuild.ToArray();
        pendingBuild.Clear();
        foreach (var c in pending)
            if (!c.GameObject.IsDestroyed) RefreshComponent(c);
    }

    /// <summary>True while a build is deferring hooks.</summary>
    public bool IsBuilding => buildDepth > 0;

    internal void RefreshActive(GameObject obj)
    {
        bool parentActive = obj.Transform.Parent == null || obj.Transform.Parent.GameObject.ActiveInHierarchy;
        ApplyActive(obj, parentActive && obj.ActiveSelf && !obj.IsDestroyed);
    }

    private void ApplyActive(GameObject obj, bool active)
    {
        if (obj.ActiveInHierarchy == active) return;
        obj.ActiveInHierarchy = active;
        if (!active && Routines.Count > 0) Routines.StopAllOf(obj);
        if (buildDepth == 0)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // A hook may deactivate the object again; later components then see the newer state.
                if (obj.ActiveInHierarchy != active) break;
                RefreshComponent(comps[i]);
            }
        }
        if (obj.ActiveInHierarchy != active) return;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            ApplyActive(child, active && child.ActiveSelf && !child.IsDestroyed);
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (buildDepth > 0) return;
        var obj = c.GameObject;
        if (obj.ActiveInHierarchy && !obj.IsDestroyed && !c.Awoken)
        {
            c.Awoken = true;
            try
            {
                c.Awake();
            }
            catch (Exception e)
            {
                Faults.Report(c, "Awake", e);
            }
        }
        bool want = c.IsActiveAndEnabled;
        if (want && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            if ((c.Hooks & HookMask.Update) != 0) updates.Add(c);
            if ((c.Hooks & HookMask.LateUpdate) != 0) lateUpdates.Add(c);
            if ((c.Hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(c);
            if (!c.Started)
            {
                c.PendingStart = true;
                if (!c.InStartQueue)
                {
                    c.InStartQueue = true;
                    startQueue.Add(c);
                }
            }
            try
            {
                c.OnEnable();
            }
            catch (Exception e)
            {
                Faults.Report(c, "OnEnable", e);
            }
        }
        else if (!want && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            updates.Remove(c);
            lateUpdates.Remove(c);
            fixedUpdates.Remove(c);
            try
            {
                c.OnDisable();
            }
            catch (Exception e)
            {
                Faults.Report(c, "OnDisable", e);
            }
        }
    }

    internal void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || destroyQueue.Contains(obj)) return;
        destroyQueue.Add(obj);
    }

    private void FlushDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        var list = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var o in list) DestroyImmediate(o);
        objects.RemoveAll(static o => o.IsDestroyed);
    }

    /// <summary>Destroys an object and its children now: disable and destroy hooks run, routines stop.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.Transform.SetParent(null, true);
        DestroyTree(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        ApplyActive(obj, false);
        obj.IsDestroyed = true;
        Routines.StopAllOf(obj);
        foreach (var c in obj.Components)
        {
            if (!c.Awoken) continue;
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                Faults.Report(c, "OnDestroy", e);
            }
        }
    }

    /// <summary>Finds an active object by a path of names from a root, such as "Canvas/PausePanel/Resume"
    /// (inactive objects too when <paramref name="includeInactive"/> is true).</summary>
    public GameObject? Find(string path, bool includeInactive = true)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.Name != rootName) continue;
            var found = slash < 0 ? o : o.Find(path[(slash + 1)..]);
            if (found != null && (includeInactive || found.ActiveInHierarchy)) return found;
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects (inactive too when asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>The first live component of type T on an active object, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t) return t;
        }
        return null;
    }
}

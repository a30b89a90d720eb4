using System.Collections;
using System.Runtime.CompilerServices;

namespace Busline.Platform;

/// <summary>
/// Behaviour attached to a scene object. The world calls its hooks in this order: <see cref="Awake"/> when the
/// object is first active, <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/>
/// once before its first update, then <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>. An exception thrown by a hook is logged with its
/// stack the first time for this component and hook, then counted (<see cref="World.Faults"/>), and the frame
/// goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal bool PendingStart;
    internal bool InStartQueue;
    internal HookMask Hooks;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; private set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The world of the owning object.</summary>
    public World World => GameObject.World;

    /// <summary>The owning object's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>The owning object's name.</summary>
    public string Name => GameObject.Name;

    /// <summary>Whether the component's hooks run. Disabling stops hooks but not the component's timed routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject != null) World.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled and its object active in the scene.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject != null && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        Hooks = HookMasks.Of(this);
    }

    /// <summary>Called once, when the object is first active in the scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, before the first update after the component was first enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called every frame after all updates, routines and physics.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called at every fixed physics step (50 Hz of game time) before the bodies move.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called when the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the object is destroyed (after <see cref="OnDisable"/>), if it was ever awake.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger volume and this object's body began to overlap; <paramref name="other"/> is the other
    /// side's collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger volume and this object's body stopped overlapping.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact began (once per contact, however long it lasts).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The application window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by one of this component's methods, named as the method is named at the
    /// call (<c>StartRoutine(LoseTime)</c> is the routine "LoseTime"), so that it can later be stopped by that name
    /// with <see cref="StopRoutine(string)"/>. The name is taken by the compiler from the call, not looked up
    /// when the game runs.</summary>
    public Routine? StartRoutine(Func<IEnumerator> method, [CallerArgumentExpression(nameof(method))] string name = "") =>
        World.Routines.StartNamed(this, method, RoutineNames.Of(name));

    /// <summary>Stops every routine of this component started by that method name.</summary>
    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls one of this component's methods after a delay in game seconds; the call is named as the method
    /// is named at the call (<c>Invoke(FuncStart, 0.25f)</c> is "FuncStart"), which
    /// <see cref="CancelInvoke"/> and <see cref="IsInvoking"/> take.</summary>
    public void Invoke(Action method, float delaySeconds, [CallerArgumentExpression(nameof(method))] string name = "") =>
        World.Routines.Invoke(this, method, RoutineNames.Of(name), delaySeconds);

    /// <summary>Cancels pending delayed calls of a method name (all of them when null).</summary>
    public void CancelInvoke(string? methodName = null) => World.Routines.CancelInvoke(this, methodName);

    /// <summary>True while a delayed call of that method name is pending.</summary>
    public bool IsInvoking(string methodName) => World.Routines.IsInvoking(this, methodName);

    /// <summary>The first component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The first component of type T on the same object or its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {GameObject?.Path}";
}

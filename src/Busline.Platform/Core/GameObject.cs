namespace Busline.Platform;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and an ordered list of components.
/// It is active in the scene only while it and every parent are active.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object in the current world, at the root of the hierarchy.</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(World.Current, name, parent)
    {
    }

    /// <summary>Creates an object in the given world, optionally under a parent.</summary>
    public GameObject(World world, string name, GameObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
        if (parent != null) Transform.SetParent(parent.Transform, false);
    }

    /// <summary>The world that owns this object.</summary>
    public World World { get; }

    /// <summary>The object's name; used by paths such as "Canvas/Panel/Button".</summary>
    public string Name { get; set; }

    /// <summary>The tag by which trigger volumes and obstacles are recognised; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The drawing layer (0 to 31); each camera draws the layers in its culling mask.</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True while this object and all its parents are active, and the object is not destroyed.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>True once the object has been destroyed; a destroyed object takes no more hooks.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object (with its children) survives scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>Marks static scenery that the host may merge into few meshes at scene load.</summary>
    public bool IsStatic { get; set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component of type T; its awake and enable hooks run now if the object is active
    /// (or when the scene being built finishes building).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("component is already attached");
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        c.Attach(this);
        components.Add(c);
        World.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>The first component assignable to T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>All components assignable to T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first component assignable to T on this object or its descendants (depth first, in child
    /// order). Inactive descendants are searched only when <paramref name="includeInactive"/> is true.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components assignable to T on this object and its descendants.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component assignable to T on this object or a parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Sets the object's own active flag. Deactivation disables the hooks of every component below and
    /// stops their timed routines; activation wakes and enables them.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        World.RefreshActive(this);
    }

    /// <summary>Marks this root object to survive scene loads (a child is lifted to the root first).</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SurvivesSceneLoad = true;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Panel/OK".</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>The slash-separated path of names from the root to this object.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    /// <inheritdoc/>
    public override string ToString() => Path;
}

using System.Collections.Concurrent;

namespace Busline.Platform;

/// <summary>Which per-frame hooks a component type overrides, so the world only calls those it has.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Focus = 8,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>The hooks the component's type overrides, worked out once per type.</summary>
    public static HookMask Of(Component component)
    {
        var type = component.GetType();
        if (Cache.TryGetValue(type, out var mask)) return mask;
        return Cache.GetOrAdd(type, Compute(component));
    }

    // A delegate to a virtual hook is bound to the type's most derived override, so the method it calls is
    // declared on Component only when no class between them overrides it. Nothing is looked up by name, so a
    // trimmed build cannot lose a hook this depends on.
    private static HookMask Compute(Component c)
    {
        var mask = HookMask.None;
        if (Overridden(c.Update)) mask |= HookMask.Update;
        if (Overridden(c.LateUpdate)) mask |= HookMask.LateUpdate;
        if (Overridden(c.FixedUpdate)) mask |= HookMask.FixedUpdate;
        if (Overridden(c.OnApplicationFocus)) mask |= HookMask.Focus;
        return mask;
    }

    private static bool Overridden(Delegate hook) => hook.Method.DeclaringType != typeof(Component);
}

using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Shows the key caps beside the on-screen buttons while the keyboard is the player's input, and hides
/// them while a gamepad is.</summary>
public sealed class KeyCaps : Component
{
    private readonly List<GameObject> caps = new();
    private int shown = -1;

    /// <summary>The caps this component shows and hides.</summary>
    public IReadOnlyList<GameObject> Caps => caps;

    /// <summary>Adds a cap; it takes the current state at the next late update.</summary>
    public void Add(GameObject cap)
    {
        caps.Add(cap);
        shown = -1;
    }

    protected override void LateUpdate()
    {
        int on = World.Input.KeyboardInUse ? 1 : 0;
        if (on == shown) return;
        shown = on;
        foreach (var cap in caps)
            if (!cap.IsDestroyed) cap.SetActive(on == 1);
    }
}

using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>What a key cap names: the player's key for an action (or a fixed key of the UI, such as Enter or Esc)
/// while the keyboard is in use, and the pad input for it once a pad is; <see cref="KeyCaps"/> keeps the cap's
/// letters, size and look in step with the bindings.</summary>
public sealed class KeyCapBinding : Component
{
    /// <summary>The action whose key the cap names, or null for <see cref="Key"/>.</summary>
    public InputAction? Action;

    /// <summary>The fixed key text when there is no <see cref="Action"/> ("Enter", "Esc", "F1").</summary>
    public string Key = "";

    /// <summary>The action whose pad input the cap names once a pad is in use; null: <see cref="Action"/>'s.</summary>
    public InputAction? PadAction;

    /// <summary>The fixed pad input when there is no action for the pad (A for Enter, B for Esc); none hides the
    /// cap while the pad is in use.</summary>
    public PadInput Pad;

    /// <summary>What the cap says now: the first bound key of the action (or the fixed key) for the keyboard, the
    /// pad input's name for a pad; empty when there is nothing to name.</summary>
    public string Text(InputBindings bindings, bool keyboard)
    {
        if (keyboard)
        {
            if (Action is not { } action) return Key;
            var key = bindings.GetKey(action, 0);
            if (key == Platform.Key.None) key = bindings.GetKey(action, 1);
            return InputBindings.KeyName(key);
        }
        var padAction = PadAction ?? Action;
        return InputBindings.PadName(padAction is { } a ? bindings.GetPad(a) : Pad);
    }

    /// <summary>The pad input the cap shows for a pad.</summary>
    public PadInput PadInput(InputBindings bindings) => (PadAction ?? Action) is { } a ? bindings.GetPad(a) : Pad;
}

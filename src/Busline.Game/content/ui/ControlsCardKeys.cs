using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>Keeps the controls card's caps on the player's bindings: each row shows the keys of its actions (both
/// slots) while the keyboard is in use, their pad inputs once a pad is, laid out again whenever the bindings or
/// the device change; the card's last line speaks of the mouse or the pad to match.</summary>
public sealed class ControlsCardKeys : Component
{
    private readonly List<(InputAction[] Actions, GameObject Caps, Text Label)> rows = new();
    private readonly List<(string, PadInput)> names = new();
    private int shownDevice = -1;
    private int shownVersion = -1;

    /// <summary>The line about the mouse (or the pad).</summary>
    public Text? Line;

    /// <summary>What the line says while the keyboard is in use.</summary>
    public string MouseText = ControlsCardBuilder.MouseLine;

    /// <summary>Adds a row: its actions, the group its caps go in, and its text.</summary>
    public void Add(InputAction[] actions, GameObject caps, Text label)
    {
        rows.Add((actions, caps, label));
        shownDevice = -1;
    }

    /// <summary>What a row's caps say for these bindings: for the keyboard the first keys of its actions, then their
    /// second keys ("A D \u2190 \u2192" for steering), with Esc before the pause key; for a pad each action's pad
    /// input.</summary>
    public static void Names(InputBindings bindings, InputAction[] actions, bool keyboard, List<(string, PadInput)> into)
    {
        into.Clear();
        if (!keyboard)
        {
            foreach (var action in actions)
                if (bindings.GetPad(action) is var pad && pad != PadInput.None) into.Add((InputBindings.PadName(pad), pad));
            return;
        }
        if (actions.Contains(InputAction.Pause)) into.Add(("Esc", PadInput.None));
        for (int slot = 0; slot < InputBindings.KeySlots; slot++)
            foreach (var action in actions)
                if (bindings.GetKey(action, slot) is var key && key != Key.None) into.Add((InputBindings.KeyName(key), PadInput.None));
    }

    protected override void LateUpdate()
    {
        var input = World.Input;
        int device = input.KeyboardInUse ? 1 : 0;
        if (device == shownDevice && input.Bindings.Version == shownVersion) return;
        shownDevice = device;
        shownVersion = input.Bindings.Version;
        bool keyboard = device == 1;
        foreach (var (actions, caps, label) in rows)
        {
            Names(input.Bindings, actions, keyboard, names);
            float x = ControlsCardBuilder.LayOut(caps, names, keyboard);
            var rt = label.GameObject.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        }
        if (Line != null) Line.Value = keyboard ? MouseText : ControlsCardBuilder.PadLine;
    }
}

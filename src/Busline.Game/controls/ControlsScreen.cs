using Busline.Platform;

namespace Busline.Game.Controls;

/// <summary>
/// The Controls screen of the settings (from the menu's settings card and the pause panel): every action with its
/// two keys and its pad input. Pressing a cell waits for the new key (or, in the pad column, a pad button, a
/// trigger or a stick's push) and binds it; Esc keeps the old one, Backspace or Delete leaves the cell empty, a
/// click elsewhere or ten seconds without an answer give up. The key Esc, F1, F11 and F12 keep their own work and
/// are refused with the reason. A key or pad input bound to two actions shows red on both, and the line under the
/// table names the pair. The stick's steering sensitivity, the mouse's camera drag and "Keep running in the
/// background" are set here too; everything is saved in the settings file as it changes, and "Reset to defaults"
/// brings every binding and both sensitivities back.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>Real seconds a cell waits for its new key before it gives up.</summary>
    public const double WaitSeconds = 10;

    /// <summary>The line under the table while nothing is wrong.</summary>
    public const string Hint = "Choose a control, then press its new key or button.";

    /// <summary>The cell in the pad column.</summary>
    public const int PadSlot = InputBindings.KeySlots;

    private const int Columns = InputBindings.KeySlots + 1;

    private readonly Button?[] cells = new Button?[(int)InputAction.Count * Columns];
    private int waiting = -1;
    private long waitFrame;
    private double waitStarted;
    private string? refusal;

    /// <summary>The screen (shade and card), shown and hidden as a whole.</summary>
    public GameObject? Screen;

    /// <summary>The line under the table: what to do, what is waited for, or the conflict.</summary>
    public Text? Status;

    /// <summary>The stick's steering sensitivity and its figure.</summary>
    public Slider? StickSlider;

    /// <summary>The figure beside <see cref="StickSlider"/>.</summary>
    public Text? StickValue;

    /// <summary>The mouse's camera-drag sensitivity.</summary>
    public Slider? DragSlider;

    /// <summary>The figure beside <see cref="DragSlider"/>.</summary>
    public Text? DragValue;

    /// <summary>The switch of "Keep running in the background", and its two looks.</summary>
    public Image? BackgroundSwitch;

    /// <summary>The switch's look when on.</summary>
    public Sprite? SwitchOn;

    /// <summary>The switch's look when off.</summary>
    public Sprite? SwitchOff;

    /// <summary>Colours of a cell: at rest, waiting for its key, and in conflict.</summary>
    public Color CellColor = new(0.32f, 0.36f, 0.42f, 1f), WaitingColor = new(0.15f, 0.62f, 0.95f, 1f), ConflictColor = new(0.88f, 0.24f, 0.22f, 1f);

    /// <summary>True while the screen is up.</summary>
    public bool IsOpen => Screen != null && Screen.ActiveSelf;

    /// <summary>True while a cell waits for its new key or pad input.</summary>
    public bool IsWaiting => waiting >= 0;

    /// <summary>The cell of an action's key slot (0, 1) or of its pad input (<see cref="PadSlot"/>).</summary>
    public Button? Cell(InputAction action, int slot) => cells[(int)action * Columns + slot];

    /// <summary>Sets the cell of an action's slot (the builder does), and binds its click to waiting for a key.</summary>
    public void SetCell(InputAction action, int slot, Button cell)
    {
        int index = (int)action * Columns + slot;
        cells[index] = cell;
        cell.OnClick.AddListener(() => Wait(index));
    }

    private InputBindings Bindings => World.Input.Bindings;

    /// <summary>Shows the screen with the bindings as they are.</summary>
    public void Open()
    {
        Screen?.SetActive(true);
        refusal = null;
        ShowAll();
    }

    /// <summary>Hides the screen (a cell waiting gives up) and saves the settings.</summary>
    public void Close()
    {
        StopWaiting();
        Screen?.SetActive(false);
        Save();
    }

    /// <summary>Every binding and both sensitivities back to the defaults, saved.</summary>
    public void ResetToDefaults()
    {
        StopWaiting();
        Bindings.ResetToDefaults();
        refusal = null;
        Save();
        ShowAll();
    }

    /// <summary>Turns "Keep running in the background" over, saved.</summary>
    public void ToggleBackground()
    {
        PlayerControls.SetRunInBackground(World, Settings.File, !World.RunInBackground);
        ShowAll();
    }

    /// <summary>The stick's steering sensitivity from its slider.</summary>
    public void StickChanged(float value)
    {
        Bindings.StickSteering = value;
        Bindings.WriteTo(Settings.File);
        ShowFigures();
    }

    /// <summary>The camera-drag sensitivity from its slider.</summary>
    public void DragChanged(float value)
    {
        Bindings.CameraDrag = value;
        Bindings.WriteTo(Settings.File);
        ShowFigures();
    }

    private void Wait(int index)
    {
        if (!IsOpen) return;
        StopWaiting();
        waiting = index;
        waitFrame = World.FrameCount;
        waitStarted = World.RealTime;
        refusal = null;
        World.GetOrAddSystem<UiSystem>().InputCaptured = true;
        ShowAll();
    }

    private void StopWaiting()
    {
        if (waiting < 0) return;
        waiting = -1;
        refusal = null;
        if (GameObject != null) World.GetOrAddSystem<UiSystem>().InputCaptured = false;
        ShowAll();
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        if (waiting < 0) return;
        // The press that chose the cell is not its answer.
        if (World.FrameCount == waitFrame) return;
        var input = World.Input;
        var action = (InputAction)(waiting / Columns);
        int slot = waiting % Columns;
        if (!IsOpen || input.GetKeyDown(Key.Escape) || input.PointerPressed || World.RealTime - waitStarted > WaitSeconds)
        {
            StopWaiting();
            return;
        }
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete))
        {
            if (slot == PadSlot) Bindings.SetPad(action, PadInput.None);
            else Bindings.SetKey(action, slot, Key.None);
            Answered();
            return;
        }
        if (slot == PadSlot)
        {
            if (PressedPadInput(input) is { } pad)
            {
                if (InputBindings.ButtonOf(pad) is { } button) input.UsePadButton(button);
                Bindings.SetPad(action, pad);
                Answered();
            }
            return;
        }
        // A pad pressed while a key is waited for: the player is on the pad, so the cell gives up.
        if (input.PadConnected && PressedPadInput(input) != null)
        {
            StopWaiting();
            return;
        }
        for (var key = Key.A; key < Key.Count; key++)
        {
            if (!input.GetKeyDown(key)) continue;
            if (InputBindings.ReservedReason(key) is { } why)
            {
                refusal = why + ": choose another key.";
                ShowStatus();
                return;
            }
            input.UseKey(key);
            Bindings.SetKey(action, slot, key);
            Answered();
            return;
        }
    }

    // The pad input that was pressed this frame: a button that went down, or a trigger or stick pushed past
    // most of its travel.
    private static PadInput? PressedPadInput(InputState input)
    {
        if (!input.PadConnected) return null;
        for (var b = (PadButton)0; b < PadButton.Count; b++)
            if (input.GetPadButtonDown(b)) return InputBindings.InputOf(b);
        for (var pad = PadInput.LeftTrigger; pad < PadInput.Count; pad++)
            if (input.GetPadInput(pad) >= 0.7f) return pad;
        return null;
    }

    private void Answered()
    {
        StopWaiting();
        Save();
        ShowAll();
    }

    private void Save() => PlayerControls.Save(World, Settings.File);

    private void ShowAll()
    {
        var bindings = Bindings;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell == null) continue;
            var action = (InputAction)(i / Columns);
            int slot = i % Columns;
            string text;
            bool conflict;
            if (slot == PadSlot)
            {
                var pad = bindings.GetPad(action);
                text = InputBindings.PadName(pad);
                conflict = bindings.OtherActionWithPad(pad, action) != null;
            }
            else
            {
                var key = bindings.GetKey(action, slot);
                text = InputBindings.KeyName(key);
                conflict = bindings.OtherActionWithKey(key, action) != null;
            }
            if (i == waiting) text = "...";
            var label = cell.GameObject.Find("Label")?.GetComponent<Text>();
            if (label != null)
            {
                label.Value = text.Length == 0 ? "\u2014" : text;
                label.Color = text.Length == 0 ? new Color(1, 1, 1, 0.45f) : Color.White;
            }
            if (cell.TargetGraphic is { } face) face.Color = i == waiting ? WaitingColor : conflict ? ConflictColor : CellColor;
        }
        if (StickSlider != null) StickSlider.SetValueWithoutNotify(bindings.StickSteering);
        if (DragSlider != null) DragSlider.SetValueWithoutNotify(bindings.CameraDrag);
        if (BackgroundSwitch != null) BackgroundSwitch.Sprite = World.RunInBackground ? SwitchOn : SwitchOff;
        ShowFigures();
        ShowStatus();
    }

    private void ShowFigures()
    {
        if (StickValue != null) StickValue.Value = Bindings.StickSteering.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "\u00d7";
        if (DragValue != null) DragValue.Value = Bindings.CameraDrag.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "\u00d7";
    }

    private void ShowStatus()
    {
        if (Status == null) return;
        Status.Value = StatusLine();
    }

    /// <summary>The line under the table now.</summary>
    public string StatusLine()
    {
        if (refusal != null) return refusal;
        if (waiting >= 0)
        {
            var name = InputBindings.ActionName((InputAction)(waiting / Columns));
            return waiting % Columns == PadSlot
                ? $"Press a pad button, pull a trigger or push a stick for \"{name}\" (Esc: keep it, Backspace: none)"
                : $"Press the new key for \"{name}\" (Esc: keep it, Backspace: none)";
        }
        var bindings = Bindings;
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            for (int slot = 0; slot < InputBindings.KeySlots; slot++)
            {
                var key = bindings.GetKey(a, slot);
                if (bindings.OtherActionWithKey(key, a) is { } other && other > a)
                    return $"{InputBindings.KeyName(key)} does both \"{InputBindings.ActionName(a)}\" and \"{InputBindings.ActionName(other)}\".";
            }
            var pad = bindings.GetPad(a);
            if (bindings.OtherActionWithPad(pad, a) is { } otherPad && otherPad > a)
                return $"The pad's {InputBindings.PadName(pad)} does both \"{InputBindings.ActionName(a)}\" and \"{InputBindings.ActionName(otherPad)}\".";
        }
        return Hint;
    }
}

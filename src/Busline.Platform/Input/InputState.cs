using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Input for the current frame. The host (or a test) writes the raw state before the frame; components read it
/// during the frame. "Pressed" and "released" hold for the one frame in which the change happened. A press that
/// the host saw in its press queue (<see cref="PressKey"/>, <see cref="PressPointer"/>) counts even when the key
/// or button was let go again before the frame began: such a tap reads as held for this one frame and released
/// in the next, so it is never lost and counts once.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] wasDown = new bool[(int)Key.Count];
    private readonly bool[] pressedAgain = new bool[(int)Key.Count];
    private readonly bool[] padDown = new bool[(int)PadButton.Count];
    private readonly bool[] padWasDown = new bool[(int)PadButton.Count];
    private readonly float[] padAxes = new float[(int)PadAxis.Count];
    private readonly bool[] keyUsed = new bool[(int)Key.Count];
    private readonly bool[] padUsed = new bool[(int)PadButton.Count];
    private readonly bool[] actionUsed = new bool[(int)InputAction.Count];
    private readonly float[] lastActionAxis = new float[(int)InputAction.Count];
    private readonly List<char> typed = new();
    private bool pointerWasDown;

    /// <summary>The player's bindings of actions to keys and pad inputs, which the action queries below read.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>True while a screen over the game (a panel, a card, a dialog) takes the keys and pad buttons for
    /// its own focus: the driving controls let go and read nothing. The UI sets it each frame.</summary>
    public bool UiHasInput { get; set; }

    /// <summary>Sets whether a key is held this frame.</summary>
    public void SetKey(Key key, bool isDown) => down[(int)key] = isDown;

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => down[(int)key];

    /// <summary>Records a press from the host's press queue for this frame: the key reads as down for the frame
    /// even when it was already let go (a tap shorter than a frame), and as pressed even when it was held in the
    /// last frame (let go and pressed again between two frames). Call it after <see cref="SetKey"/>.</summary>
    public void PressKey(Key key)
    {
        int k = (int)key;
        if ((uint)k >= (uint)down.Length) return;
        if (wasDown[k]) pressedAgain[k] = true;
        down[k] = true;
    }

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => down[(int)key] && (!wasDown[(int)key] || pressedAgain[(int)key]);

    /// <summary>True in the frame the key was let go.</summary>
    public bool GetKeyUp(Key key) => !down[(int)key] && wasDown[(int)key];

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>Adds a typed character for this frame.</summary>
    public void Type(char c) => typed.Add(c);

    /// <summary>The pointer position in window pixels (origin top-left).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the primary button or a touch is down.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Records a press of the primary button that the host saw this frame: the pointer reads as down for
    /// the frame even when the button was already let go (a click shorter than a frame), so the click lands.
    /// Call it after setting <see cref="PointerDown"/>.</summary>
    public void PressPointer() => PointerDown = true;

    /// <summary>True while the keyboard and mouse are the player's controls: from the start, and again after any
    /// key press; pressing a gamepad button or moving a stick makes it false until the next key press. Screens
    /// show key hints while it holds.</summary>
    public bool KeyboardInUse { get; set; } = true;

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed => PointerDown && !pointerWasDown;

    /// <summary>True in the frame the pointer was released.</summary>
    public bool PointerReleased => !PointerDown && pointerWasDown;

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>The window size in pixels, which UI scaling follows.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>True when a gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Sets a gamepad button.</summary>
    public void SetPadButton(PadButton b, bool isDown) => padDown[(int)b] = isDown;

    /// <summary>True while a gamepad button is held.</summary>
    public bool GetPadButton(PadButton b) => padDown[(int)b];

    /// <summary>True in the frame a gamepad button went down.</summary>
    public bool GetPadButtonDown(PadButton b) => padDown[(int)b] && !padWasDown[(int)b];

    /// <summary>Sets a gamepad axis.</summary>
    public void SetPadAxis(PadAxis a, float value) => padAxes[(int)a] = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);

    /// <summary>A gamepad axis as the game reads it: a stick's axis after the stick's radial dead zone, rescaled
    /// to the full range (<see cref="StickCurve.Radial"/>), a trigger after its own (<see cref="StickCurve.Linear"/>).</summary>
    public float GetPadAxis(PadAxis a) => a switch
    {
        PadAxis.LeftX => GetStick(true).X,
        PadAxis.LeftY => GetStick(true).Y,
        PadAxis.RightX => GetStick(false).X,
        PadAxis.RightY => GetStick(false).Y,
        _ => StickCurve.Linear(padAxes[(int)a]),
    };

    /// <summary>The raw value of a gamepad axis as the host set it, before any dead zone.</summary>
    public float GetRawPadAxis(PadAxis a) => padAxes[(int)a];

    /// <summary>The left or right stick after its radial dead zone (x right, y down, length 0..1).</summary>
    public Vector2 GetStick(bool left) => left
        ? StickCurve.Radial(new Vector2(padAxes[(int)PadAxis.LeftX], padAxes[(int)PadAxis.LeftY]))
        : StickCurve.Radial(new Vector2(padAxes[(int)PadAxis.RightX], padAxes[(int)PadAxis.RightY]));

    /// <summary>A pad input's value, 0..1: a button's 0 or 1, a trigger's press, a stick's push in its direction.
    /// 0 without a pad.</summary>
    public float GetPadInput(PadInput pad)
    {
        if (!PadConnected || pad == PadInput.None) return 0f;
        if (InputBindings.ButtonOf(pad) is { } button) return padDown[(int)button] ? 1f : 0f;
        return pad switch
        {
            PadInput.LeftTrigger => GetPadAxis(PadAxis.LeftTrigger),
            PadInput.RightTrigger => GetPadAxis(PadAxis.RightTrigger),
            PadInput.LeftStickLeft => MathF.Max(0f, -GetStick(true).X),
            PadInput.LeftStickRight => MathF.Max(0f, GetStick(true).X),
            PadInput.LeftStickUp => MathF.Max(0f, -GetStick(true).Y),
            PadInput.LeftStickDown => MathF.Max(0f, GetStick(true).Y),
            PadInput.RightStickLeft => MathF.Max(0f, -GetStick(false).X),
            PadInput.RightStickRight => MathF.Max(0f, GetStick(false).X),
            PadInput.RightStickUp => MathF.Max(0f, -GetStick(false).Y),
            PadInput.RightStickDown => MathF.Max(0f, GetStick(false).Y),
            _ => 0f,
        };
    }

    // ---- actions, through the bindings ----

    /// <summary>True while a key of the action or its pad button is held (a trigger or stick binding does not
    /// count here: see <see cref="ActionAxis"/>).</summary>
    public bool ActionDigital(InputAction action)
    {
        for (int slot = 0; slot < InputBindings.KeySlots; slot++)
        {
            var key = Bindings.GetKey(action, slot);
            if (key != Key.None && down[(int)key]) return true;
        }
        var pad = Bindings.GetPad(action);
        return PadConnected && InputBindings.ButtonOf(pad) is { } b && padDown[(int)b];
    }

    /// <summary>The action's analogue value from a trigger or stick binding, 0..1 (0 when its pad input is a
    /// button or there is none).</summary>
    public float ActionAxis(InputAction action)
    {
        var pad = Bindings.GetPad(action);
        return InputBindings.ButtonOf(pad) == null ? GetPadInput(pad) : 0f;
    }

    /// <summary>How far the action is asked for, 0..1: 1 while a key or button of it is held, else the push of
    /// its trigger or stick.</summary>
    public float ActionValue(InputAction action) => ActionDigital(action) ? 1f : ActionAxis(action);

    /// <summary>True while the action is asked for at least half way.</summary>
    public bool ActionHeld(InputAction action) => ActionValue(action) >= 0.5f;

    /// <summary>True in the frame the action was asked for: a key of it or its pad button went down, or its
    /// trigger or stick crossed half way; false once something has used it this frame (<see cref="UseAction"/>,
    /// <see cref="UseKey"/>, <see cref="UsePadButton"/>).</summary>
    public bool ActionPressed(InputAction action)
    {
        if (actionUsed[(int)action]) return false;
        for (int slot = 0; slot < InputBindings.KeySlots; slot++)
        {
            var key = Bindings.GetKey(action, slot);
            if (key != Key.None && !keyUsed[(int)key] && GetKeyDown(key)) return true;
        }
        var pad = Bindings.GetPad(action);
        if (!PadConnected || pad == PadInput.None) return false;
        if (InputBindings.ButtonOf(pad) is { } b) return !padUsed[(int)b] && GetPadButtonDown(b);
        return GetPadInput(pad) >= 0.5f && lastActionAxis[(int)action] < 0.5f;
    }

    /// <summary>Marks the action used for this frame: <see cref="ActionPressed"/> reads false for it until the
    /// next frame, so one press does one thing.</summary>
    public void UseAction(InputAction action) => actionUsed[(int)action] = true;

    /// <summary>Marks a key's press used for this frame (the UI took it): no action it is bound to reads it as
    /// pressed.</summary>
    public void UseKey(Key key)
    {
        if ((uint)key < (uint)keyUsed.Length) keyUsed[(int)key] = true;
    }

    /// <summary>Marks a pad button's press used for this frame, as <see cref="UseKey"/>.</summary>
    public void UsePadButton(PadButton button)
    {
        if ((uint)button < (uint)padUsed.Length) padUsed[(int)button] = true;
    }

    /// <summary>Clears every key, button and the pointer (focus lost, tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(down);
        Array.Clear(padDown);
        Array.Clear(padAxes);
        PointerDown = false;
    }

    internal void EndFrame()
    {
        NoteDevice();
        for (int a = 0; a < lastActionAxis.Length; a++) lastActionAxis[a] = ActionAxis((InputAction)a);
        Array.Clear(keyUsed);
        Array.Clear(padUsed);
        Array.Clear(actionUsed);
        Array.Copy(down, wasDown, down.Length);
        Array.Copy(padDown, padWasDown, padDown.Length);
        pointerWasDown = PointerDown;
        Array.Clear(pressedAgain);
        typed.Clear();
        Wheel = 0;
    }

    private void NoteDevice()
    {
        for (int k = 0; k < down.Length; k++)
            if (down[k] && (!wasDown[k] || pressedAgain[k]))
            {
                KeyboardInUse = true;
                return;
            }
        if (!PadConnected) return;
        for (int b = 0; b < padDown.Length; b++)
            if (padDown[b] && !padWasDown[b])
            {
                KeyboardInUse = false;
                return;
            }
        for (int a = 0; a < padAxes.Length; a++)
            if (MathF.Abs(padAxes[a]) >= 0.5f)
            {
                KeyboardInUse = false;
                return;
            }
    }
}

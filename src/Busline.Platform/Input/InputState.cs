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
    private readonly List<char> typed = new();
    private bool pointerWasDown;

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

    /// <summary>A gamepad axis value with a small dead zone.</summary>
    public float GetPadAxis(PadAxis a)
    {
        var v = padAxes[(int)a];
        return MathF.Abs(v) < 0.12f ? 0 : v;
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

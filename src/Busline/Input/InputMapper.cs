using System.Numerics;
using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Input;

/// <summary>
/// Copies raylib's keyboard, mouse, touch and gamepad state into the world's <see cref="InputState"/> once per
/// frame, before the step. The pointer is the first touch when there is one, otherwise the mouse with its left
/// button; positions are window pixels. Keys come from both the held state and raylib's press queue, so a key
/// tapped and let go between two frames still counts once.
/// </summary>
public sealed class InputMapper
{
    private static readonly (Key Key, KeyboardKey Ray)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = Keys.ToDictionary(k => k.Ray, k => k.Key);

    private static readonly (PadButton Pad, GamepadButton Ray)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Insert, KeyboardKey.Insert), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Grave, KeyboardKey.Grave),
            (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
            (Key.KeypadAdd, KeyboardKey.KpAdd),
        });
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        return list.ToArray();
    }

    /// <summary>Writes this frame's raw input into the state.</summary>
    public void Poll(InputState input, bool keypadEnterAsEnter = true)
    {
        input.ScreenSize = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        foreach (var (key, ray) in Keys) input.SetKey(key, Raylib.IsKeyDown(ray));
        if (keypadEnterAsEnter && Raylib.IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(Key.Enter, true);
        // Alt+Enter toggles fullscreen; it must not also confirm a dialog.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        // The press queue also holds taps that were let go before this frame; IsKeyDown alone would miss them.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var ray = (KeyboardKey)code;
            if (ray == KeyboardKey.KpEnter && keypadEnterAsEnter) ray = KeyboardKey.Enter;
            if (KeyOf.TryGetValue(ray, out var key)) input.PressKey(key);
        }
        if (alt) input.SetKey(Key.Enter, false);

        // Typed text comes as code points; characters beyond the 16-bit range become surrogate pairs.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            foreach (var ch in char.ConvertFromUtf32(cp)) input.Type(ch);
        }

        if (Raylib.GetTouchPointCount() > 0)
        {
            input.PointerPosition = Raylib.GetTouchPosition(0);
            input.PointerDown = true;
        }
        else
        {
            input.PointerPosition = Raylib.GetMousePosition();
            input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.Wheel = Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        input.PadConnected = pad;
        foreach (var (b, ray) in PadButtons) input.SetPadButton(b, pad && Raylib.IsGamepadButtonDown(0, ray));
        input.SetPadAxis(PadAxis.LeftX, pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0);
        input.SetPadAxis(PadAxis.LeftY, pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0);
        input.SetPadAxis(PadAxis.RightX, pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX) : 0);
        input.SetPadAxis(PadAxis.RightY, pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY) : 0);
        // raylib reports triggers as -1 (released) .. 1 (pressed); the engine wants 0..1.
        input.SetPadAxis(PadAxis.LeftTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)) : 0);
        input.SetPadAxis(PadAxis.RightTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)) : 0);
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}

using System.Globalization;

namespace Busline.Platform;

/// <summary>
/// The player's controls: for every <see cref="InputAction"/> two key slots and one pad input, and the
/// sensitivities of the stick's steering and of the mouse's camera drag. A fresh set holds the defaults. A key may
/// be bound to several actions (the screen that edits them shows such conflicts); the keys the game keeps for
/// itself (<see cref="ReservedReason"/>) are refused. Every change raises <see cref="Version"/>, so what shows a
/// binding knows to look again.
/// <para>Kept in the settings file's <see cref="Section"/> section, only what differs from the defaults:
/// <c>"horn.key1": "J"</c>, <c>"horn.key2": ""</c> (empty: no key), <c>"horn.pad": "Y"</c>, by the names of
/// <see cref="Key"/> and <see cref="PadInput"/>, and <c>"stickSteering"</c>, <c>"cameraDrag"</c> as numbers. A
/// value that names no key or pad input, or a reserved key, is left out with a log line and the default holds.</para>
/// </summary>
public sealed class InputBindings
{
    /// <summary>The settings file's section.</summary>
    public const string Section = "controls";

    /// <summary>Key slots per action.</summary>
    public const int KeySlots = 2;

    /// <summary>Key of the stick's steering sensitivity.</summary>
    public const string StickSteeringKey = "stickSteering";

    /// <summary>Key of the mouse's camera-drag sensitivity.</summary>
    public const string CameraDragKey = "cameraDrag";

    /// <summary>Least and greatest camera-drag sensitivity (a factor on the camera's own rate).</summary>
    public const float MinCameraDrag = 0.25f, MaxCameraDrag = 3f;

    private const int Actions = (int)InputAction.Count;

    private static readonly (InputAction Action, string Name, string FileName, Key Key1, Key Key2, PadInput Pad)[] Table =
    [
        (InputAction.SteerLeft, "Steer left", "steerLeft", Key.A, Key.Left, PadInput.LeftStickLeft),
        (InputAction.SteerRight, "Steer right", "steerRight", Key.D, Key.Right, PadInput.LeftStickRight),
        (InputAction.Throttle, "Throttle", "throttle", Key.W, Key.Up, PadInput.RightTrigger),
        (InputAction.Brake, "Brake, then reverse", "brake", Key.S, Key.Down, PadInput.LeftTrigger),
        (InputAction.Handbrake, "Handbrake", "handbrake", Key.Space, Key.None, PadInput.B),
        (InputAction.Gear, "Gear: N, D, R", "gear", Key.G, Key.None, PadInput.DpadUp),
        (InputAction.EngineStart, "Start the engine", "engineStart", Key.Enter, Key.None, PadInput.DpadDown),
        (InputAction.Door, "Door at a stop", "door", Key.O, Key.None, PadInput.DpadRight),
        (InputAction.Horn, "Horn", "horn", Key.H, Key.None, PadInput.A),
        (InputAction.Lights, "Headlights", "lights", Key.L, Key.None, PadInput.X),
        (InputAction.IndicatorLeft, "Left indicator", "indicatorLeft", Key.Q, Key.None, PadInput.LeftBumper),
        (InputAction.IndicatorRight, "Right indicator", "indicatorRight", Key.E, Key.None, PadInput.RightBumper),
        (InputAction.Hazards, "Hazard lights", "hazards", Key.X, Key.None, PadInput.Back),
        (InputAction.Camera, "Camera distance", "camera", Key.V, Key.None, PadInput.RightStickPress),
        (InputAction.View, "Inside or outside view", "view", Key.C, Key.None, PadInput.Y),
        (InputAction.Pause, "Pause", "pause", Key.P, Key.None, PadInput.Start),
    ];

    private readonly Key[] keys = new Key[Actions * KeySlots];
    private readonly PadInput[] pads = new PadInput[Actions];
    private float stickSteering = 1f;
    private float cameraDrag = 1f;

    /// <summary>A set of the defaults.</summary>
    public InputBindings() => ResetToDefaults();

    /// <summary>Raised by every change, so labels that show a binding can follow it.</summary>
    public int Version { get; private set; }

    /// <summary>How sharply the stick steers: 1 as it is pushed, more gives more lock for a small push, less
    /// gives finer steering near the centre (<see cref="StickCurve.Response"/>), 0.5..2.</summary>
    public float StickSteering
    {
        get => stickSteering;
        set
        {
            if (float.IsNaN(value)) return;
            value = Math.Clamp(value, StickCurve.MinSensitivity, StickCurve.MaxSensitivity);
            if (value == stickSteering) return;
            stickSteering = value;
            Version++;
        }
    }

    /// <summary>A factor on how far a mouse drag swings the camera, <see cref="MinCameraDrag"/>..<see cref="MaxCameraDrag"/>.</summary>
    public float CameraDrag
    {
        get => cameraDrag;
        set
        {
            if (float.IsNaN(value)) return;
            value = Math.Clamp(value, MinCameraDrag, MaxCameraDrag);
            if (value == cameraDrag) return;
            cameraDrag = value;
            Version++;
        }
    }

    /// <summary>The key in a slot (0 or 1) of an action, or <see cref="Key.None"/>.</summary>
    public Key GetKey(InputAction action, int slot) => keys[Index(action, slot)];

    /// <summary>The pad input of an action, or <see cref="PadInput.None"/>.</summary>
    public PadInput GetPad(InputAction action) => pads[(int)action];

    /// <summary>Binds a key to a slot of an action (<see cref="Key.None"/> empties it). A reserved key is refused:
    /// returns false and nothing changes.</summary>
    public bool SetKey(InputAction action, int slot, Key key)
    {
        int i = Index(action, slot);
        if (key != Key.None && ReservedReason(key) != null) return false;
        if ((uint)key >= (uint)Key.Count) return false;
        if (keys[i] == key) return true;
        keys[i] = key;
        Version++;
        return true;
    }

    /// <summary>Binds a pad input to an action (<see cref="PadInput.None"/> unbinds it).</summary>
    public void SetPad(InputAction action, PadInput pad)
    {
        if ((uint)pad >= (uint)PadInput.Count) return;
        if (pads[(int)action] == pad) return;
        pads[(int)action] = pad;
        Version++;
    }

    /// <summary>Every binding and both sensitivities back to the defaults.</summary>
    public void ResetToDefaults()
    {
        foreach (var row in Table)
        {
            keys[Index(row.Action, 0)] = row.Key1;
            keys[Index(row.Action, 1)] = row.Key2;
            pads[(int)row.Action] = row.Pad;
        }
        stickSteering = 1f;
        cameraDrag = 1f;
        Version++;
    }

    /// <summary>The default key of a slot.</summary>
    public static Key DefaultKey(InputAction action, int slot) => slot == 0 ? Row(action).Key1 : Row(action).Key2;

    /// <summary>The default pad input.</summary>
    public static PadInput DefaultPad(InputAction action) => Row(action).Pad;

    /// <summary>The action's name as the player reads it ("Horn").</summary>
    public static string ActionName(InputAction action) => Row(action).Name;

    /// <summary>Why a key cannot be bound, or null when it can: Esc goes back and pauses, F1 brings the controls
    /// card, F11 switches fullscreen, F12 is the screenshot key.</summary>
    public static string? ReservedReason(Key key) => key switch
    {
        Key.Escape => "Esc always goes back and pauses",
        Key.F1 => "F1 always shows the controls card",
        Key.F11 => "F11 always switches fullscreen",
        Key.F12 => "F12 is kept for screenshots",
        Key.None or Key.Count => "not a key",
        _ => null,
    };

    /// <summary>True when the key is in a slot of the action.</summary>
    public bool HasKey(InputAction action, Key key) =>
        key != Key.None && (keys[Index(action, 0)] == key || keys[Index(action, 1)] == key);

    /// <summary>The first other action that a key or the pad input of <paramref name="action"/> is also bound to,
    /// or null: the conflict a rebinding screen shows.</summary>
    public InputAction? ConflictOf(InputAction action)
    {
        for (int slot = 0; slot < KeySlots; slot++)
            if (OtherActionWithKey(GetKey(action, slot), action) is { } other) return other;
        return OtherActionWithPad(GetPad(action), action);
    }

    /// <summary>The first action other than <paramref name="except"/> with the key in a slot, or null.</summary>
    public InputAction? OtherActionWithKey(Key key, InputAction except)
    {
        if (key == Key.None) return null;
        for (int a = 0; a < Actions; a++)
            if (a != (int)except && HasKey((InputAction)a, key)) return (InputAction)a;
        return null;
    }

    /// <summary>The first action other than <paramref name="except"/> bound to the pad input, or null.</summary>
    public InputAction? OtherActionWithPad(PadInput pad, InputAction except)
    {
        if (pad == PadInput.None) return null;
        for (int a = 0; a < Actions; a++)
            if (a != (int)except && pads[a] == pad) return (InputAction)a;
        return null;
    }

    /// <summary>Reads the bindings and sensitivities from the file's <see cref="Section"/>, over the defaults:
    /// a value missing or unusable keeps the default (unusable ones are logged).</summary>
    public void ReadFrom(SettingsFile file)
    {
        ResetToDefaults();
        foreach (var row in Table)
        {
            for (int slot = 0; slot < KeySlots; slot++)
            {
                string name = row.FileName + ".key" + (slot + 1);
                string stored = file.GetString(Section, name, KeyFileName(DefaultKey(row.Action, slot)), 32);
                if (TryParseKey(stored, out var key) && (key == Key.None || ReservedReason(key) == null)) keys[Index(row.Action, slot)] = key;
                else Log.Error($"Settings file: \"{Section}.{name}\" = \"{stored}\" left out: not a key that can be bound");
            }
            string padName = row.FileName + ".pad";
            string storedPad = file.GetString(Section, padName, PadFileName(row.Pad), 32);
            if (TryParsePad(storedPad, out var pad)) pads[(int)row.Action] = pad;
            else Log.Error($"Settings file: \"{Section}.{padName}\" = \"{storedPad}\" left out: not a pad button or stick");
        }
        stickSteering = file.GetFloat(Section, StickSteeringKey, 1f, StickCurve.MinSensitivity, StickCurve.MaxSensitivity);
        cameraDrag = file.GetFloat(Section, CameraDragKey, 1f, MinCameraDrag, MaxCameraDrag);
        Version++;
    }

    /// <summary>Writes what differs from the defaults into the file's <see cref="Section"/> and takes out what
    /// matches them (the caller saves the file).</summary>
    public void WriteTo(SettingsFile file)
    {
        foreach (var row in Table)
        {
            for (int slot = 0; slot < KeySlots; slot++)
            {
                string name = row.FileName + ".key" + (slot + 1);
                var key = GetKey(row.Action, slot);
                if (key == DefaultKey(row.Action, slot)) file.Remove(Section, name);
                else file.Set(Section, name, KeyFileName(key));
            }
            string padName = row.FileName + ".pad";
            if (pads[(int)row.Action] == row.Pad) file.Remove(Section, padName);
            else file.Set(Section, padName, PadFileName(pads[(int)row.Action]));
        }
        if (stickSteering == 1f) file.Remove(Section, StickSteeringKey);
        else file.Set(Section, StickSteeringKey, stickSteering);
        if (cameraDrag == 1f) file.Remove(Section, CameraDragKey);
        else file.Set(Section, CameraDragKey, cameraDrag);
    }

    /// <summary>How a key is shown on a key cap: letters and digits as themselves, arrows as arrows, "Esc",
    /// "Space", "L Shift"; empty for none.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None or Key.Count => "",
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (1 + (key - Key.F1)).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (key - Key.Keypad0).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.CapsLock => "Caps",
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        _ => key.ToString(),
    };

    /// <summary>How a pad input is shown: the face buttons by their letters, "LB", "RT", "Start", the d-pad and
    /// stick directions with arrows ("D\u2191", "L\u2190"); empty for none.</summary>
    public static string PadName(PadInput pad) => pad switch
    {
        PadInput.None or PadInput.Count => "",
        PadInput.A => "A",
        PadInput.B => "B",
        PadInput.X => "X",
        PadInput.Y => "Y",
        PadInput.LeftBumper => "LB",
        PadInput.RightBumper => "RB",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.Back => "Back",
        PadInput.Start => "Start",
        PadInput.LeftStickPress => "LS",
        PadInput.RightStickPress => "RS",
        PadInput.DpadUp => "D\u2191",
        PadInput.DpadDown => "D\u2193",
        PadInput.DpadLeft => "D\u2190",
        PadInput.DpadRight => "D\u2192",
        PadInput.LeftStickLeft => "L\u2190",
        PadInput.LeftStickRight => "L\u2192",
        PadInput.LeftStickUp => "L\u2191",
        PadInput.LeftStickDown => "L\u2193",
        PadInput.RightStickLeft => "R\u2190",
        PadInput.RightStickRight => "R\u2192",
        PadInput.RightStickUp => "R\u2191",
        PadInput.RightStickDown => "R\u2193",
        _ => pad.ToString(),
    };

    /// <summary>The pad button a pad input is, or null for a trigger or stick direction.</summary>
    public static PadButton? ButtonOf(PadInput pad) => pad switch
    {
        >= PadInput.A and <= PadInput.DpadRight => (PadButton)(pad - PadInput.A),
        _ => null,
    };

    /// <summary>The pad input of a pad button.</summary>
    public static PadInput InputOf(PadButton button) => PadInput.A + (int)button;

    private static string KeyFileName(Key key) => key == Key.None ? "" : key.ToString();

    private static string PadFileName(PadInput pad) => pad == PadInput.None ? "" : pad.ToString();

    private static bool TryParseKey(string text, out Key key)
    {
        key = Key.None;
        if (text.Length == 0) return true;
        return Enum.TryParse(text, false, out key) && key > Key.None && key < Key.Count && !int.TryParse(text, out _);
    }

    private static bool TryParsePad(string text, out PadInput pad)
    {
        pad = PadInput.None;
        if (text.Length == 0) return true;
        return Enum.TryParse(text, false, out pad) && pad > PadInput.None && pad < PadInput.Count && !int.TryParse(text, out _);
    }

    private static int Index(InputAction action, int slot)
    {
        if ((uint)action >= (uint)InputAction.Count) throw new ArgumentOutOfRangeException(nameof(action));
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * KeySlots + slot;
    }

    private static (InputAction Action, string Name, string FileName, Key Key1, Key Key2, PadInput Pad) Row(InputAction action)
    {
        if ((uint)action >= (uint)InputAction.Count) throw new ArgumentOutOfRangeException(nameof(action));
        return Table[(int)action];
    }
}

namespace Busline.Platform;

/// <summary>What the player can do with a key or a pad button in a level; each is bound in
/// <see cref="InputBindings"/> to up to two keys and one pad input, which the player can change.</summary>
public enum InputAction
{
    SteerLeft, SteerRight, Throttle, Brake, Handbrake, Gear, EngineStart, Door, Horn, Lights,
    IndicatorLeft, IndicatorRight, Hazards, Camera, View, Pause,
    Count,
}

/// <summary>One pad input a binding can name: a button, a trigger, or one direction of a stick (its half of an
/// axis, 0 at rest to 1 at the edge).</summary>
public enum PadInput
{
    None,
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStickPress, RightStickPress, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    Count,
}

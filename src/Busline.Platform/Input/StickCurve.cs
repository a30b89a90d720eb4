using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// How a pad's raw axes become the values the game reads. A stick has a radial dead zone: a push shorter than
/// <see cref="StickDeadZone"/> reads as rest whatever its direction, and from the dead zone's edge to the stick's
/// full travel the length is rescaled to the whole range 0..1, the direction kept, so the value rises from 0
/// without a jump at the edge and still reaches 1. (A dead zone cut per axis, as before, left a stick pushed
/// straight ahead with a little sideways drift steering by that drift, and jumped from 0 to 0.12 at the edge.)
/// Triggers get a small dead zone of their own, rescaled the same way.
/// </summary>
public static class StickCurve
{
    /// <summary>The radius, as a fraction of full travel, that a resting stick may wander within.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>How far a trigger may sit pressed at rest.</summary>
    public const float TriggerDeadZone = 0.06f;

    /// <summary>Least and greatest steering sensitivity the player can choose.</summary>
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;

    /// <summary>The stick position after the radial dead zone: zero within <paramref name="deadZone"/>, else the same
    /// direction with the length mapped from deadZone..1 to 0..1 (a length past 1, a square-gated stick's corner,
    /// reads as 1). NaN reads as rest.</summary>
    public static Vector2 Radial(Vector2 raw, float deadZone = StickDeadZone)
    {
        if (float.IsNaN(raw.X) || float.IsNaN(raw.Y)) return Vector2.Zero;
        float length = raw.Length();
        if (length <= deadZone || length <= 0f) return Vector2.Zero;
        float scaled = Math.Clamp((length - deadZone) / (1f - deadZone), 0f, 1f);
        return raw * (scaled / length);
    }

    /// <summary>A one-way axis (a trigger, 0..1) after its dead zone, rescaled to 0..1.</summary>
    public static float Linear(float raw, float deadZone = TriggerDeadZone)
    {
        if (float.IsNaN(raw) || raw <= deadZone) return 0f;
        return Math.Clamp((raw - deadZone) / (1f - deadZone), 0f, 1f);
    }

    /// <summary>A signed value (-1..1) shaped by a sensitivity: at 1 unchanged; above 1 a small push gives more
    /// (|v| to the power 1/s), below 1 it gives less, for fine steering near the centre. Full travel is always
    /// full lock and the sign is kept. The sensitivity is clamped to its range.</summary>
    public static float Response(float value, float sensitivity)
    {
        if (float.IsNaN(value)) return 0f;
        value = Math.Clamp(value, -1f, 1f);
        float s = float.IsNaN(sensitivity) ? 1f : Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity);
        if (s == 1f || value == 0f) return value;
        return MathF.CopySign(MathF.Pow(MathF.Abs(value), 1f / s), value);
    }
}

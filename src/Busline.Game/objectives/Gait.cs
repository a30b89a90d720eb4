using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>Swings a walking figure's legs and arms while it moves (judged from how far it went this frame), and
/// lets them hang still when it stands.</summary>
public sealed class Gait : Component
{
    /// <summary>Stride length in metres: one full swing of the legs per stride.</summary>
    public float Stride = 1.2f;

    /// <summary>The limbs that swing forward with the phase, and those that swing back.</summary>
    public Transform? LeftLeg, RightLeg, LeftArm, RightArm;

    private Vector3 last;
    private float phase;
    private bool placed;

    /// <inheritdoc/>
    protected override void OnEnable() => placed = false;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var now = Transform.Position;
        float moved = placed ? new Vector2(now.X - last.X, now.Z - last.Z).Length() : 0;
        last = now;
        placed = true;
        if (moved > 1e-4f) phase += moved / Stride * MathF.Tau;
        else phase *= 0.8f; // settle to standing
        float swing = MathF.Sin(phase) * (moved > 1e-4f ? 0.5f : 0);
        Swing(LeftLeg, swing);
        Swing(RightLeg, -swing);
        Swing(LeftArm, -swing * 0.8f);
        Swing(RightArm, swing * 0.8f);
    }

    private static void Swing(Transform? limb, float angle)
    {
        if (limb != null) limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
    }
}

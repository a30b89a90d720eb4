using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The on-screen steering wheel: a round image the player grabs and turns. Turning it clockwise steers right; the
/// turn adds up across the drag (the wheel can go past half a turn) up to <see cref="MaxAngle"/> either way. Let go,
/// it springs back to the centre. <see cref="Angle"/> is the wheel's turn in degrees (positive clockwise on
/// screen); the control also turns its own transform about z by it, so a host drawing rotated images shows it.
/// </summary>
public sealed class SteeringWheelControl : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float angle;
    private float lastPointerAngle;
    private bool held;

    /// <summary>The wheel's turn in degrees, -MaxAngle..MaxAngle, positive clockwise as the player sees it.</summary>
    public float Angle => angle;

    /// <summary>The steering value, -1..1 (positive right).</summary>
    public float Value => MaxAngle > 0 ? Math.Clamp(angle / MaxAngle, -1f, 1f) : 0f;

    /// <summary>Largest turn in degrees either way.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per second at which the released wheel turns back to the centre.</summary>
    public float ReturnSpeed { get; set; } = 400f;

    /// <summary>True while the player holds the wheel.</summary>
    public bool IsHeld => held && IsActiveAndEnabled;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        held = true;
        lastPointerAngle = PointerAngle(eventData.Position);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!held) return;
        var rect = RectTransform.RectOf(GameObject);
        var centre = rect.Center;
        // Very near the centre the angle swings wildly for a tiny movement: ignore those samples.
        if (Vector2.Distance(eventData.Position, centre) < MathF.Min(rect.Width, rect.Height) * 0.08f) return;
        float now = PointerAngle(eventData.Position);
        TurnBy(MathUtil.Wrap180(now - lastPointerAngle));
        lastPointerAngle = now;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => held = false;

    /// <summary>Turns the wheel by degrees (positive clockwise), within the limits.</summary>
    public void TurnBy(float degrees)
    {
        if (float.IsNaN(degrees)) return;
        angle = Math.Clamp(angle + degrees, -MaxAngle, MaxAngle);
        ApplyRotation();
    }

    protected internal override void Update()
    {
        if (IsHeld || angle == 0f) return;
        angle = MathUtil.MoveTowards(angle, 0f, ReturnSpeed * World.UnscaledDeltaTime);
        ApplyRotation();
    }

    protected internal override void OnDisable()
    {
        held = false;
        angle = 0f;
        ApplyRotation();
    }

    // Canvas y points down, so atan2 on canvas coordinates grows clockwise as seen on screen.
    private float PointerAngle(Vector2 position)
    {
        var rect = RectTransform.RectOf(GameObject);
        var d = position - rect.Center;
        return MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }

    private void ApplyRotation() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
}

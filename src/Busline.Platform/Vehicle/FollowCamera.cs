using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The vehicle controller's third-person camera: it sits behind and above <see cref="Target"/> and looks at it,
/// turning with the bus's heading through a critically damped spring (no overshoot, no jitter at any frame rate).
/// The player swings it round with <see cref="OnDrag(Vector2)"/>; after <see cref="ReturnDelay"/> seconds without
/// a drag the orbit eases back behind the bus when <see cref="AutoReturn"/> is set. It moves in late update, after
/// physics has placed the bus, on real frame time. A disabled component leaves the camera where it is, so another
/// camera script (the finish orbit) can take the transform over.
/// <para>Scenery marked <see cref="SolidToCamera"/> never comes between the camera and the target, and the camera
/// never sits inside it: when the line of sight is blocked the camera swings up over the obstacle (up to
/// <see cref="MaxObstacleRise"/> degrees more pitch, eased), and where even that is blocked it is pulled in front
/// of the obstacle, no closer than <see cref="MinClearDistance"/>. Raised or pulled in, it looks no more steeply
/// down than it needs to keep the target in the picture, so the road in front stays in view over the target.</para>
/// </summary>
public sealed class FollowCamera : Component
{
    private float distance = 12f;
    private float orbitPitch;
    private float orbitYaw;
    private float smoothYaw;
    private float yawVelocity;
    private float smoothDistance;
    private float distanceVelocity;
    private bool placed;
    private Transform? target;
    private Vector3 lastTargetPosition;
    private float sinceDrag = float.PositiveInfinity;
    private float obstacleRise;

    /// <summary>The most recently enabled follow camera of the current world, or null: the camera a drag
    /// surface hands its drags to.</summary>
    public static FollowCamera? Active => VehicleRegistry.OfCurrent?.Camera;

    /// <summary>Distance in metres the target may move in one frame before the camera jumps with it instead of
    /// easing (a teleport to a level's start point).</summary>
    public const float TeleportDistance = 25f;

    /// <summary>What the camera follows (the bus). With none the camera stays where it is. A new target is
    /// jumped to at once on the next late update.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            if (target == value) return;
            target = value;
            placed = false;
        }
    }

    /// <summary>Smallest <see cref="Distance"/> in metres.</summary>
    public float MinDistance { get; set; } = 6f;

    /// <summary>Largest <see cref="Distance"/> in metres.</summary>
    public float MaxDistance { get; set; } = 30f;

    /// <summary>Third-person distance in metres: how far behind the target the camera sits along the ground at
    /// zero pitch; pitch swings it up on a circle of this radius. Clamped to
    /// <see cref="MinDistance"/>..<see cref="MaxDistance"/>; NaN is ignored. Changes are eased in.</summary>
    public float Distance
    {
        get => distance;
        set
        {
            if (float.IsNaN(value)) return;
            distance = Math.Clamp(value, MinDistance, MathF.Max(MinDistance, MaxDistance));
        }
    }

    /// <summary>Height of the camera above the target's origin at zero pitch, in metres.</summary>
    public float Height { get; set; } = 3.5f;

    /// <summary>Height above the target's origin that the camera looks at, in metres.</summary>
    public float LookHeight { get; set; } = 1.5f;

    /// <summary>Horizontal orbit in degrees: 0 is straight behind the target; positive swings the camera
    /// clockwise round it, seen from above. Kept in -180..180.</summary>
    public float OrbitYaw
    {
        get => orbitYaw;
        set { if (!float.IsNaN(value)) orbitYaw = MathUtil.Wrap180(value); }
    }

    /// <summary>Vertical orbit in degrees: 0 at <see cref="Height"/>, positive raises the camera.
    /// Clamped to -10..70.</summary>
    public float OrbitPitch
    {
        get => orbitPitch;
        set { if (!float.IsNaN(value)) orbitPitch = Math.Clamp(value, -10f, 70f); }
    }

    /// <summary>Degrees of orbit per canvas unit dragged.</summary>
    public float DragSensitivity { get; set; } = 0.3f;

    /// <summary>Whether the orbit eases back behind the target after a while without dragging.</summary>
    public bool AutoReturn { get; set; } = true;

    /// <summary>Seconds without a drag before the orbit starts easing back.</summary>
    public float ReturnDelay { get; set; } = 2f;

    /// <summary>Time constant in seconds of the ease back (about two thirds of the way in this time).</summary>
    public float ReturnTime { get; set; } = 0.6f;

    /// <summary>Smoothing time in seconds with which the camera turns after the target's heading.</summary>
    public float YawSmoothTime { get; set; } = 0.3f;

    /// <summary>Orbits the camera by a pointer drag given in canvas units (x right, y down): dragging right
    /// swings it clockwise, dragging down raises it. Ignored while the component is not active and enabled.</summary>
    public void OnDrag(Vector2 deltaCanvasUnits)
    {
        if (!IsActiveAndEnabled || float.IsNaN(deltaCanvasUnits.X) || float.IsNaN(deltaCanvasUnits.Y)) return;
        if (World.GetOrAddSystem<VehicleRegistry>().Controls?.PointerSteering == true) return; // the held pointer is steering (tilt style)
        OrbitYaw = orbitYaw + deltaCanvasUnits.X * DragSensitivity;
        OrbitPitch = orbitPitch + deltaCanvasUnits.Y * DragSensitivity;
        sinceDrag = 0f;
    }

    /// <summary>Orbits the camera by a drag event of the UI (its <see cref="PointerEventData.Delta"/>).</summary>
    public void OnDrag(PointerEventData eventData) => OnDrag(eventData.Delta);

    /// <summary>Sets both orbit angles at once (for example to present a showroom bus from a fixed side) and
    /// restarts the wait before the orbit eases back.</summary>
    public void SetOrbit(float yawDegrees, float pitchDegrees)
    {
        OrbitYaw = yawDegrees;
        OrbitPitch = pitchDegrees;
        sinceDrag = 0f;
    }

    /// <summary>Places the camera at its resting spot at once, with no easing (after a teleport of the target).</summary>
    public void Snap()
    {
        if (Target == null) return;
        smoothYaw = HeadingOf(Target);
        yawVelocity = 0f;
        smoothDistance = distance;
        distanceVelocity = 0f;
        placed = true;
        Place(0f);
    }

    /// <summary>Lowest height in metres of the camera above the target's origin, so a low orbit never dips
    /// under the road.</summary>
    public float MinHeight { get; set; } = 0.5f;

    /// <summary>Radius in metres of the room the camera keeps round itself from solid scenery.</summary>
    public float CollisionRadius { get; set; } = 0.6f;

    /// <summary>Most extra pitch in degrees the camera takes to see over solid scenery.</summary>
    public float MaxObstacleRise { get; set; } = 40f;

    /// <summary>Closest distance in metres to the look point that solid scenery pulls the camera in to.</summary>
    public float MinClearDistance { get; set; } = 4f;

    /// <summary>The extra pitch in degrees the camera has taken now to see over solid scenery (0 when clear).</summary>
    public float ObstacleRise => obstacleRise;

    private const float MaxPitch = 80f;
    private const float RiseStep = 10f;

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<VehicleRegistry>().Enabled(this);
        placed = false;
    }

    protected internal override void OnDisable() => World.GetOrAddSystem<VehicleRegistry>().Disabled(this);

    protected internal override void OnDestroy() => World.GetOrAddSystem<VehicleRegistry>().Disabled(this);

    protected internal override void LateUpdate()
    {
        if (Target == null) return;
        if (!placed || Vector3.Distance(Target.Position, lastTargetPosition) > TeleportDistance)
        {
            Snap();
            return;
        }
        // Presentation, not simulation: the camera eases on real time, so a drag still swings it while the game
        // stands still (time scale 0).
        float dt = World.UnscaledDeltaTime;
        if (dt <= 0f) return;

        sinceDrag += dt;
        if (AutoReturn && sinceDrag > ReturnDelay)
        {
            float k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, ReturnTime));
            orbitYaw -= orbitYaw * k;
            orbitPitch -= orbitPitch * k;
        }

        float heading = HeadingOf(Target);
        smoothYaw = SmoothDamp(smoothYaw, smoothYaw + MathUtil.Wrap180(heading - smoothYaw), ref yawVelocity, YawSmoothTime, dt);
        smoothYaw = MathUtil.Wrap180(smoothYaw);
        smoothDistance = SmoothDamp(smoothDistance, distance, ref distanceVelocity, 0.25f, dt);
        Place(dt);
    }

    // dt 0 places at once (a snap): any rise over scenery is taken in full.
    private void Place(float dt)
    {
        var target = Target!;
        float yaw = (smoothYaw + orbitYaw) * MathUtil.Deg2Rad;
        var behind = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var pivot = target.Position;
        lastTargetPosition = pivot;
        var look = pivot + Vector3.UnitY * LookHeight;
        var obstacles = World.GetSystem<CameraObstacles>();
        Vector3 position;
        if (obstacles == null || !obstacles.Any)
        {
            obstacleRise = 0f;
            position = Orbit(pivot, behind, orbitPitch);
        }
        else
        {
            // The least rise that clears the line of sight, in steps; rising is quick and settling back slow,
            // so a row of roadside trees does not bob the view.
            float needed = MaxObstacleRise;
            for (float rise = 0f; rise < MaxObstacleRise; rise += RiseStep)
                if (!obstacles.Cast(look, Orbit(pivot, behind, orbitPitch + rise), CollisionRadius, out _))
                {
                    needed = rise;
                    break;
                }
            float time = needed > obstacleRise ? 0.12f : 0.8f;
            obstacleRise = dt <= 0f ? needed : obstacleRise + (needed - obstacleRise) * (1f - MathF.Exp(-dt / time));
            position = Orbit(pivot, behind, orbitPitch + obstacleRise);
            // Still blocked (easing, or no rise is enough): in front of the obstacle, never inside it.
            if (obstacles.Cast(look, position, CollisionRadius, out float f))
            {
                float length = Vector3.Distance(look, position);
                float keep = MathF.Max(f * length, MathF.Min(MinClearDistance, length));
                if (length > 1e-4f) position = look + (position - look) * (keep / length);
            }
        }
        Transform.Position = position;
        // Looking down at the target as the free camera would, or only as much steeper as keeps the target in
        // the picture (a third of a 60 degree view above its bottom edge).
        float free = DownAngle(Orbit(pivot, behind, orbitPitch), look, behind);
        float toTarget = DownAngle(position, look, behind);
        float angle = MathF.Max(MathF.Min(free, toTarget), toTarget - 22f) * MathUtil.Deg2Rad;
        Transform.LookAt(position + (-behind * MathF.Cos(angle) - Vector3.UnitY * MathF.Sin(angle)) * 10f);
    }

    // Degrees below the horizontal at which the camera at p sees the look point.
    private static float DownAngle(Vector3 p, Vector3 look, Vector3 behind)
    {
        float across = MathF.Max(0.01f, Vector3.Dot(p - look, behind));
        return MathF.Atan2(p.Y - look.Y, across) * MathUtil.Rad2Deg;
    }

    private Vector3 Orbit(Vector3 pivot, Vector3 behind, float pitchDegrees)
    {
        float pitch = MathF.Min(pitchDegrees, MaxPitch) * MathUtil.Deg2Rad;
        float up = MathF.Max(MinHeight, Height + smoothDistance * MathF.Sin(pitch));
        return pivot + behind * (smoothDistance * MathF.Cos(pitch)) + Vector3.UnitY * up;
    }

    private static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        return new Vector2(f.X, f.Z).LengthSquared() < 1e-8f ? 0f : MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    // Critically damped spring towards a goal (the usual rational approximation of its exponential decay).
    private static float SmoothDamp(float current, float goal, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return goal + (change + temp) * exp;
    }
}

using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The vehicle controller's third-person camera: it sits behind and above <see cref="Target"/> and looks at it,
/// turning with the bus's heading through a critically damped spring (no overshoot, no jitter at any frame rate),
/// and in a bend looks a little ahead into the turn (<see cref="LookAheadTime"/>). The player swings it
/// round with <see cref="OnDrag(Vector2)"/>; after <see cref="ReturnDelay"/> seconds without a drag the orbit
/// eases back behind the bus when <see cref="AutoReturn"/> is set. It moves in late update, after physics has
/// placed the bus, on real frame time. A disabled component leaves the camera where it is, so another camera
/// script (the finish orbit) can take the transform over.
/// <para>The camera never sits inside the target's own box (its <see cref="BoxCollider"/>, standing on its
/// origin, and <see cref="TargetClearance"/> round it) nor inside scenery marked <see cref="SolidToCamera"/>,
/// and keeps such scenery from coming between it and the target: it takes the least change from its free place
/// that is clear, swinging up over the obstacle (up to <see cref="MaxObstacleRise"/> degrees more pitch) or
/// coming in along its line of sight, down to a place over the roof. It goes in at once and comes back out
/// quickly once the way is clear (about a third of a second), so a knock against a wall or a tree leaves the
/// view behind the bus as it was. Wherever it is, it looks at the target, so the bus stays in the same part of
/// the picture, less steeply down where it must to keep the road ahead in view (<see cref="RoadAheadDistance"/>).</para>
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
    private float lastHeading;
    private float yawRate;
    private float lookAhead;
    private float lastRise;
    private Vector3 offset; // the camera from the target's origin, in the frame of the camera's yaw (x right, y up, z behind)
    private float sinceCleared;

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

    /// <summary>Seconds of the target's turn the view looks ahead into: turning at 30 degrees a second, the camera
    /// looks this many times 30 degrees to that side of the target, up to <see cref="MaxLookAhead"/>. Only while
    /// the target moves forwards.</summary>
    public float LookAheadTime { get; set; } = 0.4f;

    /// <summary>Largest look into a turn, in degrees.</summary>
    public float MaxLookAhead { get; set; } = 15f;

    /// <summary>Metres ahead of the target of the point on the road that stays in the picture: a camera close
    /// above the target (the closest setting, or pushed over the roof by scenery) looks less steeply down than
    /// at the target, so the way ahead is in view above it.</summary>
    public float RoadAheadDistance { get; set; } = 30f;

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

    /// <summary>Orbits the camera by a drag event of the UI (its <see cref="PointerEventData.Delta"/>), times the
    /// player's camera-drag sensitivity (<see cref="InputBindings.CameraDrag"/>).</summary>
    public void OnDrag(PointerEventData eventData) => OnDrag(eventData.Delta * World.Input.Bindings.CameraDrag);

    /// <summary>Degrees a second the active camera orbits with the right stick pushed fully, before the player's
    /// camera-drag sensitivity.</summary>
    public float StickOrbitRate { get; set; } = 120f;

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
        lastHeading = smoothYaw;
        yawVelocity = 0f;
        yawRate = 0f;
        lookAhead = 0f;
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

    /// <summary>Room in metres the camera keeps round the target's own box.</summary>
    public float TargetClearance { get; set; } = 0.5f;

    /// <summary>The extra pitch in degrees the camera has taken now to see over solid scenery (0 when clear).</summary>
    public float ObstacleRise => obstacleRise;

    private const float MaxPitch = 80f;
    private const float RiseStep = 10f;
    private const float InTime = 0.06f; // seconds: the ease towards a place nearer the target, when scenery comes in
    private const float OutHold = 0.08f; // seconds a clear way must last before the camera goes back out
    private const float OutTime = 0.1f; // seconds: the ease back out to the free place
    private const float MinArm = 2.5f; // metres between the target's box and a camera pulled in along its line of sight
    private const float YawRateTime = 0.2f; // seconds: smoothing of the measured turn rate
    private const float MaxYawRate = 90f; // degrees a second: a knock that swings the target counts no more

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<VehicleRegistry>().Enabled(this);
        placed = false;
    }

    protected internal override void OnDisable() => World.GetOrAddSystem<VehicleRegistry>().Disabled(this);

    protected internal override void OnDestroy() => World.GetOrAddSystem<VehicleRegistry>().Disabled(this);

    // The right stick looks round as a drag does, on the camera the player is looking through.
    private void LookWithStick(float dt)
    {
        var input = World.Input;
        if (input.UiHasInput || !input.PadConnected) return;
        var look = input.GetStick(false);
        if (look == Vector2.Zero || World.GetOrAddSystem<VehicleRegistry>().Camera != this) return;
        float degrees = StickOrbitRate * input.Bindings.CameraDrag * dt;
        OrbitYaw = orbitYaw + look.X * degrees;
        OrbitPitch = orbitPitch + look.Y * degrees;
        sinceDrag = 0f;
    }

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

        LookWithStick(dt);
        sinceDrag += dt;
        if (AutoReturn && sinceDrag > ReturnDelay)
        {
            float k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, ReturnTime));
            orbitYaw -= orbitYaw * k;
            orbitPitch -= orbitPitch * k;
        }

        float heading = HeadingOf(Target);
        // The camera's place trails the heading a little in a bend, which keeps it in the street the bus is
        // leaving, clear of the corners; the view is turned into the bend instead (below), by how fast the target
        // turns, smoothed.
        float rate = Math.Clamp(MathUtil.Wrap180(heading - lastHeading) / dt, -MaxYawRate, MaxYawRate);
        lastHeading = heading;
        yawRate += (rate - yawRate) * (1f - MathF.Exp(-dt / YawRateTime));
        smoothYaw = SmoothDamp(smoothYaw, smoothYaw + MathUtil.Wrap180(heading - smoothYaw), ref yawVelocity, YawSmoothTime, dt);
        smoothYaw = MathUtil.Wrap180(smoothYaw);
        smoothDistance = SmoothDamp(smoothDistance, distance, ref distanceVelocity, 0.25f, dt);

        var flatForward = new Vector3(MathF.Sin(heading * MathUtil.Deg2Rad), 0f, MathF.Cos(heading * MathUtil.Deg2Rad));
        bool forwards = Vector3.Dot(Target.Position - lastTargetPosition, flatForward) > 0.5f * dt;
        float wantAhead = forwards ? Math.Clamp(yawRate * LookAheadTime, -MaxLookAhead, MaxLookAhead) : 0f;
        lookAhead += (wantAhead - lookAhead) * (1f - MathF.Exp(-dt / 0.25f));
        Place(dt);
    }

    // dt 0 places at once (a snap). Scenery and the target's own box decide the goal; the camera eases towards
    // it, in quickly and out after a short hold, and jumps to it whenever the eased place would be less clear.
    private void Place(float dt)
    {
        var target = Target!;
        float yaw = (smoothYaw + orbitYaw) * MathUtil.Deg2Rad;
        var frame = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + MathF.PI); // +z of the frame points behind
        var behind = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var pivot = target.Position;
        lastTargetPosition = pivot;
        var look = pivot + Vector3.UnitY * LookHeight;
        var obstacles = World.GetSystem<CameraObstacles>();
        if (obstacles != null && !obstacles.Any) obstacles = null;
        var box = TargetBox(target);

        var (goal, goalRate, rise, free) = Goal(pivot, behind, look, obstacles, box);
        var goalOffset = Vector3.Transform(goal - pivot, Quaternion.Inverse(frame));
        if (dt <= 0f)
        {
            offset = goalOffset;
            sinceCleared = 0f;
        }
        else if (!free)
        {
            // Scenery in the way: in at once, near enough (the place moves as the scenery's edge does).
            offset = Vector3.Lerp(offset, goalOffset, 1f - MathF.Exp(-dt / InTime));
            sinceCleared = 0f;
        }
        else
        {
            // Clear again: back out after a moment, so a row of roadside trees does not bob the view.
            sinceCleared += dt;
            if (sinceCleared > OutHold) offset = Vector3.Lerp(offset, goalOffset, 1f - MathF.Exp(-dt / OutTime));
        }
        lastRise = rise;
        obstacleRise = dt <= 0f ? rise : obstacleRise + (rise - obstacleRise) * (1f - MathF.Exp(-dt / (free ? OutTime : InTime)));
        var position = offset == goalOffset ? goal : pivot + Vector3.Transform(offset, frame);
        int rate = Rate(position, look, obstacles, box);
        if (rate > goalRate)
        {
            // The eased place is less clear than the goal (it lags what just came in, or on the way back out it
            // passes behind something): take the goal itself.
            offset = goalOffset;
            position = goal;
        }
        Transform.Position = position;

        // Look at the target (so it keeps its place in the picture), turned a little into the turn, and no more
        // steeply down than keeps the road ahead in view.
        var toLook = look - position;
        var flat = new Vector2(toLook.X, toLook.Z);
        float aimYaw = flat.LengthSquared() < 1e-6f ? yaw + MathF.PI : MathF.Atan2(flat.X, flat.Y);
        aimYaw += lookAhead * MathUtil.Deg2Rad;
        float toTarget = DownTo(toLook);
        var ahead = pivot + FlatForwardOf(target) * RoadAheadDistance - position;
        float halfView = (GetComponent<Camera>()?.FieldOfView ?? 60f) / 2f;
        // The target no lower in the picture than a quarter of the view's height below its middle (the HUD's
        // dials take the bottom of the screen), whatever the road ahead would want.
        float lowest = MathF.Atan(MathF.Tan(halfView * MathUtil.Deg2Rad) * 0.45f) * MathUtil.Rad2Deg;
        float down = MathF.Max(MathF.Min(toTarget, DownTo(ahead) + halfView - 3f), toTarget - lowest) * MathUtil.Deg2Rad;
        var forward = new Vector3(MathF.Sin(aimYaw) * MathF.Cos(down), -MathF.Sin(down), MathF.Cos(aimYaw) * MathF.Cos(down));
        Transform.LookAt(position + forward * 10f);
    }

    // The best place for the camera now: the free orbit if it is clear, else the least change that is. Each
    // pitch over the free one (in steps up to the most rise) is tried at full distance and, when scenery blocks
    // it, pulled in to where the scenery begins; last, a place high over the rear of the target's roof. Places are
    // ranked by how clear they are first (a clear line of sight and room round the camera, then room round it
    // alone, then merely not inside anything), and by how far they are from the free place second, the rise taken
    // last frame counting a little less, so the camera does not flick between two places as good as each other.
    private (Vector3 Position, int Rate, float Rise, bool Free) Goal(Vector3 pivot, Vector3 behind, Vector3 look, CameraObstacles? obstacles, TargetBounds? box)
    {
        var freePlace = Orbit(pivot, behind, orbitPitch);
        var best = freePlace;
        int bestRate = Rate(best, look, obstacles, box);
        if (bestRate == 0) return (best, 0, 0f, true);
        float bestRise = 0f, bestCost = 0f;
        for (float rise = 0f; rise <= MaxObstacleRise + 0.01f; rise += RiseStep)
        {
            float pitchRise = MathF.Min(rise, MaxObstacleRise);
            var end = Orbit(pivot, behind, orbitPitch + pitchRise);
            float stay = MathF.Abs(pitchRise - lastRise) < 0.5f ? -0.3f : 0f;
            var from = SightFrom(look, end, box);
            float pull = 1f;
            if (obstacles != null && obstacles.Cast(from, end, CollisionRadius, out float f))
            {
                var p = from + (end - from) * MathF.Max(0f, f - 0.02f);
                pull = Vector3.Distance(p, look) / MathF.Max(1e-3f, Vector3.Distance(end, look));
                // Right up against the target the picture is all bus: the place over the roof is better.
                float cramped = Vector3.Distance(p, from) < MinArm ? 6f : 0f;
                Consider(p, pitchRise / RiseStep + (1f - pull) * 6f + cramped + stay, pitchRise);
                Consider(end, pitchRise / RiseStep + 0.5f + stay, pitchRise); // beyond the scenery: a last resort
            }
            else Consider(end, pitchRise / RiseStep + stay, pitchRise);
            if (rise >= MaxObstacleRise) break;
        }
        if (box is { } b)
        {
            var over = pivot + Vector3.Transform(new Vector3(b.Centre.X, b.Top + TargetClearance + 2f, b.Centre.Z - b.Half.Z + 1.5f), b.Rotation);
            Consider(over, 9f, MaxObstacleRise);
        }
        return (best, bestRate, bestRise, best == freePlace);

        void Consider(Vector3 p, float cost, float rise)
        {
            int rate = Rate(p, look, obstacles, box);
            if (rate < bestRate || (rate == bestRate && cost < bestCost))
            {
                best = p;
                bestRate = rate;
                bestCost = cost;
                bestRise = rise;
            }
        }
    }

    // 0 a clear place; 1 blocked line of sight; 2 too close to scenery as well; 3 inside scenery; 4 inside the
    // target's box (or its clearance).
    private int Rate(Vector3 p, Vector3 look, CameraObstacles? obstacles, TargetBounds? box)
    {
        if (box is { } b && b.Holds(Target!.Position, p, TargetClearance)) return 4;
        if (obstacles == null) return 0;
        if (obstacles.Holds(p, 0f)) return 3;
        if (obstacles.Holds(p, CollisionRadius)) return 2;
        return obstacles.Cast(SightFrom(look, p, box), p, CollisionRadius, out _) ? 1 : 0;
    }

    // The line of sight runs from where the line from the look point to the camera leaves the target's box: the
    // camera sees the target if it sees the side of it that faces it, and scenery reaching into the box (a
    // branch over the roof) does not count as in the way.
    private Vector3 SightFrom(Vector3 look, Vector3 p, TargetBounds? box)
    {
        if (box is not { } b) return look;
        var origin = Target!.Position;
        var inverse = Quaternion.Inverse(b.Rotation);
        var a = Vector3.Transform(look - origin, inverse) - b.Centre;
        var d = Vector3.Transform(p - origin, inverse) - b.Centre - a;
        var lo = new Vector3(-b.Half.X, 0f, -b.Half.Z) - new Vector3(TargetClearance);
        var hi = new Vector3(b.Half.X, b.Top, b.Half.Z) + new Vector3(TargetClearance);
        float exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (pa < l || pa > h) return look; // the look point is not inside the box
            if (MathF.Abs(v) < 1e-9f) continue;
            exit = MathF.Min(exit, ((v > 0 ? h : l) - pa) / v);
        }
        return look + (p - look) * Math.Clamp(exit, 0f, 1f);
    }

    private static TargetBounds? TargetBox(Transform target)
    {
        var collider = target.GameObject.GetComponent<BoxCollider>();
        if (collider == null) return null;
        var scale = target.LossyScale;
        var size = collider.Size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var centre = collider.Center * scale;
        return new TargetBounds(target.Rotation, new Vector3(centre.X, 0f, centre.Z), size * 0.5f, size.Y);
    }

    // The target's box: its footprint from the collider, standing on the target's origin up to its height.
    private readonly record struct TargetBounds(Quaternion Rotation, Vector3 Centre, Vector3 Half, float Top)
    {
        public bool Holds(Vector3 origin, Vector3 p, float room)
        {
            var local = Vector3.Transform(p - origin, Quaternion.Inverse(Rotation)) - Centre;
            return MathF.Abs(local.X) < Half.X + room && MathF.Abs(local.Z) < Half.Z + room && local.Y < Top + room && local.Y > -room;
        }
    }

    // Degrees below the horizontal of a direction.
    private static float DownTo(Vector3 direction) =>
        MathF.Atan2(-direction.Y, MathF.Max(new Vector2(direction.X, direction.Z).Length(), 1e-3f)) * MathUtil.Rad2Deg;

    private static Vector3 FlatForwardOf(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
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

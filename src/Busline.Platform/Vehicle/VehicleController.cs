using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The bus drivetrain. It sits on the bus object beside its <see cref="Rigidbody"/> and drives that body through
/// forces at every fixed step: an automatic gearbox (six forward gears with a short loss of drive at each shift,
/// heavy acceleration, a governor at <see cref="TopSpeedKmh"/>), one reverse gear limited to
/// <see cref="ReverseTopSpeedKmh"/>, rolling resistance and air drag, strong brakes, tyre grip that kills sideways
/// slip, and steering that turns the body as a kinematic bicycle with <see cref="Wheelbase"/> (tight at walking
/// pace, less lock as speed rises). Inputs (<see cref="Throttle"/>, <see cref="Brake"/>, <see cref="Steer"/>,
/// <see cref="Handbrake"/>) are written by whoever drives: the touch controls, an autopilot or a test. The driving
/// direction comes from <see cref="Gear"/>. With the engine off, or with the body kinematic, the bus is not driven.
/// The heading follows the steering alone: the controller sets the body's turn rate at every step, so a knock
/// pushes the bus but does not spin it.
/// </summary>
public sealed class VehicleController : Component
{
    // Upshift speeds in km/h between the six forward gears; downshifts happen a little below (hysteresis).
    private static readonly float[] upshiftKmh = { 14f, 28f, 44f, 62f, 80f };

    // Full-throttle acceleration of each gear in m/s² at the bottom of its speed band.
    private static readonly float[] gearAcceleration = { 1.85f, 1.70f, 1.50f, 1.30f, 1.12f, 0.95f };

    private const float DownshiftHysteresisKmh = 4f;
    private const float ShiftTime = 0.35f;
    private const float ReverseAcceleration = 1.2f;
    private const float RollingResistance = 0.118f; // m/s², about 1.2 % of g
    private const float AirDragPerSpeedSquared = 0.0002f; // m/s² per (m/s)²
    private const float EngineBraking = 0.15f; // m/s² with the throttle closed in gear
    private const float GripRate = 60f; // 1/s: sideways velocity decays as exp(-GripRate t)
    private const float MaxGripAcceleration = 9.81f; // tyres hold at most about 1 g sideways
    private const float SteerRate = 70f; // degrees of road-wheel angle per second
    private const float StandstillSpeed = 0.05f; // m/s below which a held bus counts as stopped
    private const float IdleRpm = 650f;
    private const float MaxRpm = 2300f;
    private const float ShiftRpm = 2100f; // where the gearbox changes up
    private const float ReverseGearTopKmh = 28f; // the reverse gear's ratio: second gear's

    private float throttle;
    private float brake;
    private float steer;
    private int indicatorState;
    private int gear;
    private float shiftTimer;
    private float steerAngle;
    private float wheelSpin;
    private bool warnedNoBody;
    private Quaternion[] frontWheelRest = Array.Empty<Quaternion>();
    private Quaternion[] rearWheelRest = Array.Empty<Quaternion>();
    private Quaternion steeringWheelRest = Quaternion.Identity;
    private bool restCaptured;

    /// <summary>The most recently enabled controller of the current world: the player's vehicle, whose
    /// indicator state the game reads. Null when none is enabled.</summary>
    public static VehicleController? Active => VehicleRegistry.OfCurrent?.Vehicle;

    /// <summary>Whether the engine runs. The game sets it at its engine start; while false, the throttle does
    /// nothing (brakes, grip and drag still act).</summary>
    public bool EngineRunning { get; set; }

    /// <summary>The gear button giving the driving direction. Without one the bus drives forward.</summary>
    public GearButton? Gear { get; set; }

    /// <summary>Accelerator position, 0..1 (values outside are clamped, NaN reads 0).</summary>
    public float Throttle { get => throttle; set => throttle = Clamp(value, 0f, 1f); }

    /// <summary>Brake pedal position, 0..1 (values outside are clamped, NaN reads 0).</summary>
    public float Brake { get => brake; set => brake = Clamp(value, 0f, 1f); }

    /// <summary>Steering input, -1 full left .. 1 full right (values outside are clamped, NaN reads 0).</summary>
    public float Steer { get => steer; set => steer = Clamp(value, -1f, 1f); }

    /// <summary>Parking brake: slows the bus like a firm brake and holds it at a standstill.</summary>
    public bool Handbrake { get; set; }

    /// <summary>Current speed in km/h, never negative: what the speedometer reads.</summary>
    public float SpeedKmh => Body == null ? 0f : Body.Velocity.Length() * 3.6f;

    /// <summary>Speed along the bus's facing in km/h: positive forwards, negative backwards.</summary>
    public float ForwardSpeedKmh => Body == null ? 0f : Vector3.Dot(Body.Velocity, FlatForward) * 3.6f;

    /// <summary>The indicator state: 0 off, 1 right, 2 left, 3 all (hazard lights).</summary>
    public int IndicatorState => indicatorState;

    /// <summary>Raised after <see cref="IndicatorState"/> changes, with the new value.</summary>
    public event Action<int>? IndicatorChanged;

    /// <summary>Seconds of one flash of the indicators, lit and then dark: 1.5 flashes a second.</summary>
    public const float IndicatorFlashPeriod = 2f / 3f;

    /// <summary>The flasher's place in its cycle, 0 up to 1, in real seconds over
    /// <see cref="IndicatorFlashPeriod"/> (it runs at any time scale, as the indicator's sound does). The lamps are
    /// lit in the first half; a new cycle begins, lit, whenever <see cref="IndicatorState"/> changes to a non-zero
    /// value, so a lamp lights the moment it is switched on. Everything that flashes or ticks with the indicators
    /// reads this one clock.</summary>
    public float IndicatorFlashPhase { get; private set; }

    /// <summary>True in the lit half of the flash cycle (<see cref="IndicatorFlashPhase"/> below 0.5).</summary>
    public bool IndicatorLampLit => IndicatorFlashPhase < 0.5f;

    /// <summary>The gear the gearbox is in: 1..6 forward, -1 reverse, 0 neutral (no direction selected).</summary>
    public int CurrentGear { get; private set; }

    /// <summary>Engine speed in revolutions per minute (idle while stopped or with the engine off: 0).</summary>
    public float EngineRpm { get; private set; }

    /// <summary>The road-wheel steering angle in degrees now (positive right); it follows
    /// <see cref="Steer"/> at a limited rate and within the lock allowed at the current speed.</summary>
    public float SteerAngle => steerAngle;

    /// <summary>Top forward speed in km/h, held by the governor.</summary>
    public float TopSpeedKmh { get; set; } = 100f;

    /// <summary>Top reverse speed in km/h.</summary>
    public float ReverseTopSpeedKmh { get; set; } = 20f;

    /// <summary>Distance between front and rear axles in metres; with the steering lock it sets the turning
    /// circle.</summary>
    public float Wheelbase { get; set; } = 6.5f;

    /// <summary>Road-wheel lock in degrees at walking pace (up to 15 km/h).</summary>
    public float MaxSteerAngle { get; set; } = 30f;

    /// <summary>Road-wheel lock in degrees at top speed; the lock shrinks linearly towards it above 15 km/h.</summary>
    public float HighSpeedSteerAngle { get; set; } = 8f;

    /// <summary>Largest sideways acceleration in m/s² that steering asks for; at speed it limits the lock
    /// further, so a fast bus turns in wide arcs.</summary>
    public float MaxCorneringAcceleration { get; set; } = 5.5f;

    /// <summary>Deceleration of a full brake in m/s².</summary>
    public float BrakeDeceleration { get; set; } = 6.5f;

    /// <summary>Deceleration of the parking brake in m/s².</summary>
    public float HandbrakeDeceleration { get; set; } = 4f;

    /// <summary>Radius of the wheels in metres, for turning the wheel models.</summary>
    public float WheelRadius { get; set; } = 0.5f;

    /// <summary>Wheel models that steer and spin (optional).</summary>
    public List<Transform> FrontWheels { get; } = new();

    /// <summary>Wheel models that only spin (optional).</summary>
    public List<Transform> RearWheels { get; } = new();

    /// <summary>The steering wheel model (optional); it turns about its own z axis (the column).</summary>
    public Transform? SteeringWheel { get; set; }

    /// <summary>Steering wheel turn in degrees at full <see cref="Steer"/>.</summary>
    public float SteeringWheelMaxAngle { get; set; } = 270f;

    /// <summary>The driving direction in force: 1 forward, 2 backward, 0 none.</summary>
    public int Direction => Gear?.Direction ?? 1;

    private Rigidbody? Body => GameObject == null ? null : GameObject.GetComponent<Rigidbody>();

    private Vector3 FlatForward
    {
        get
        {
            var f = Transform.Forward;
            f.Y = 0;
            return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
        }
    }

    /// <summary>Sets the indicator state (0 off, 1 right, 2 left, 3 all); other values are ignored.</summary>
    public void SetIndicator(int state)
    {
        if (state < 0 || state > 3 || state == indicatorState) return;
        indicatorState = state;
        if (state != 0) IndicatorFlashPhase = 0f;
        IndicatorChanged?.Invoke(state);
    }

    /// <summary>Left indicator on (from any other state), or off when it was on.</summary>
    public void ToggleLeftIndicator() => SetIndicator(indicatorState == 2 ? 0 : 2);

    /// <summary>Right indicator on (from any other state), or off when it was on.</summary>
    public void ToggleRightIndicator() => SetIndicator(indicatorState == 1 ? 0 : 1);

    /// <summary>Hazard lights on (from any other state), or off when they were on.</summary>
    public void ToggleHazards() => SetIndicator(indicatorState == 3 ? 0 : 3);

    protected internal override void OnEnable() => World.GetOrAddSystem<VehicleRegistry>().Enabled(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<VehicleRegistry>().Disabled(this);

    protected internal override void OnDestroy() => World.GetOrAddSystem<VehicleRegistry>().Disabled(this);

    protected internal override void FixedUpdate()
    {
        var body = Body;
        if (body == null)
        {
            if (!warnedNoBody) Log.Error($"VehicleController on {GameObject.Path} has no Rigidbody; the bus cannot drive");
            warnedNoBody = true;
            return;
        }
        float dt = Time.FixedDeltaTime;
        if (body.IsKinematic)
        {
            // A frozen bus stands still (the body dropped its velocity): back to first gear, no forces, no turning.
            UpdateGearbox(0f, dt);
            EngineRpm = EngineRunning ? IdleRpm : 0f;
            return;
        }

        var forward = FlatForward;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var v = body.Velocity;
        float vf = Vector3.Dot(v, forward);
        float vl = Vector3.Dot(v, right);

        float newVf = Longitudinal(vf, dt);

        // Grip: remove most of the sideways slip each step, but never more than the tyres can hold, so a hard
        // shove (a collision) still slides the bus a little.
        float newVl = vl * MathF.Exp(-GripRate * dt);
        float maxLateral = MaxGripAcceleration * dt;
        if (vl - newVl > maxLateral) newVl = vl - maxLateral;
        else if (newVl - vl > maxLateral) newVl = vl + maxLateral;

        float mass = body.Mass;
        var dv = forward * (newVf - vf) + right * (newVl - vl);
        body.AddForce(dv * (mass / dt));

        // Kinematic bicycle: the yaw rate is the forward speed over the wheelbase times the tangent of the
        // road-wheel angle (reversing swings the nose the other way, as on a real bus).
        UpdateSteerAngle(MathF.Abs(newVf), dt);
        float yawRate = Wheelbase > 0.1f ? newVf / Wheelbase * MathF.Tan(steerAngle * MathUtil.Deg2Rad) : 0f;
        body.AngularVelocity = yawRate * MathUtil.Rad2Deg;
    }

    protected internal override void Update()
    {
        IndicatorFlashPhase = (IndicatorFlashPhase + World.UnscaledDeltaTime / IndicatorFlashPeriod) % 1f;
        float dt = World.DeltaTime;
        float vf = Body == null ? 0f : ForwardSpeedKmh / 3.6f;
        EnsureRest();
        wheelSpin = MathUtil.Wrap360(wheelSpin + (WheelRadius > 0.01f ? vf / WheelRadius * dt * MathUtil.Rad2Deg : 0f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelSpin * MathUtil.Deg2Rad);
        var steerQ = MathUtil.Yaw(steerAngle);
        for (int i = 0; i < FrontWheels.Count && i < frontWheelRest.Length; i++)
            FrontWheels[i].LocalRotation = steerQ * spin * frontWheelRest[i];
        for (int i = 0; i < RearWheels.Count && i < rearWheelRest.Length; i++)
            RearWheels[i].LocalRotation = spin * rearWheelRest[i];
        if (SteeringWheel != null)
        {
            // A right turn turns the wheel clockwise as the driver sees it, which is a negative turn about z.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steer * SteeringWheelMaxAngle * MathUtil.Deg2Rad);
            SteeringWheel.LocalRotation = steeringWheelRest * turn;
        }
    }

    /// <summary>Takes the wheel models' current rotations as their rest pose (call again after replacing the
    /// wheel references once the controller is running).</summary>
    public void CaptureRest()
    {
        frontWheelRest = FrontWheels.Select(t => t.LocalRotation).ToArray();
        rearWheelRest = RearWheels.Select(t => t.LocalRotation).ToArray();
        steeringWheelRest = SteeringWheel?.LocalRotation ?? Quaternion.Identity;
        restCaptured = true;
    }

    protected internal override void Start() => EnsureRest();

    // Wheels wired after the controller started take their pose at that moment as their rest pose.
    private void EnsureRest()
    {
        if (!restCaptured) CaptureRest();
        if (frontWheelRest.Length < FrontWheels.Count)
            frontWheelRest = frontWheelRest.Concat(FrontWheels.Skip(frontWheelRest.Length).Select(t => t.LocalRotation)).ToArray();
        if (rearWheelRest.Length < RearWheels.Count)
            rearWheelRest = rearWheelRest.Concat(RearWheels.Skip(rearWheelRest.Length).Select(t => t.LocalRotation)).ToArray();
    }

    private float Longitudinal(float vf, float dt)
    {
        int direction = Direction;
        float speed = MathF.Abs(vf);
        float moving = speed < StandstillSpeed ? 0f : MathF.Sign(vf);
        bool canDrive = EngineRunning && (direction == 1 || direction == 2);
        float wanted = direction == 2 ? -1f : 1f;

        float drive = 0f; // signed acceleration along forward
        float oppose = 0f; // deceleration against the motion, never reversing it

        if (canDrive && throttle > 0f)
        {
            if (moving != 0f && moving != wanted)
            {
                // Throttle against the motion (reverse gear while rolling forward): the gearbox refuses to
                // drive backwards and the service brake takes over, as an automatic bus would.
                oppose += BrakeDeceleration * 0.6f * throttle;
                UpdateGearbox(0f, dt);
            }
            else if (direction == 1)
            {
                drive = ForwardDrive(vf * 3.6f, dt) * throttle;
            }
            else
            {
                UpdateGearbox(0f, dt);
                float kmh = -vf * 3.6f;
                drive = -ReverseAcceleration * throttle * Governor(kmh, ReverseTopSpeedKmh);
            }
        }
        else
        {
            UpdateGearbox(canDrive && direction == 1 ? vf * 3.6f : 0f, dt);
            if (canDrive) oppose += EngineBraking;
        }
        CurrentGear = !EngineRunning || direction == 0 ? 0 : direction == 2 ? -1 : gear + 1;

        // Applied even at a crawl (the clamp below keeps it from reversing the motion), so the bus comes to rest.
        oppose += RollingResistance + AirDragPerSpeedSquared * vf * vf;
        oppose += BrakeDeceleration * brake;
        if (Handbrake) oppose += HandbrakeDeceleration;

        float next = vf + drive * dt;
        if (next > 0f) next = MathF.Max(0f, next - oppose * dt);
        else if (next < 0f) next = MathF.Min(0f, next + oppose * dt);
        EngineRpm = EngineRunning ? ComputeRpm(next * 3.6f) : 0f;
        return next;
    }

    private float ForwardDrive(float kmh, float dt)
    {
        UpdateGearbox(kmh, dt);
        if (shiftTimer > 0f) return 0f;
        int g = Math.Max(gear, 0);
        float lo = g == 0 ? 0f : upshiftKmh[g - 1];
        float hi = g < upshiftKmh.Length ? upshiftKmh[g] : TopSpeedKmh;
        float band = hi > lo ? Math.Clamp((kmh - lo) / (hi - lo), 0f, 1f) : 1f;
        // Torque falls off a little towards the top of each gear's band.
        return gearAcceleration[g] * (1f - 0.15f * band) * Governor(kmh, TopSpeedKmh);
    }

    // Drive fades out over the last three km/h below a limit plus one, so the speed settles just under it.
    private static float Governor(float kmh, float limit) => Math.Clamp((limit + 1f - kmh) / 3f, 0f, 1f);

    private void UpdateGearbox(float kmh, float dt)
    {
        if (shiftTimer > 0f) shiftTimer = MathF.Max(0f, shiftTimer - dt);
        int wantUp = 0;
        while (wantUp < upshiftKmh.Length && kmh >= upshiftKmh[wantUp]) wantUp++;
        if (wantUp > gear)
        {
            gear = wantUp;
            shiftTimer = ShiftTime;
        }
        else if (wantUp < gear && kmh < upshiftKmh[gear - 1] - DownshiftHysteresisKmh)
        {
            gear = wantUp;
        }
    }

    // Within a gear the engine turns in proportion to the road speed (the gear's ratio), reaching
    // ShiftRpm at the speed where the gearbox changes up; below idle the torque converter slips and the engine
    // idles. Reverse is geared as low as second, so it never revs harder than forward at the same speed.
    private float ComputeRpm(float kmh)
    {
        float speed = MathF.Abs(kmh);
        if (CurrentGear == 0) return IdleRpm;
        float gearTop = CurrentGear < 0 ? ReverseGearTopKmh : CurrentGear - 1 < upshiftKmh.Length ? upshiftKmh[CurrentGear - 1] : TopSpeedKmh;
        return Math.Clamp(ShiftRpm * speed / MathF.Max(1f, gearTop), IdleRpm, MaxRpm);
    }

    private void UpdateSteerAngle(float speed, float dt)
    {
        float kmh = speed * 3.6f;
        float lock_ = MaxSteerAngle;
        if (kmh > 15f)
        {
            float t = Math.Clamp((kmh - 15f) / MathF.Max(1f, TopSpeedKmh - 15f), 0f, 1f);
            lock_ = MathUtil.Lerp(MaxSteerAngle, HighSpeedSteerAngle, t);
        }
        if (speed > 1f && Wheelbase > 0.1f)
        {
            float cornering = MathF.Atan(Wheelbase * MaxCorneringAcceleration / (speed * speed)) * MathUtil.Rad2Deg;
            lock_ = MathF.Min(lock_, cornering);
        }
        steerAngle = MathUtil.MoveTowards(steerAngle, steer * lock_, SteerRate * dt);
    }

    private static float Clamp(float value, float min, float max) => float.IsNaN(value) ? 0f : Math.Clamp(value, min, max);
}

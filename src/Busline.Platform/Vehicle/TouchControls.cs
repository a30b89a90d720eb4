namespace Busline.Platform;

/// <summary>
/// The vehicle controller's driving controls, on the canvas that carries the touch widgets. Every frame it combines
/// the touch widgets of the current styles, the keyboard and a gamepad into <see cref="Vehicle"/>'s inputs; all
/// three work at once in every style.
/// <para>Steering styles: 0 on-screen left/right buttons, 1 tilt (on the desktop: while the pointer is held down
/// away from the widgets, its horizontal offset from the screen centre steers), 2 an on-screen wheel turned by
/// dragging round it. Throttle styles: 0 accelerator and brake pedals, 1 a throttle slider (the brake pedal stays).
/// Widgets of a style that is not shown give no input.</para>
/// <para>Keys and pad inputs come through the player's bindings (<see cref="InputBindings"/>; the defaults in
/// brackets). Steering (A/Left, D/Right; left stick): a key turns the wheel while held, slower the faster the bus
/// goes, and it centres itself when let go (see <see cref="KeyFullLockTime"/>); the stick steers as far as it is
/// pushed, after its radial dead zone and shaped by the player's steering sensitivity. Throttle (W/Up; right
/// trigger), brake (S/Down; left trigger), handbrake (Space; B: it brakes fully and never selects reverse), gear
/// (G; d-pad up). The bus is driven the way the inputs point: in reverse, the brake is the throttle and the
/// throttle the brake. At a standstill a fresh press of the brake selects reverse and a fresh press of the throttle
/// selects drive; any throttle (keys, pad, pedal, slider) at a standstill in neutral selects drive. Holding it while
/// the bus comes to a stop does not change gear: the player lets go and presses again. Horn, lights and view raise
/// the events below for the game to wire to its own buttons. The indicators and hazard lights set the vehicle's own
/// indicator state, as do clicks on the optional indicator buttons; the game follows that state through
/// <see cref="VehicleController.IndicatorChanged"/>, whichever input set it. While a screen over the game has the
/// input (<see cref="InputState.UiHasInput"/>) no key or pad input drives.</para>
/// </summary>
public sealed class TouchControls : Component
{
    private const float StandstillKmh = 1f;
    private const float DigitalReturnRate = 5f; // per second back to the centre: 0.2 s from full lock

    private int steeringStyle;
    private int throttleStyle;
    private float digitalSteer;
    private bool pointerSteering;
    private bool braking;
    private bool hornHeld;
    private Button? leftIndicatorButton;
    private Button? rightIndicatorButton;
    private Button? hazardButton;

    /// <summary>The touch controls of the current world most recently enabled, or null.</summary>
    public static TouchControls? Active => VehicleRegistry.OfCurrent?.Controls;

    /// <summary>The vehicle these controls drive. Null: the active vehicle of the world.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>Steer-left button (style 0).</summary>
    public HoldButton? SteerLeftButton { get; set; }

    /// <summary>Steer-right button (style 0).</summary>
    public HoldButton? SteerRightButton { get; set; }

    /// <summary>The on-screen steering wheel (style 2).</summary>
    public SteeringWheelControl? Wheel { get; set; }

    /// <summary>Accelerator pedal (throttle style 0).</summary>
    public HoldButton? AcceleratorPedal { get; set; }

    /// <summary>Brake pedal (shown in both throttle styles).</summary>
    public HoldButton? BrakePedal { get; set; }

    /// <summary>Throttle slider (throttle style 1): its position within its range is the throttle.</summary>
    public Slider? ThrottleSlider { get; set; }

    /// <summary>On-screen button that works the vehicle's left indicator (optional; a click toggles it). The game
    /// may bind its own lamp handler to the same button.</summary>
    public Button? LeftIndicatorButton { get => leftIndicatorButton; set => Rebind(ref leftIndicatorButton, value, OnLeftIndicator); }

    /// <summary>On-screen button that works the vehicle's right indicator (optional), as
    /// <see cref="LeftIndicatorButton"/>.</summary>
    public Button? RightIndicatorButton { get => rightIndicatorButton; set => Rebind(ref rightIndicatorButton, value, OnRightIndicator); }

    /// <summary>On-screen button that works the hazard lights (optional), as <see cref="LeftIndicatorButton"/>.</summary>
    public Button? HazardButton { get => hazardButton; set => Rebind(ref hazardButton, value, OnHazards); }

    /// <summary>How far off the screen centre, as a fraction of half the screen width, the pointer gives full
    /// lock in the tilt style.</summary>
    public float TiltRange { get; set; } = 0.6f;

    /// <summary>The steering style in force: 0 buttons, 1 tilt, 2 wheel.</summary>
    public int SteeringStyle => steeringStyle;

    /// <summary>The throttle style in force: 0 pedals, 1 slider.</summary>
    public int ThrottleStyle => throttleStyle;

    /// <summary>True while the held pointer is steering in the tilt style; a drag surface should not orbit the
    /// camera with the same press.</summary>
    public bool PointerSteering => pointerSteering && IsActiveAndEnabled;

    /// <summary>The horn key or pad button went down.</summary>
    public event Action? HornPressed;

    /// <summary>The horn key and pad button are both up again after <see cref="HornPressed"/> (also when the
    /// controls are hidden while it is held), so a horn can sound as long as it is held.</summary>
    public event Action? HornReleased;

    /// <summary>The lights key or pad button went down.</summary>
    public event Action? LightsPressed;

    /// <summary>The view key or pad button (inside or outside view) went down.</summary>
    public event Action? CameraPressed;

    /// <summary>Braking began (true) or ended (false), from any brake input: for the brake lights.</summary>
    public event Action<bool>? BrakingChanged;

    /// <summary>Switches to a steering style (0 buttons, 1 tilt, 2 wheel) and shows only that style's widgets;
    /// values outside 0..2 are ignored.</summary>
    public void ApplySteeringStyle(int style)
    {
        if (style < 0 || style > 2) return;
        steeringStyle = style;
        SetShown(SteerLeftButton, style == 0);
        SetShown(SteerRightButton, style == 0);
        SetShown(Wheel, style == 2);
        if (style != 1) pointerSteering = false;
    }

    /// <summary>Switches to a throttle style (0 pedals, 1 slider) and shows its widgets; the brake pedal shows in
    /// both. Values other than 0 and 1 are ignored.</summary>
    public void ApplyThrottleStyle(int style)
    {
        if (style < 0 || style > 1) return;
        throttleStyle = style;
        SetShown(AcceleratorPedal, style == 0);
        SetShown(ThrottleSlider, style == 1);
        SetShown(BrakePedal, true);
        if (style == 0 && ThrottleSlider != null) ThrottleSlider.NormalizedValue = 0f;
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<VehicleRegistry>().Enabled(this);

    protected internal override void OnDisable()
    {
        World.GetOrAddSystem<VehicleRegistry>().Disabled(this);
        pointerSteering = false;
        digitalSteer = 0f;
        // Hidden controls must not leave the pedal pressed: let go of everything they were holding.
        var vehicle = Vehicle ?? World.GetOrAddSystem<VehicleRegistry>().Vehicle;
        if (vehicle != null)
        {
            vehicle.Throttle = 0f;
            vehicle.Brake = 0f;
            vehicle.Steer = 0f;
            vehicle.Handbrake = false;
        }
        if (braking)
        {
            braking = false;
            BrakingChanged?.Invoke(false);
        }
        ReleaseHorn();
    }

    private void ReleaseHorn()
    {
        if (!hornHeld) return;
        hornHeld = false;
        HornReleased?.Invoke();
    }

    protected internal override void OnDestroy() => World.GetOrAddSystem<VehicleRegistry>().Disabled(this);

    protected internal override void Update()
    {
        var input = World.Input;
        var vehicle = Vehicle ?? World.GetOrAddSystem<VehicleRegistry>().Vehicle;
        UpdatePointerSteering(input);
        RaiseButtonEvents(input);
        if (vehicle == null) return;
        var gear = vehicle.Gear;

        bool blocked = input.UiHasInput;
        float forwardInput = blocked ? 0f : input.ActionValue(InputAction.Throttle);
        float backInput = blocked ? 0f : input.ActionValue(InputAction.Brake);
        bool forwardPressed = !blocked && input.ActionPressed(InputAction.Throttle);
        bool backPressed = !blocked && input.ActionPressed(InputAction.Brake);
        bool handbrake = !blocked && input.ActionHeld(InputAction.Handbrake);

        float touchThrottle = MathF.Max(Held(AcceleratorPedal) ? 1f : 0f, SliderThrottle());

        // Gear changes by key at a standstill: the way the player presses is the way the bus goes.
        if (gear != null)
        {
            if (!blocked && input.ActionPressed(InputAction.Gear)) gear.Cycle();
            bool stopped = vehicle.SpeedKmh < StandstillKmh;
            if (stopped && vehicle.EngineRunning)
            {
                if (backPressed && gear.Direction != 2) gear.SetDirection(2);
                else if (forwardPressed && gear.Direction == 2) gear.SetDirection(1);
                else if (gear.Direction == 0 && (forwardInput > 0f || touchThrottle > 0f)) gear.SetDirection(1);
            }
        }

        bool reversing = vehicle.Direction == 2;
        float keyThrottle = reversing ? backInput : forwardInput;
        float keyBrake = reversing ? forwardInput : backInput;
        vehicle.Throttle = MathF.Max(keyThrottle, touchThrottle);
        vehicle.Brake = MathF.Max(MathF.Max(keyBrake, handbrake ? 1f : 0f), Held(BrakePedal) ? 1f : 0f);
        vehicle.Handbrake = handbrake;
        vehicle.Steer = CombinedSteer(input, blocked);

        bool nowBraking = vehicle.Brake > 0.05f;
        if (nowBraking != braking)
        {
            braking = nowBraking;
            BrakingChanged?.Invoke(nowBraking);
        }
    }

    private float CombinedSteer(InputState input, bool blocked)
    {
        float dt = World.UnscaledDeltaTime;
        float target = 0f;
        if (!blocked && input.ActionDigital(InputAction.SteerLeft)) target -= 1f;
        if (!blocked && input.ActionDigital(InputAction.SteerRight)) target += 1f;
        if (steeringStyle == 0)
        {
            if (Held(SteerLeftButton)) target -= 1f;
            if (Held(SteerRightButton)) target += 1f;
        }
        target = Math.Clamp(target, -1f, 1f);
        // Back towards the centre (let go, or steering the other way) at the quick rate; away from it, from the
        // centre too, at the rate for the speed.
        bool returning = target == 0f || (digitalSteer != 0f && MathF.Sign(target) != MathF.Sign(digitalSteer));
        float rate = returning ? DigitalReturnRate : 1f / KeyFullLockTime(SteeredVehicleKmh());
        digitalSteer = MathUtil.MoveTowards(digitalSteer, target, rate * dt);

        float pad = blocked ? 0f : input.ActionAxis(InputAction.SteerRight) - input.ActionAxis(InputAction.SteerLeft);
        if (pad != 0f) return StickCurve.Response(pad, input.Bindings.StickSteering);
        if (digitalSteer != 0f || target != 0f) return digitalSteer;
        if (steeringStyle == 1 && pointerSteering)
        {
            float half = MathF.Max(1f, input.ScreenSize.X / 2f);
            return Math.Clamp((input.PointerPosition.X - half) / (half * MathF.Max(0.05f, TiltRange)), -1f, 1f);
        }
        if (steeringStyle == 2 && Wheel != null && Wheel.IsActiveAndEnabled) return Wheel.Value;
        return 0f;
    }

    /// <summary>Seconds a held steering key (or on-screen steering button) takes from the centre to full lock at
    /// a speed in km/h. A key is all or nothing, so the wheel it turns moves at a rate that falls with speed: quick
    /// enough at walking pace to swing round a corner, slow at speed, where the same lock would throw the bus off
    /// the road, so a short tap is a small correction. Let go, the wheel centres in a fifth of a second.</summary>
    public static float KeyFullLockTime(float kmh)
    {
        kmh = float.IsNaN(kmh) ? 0f : MathF.Abs(kmh);
        if (kmh <= 5f) return 0.35f;
        if (kmh <= 30f) return MathUtil.Lerp(0.35f, 1f, (kmh - 5f) / 25f);
        return MathUtil.Lerp(1f, 1.6f, Math.Clamp((kmh - 30f) / 50f, 0f, 1f));
    }

    private float SteeredVehicleKmh() => (Vehicle ?? World.GetOrAddSystem<VehicleRegistry>().Vehicle)?.SpeedKmh ?? 0f;

    // A press counts as tilt steering when it did not land on a widget; a drag surface (the camera swipe area)
    // is not a widget for this purpose.
    private void UpdatePointerSteering(InputState input)
    {
        if (steeringStyle != 1 || !input.PointerDown)
        {
            pointerSteering = false;
            return;
        }
        if (!input.PointerPressed) return;
        var pressed = World.GetOrAddSystem<UiSystem>().PressedObject;
        pointerSteering = pressed == null || pressed.GetComponent<DragArea>() != null;
    }

    private void RaiseButtonEvents(InputState input)
    {
        // A tap between two frames reads as a press now and a release on the next frame.
        if (hornHeld && (input.UiHasInput || !input.ActionHeld(InputAction.Horn))) ReleaseHorn();
        if (input.UiHasInput) return;
        if (input.ActionPressed(InputAction.Horn))
        {
            hornHeld = true;
            HornPressed?.Invoke();
        }
        if (input.ActionPressed(InputAction.Lights)) LightsPressed?.Invoke();
        if (input.ActionPressed(InputAction.View)) CameraPressed?.Invoke();
        if (input.ActionPressed(InputAction.IndicatorLeft)) OnLeftIndicator();
        if (input.ActionPressed(InputAction.IndicatorRight)) OnRightIndicator();
        if (input.ActionPressed(InputAction.Hazards)) OnHazards();
    }

    private void OnLeftIndicator()
    {
        (Vehicle ?? World.GetOrAddSystem<VehicleRegistry>().Vehicle)?.ToggleLeftIndicator();
    }

    private void OnRightIndicator()
    {
        (Vehicle ?? World.GetOrAddSystem<VehicleRegistry>().Vehicle)?.ToggleRightIndicator();
    }

    private void OnHazards()
    {
        (Vehicle ?? World.GetOrAddSystem<VehicleRegistry>().Vehicle)?.ToggleHazards();
    }

    private static void Rebind(ref Button? field, Button? value, Action handler)
    {
        if (field == value) return;
        field?.OnClick.RemoveListener(handler);
        field = value;
        field?.OnClick.AddListener(handler);
    }

    private float SliderThrottle() =>
        ThrottleSlider != null && ThrottleSlider.IsActiveAndEnabled ? ThrottleSlider.NormalizedValue : 0f;

    private static bool Held(HoldButton? button) => button != null && button.IsHeld;

    private static void SetShown(Component? widget, bool shown) => widget?.GameObject.SetActive(shown);
}

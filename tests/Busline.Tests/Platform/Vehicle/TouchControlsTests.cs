/*
 * Drives the touch, keyboard and gamepad controls through simulated input and checks what reaches
 * the vehicle: steer, throttle, brake, gear direction and indicator state. A TouchRig supplies a
 * bus, a canvas and the widgets; a test sets pointer, key or pad state, steps the world so the
 * controls read it, then looks at the vehicle. Input stays as set until it is changed, so a
 * release needs its own frame before a later press counts as new. Cruise and AtSpeed hold a road
 * speed by switching W on and off, for the tests where steering depends on speed.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

[Collection("World")]
public sealed class TouchControlsTests
{
    /// <summary>
    /// Style 0 shows the buttons, 1 neither widget, 2 the wheel. The first style is applied so that
    /// the second has something to replace; in the two ignored rows the expected widgets are those
    /// of the first.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(2, 1, false, false)]
    [InlineData(0, 2, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 5, false, true)]   // outside 0..2: ignored, wheel stays
    [InlineData(1, -1, false, false)] // ignored, tilt stays
    public void ASteeringStyleShowsOnlyItsWidgets(int before, int style, bool buttonsShown, bool wheelShown)
    {
        var t = new TouchRig();
        t.Controls.ApplySteeringStyle(before);
        t.Controls.ApplySteeringStyle(style);
        Assert.Equal(buttonsShown, t.Controls.SteerLeftButton!.GameObject.ActiveSelf);
        Assert.Equal(buttonsShown, t.Controls.SteerRightButton!.GameObject.ActiveSelf);
        Assert.Equal(wheelShown, t.Controls.Wheel!.GameObject.ActiveSelf);
        Assert.Equal(style is >= 0 and <= 2 ? style : before, t.Controls.SteeringStyle);
    }

    [Fact]
    public void TheThrottleStyleSwapsPedalForSliderAndKeepsTheBrake()
    {
        var t = new TouchRig();
        t.Controls.ApplyThrottleStyle(1);
        Assert.False(t.Controls.AcceleratorPedal!.GameObject.ActiveSelf);
        Assert.True(t.Slider.GameObject.ActiveSelf);
        Assert.True(t.Controls.BrakePedal!.GameObject.ActiveSelf);
        // 7 is no known throttle style, so the slider style set before it stays.
        t.Controls.ApplyThrottleStyle(7);
        Assert.Equal(1, t.Controls.ThrottleStyle);

        t.Vehicle.EngineRunning = true;
        t.Slider.NormalizedValue = 0.5f;
        t.Bus.Run(0.1f);
        Assert.Equal(0.5f, t.Vehicle.Throttle, 3);
        Assert.Equal(1, t.Bus.Gear.Direction); // throttle from neutral at a standstill selects drive
    }

    /// <summary>
    /// Directions are 0 for neutral, 1 for drive and 2 for reverse. The list collects every change
    /// in order, so an unwanted shift shows up as an extra entry even if a later one undoes it.
    /// </summary>
    [Fact]
    public void KeysDriveTheWayTheyPointAndChangeGearOnlyOnAFreshPressAtAStandstill()
    {
        var t = new TouchRig();
        var gears = new List<int>();
        t.Bus.Gear.DirectionChanged += gears.Add;
        t.Vehicle.EngineRunning = true;

        t.HoldKeys(4f, Key.W);
        Assert.Equal(new[] { 1 }, gears);
        Assert.True(t.Vehicle.ForwardSpeedKmh > 10f);

        // HoldKeys ends with a frame in which the keys are up. That frame is what makes the next S
        // a fresh press, while this Down, still held once the bus has stopped, must not select
        // reverse.
        t.HoldKeys(4f, Key.Down); // brakes to a stop and stays in drive while held
        Assert.True(t.Vehicle.SpeedKmh < 0.1f);
        Assert.Equal(new[] { 1 }, gears);

        t.HoldKeys(4f, Key.S); // a fresh press at a standstill: reverse, then S drives backwards
        Assert.Equal(new[] { 1, 2 }, gears);
        Assert.True(t.Vehicle.ForwardSpeedKmh < -5f);

        t.World.Input.SetKey(Key.Up, true); // in reverse, forward is the brake
        t.World.Step(BusRig.Frame);
        Assert.Equal(0f, t.Vehicle.Throttle);
        Assert.Equal(1f, t.Vehicle.Brake);
        // Long enough to stop the bus with Up still held: the key braked it, so it may not select
        // drive until it is let go and pressed again.
        t.Bus.Run(3f);
        Assert.Equal(new[] { 1, 2 }, gears);
        t.World.Input.SetKey(Key.Up, false);
        // Without this frame the controls would never see the key up, and the next hold would
        // count as the same press.
        t.World.Step(BusRig.Frame);
        t.HoldKeys(1f, Key.Up);
        Assert.Equal(new[] { 1, 2, 1 }, gears);
        Assert.True(t.Vehicle.ForwardSpeedKmh > 0.5f);

        // With the engine off the keys select nothing.
        t.Bus.Gear.SetDirection(0);
        t.Vehicle.EngineRunning = false;
        // Brings the bus to rest first, so that the engine being off, and not leftover speed, is
        // what keeps the gear in neutral.
        t.Bus.Run(5f, () => t.Vehicle.Brake = 1f);
        t.HoldKeys(0.5f, Key.W);
        Assert.Equal(0, t.Bus.Gear.Direction);
    }

    [Fact]
    public void PedalsAreHeldWhileThePointerStaysDown()
    {
        var t = new TouchRig();
        var braking = new List<bool>();
        t.Controls.BrakingChanged += braking.Add;
        t.Vehicle.EngineRunning = true;
        t.Bus.Gear.SetDirection(1);
        for (int i = 0; i < 120; i++) t.Pointer(t.CentreOf("Gas"), true);
        Assert.Equal(1f, t.Vehicle.Throttle);
        // Gas is centred at x 1195, so this point is at x 895, left of the brake's edge at 1000
        // and over no pedal. The hold therefore belongs to the pedal where the press began.
        t.Pointer(t.CentreOf("Gas") + new Vector2(-300, 0), true); // thumb slides off: still held
        Assert.Equal(1f, t.Vehicle.Throttle);
        t.Pointer(t.CentreOf("Gas"), false);
        Assert.Equal(0f, t.Vehicle.Throttle);
        Assert.True(t.Vehicle.SpeedKmh > 3f);

        t.Pointer(t.CentreOf("Brake"), true);
        Assert.Equal(1f, t.Vehicle.Brake);
        t.Pointer(t.CentreOf("Brake"), false);
        Assert.Equal(0f, t.Vehicle.Brake);
        // One event per change: the gas presses raise none, and holding the brake does not repeat
        // it.
        Assert.Equal(new[] { true, false }, braking);

        t.Controls.ApplyThrottleStyle(1); // a hidden pedal gives nothing
        Assert.False(t.Controls.AcceleratorPedal!.IsHeld);
    }

    [Fact]
    public void HidingTheControlsLetsGoOfThePedals()
    {
        var t = new TouchRig();
        t.Vehicle.EngineRunning = true;
        t.World.Input.SetKey(Key.W, true);
        t.World.Input.SetKey(Key.D, true);
        t.Bus.Run(1f);
        Assert.Equal(1f, t.Vehicle.Throttle);
        t.CanvasObject.SetActive(false); // the game hides the driving controls at a stop
        // No frame runs between hiding and these checks, so the release has to happen as the
        // canvas is deactivated. W and D stay down to the end, which shows that hidden controls no
        // longer read the keys.
        Assert.Equal(0f, t.Vehicle.Throttle);
        Assert.Equal(0f, t.Vehicle.Steer);
        float speed = t.Vehicle.SpeedKmh;
        t.Bus.Run(2f);
        Assert.True(t.Vehicle.SpeedKmh < speed, "nothing drives the bus any more");
    }

    [Fact]
    public void SteeringButtonsRampTheSteerAndOnlyInTheirStyle()
    {
        var t = new TouchRig();
        // Ten frames catch the steer part of the way up and forty more bring it to the stop. A
        // button that jumped to full lock would fail the early range.
        for (int i = 0; i < 10; i++) t.Pointer(t.CentreOf("SteerRight"), true);
        float early = t.Vehicle.Steer;
        for (int i = 0; i < 40; i++) t.Pointer(t.CentreOf("SteerRight"), true);
        Assert.InRange(early, 0.2f, 0.7f);
        Assert.Equal(1f, t.Vehicle.Steer);
        t.Pointer(t.CentreOf("SteerRight"), false);
        t.Bus.Run(0.5f);
        Assert.Equal(0f, t.Vehicle.Steer);

        for (int i = 0; i < 60; i++) t.Pointer(t.CentreOf("SteerLeft"), true);
        Assert.Equal(-1f, t.Vehicle.Steer);
        t.Pointer(t.CentreOf("SteerLeft"), false);
    }

    /// <summary>Holds W whenever the bus is below the speed, at the given frame rate.</summary>
    private static void Cruise(TouchRig t, float kmh, int fps, float seconds, Action? eachFrame = null)
    {
        // Rounds because a product just under a whole number would lose a frame to the cast. For a
        // single frame, 1/fps times fps, that could mean no step at all and callers that loop
        // would make no progress.
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++)
        {
            // Set before the step so that the same frame acts on the speed just read; above the
            // target the bus coasts.
            t.World.Input.SetKey(Key.W, t.Vehicle.SpeedKmh < kmh);
            t.World.Step(1f / fps);
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Gives a bus already in drive and holding the speed: the first W selects drive from neutral.
    /// The loop is capped at 40 simulated seconds, 2400 frames at 60 fps, so it ends even if the
    /// speed is not reached; one more second lets the speed settle.
    /// </summary>
    private static TouchRig AtSpeed(float kmh, int fps)
    {
        var t = new TouchRig();
        t.Vehicle.EngineRunning = true;
        for (int i = 0; i < 40 * fps && t.Vehicle.SpeedKmh < kmh; i++) Cruise(t, kmh, fps, 1f / fps);
        Cruise(t, kmh, fps, 1f);
        return t;
    }

    [Theory]
    [InlineData(10f, 60)]
    [InlineData(30f, 60)]
    [InlineData(30f, 20)] // a slow machine's frame rate
    [InlineData(60f, 60)]
    public void A_short_tap_of_a_steering_key_is_a_small_correction_after_which_the_bus_holds_its_new_heading(float kmh, int fps)
    {
        var t = AtSpeed(kmh, fps);
        float before = t.Bus.Heading;
        t.World.Input.SetKey(Key.D, true);
        Cruise(t, kmh, fps, 0.3f);
        t.World.Input.SetKey(Key.D, false);
        Cruise(t, kmh, fps, 0.5f);
        // Read half a second after release, when the wheel is back at centre, so any later change
        // of heading would be drift.
        float settled = t.Bus.Heading;
        Cruise(t, kmh, fps, 5f);
        // Wrapping keeps the difference small when the heading passes the end of its range: from
        // 359 to 1 is 2 degrees, not -358.
        float turned = MathUtil.Wrap180(t.Bus.Heading - before);
        Assert.Equal(0f, t.Vehicle.Steer);
        Assert.InRange(turned, 0.3f, 3f); // a nudge to the right, not a turn
        Assert.InRange(MathUtil.Wrap180(t.Bus.Heading - settled), -0.2f, 0.2f); // and straight on from there
    }

    [Fact]
    public void A_held_steering_key_turns_the_wheel_slower_the_faster_the_bus_goes_and_it_centres_quicker_on_release()
    {
        // Returns with A still down, which the road-wheel angle check below relies on. The 5 s cap
        // ends the loop if full lock never comes, and that time lies outside both expected ranges.
        float TimeToFullLock(TouchRig t, float kmh)
        {
            t.World.Input.SetKey(Key.A, true);
            float time = 0;
            while (t.Vehicle.Steer > -1f && time < 5f)
            {
                Cruise(t, kmh, 60, 1f / 60);
                time += 1f / 60;
            }
            return time;
        }
        var slow = AtSpeed(6f, 60);
        float slowTime = TimeToFullLock(slow, 6f);
        var fast = AtSpeed(60f, 60);
        float fastTime = TimeToFullLock(fast, 60f);
        Assert.InRange(slowTime, 0.25f, 0.5f); // round a corner at walking pace
        Assert.InRange(fastTime, 1.1f, 1.8f);
        // Full lock at speed is also a smaller road-wheel angle: the drivetrain allows less.
        Assert.True(MathF.Abs(fast.Vehicle.SteerAngle) < MathF.Abs(slow.Vehicle.SteerAngle) / 2,
            $"{fast.Vehicle.SteerAngle} at 60 km/h against {slow.Vehicle.SteerAngle} at 6");

        fast.World.Input.SetKey(Key.A, false);
        float back = 0;
        while (fast.Vehicle.Steer != 0f && back < 5f)
        {
            Cruise(fast, 60f, 60, 1f / 60);
            back += 1f / 60;
        }
        // Centring takes at most 0.25 s where building up the same lock took at least 1.1 s.
        Assert.InRange(back, 0.1f, 0.25f);

        // Steering the other way starts from where the wheel is, through the centre at the quick rate.
        slow.World.Input.SetKey(Key.A, false);
        slow.World.Input.SetKey(Key.D, true);
        // The keys swap with no frame between. At the rate measured for this speed, getting from
        // -1 to 0 would alone take 0.25 s or more, so a positive steer after 0.25 s needs the
        // quicker centring rate on the way back.
        Cruise(slow, 6f, 60, 0.25f);
        Assert.InRange(slow.Vehicle.Steer, 0.05f, 0.6f);
    }

    [Fact]
    public void TheWheelSteersByTheAngleItIsTurnedAndSpringsBack()
    {
        var t = new TouchRig();
        t.Controls.ApplySteeringStyle(2);
        var c = t.CentreOf("Wheel");
        // Grab the top of the wheel and drag it a quarter turn clockwise (to the right side), through the arc.
        for (int i = 0; i <= 12; i++)
        {
            float a = (-90f + 90f * i / 12f) * MathUtil.Deg2Rad;
            t.Pointer(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100f, true);
        }
        Assert.InRange(t.Controls.Wheel!.Angle, 88f, 92f);
        // A quarter turn gives about half steer, so full lock is near 180 degrees of wheel.
        Assert.InRange(t.Vehicle.Steer, 0.48f, 0.52f);
        t.Pointer(c + new Vector2(100, 0), false);
        t.Bus.Run(1f);
        Assert.Equal(0f, t.Vehicle.Steer);
    }

    [Fact]
    public void TiltSteersByThePointerOffsetOnlyWhenThePressMissesTheWidgets()
    {
        var t = new TouchRig();
        FollowCamera cam = new GameObject(t.World, "Camera").AddComponent<FollowCamera>();
        cam.Target = t.Bus.Bus.Transform;
        // Wired as a game would do it, so the unchanged orbit below shows that tilt steering holds
        // the swipe back from the camera.
        t.Swipe.OnDrag.AddListener(e => FollowCamera.Active?.OnDrag(e));
        t.Controls.ApplySteeringStyle(1);

        t.Pointer(new Vector2(640 + 192, 300), true); // on the swipe area, 192 units right of the centre
        t.Pointer(new Vector2(640 + 192, 300), true);
        Assert.True(t.Controls.PointerSteering);
        Assert.InRange(t.Vehicle.Steer, 0.49f, 0.51f); // 192 of 0.6 x 640
        // 100 is 540 units left of the centre; over 384 that is -1.4, held at -1.
        t.Pointer(new Vector2(100, 300), true); // dragging left: steers left, does not orbit the camera
        Assert.Equal(-1f, t.Vehicle.Steer);
        Assert.Equal(0f, cam.OrbitYaw);
        t.Pointer(new Vector2(100, 300), false);
        Assert.Equal(0f, t.Vehicle.Steer);

        // The pedal lies 555 units right of the centre, which would be full right steer if the
        // press counted as tilt.
        t.Pointer(t.CentreOf("Gas"), true); // a press on the pedal drives, it does not steer
        Assert.False(t.Controls.PointerSteering);
        Assert.Equal(0f, t.Vehicle.Steer);
        Assert.Equal(1f, t.Vehicle.Throttle);
        t.Pointer(t.CentreOf("Gas"), false);

        t.Controls.ApplySteeringStyle(0); // outside tilt a swipe orbits the camera again
        // A swipe of 100 units in steps of 10; at 0.3 degrees a unit it can orbit up to 30
        // degrees, and more than 10 is asked for.
        for (int i = 0; i <= 10; i++) t.Pointer(new Vector2(500 + 10 * i, 300), true);
        t.Pointer(new Vector2(600, 300), false);
        Assert.True(cam.OrbitYaw > 10f);
        Assert.Equal(0f, t.Vehicle.Steer);
    }

    [Fact]
    public void GameKeysRaiseTheirEventsAndTheIndicatorKeysSetTheVehicleState()
    {
        var t = new TouchRig();
        var seen = new List<string>();
        t.Controls.HornPressed += () => seen.Add("horn");
        t.Controls.LightsPressed += () => seen.Add("lights");
        t.Controls.CameraPressed += () => seen.Add("camera");
        t.Vehicle.IndicatorChanged += state => seen.Add("indicator:" + state);
        // Q sets 2, E sets 1, a second E switches off to 0 and X sets 3. The left bumper then goes
        // from 3 straight to 2 without passing through 0.
        foreach (var k in new[] { Key.H, Key.L, Key.C, Key.Q, Key.E, Key.E, Key.X })
            UiDriver.PressKey(t.World, k);
        t.World.Input.PadConnected = true;
        t.World.Input.SetPadButton(PadButton.LeftBumper, true);
        t.World.Step(BusRig.Frame);
        Assert.Equal(new[] { "horn", "lights", "camera", "indicator:2", "indicator:1", "indicator:0", "indicator:3", "indicator:2" }, seen);
        Assert.Equal(2, t.Vehicle.IndicatorState);
    }

    [Fact]
    public void OnScreenIndicatorButtonsSetTheVehicleStateBesideTheGamesOwnHandler()
    {
        var t = new TouchRig();
        var go = new GameObject(t.World, "LeftIndicator", t.CanvasObject);
        RectTransform.Of(go).SetRect(600, 20, 80, 80);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int lampPresses = 0;
        button.OnClick.AddListener(() => lampPresses++); // the game's lamp handler on the same button
        // Assigned after the lamp handler was added, so wiring must add a listener beside the
        // existing one and not replace it; the count of 2 confirms that.
        t.Controls.LeftIndicatorButton = button;
        UiDriver.Click(t.World, "Canvas/LeftIndicator");
        Assert.Equal(2, t.Vehicle.IndicatorState);
        UiDriver.Click(t.World, "Canvas/LeftIndicator");
        Assert.Equal(0, t.Vehicle.IndicatorState);
        Assert.Equal(2, lampPresses);
        t.Controls.LeftIndicatorButton = null; // unwired: the click no longer reaches the vehicle
        // The state is 0 here, so a button still wired would turn it to 2.
        UiDriver.Click(t.World, "Canvas/LeftIndicator");
        Assert.Equal(0, t.Vehicle.IndicatorState);
    }

    [Fact]
    public void AGamepadDrivesAndSteersAlongsideTheTouchControls()
    {
        var t = new TouchRig();
        t.Vehicle.EngineRunning = true;
        t.World.Input.PadConnected = true;
        t.World.Input.SetPadAxis(PadAxis.RightTrigger, 0.8f);
        t.World.Input.SetPadAxis(PadAxis.LeftX, 0.6f);
        t.Bus.Run(3f);
        Assert.Equal(1, t.Bus.Gear.Direction);
        // Both through their dead zones, rescaled to the full range.
        Assert.Equal(StickCurve.Linear(0.8f), t.Vehicle.Throttle, 3);
        Assert.Equal(StickCurve.Radial(new Vector2(0.6f, 0)).X, t.Vehicle.Steer, 3);
        Assert.True(t.Bus.Heading > 1f);
        // The throttle trigger is let go first and the bus is rolling in drive, so the left
        // trigger acts as the brake; fully pulled it must still reach 1 after the dead zone is
        // taken off.
        t.World.Input.SetPadAxis(PadAxis.RightTrigger, 0f);
        t.World.Input.SetPadAxis(PadAxis.LeftTrigger, 1f);
        t.World.Step(BusRig.Frame);
        Assert.Equal(1f, t.Vehicle.Brake);
    }
}

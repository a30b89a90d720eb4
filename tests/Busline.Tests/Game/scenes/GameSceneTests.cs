/*
 * Builds the driving scene in a headless world and checks its wiring, cards, level choice,
 * signals, autopilot and level verifier. Start resets the statics, launches a level and waits
 * until nothing holds time, then hands back the world and its level controller. From there a test
 * feeds input through UiDriver or the world's Input and steps the clock with Frame or Run before
 * it asserts. Saved values, statics and the mesh cache outlive a scene, so a test that depends on
 * them sets or clears them before launching. The on-screen driving controls come up only after the
 * engine start, which Driving does for the signal tests.
 */
using System.Numerics;
using System.Reflection;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.scenes;

/// <summary>
/// Statics such as GameStatics, Prefs.Store, main.traffic and SceneAssets are shared by the whole
/// process. xUnit runs the classes of one collection one after another, so two worlds never work on
/// them at once; a class that plays levels outside this collection would break that.
/// </summary>
[Collection("World")]
public sealed class GameSceneTests
{
    /// <summary>
    /// Launches a level and returns once it is ready for input. The traffic default of 0 does not
    /// mean an empty city: TrafficStepTests finds more than twenty cars with the same value.
    /// </summary>
    private static (HeadlessWorld Hw, game Ctl) Start(int mode, int level, int skybox = 1, bool autopilot = false, int traffic = 0,
        bool newPlayer = false)
    {
        // The order counts: statics left by an earlier test go first, then the traffic value and
        // the saved card flag are set, and only then does Play build the scene with them.
        GameStatics.ResetAll();
        main.traffic = traffic;
        var hw = new HeadlessWorld(1f / 50f);
        // A player who has seen the controls card; a new player's first level opens it over everything.
        if (!newPlayer) hw.Store.SetInt("ControlsCard", 1);
        var ctl = GameLauncher.Play(hw.World, mode, level, skybox, autopilot);
        Assert.NotNull(ctl);
        // The services came with the level: their consent step holds the game until it answers, as on a first launch.
        Assert.True(hw.RunUntil(() => !TimeHolds.Of(hw.World).Any, 5));
        hw.Frames(2);
        // Catches a scene build or script exception that was logged instead of thrown, in each
        // test that starts here. Other error entries pass;
        // Building_logs_no_errors_and_every_button_is_bound_to_its_handler looks for those.
        Assert.DoesNotContain(hw.LogSink.Entries, e => e.Message.StartsWith("Building scene") || e.Message.Contains("Exception:"));
        return (hw, ctl!);
    }

    /// <summary>
    /// Pairs each public instance field, inherited ones included, with its present value. Value
    /// types are left out because they can't be null, and so are nullable ones such as int?, which
    /// reflection also counts as value types. Properties and private fields are not seen.
    /// </summary>
    private static IEnumerable<(string Name, object? Value)> ReferenceFields(object component) =>
        component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType)
            .Select(f => (f.Name, f.GetValue(component)));

    [Fact]
    public void The_scene_builds_headless_with_every_reference_of_the_bus_components_wired()
    {
        var (hw, ctl) = Start(1, 1);
        // Collects names rather than values, so a failing Assert.Empty prints which fields were
        // left unwired. Only fields of game can be excused, through OptionalGameFields; one null
        // on BusSpon or Timer fails the test.
        var missing = ReferenceFields(ctl).Where(f => f.Value == null && !GameSceneBuilder.OptionalGameFields.Contains(f.Name))
            .Concat(ReferenceFields(ctl.GetComponent<BusSpon>()!).Where(f => f.Value == null))
            .Concat(ReferenceFields(ctl.GetComponent<Timer>()!).Where(f => f.Value == null))
            .Select(f => f.Name).ToList();
        Assert.Empty(missing);

        // What the set-up expects of the scene as built.
        Assert.False(ctl.GetComponent<Timer>()!.Enabled);
        Assert.False(ctl.control_Btnss!.ActiveSelf);
        Assert.False(ctl.passengercamera!.ActiveSelf);
        Assert.True(ctl.out_camera!.ActiveSelf);
        Assert.False(ctl.in_camera!.ActiveSelf);
        Assert.True(ctl.door1_animation!.HasState("Open") && ctl.door1_animation.HasState("Close"));
        // The lamps are lit by switching a keyword on these shared materials, so each must be the
        // very material some renderer uses. With a copy on the bus the keyword would change and no
        // lamp would light.
        foreach (var m in new[] { ctl.headlightmat!, ctl.Left_mat!, ctl.Rightmat!, ctl.backlightmat! })
            Assert.Contains(hw.World.FindAll<MeshRenderer>(), r => r.SharedMaterial == m);
        Assert.Contains(hw.World.FindAll<MeshRenderer>(), r => r.SharedMaterial == BusMaterials.Body);
        // The minimap camera draws only its own markers and the ground.
        var map = ctl.MiniMap!.GetComponent<Camera>()!;
        Assert.True(map.Orthographic);
        Assert.Equal(SceneLayers.MinimapMask, map.CullingMask);
        Assert.False(ctl.rc_cam_far!.DrawsLayer(SceneLayers.Minimap));
    }

    [Fact]
    public void Building_logs_no_errors_and_every_button_is_bound_to_its_handler()
    {
        var (hw, _) = Start(2, 3, skybox: 2);
        Assert.DoesNotContain(hw.LogSink.Entries, e => e.Level == LogLevel.Error);
        // An UnboundHandler still in the scene names a handler that found no target. Inactive
        // objects are searched too, because panels and the driving controls start switched off and
        // a dead button there would be missed.
        var waiting = hw.World.FindAll<UnboundHandler>(includeInactive: true).Select(u => u.Handler).ToList();
        Assert.Empty(waiting);
    }

    [Fact]
    public void The_gear_button_steps_the_gear_and_the_display_once_and_the_rate_card_cross_closes_it_for_this_level_only()
    {
        var (hw, ctl) = Start(1, 1);
        var w = hw.World;
        UiDriver.Click(w, "Panels/Rateus_Panel/Close");
        Assert.False(ctl.Rateus_Panel!.ActiveSelf);
        // The cross only closes the prompt and stores nothing, so it may ask again at a later
        // start. NoThanks, by contrast, stores 1 in PanelState.
        Assert.Equal(0, Prefs.GetInt("PanelState"));

        UiDriver.Click(w, "HUD/enguinestart_btn");
        hw.Run(1.6);
        UiDriver.Click(w, "Canvess/control_Btnss/Gear"); // neutral to drive
        // Comparing the sprite after each click shows that one click moves one step: a handler
        // bound twice would already have gone past s2 here.
        Assert.Same(ctl.s2, ctl.img!.Sprite);
        UiDriver.Click(w, "Canvess/control_Btnss/Gear"); // drive to reverse: the beeper starts once
        Assert.Same(ctl.s3, ctl.img.Sprite);
        Assert.Equal(1, ctl.busreverse!.PlayCount);
        Assert.True(ctl.busreverse.IsPlaying);
    }

    [Fact]
    public void A_new_keyboard_driver_answers_the_rate_card_then_reads_the_controls_card_closes_both_with_Esc_starts_with_Enter_and_drives_off()
    {
        var (hw, ctl) = Start(1, 1, newPlayer: true);
        var w = hw.World;
        var card = w.Find("ControlsCard/controls_card")!;
        // One card at a time: the rate-us prompt first, the controls card once it is answered.
        Assert.True(ctl.Rateus_Panel!.ActiveSelf);
        Assert.False(card.ActiveSelf);
        UiDriver.PressKey(w, Key.Escape);
        Assert.False(ctl.Rateus_Panel.ActiveSelf);
        Assert.True(card.ActiveInHierarchy);
        UiDriver.PressKey(w, Key.Escape);
        Assert.False(card.ActiveSelf);
        // Closing the card by key is what stores the flag; the reload at the end of this test
        // relies on it to keep the card shut.
        Assert.Equal(1, Prefs.GetInt("ControlsCard"));
        // Enter serves both cards and engine, so it reaches the engine start only now that both
        // cards are closed.
        UiDriver.PressKey(w, Key.Enter);
        Assert.False(ctl.enguinestart_btn!.ActiveSelf);
        hw.Run(1.6);
        Assert.True(ctl.eng!.EngineRunning);
        w.Input.SetKey(Key.Up, true);
        hw.Run(6);
        w.Input.SetKey(Key.Up, false);
        Assert.InRange(ctl.eng.SpeedKmh, 15f, 60f);

        // F1 and the Keys button call the card back, on the way too; Enter dismisses it without touching the bus.
        UiDriver.PressKey(w, Key.F1);
        hw.Run(0.5);
        Assert.True(card.ActiveSelf);
        UiDriver.PressKey(w, Key.Enter);
        Assert.False(card.ActiveSelf);
        UiDriver.Click(w, "HUD/HelpButton");
        Assert.True(card.ActiveSelf);
        UiDriver.Click(w, "ControlsCard/controls_card/Card/GotIt");
        Assert.False(card.ActiveSelf);

        // The next level does not open it again.
        GameLauncher.Play(w, 1, 2, 1, false);
        hw.Frames(2);
        Assert.False(w.Find("ControlsCard/controls_card")!.ActiveSelf);
    }

    [Fact]
    public void Neither_card_stays_in_the_way_once_the_bus_moves_and_the_rate_card_comes_back_at_the_next_start_until_answered()
    {
        var (hw, ctl) = Start(1, 1, newPlayer: true);
        var w = hw.World;
        var card = w.Find("ControlsCard/controls_card")!;
        // Driving off with the prompt unanswered: the prompt goes, and the card does not come up on the way.
        UiDriver.PressKey(w, Key.Enter);
        hw.Run(1.6);
        // The key stays down through the checks below, so they see the bus under way; it is
        // released after three more seconds.
        w.Input.SetKey(Key.Up, true);
        hw.Run(3);
        Assert.False(ctl.Rateus_Panel!.ActiveSelf);
        Assert.False(card.ActiveSelf);
        hw.Run(3);
        w.Input.SetKey(Key.Up, false);
        Assert.False(card.ActiveSelf);
        // Cards that were pushed aside by driving off count as neither answered nor dismissed.
        // Both flags stay 0, which is why the second launch asks again.
        Assert.Equal(0, Prefs.GetInt("PanelState"));
        Assert.Equal(0, Prefs.GetInt("ControlsCard"));

        // The next start asks again; the card that came up with the bus standing gives way when it drives off.
        GameLauncher.Play(w, 1, 1, 1, false);
        hw.Frames(2);
        // Play has built a new scene, so the controller and the card are looked up again; the
        // earlier references belong to the level that was left.
        ctl = w.FindFirst<game>()!;
        card = w.Find("ControlsCard/controls_card")!;
        Assert.True(ctl.Rateus_Panel!.ActiveSelf);
        UiDriver.PressKey(w, Key.Enter); // the engine first, the prompt still up
        hw.Run(1.6);
        UiDriver.Click(w, "Panels/Rateus_Panel/NoThanks");
        Assert.Equal(1, Prefs.GetInt("PanelState"));
        Assert.True(card.ActiveSelf);
        w.Input.SetKey(Key.Up, true); // the keys drive under the card
        hw.Run(2);
        w.Input.SetKey(Key.Up, false);
        Assert.False(card.ActiveSelf);
        // Giving way to the moving bus is not a dismissal here either: the flag is written when
        // the player closes the card, not when it hides.
        Assert.Equal(0, Prefs.GetInt("ControlsCard"));

        // Over the end panels neither is up.
        ctl.complete_panel!.SetActive(true);
        hw.Frame();
        Assert.False(ctl.Rateus_Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    public void The_controls_card_opens_by_itself_only_for_a_player_new_to_it(int dismissed, int progress)
    {
        // Start is not used because the saved values must be in the store before Play reads them,
        // and Start offers no way to set PanelState or Llevels.
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        hw.Store.SetInt("ControlsCard", dismissed);
        hw.Store.SetInt("PanelState", 1); // no rate-us prompt for the card to wait for
        hw.Store.SetInt("Llevels", progress);
        GameLauncher.Play(hw.World, 1, 1, 1, false);
        hw.Frames(2);
        // Of the three cases only (0, 0) opens the card. (0, 2) stays shut because progress is
        // past 1, and (1, 0) because the card was dismissed before.
        Assert.Equal(dismissed == 0 && progress <= 1, hw.World.Find("ControlsCard/controls_card")!.ActiveSelf);
    }

    [Fact]
    public void Every_start_marker_of_the_scene_stands_on_a_road_facing_along_it()
    {
        var (_, ctl) = Start(1, 1);
        var spawner = ctl.GetComponent<BusSpon>()!;
        // The markers are found by reflection, so a new one is checked without a change here
        // beyond the count. The bus is a GameObject field of the spawner too and is taken out. The
        // count keeps the loop below from passing on an empty list.
        var markers = ReferenceFields(spawner).Select(f => f.Value).OfType<GameObject>().Where(g => g != spawner.Bus).ToList();
        Assert.Equal(35, markers.Count);
        foreach (var m in markers)
        {
            var p = new Vector2(m.Transform.Position.X, m.Transform.Position.Z);
            var f = m.Transform.Forward;
            // With X first, Atan2 gives the heading measured from +Z towards +X: a forward of (0,
            // 0, 1) gives 0 degrees and (1, 0, 0) gives 90.
            float heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            // At a crossing RoadsAt can give more than one road; it is enough that the marker
            // lines up with one of them. A marker off the road gets no roads and fails.
            Assert.Contains(CityLayout.RoadsAt(p), r => CityLayout.AngleToRoad(r, heading) < 1f);
        }
    }

    [Theory]
    [InlineData(1, 3, "slevel_3")]
    [InlineData(2, 10, "longlevel_10")]
    [InlineData(3, 4, "parking_4")]
    [InlineData(4, 5, "Traffic_Level_5")]
    public void Play_switches_on_only_the_chosen_level_and_puts_the_bus_on_its_start(int mode, int level, string root)
    {
        var (hw, ctl) = Start(mode, level);
        // And binds tighter than or, so the exclusion of parking_city touches only the parking_
        // names. That field holds the car park scenery, not a level root, and would make the count
        // 36.
        var roots = typeof(game).GetFields().Where(f => f.FieldType == typeof(GameObject) && (f.Name.StartsWith("slevel_")
            || f.Name.StartsWith("longlevel_") || f.Name.StartsWith("parking_") && f.Name != "parking_city" || f.Name.StartsWith("Traffic_Level_")))
            .Select(f => (GameObject)f.GetValue(ctl)!).ToList();
        Assert.Equal(35, roots.Count);
        // Compares the whole list of active roots with a single name, so a second level left on
        // fails as surely as the wrong one.
        Assert.Equal(new[] { root }, roots.Where(r => r.ActiveSelf).Select(r => r.Name));
        Assert.Equal(mode != 3, ctl.Main_city!.ActiveSelf);
        Assert.Equal(mode == 3, ctl.parking_city!.ActiveSelf);
        Assert.Equal(mode is 1 or 2, ctl.MiniMap!.ActiveSelf);

        var data = LevelCatalog.Shipped.Get(mode, level)!;
        var bus = ctl.Transform;
        Assert.True(Vector2.Distance(new Vector2(bus.Position.X, bus.Position.Z), data.Start.Point) < 0.05f);
        var heading = CityLayout.HeadingVector(data.Start.Heading);
        // Both vectors are flat and close to unit length, so a dot product above 0.999 allows
        // about 2.5 degrees between the bus and the start heading.
        Assert.True(Vector2.Dot(new Vector2(bus.Forward.X, bus.Forward.Z), heading) > 0.999f);
        _ = hw;
    }

    [Fact]
    public void A_second_build_reuses_the_cached_scenery()
    {
        // The cache is static and may hold meshes from an earlier test. Without clearing it the
        // first build could generate few or none, and the check for more than ten would fail.
        SceneAssets.Clear();
        var (hw, _) = Start(1, 1);
        int generated = SceneAssets.GeneratedMeshes;
        Assert.True(generated > 10, $"only {generated} meshes were generated");
        var first = hw.World.FindAll<MeshRenderer>(true).Where(r => r.GameObject.IsStatic).Select(r => r.Mesh).ToHashSet();
        var ads = AdManager2024.instance;
        Assert.NotNull(ads);

        GameLauncher.Play(hw.World, 2, 4, 2, false);
        hw.Frames(2);
        Assert.Equal(generated, SceneAssets.GeneratedMeshes);
        var second = hw.World.FindAll<MeshRenderer>(true).Where(r => r.GameObject.IsStatic).Select(r => r.Mesh).ToList();
        Assert.NotEmpty(second);
        // The second level need not use all the meshes of the first, so each one only has to be
        // found among them. Together with the unchanged counter this shows reuse by instance, not
        // equal copies.
        Assert.All(second, m => Assert.Contains(m, first));
        // The ad manager made for the first level survives the reload, and no second one is made.
        Assert.Same(ads, AdManager2024.instance);
        Assert.Single(hw.World.FindAll<AdManager2024>(true));
    }

    [Fact]
    public void On_screen_buttons_and_keys_work_the_lamps_and_the_vehicle_indicator_alike()
    {
        var (hw, ctl) = Start(4, 1);
        var w = hw.World;
        ctl.Rateus_Panel!.SetActive(false);
        UiDriver.Click(w, "HUD/enguinestart_btn");
        hw.Run(1.7);
        Assert.True(ctl.control_Btnss!.ActiveInHierarchy);
        Assert.True(ctl.eng!.EngineRunning);

        UiDriver.Click(w, "Canvess/control_Btnss/IndicatorLeft");
        Assert.Equal(1, ctl.leftindicater_count);
        Assert.Equal(2, ctl.eng.IndicatorState);
        Assert.True(ctl.Left_mat!.IsKeywordEnabled(Material.EmissionKeyword));

        UiDriver.PressKey(w, Key.E);
        // E is pressed with the left signal still on: the right one replaces it at once, without a
        // second press of Q.
        Assert.Equal(1, ctl.rightindicater_count);
        Assert.Equal(0, ctl.leftindicater_count);
        Assert.Equal(1, ctl.eng.IndicatorState);

        UiDriver.PressKey(w, Key.L);
        Assert.Equal(1, ctl.headlight_count);
        Assert.True(ctl.headlight!.ActiveSelf);
        // The headlights light the road ahead themselves: two spot lights at the bus's front, shining forwards.
        var beams = w.GetOrAddSystem<RenderRegistry>().LocalLights.Where(l => l.Transform.Parent == ctl.headlight.Transform).ToList();
        Assert.Equal(2, beams.Count);
        // The first dot product keeps each beam within about 26 degrees of straight ahead. The
        // second projects the lamp's offset onto the bus's forward axis, which gives how many
        // metres it sits ahead of the bus's origin.
        Assert.All(beams, b => Assert.True(b.Type == LightType.Spot && Vector3.Dot(b.Direction, ctl.Transform.Forward) > 0.9f
            && Vector3.Dot(b.Position - ctl.Transform.Position, ctl.Transform.Forward) > 5.9f));

        UiDriver.PressKey(w, Key.C);
        Assert.Equal(1, ctl.cameracount);
        Assert.True(ctl.in_camera!.ActiveSelf);

        UiDriver.PressKey(w, Key.H);
        Assert.True(ctl.bushorn!.IsPlaying);

        UiDriver.Click(w, "Canvess/control_Btnss/Gear");
        Assert.Equal(1, ctl.g!.Direction);
        Assert.Equal(HudBuilder.GearD, ctl.img!.Sprite);
    }

    /// <summary>
    /// Brings a started level to the point where signals can be given. The on-screen buttons can
    /// only be clicked once control_Btnss is active, hence the wait and the check.
    /// </summary>
    private static game Driving(HeadlessWorld hw, game ctl)
    {
        ctl.Rateus_Panel!.SetActive(false);
        UiDriver.Click(hw.World, "HUD/enguinestart_btn");
        hw.Run(1.7);
        Assert.True(ctl.control_Btnss!.ActiveInHierarchy);
        return ctl;
    }

    // One press of a signal input: the on-screen button, its key, or its gamepad button.
    private static void Signal(HeadlessWorld hw, string how, int side)
    {
        var w = hw.World;
        // Side uses the vehicle's own codes: 2 is left, 1 is right and anything else, 3 by custom,
        // the hazards. A value of how other than button or key is taken as the gamepad.
        switch (how)
        {
            case "button":
                UiDriver.Click(w, "Canvess/control_Btnss/" + (side == 2 ? "IndicatorLeft" : side == 1 ? "IndicatorRight" : "Hazard"));
                break;
            case "key":
                UiDriver.PressKey(w, side == 2 ? Key.Q : side == 1 ? Key.E : Key.X);
                break;
            default:
                var pad = side == 2 ? PadButton.LeftBumper : side == 1 ? PadButton.RightBumper : PadButton.Back;
                w.Input.PadConnected = true;
                w.Input.SetPadButton(pad, true);
                // The button needs a frame while down, or press and release would fall between two
                // frames and go unnoticed. The frame after the release lets the next Signal count
                // as a new press.
                hw.Frame();
                w.Input.SetPadButton(pad, false);
                hw.Frame();
                break;
        }
    }

    // The vehicle's state, the level controller's counters, both lamps, the tick and the on-screen buttons agree.
    private static void AssertSignalsInStep(HeadlessWorld hw, game ctl, int state, string step)
    {
        var v = ctl.eng!;
        Assert.True(state == v.IndicatorState, $"{step}: the vehicle signals {v.IndicatorState}, expected {state}");
        // State 3 sets both sides, so hazards light both lamps. The counters follow the state
        // alone, while lamps and icons also need the lit half of the flash; reading lit from the
        // vehicle makes the check valid at any moment.
        bool left = state is 2 or 3, right = state is 1 or 3, lit = v.IndicatorLampLit;
        Assert.Equal((left ? 1 : 0, right ? 1 : 0), (ctl.leftindicater_count, ctl.rightindicater_count));
        Assert.True((left && lit) == ctl.Left_mat!.IsKeywordEnabled(Material.EmissionKeyword), $"{step}: left lamp");
        Assert.True((right && lit) == ctl.Rightmat!.IsKeywordEnabled(Material.EmissionKeyword), $"{step}: right lamp");
        Assert.Equal(state != 0, ctl.indicatersound!.IsPlaying);
        // Under hazards all three buttons flash, since left and right are both on; with state 2
        // only IndicatorLeft does. The colour must match in both directions, so a button left
        // amber in the dark half fails.
        foreach (var (name, on) in new[] { ("IndicatorLeft", left), ("IndicatorRight", right), ("Hazard", state == 3) })
        {
            var icon = hw.World.Find("Canvess/control_Btnss/" + name + "/Icon")!.GetComponent<Image>()!;
            Assert.True((on && lit) == (icon.Color == HudBuilder.SignalAmber), $"{step}: the {name} button");
        }
    }

    [Theory]
    [InlineData("button", "button", "button")]
    [InlineData("key", "key", "key")]
    [InlineData("pad", "pad", "pad")]
    [InlineData("button", "key", "pad")]
    [InlineData("key", "pad", "button")]
    [InlineData("pad", "button", "key")]
    public void Every_way_of_signalling_keeps_the_lamps_the_buttons_and_the_vehicle_in_step(string first, string second, string third)
    {
        var (hw, ctl) = Start(4, 1);
        Driving(hw, ctl);
        // The expected states trace the rules: right replaces left, hazards override a side, a
        // side pressed under hazards takes over (3 to 2), and a repeated press switches off (3 to
        // 0, 1 to 0). Each step depends on the state left by the one before, so the order can't be
        // changed freely.
        var steps = new (string How, int Side, int Expected)[]
        {
            (first, 2, 2), (second, 1, 1), (third, 3, 3), (first, 2, 2), (second, 3, 3), (third, 3, 0), (first, 1, 1), (second, 1, 0),
        };
        foreach (var (how, side, expected) in steps)
        {
            string step = $"{how} {(side == 2 ? "left" : side == 1 ? "right" : "hazards")}";
            Signal(hw, how, side);
            AssertSignalsInStep(hw, ctl, expected, step);
            // At one and a half flashes a second a flash lasts 0.67 s and is lit for the first
            // 0.33 s, so 0.4 s after the press the lamp is dark.
            hw.Run(0.4); // into the dark half of the flash: still in step
            AssertSignalsInStep(hw, ctl, expected, step + ", later");
        }
    }

    [Fact]
    public void Indicator_lamps_and_their_button_flash_one_and_a_half_times_a_second_in_step_with_the_flasher()
    {
        var (hw, ctl) = Start(4, 1);
        Driving(hw, ctl);
        Signal(hw, "key", 2);
        var icon = hw.World.Find("Canvess/control_Btnss/IndicatorLeft/Icon")!.GetComponent<Image>()!;
        int frames = 0, litFrames = 0, lightings = 0;
        // The press has already lit the lamp, so the loop starts from lit and doesn't count that
        // first flash as a new lighting.
        bool was = true;
        for (double end = hw.World.RealTime + 4.2; hw.World.RealTime < end; frames++)
        {
            hw.Frame();
            bool lamp = ctl.Left_mat!.IsKeywordEnabled(Material.EmissionKeyword);
            Assert.Equal(ctl.eng!.IndicatorLampLit, lamp);
            Assert.Equal(lamp, icon.Color == HudBuilder.SignalAmber);
            Assert.False(ctl.Rightmat!.IsKeywordEnabled(Material.EmissionKeyword));
            if (lamp) litFrames++;
            if (lamp && !was) lightings++;
            was = lamp;
        }
        // New lightings come about every 0.67 s after the press, the sixth near 4.0 s and a
        // seventh not before 4.67 s; 4.2 s lies between them. The lit share is then about 2.2 s of
        // 4.2 s, or 0.52, inside the range below.
        Assert.Equal(6, lightings);
        Assert.InRange(litFrames / (double)frames, 0.45, 0.55);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_starts_the_engine_and_follows_the_road_round_a_turn(int lesson)
    {
        var (hw, ctl) = Start(4, lesson, autopilot: true, traffic: 1);
        var route = LevelCatalog.Shipped.Get(4, lesson)!.Route;
        // Where the bend ends: the first point from which the route runs straight to its end.
        var last = Vector2.Normalize(route[^1] - route[^2]);
        // Index i stands for the leg from point i to i + 1, hence Count - 1 legs. The last leg
        // always matches itself, so First finds one, but the result is the bend's end only if no
        // leg before the bend already points the same way.
        int bendEnd = Enumerable.Range(0, route.Count - 1).First(i => Vector2.Dot(Vector2.Normalize(route[i + 1] - route[i]), last) > 0.999f);
        float worst = 0;
        // The condition also measures: each time it runs it records the worst distance from the
        // route and stops the test on the spot if the bus is off the road.
        bool done = hw.RunUntil(() =>
        {
            var p = new Vector2(ctl.Transform.Position.X, ctl.Transform.Position.Z);
            worst = MathF.Max(worst, RouteGeometry.DistanceToRoute(route, p));
            Assert.True(CityLayout.IsOnRoad(p), $"the bus left the road at {p}");
            var f = ctl.Transform.Forward;
            // Done means 40 m beyond the bend, measured along the last leg, and facing within
            // about 11 degrees of it, so a bus that merely slides past the corner doesn't count.
            return Vector2.Dot(p - route[bendEnd], last) > 40 && Vector2.Dot(new Vector2(f.X, f.Z), last) > 0.98f;
        }, 120);
        Assert.True(done, $"the bus did not get round the turn; it is at {ctl.Transform.Position}");
        Assert.True(worst < 2.5f, $"the bus strayed {worst:0.0} m from its lane");
        Assert.InRange(ctl.eng!.SpeedKmh, 10, 40);
    }

    [Theory]
    [InlineData(true, false, true, "")]
    [InlineData(false, true, true, "the route was driven but the level did not finish")]
    [InlineData(false, false, true, "the route was driven but the level did not finish")]
    [InlineData(false, true, false, "the level failed with 120 m of the route left")]
    [InlineData(false, false, false, "120 m of the route left")]
    public void The_level_verifier_calls_a_level_failed_only_when_it_failed_before_the_route_was_driven(bool complete, bool failed, bool arrived, string why)
    {
        // The cases fix the precedence: complete wins over the rest, then arrived decides before
        // failed is looked at. A level that failed after its route was driven therefore reads as
        // not finished, and the metres left appear only when the bus did not arrive.
        Assert.Equal(why, LevelVerifier.Verdict(complete, failed, arrived, 120));
    }

    [Fact]
    public void The_level_verifier_reports_each_level_and_leaves_the_players_saved_data_alone()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld();
        hw.Store.SetInt("coins", 123);
        // Level 2 is put before level 1 so that the report shows it keeps the order it was given.
        var levels = new[] { LevelCatalog.Shipped.Get(3, 2)!, LevelCatalog.Shipped.Get(3, 1)! };
        var output = new StringWriter();
        int completed = LevelVerifier.Run(output, levels);
        // Trimming drops a carriage return before the line feed, so the check holds with either
        // line ending.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("parking:2 ", lines[0]);
        Assert.StartsWith("parking:1 ", lines[1]);
        // The test doesn't ask that both levels complete, only that the summary agrees with the
        // returned count; three lines are one for each level and the summary.
        Assert.Equal($"{completed} of 2 levels completed", lines[2]);
        // The verifier must hand back the very store it found, not one with equal contents, or
        // later saves in this process would go elsewhere.
        Assert.Same(hw.Store, Prefs.Store);
        Assert.Equal(123, Prefs.GetInt("coins"));
    }
}

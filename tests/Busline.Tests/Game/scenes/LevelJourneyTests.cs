using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.scenes;

/// <summary>Levels played through in the real driving scene, the buttons pressed as a player presses them.</summary>
[Collection("World")]
public sealed class LevelJourneyTests
{
    /// <summary>
    /// The step length in seconds. It is handed to UiDriver as well as to the world, so that frames
    /// run by a click or key press are as long as the others.
    /// </summary>
    private const float Frame = 1f / 30f;

    private static (HeadlessWorld Hw, game Ctl, Autopilot Pilot) Play(int mode, int level)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        var ctl = GameLauncher.Play(hw.World, mode, level, 1, true)!;
        var pilot = ctl.GetComponent<Autopilot>()!;
        pilot.PressStopButtons = false;
        hw.Frame();
        // A new player's first level asks to be rated, then opens the controls card; the player closes the one
        // and reads and dismisses the other.
        if (ctl.Rateus_Panel is { ActiveSelf: true }) UiDriver.Click(hw.World, "Panels/Rateus_Panel/Close", Frame);
        if (hw.World.Find("ControlsCard/controls_card") is { ActiveSelf: true })
            UiDriver.Click(hw.World, "ControlsCard/controls_card/Card/GotIt", Frame);
        return (hw, ctl, pilot);
    }

    /// <summary>
    /// Looked up anew on each call, so after a scene change it finds the guide of the current
    /// scene.
    /// </summary>
    private static LevelGuide Guide(HeadlessWorld hw) => hw.World.FindFirst<LevelGuide>()!;

    [Fact]
    public void Short_level_1_from_the_start_through_its_stop_to_the_finish_pays_and_opens_level_2()
    {
        var (hw, ctl, _) = Play(1, 1);
        var w = hw.World;
        hw.Frames(2);
        Assert.Equal(LevelGuide.GuideStep.DriveToStop, LevelGuide.Decide(ctl, ctl.slevel_1).Step);
        // The stop is round two blocks to the left first: the guide tells the turn, not the stop's bearing.
        Assert.Equal("Turn left in 40 m", Guide(hw).Objective);
        Assert.StartsWith("Bus stop: ", Guide(hw).GoalLineText);
        Assert.Equal("Stop 1", Guide(hw).Target?.Name);
        Assert.False(w.Find("Guide/TargetMarker")!.ActiveSelf);

        // The autopilot drives to the stop, which holds the bus and offers the door.
        Assert.True(hw.RunUntil(() => ctl.door_num == 1, 120), "the bus never reached the stop");
        Assert.True(ctl.GetComponent<Rigidbody>()!.IsKinematic);
        hw.Frame();
        Assert.Equal("Press O to open the door", Guide(hw).Objective);
        // The stop camera found a place with nothing between it and the door.
        var view = ctl.passengercamera!.GetComponent<PassengerView>()!;
        var aim = ctl.Transform.TransformPoint(BusBuilder.PassengerPlaces[view.Chosen].Aim);
        Assert.False(CityGeometry.CameraSolids.Cast(aim, view.Transform.Position, 0.2f, out _), "the stop camera looks through scenery");
        UiDriver.Click(w, "HUD/door_btn", Frame);
        Assert.Equal(1, ctl.door_count);
        Assert.True(ctl.inpassenger!.ActiveSelf);
        var walkers = ctl.inpassenger.GetComponentsInChildren<pessangerpath>();
        Assert.NotEmpty(walkers);
        hw.Run(1);
        Assert.StartsWith("Passengers are boarding...", Guide(hw).Objective);

        // Within the ten seconds every passenger has walked to the door and climbed in.
        Assert.True(hw.RunUntil(() => walkers.All(p => !p.GameObject.ActiveSelf), 9), "a passenger did not reach the door in time");
        Assert.True(hw.RunUntil(() => ctl.Objectoves_panel!.ActiveSelf, 10));
        Assert.True(ctl.new_pessanger!.ActiveSelf);
        UiDriver.Click(w, "Panels/Objectoves_panel/Card/OKDRIVEON", Frame);
        Assert.False(ctl.Objectoves_panel!.ActiveSelf);
        hw.Frame();
        Assert.StartsWith("Finish: ", Guide(hw).GoalLineText);

        // On to the finish: the marker wakes on the approach, the orbit runs three seconds, the panel pays.
        var marker = ctl.slevel_1!.Find("finishspon")!;
        Assert.True(hw.RunUntil(() => marker.GetComponent<Animator>()!.Enabled, 200), "the bus never reached the finish approach");
        Assert.True(marker.GetComponent<colorchange>()!.Enabled);
        Assert.True(marker.GetComponentInChildren<rotate>()!.Enabled);
        Assert.True(hw.RunUntil(() => ctl.Finished, 60), "the bus never reached the finish");
        var orbit = (Camerarotation)ctl.rotatecamera!;
        Assert.True(orbit.Enabled);
        var camStart = orbit.Transform.Position;
        Assert.True(hw.RunUntil(() => ctl.complete_panel!.ActiveSelf, 3.1));
        Assert.False(orbit.Enabled);
        Assert.True(Vector3.Distance(camStart, orbit.Transform.Position) > 5, "the finish camera did not circle");
        Assert.False(ctl.fail_panel!.ActiveSelf);
        Assert.Equal(400, Prefs.GetInt("coins"));
        Assert.Equal(2, Prefs.GetInt("Slevels"));
        hw.Frame();
        Assert.Equal("400", ((Text)w.Find("Panels/complete_panel/Card/coinstext")!.GetComponent<Text>()!).Value);

        // Next level: the loading panel, then short level 2.
        UiDriver.Click(w, "Panels/complete_panel/Card/NEXTLEVEL", Frame);
        Assert.True(ctl.Loading_Panel!.ActiveSelf);
        int loads = w.SceneLoadCount;
        Assert.True(hw.RunUntil(() => w.SceneLoadCount > loads, 5.1));
        Assert.Equal(2, main.shortlevelno);
        hw.Frames(2);
        var next = w.FindFirst<game>()!;
        Assert.NotSame(ctl, next);
        Assert.True(next.slevel_2!.ActiveSelf);
        Assert.False(next.slevel_1!.ActiveSelf);
        var start = LevelCatalog.Shipped.Get(1, 2)!.Start;
        Assert.True(Vector2.Distance(new Vector2(next.Transform.Position.X, next.Transform.Position.Z), start.Point) < 0.1f);
        Assert.Equal(400, Prefs.GetInt("coins")); // the next level pays nothing by itself
    }

    [Fact]
    public void Every_panel_has_a_way_on_by_mouse_and_keys()
    {
        var (hw, ctl, _) = Play(1, 2);
        var w = hw.World;
        ctl.Rateus_Panel!.SetActive(false);
        // With the rate card out of the way Enter starts the engine, and the two seconds that
        // follow let the start finish. Esc can then be tested as the pause key of a bus under way.
        UiDriver.PressKey(w, Key.Enter, Frame);
        hw.Run(2);

        // Esc pauses while driving and closes the pause panel again.
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.True(ctl.pause_panel!.ActiveSelf);
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.False(ctl.pause_panel.ActiveSelf);
        UiDriver.Click(w, "HUD/PauseButton", Frame);
        Assert.True(ctl.pause_panel.ActiveSelf);
        UiDriver.Click(w, "Panels/pause_panel/Card/RESUME", Frame);
        Assert.False(ctl.pause_panel.ActiveSelf);

        // The fail panel: the skip offer comes back to it when no video plays, and Enter restarts.
        ctl.fail_panel!.SetActive(true);
        UiDriver.Click(w, "Panels/fail_panel/Card/SKIPLEVEL", Frame);
        Assert.True(ctl.adver_panel!.ActiveSelf);
        // The skip offer has to close by itself within this time and hand back to the fail panel;
        // no button is pressed for it.
        hw.Run(4.1);
        Assert.False(ctl.adver_panel.ActiveSelf);
        Assert.True(ctl.fail_panel.ActiveSelf);
        int loads = w.SceneLoadCount;
        UiDriver.PressKey(w, Key.Enter, Frame);
        Assert.True(ctl.Loading_Panel!.ActiveSelf);
        Assert.True(hw.RunUntil(() => w.SceneLoadCount > loads, 5.1));
        Assert.Equal("game", w.ActiveScene!.Name);
        // Enter on the fail panel restarts the same level, so the number stays at 2 where the
        // next-level button would have raised it.
        Assert.Equal(2, main.shortlevelno);
        // Pausing came earlier in this test, and the reloaded level must run at normal speed.
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_goal_distance_is_along_the_route_and_falls_as_the_route_is_driven()
    {
        // The first stop of short level 1 is round a block from the start: near as the crow flies, far by road.
        var (hw, ctl, _) = Play(1, 1);
        var w = hw.World;
        ctl.Rateus_Panel!.SetActive(false);
        // The figure behind the goal line, before it is rounded for reading.
        int Shown() => (int)MathF.Round(Guide(hw).GoalAlong - Guide(hw).Tracker!.Along);
        hw.Frames(2);
        var stop = Guide(hw).Target!.Transform.Position;
        var bus = ctl.Transform.Position;
        float straight = new System.Numerics.Vector2(stop.X - bus.X, stop.Z - bus.Z).Length();
        int first = Shown();
        Assert.True(first > 3 * straight, $"{first} m shown for a stop {straight:0} m away over {LevelCatalog.Shipped.Get(1, 1)!.RouteLength:0} m of route");

        int last = first;
        Assert.True(hw.RunUntil(() =>
        {
            int now = Shown();
            Assert.True(now <= last + 3, $"the distance rose from {last} m to {now} m");
            last = now;
            return ctl.door_num == 1;
        }, 150), "the bus never reached the stop");
        Assert.True(last < 20, $"{last} m shown at the stop");
    }

    [Theory]
    [InlineData(4, 2, "Signal every turn: Q left, E right")]
    [InlineData(4, 5, "Keep below 50 km/h")]
    [InlineData(1, 1, "")]
    [InlineData(3, 1, "")]
    public void A_lesson_keeps_its_rule_under_the_objective_line(int mode, int level, string rule)
    {
        var (hw, ctl, _) = Play(mode, level);
        ctl.Rateus_Panel!.SetActive(false);
        hw.Frames(2);
        var guide = Guide(hw);
        // An empty rule in the test data stands for a level without a lesson rule, and there the
        // line has to be hidden and its text empty.
        Assert.Equal(rule.Length > 0, guide.Rule!.ActiveSelf);
        Assert.Equal(rule, guide.RuleText!.Value);
        // Gone with the objective line when the level ends.
        ctl.complete_panel!.SetActive(true);
        hw.Frame();
        Assert.False(guide.Rule.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_tells_the_clock_as_it_is_and_opens_the_controls_screen()
    {
        var (hw, ctl, _) = Play(1, 3);
        var w = hw.World;
        ctl.Rateus_Panel!.SetActive(false);
        string Note() => ((Text)w.Find("Panels/pause_panel/Card/Text")!.GetComponent<Text>()!).Value;

        // Before the engine start the clock stands still.
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.Equal(PauseNote.NotStarted, Note());

        // The Controls screen comes up over the pause panel; Esc closes it first, then resumes.
        UiDriver.Click(w, "Panels/pause_panel/Card/CONTROLS", Frame);
        Assert.True(w.Find("ControlsScreen/controls_screen")!.ActiveSelf);
        Assert.True(ctl.pause_panel!.ActiveSelf);
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.False(w.Find("ControlsScreen/controls_screen")!.ActiveSelf);
        Assert.True(ctl.pause_panel.ActiveSelf);
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.False(ctl.pause_panel.ActiveSelf);

        UiDriver.PressKey(w, Key.Enter, Frame);
        hw.Run(2);
        Assert.True(ctl.t!.Started);
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.Equal(PauseNote.Running, Note());
    }

    [Fact]
    public void Esc_on_an_end_panel_goes_home_behind_the_loading_screen_which_takes_the_keys()
    {
        var (hw, ctl, _) = Play(2, 1);
        var w = hw.World;
        ctl.Rateus_Panel!.SetActive(false);
        ctl.complete_panel!.SetActive(true);
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.True(ctl.Loading_Panel!.ActiveSelf);
        // Neither key may get past the loading panel: Esc would otherwise open the pause panel,
        // and Enter would press the end panel's button behind it.
        UiDriver.PressKey(w, Key.Escape, Frame);
        UiDriver.PressKey(w, Key.Enter, Frame);
        Assert.False(ctl.pause_panel!.ActiveSelf);
        int loads = w.SceneLoadCount;
        Assert.True(hw.RunUntil(() => w.SceneLoadCount > loads, 5.1));
        Assert.Equal("main", w.ActiveScene!.Name);
        Assert.Equal(loads + 1, w.SceneLoadCount);
    }

    [Fact]
    public void At_a_stop_O_opens_the_door_as_its_button_would_and_the_objectives_card_confirms_with_Enter()
    {
        var (hw, ctl, _) = Play(1, 1);
        var w = hw.World;
        // The key is shown on the door button's cap and on the controls card.
        Assert.Equal("O", w.Find("HUD/door_btn/KeyCap/Key")!.GetComponent<Text>()!.Value);
        Assert.Contains(w.Find("ControlsCard")!.GetComponentsInChildren<Text>(true), t => t.Value == "Open the door at a stop");
        // Away from a stop the key does nothing.
        UiDriver.PressKey(w, Key.O, Frame);
        Assert.Equal(0, ctl.door_count);

        Assert.True(hw.RunUntil(() => ctl.door_num == 1, 120));
        hw.Frame();
        Assert.Equal("Press O to open the door", Guide(hw).Objective);
        // With the pause panel over the door button, the key reaches it no more than a click would.
        UiDriver.PressKey(w, Key.Escape, Frame);
        Assert.True(ctl.pause_panel!.ActiveSelf);
        UiDriver.PressKey(w, Key.O, Frame);
        Assert.Equal(0, ctl.door_count);
        UiDriver.PressKey(w, Key.Escape, Frame);
        UiDriver.PressKey(w, Key.O, Frame);
        Assert.Equal(1, ctl.door_count);
        Assert.True(ctl.inpassenger!.ActiveSelf);
        hw.Run(1);
        Assert.StartsWith("Passengers are boarding...", Guide(hw).Objective);

        Assert.True(hw.RunUntil(() => ctl.Objectoves_panel!.ActiveSelf, 10.1));
        Assert.Equal("Drive on safely to the finish.", w.Find("Panels/Objectoves_panel/Card/Next")!.GetComponent<Text>()!.Value);
        UiDriver.PressKey(w, Key.Enter, Frame);
        Assert.False(ctl.Objectoves_panel!.ActiveSelf);
        Assert.False(ctl.GetComponent<Rigidbody>()!.IsKinematic);
    }
}

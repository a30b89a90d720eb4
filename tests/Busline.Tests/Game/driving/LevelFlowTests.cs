/*
 * Drives the level controller through a whole level on a light fixture instead of the real scene.
 * Level() selects a mode and level and builds the fixture; a test then places the bus in trigger
 * volumes or calls the controller's button handlers, and reads the outcome from panels, cameras,
 * the bus body and static state such as Timer, Prefs, AudioListener and main. Timed steps are
 * mostly checked against the game clock, once 0.05 seconds before they fall due and once when they
 * do. Scene changes are read as a pending scene, or as a load count once the clock has run past
 * them.
 */
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.driving;

/// <summary>Stops, doors, finish, fail, pause, next level and the transitions of the level controller, on the
/// small driving scene.</summary>
[Collection("World")]
public sealed class LevelFlowTests
{
    /// <summary>
    /// Builds a running level with the rate-us panel put away. With menu false the "main" scene
    /// stays unregistered, so going home has no target.
    /// </summary>
    private static DrivingFixture Level(int mode = 1, int level = 1, bool menu = true)
    {
        var w = GameTestWorld.Create();
        // The scene the fixture stands in for, and the menu, so that reloads and "home" have somewhere to go.
        w.World.RegisterScene("game", 3, _ => { });
        if (menu) w.World.RegisterScene("main", 2, _ => { });
        // This load is the first one counted, so a test that expects no scene change looks for a
        // SceneLoadCount of 1.
        w.Load("game");
        // The choice has to be made before the fixture is built, because the controller sets the
        // level up from it.
        Selection.Current.Select(mode, level);
        var f = new DrivingFixture(w);
        f.Game.Rateus_Panel!.SetActive(false);
        w.Frame();
        return f;
    }

    /// <summary>
    /// The controller holds the bus by making its body kinematic, so true here means held and false
    /// means free to roll.
    /// </summary>
    private static bool Kinematic(DrivingFixture f) => f.Body.IsKinematic;

    /// <summary>
    /// door_num says which door step is due and door_count whether the door is shut (0) or open
    /// (1). With 1 and 0 the door opens, the count becomes 1, passengers appear and the boarding
    /// wait starts while the bus stays held; with 1 and 1 it closes and the bus is released. The
    /// last two rows lie outside the table and must change nothing.
    /// </summary>
    [Theory]
    // door_num, door_count -> parameter set, door_count after, controls released, wait started, passengers shown
    [InlineData(1, 0, "Open", 1, false, true, true)]
    [InlineData(1, 1, "Close", 0, true, true, false)]
    [InlineData(2, 0, "Open", 1, false, true, false)]
    [InlineData(2, 1, "Close", 0, false, true, false)]
    [InlineData(0, 0, "Open", 1, false, false, false)]
    [InlineData(0, 1, "Close", 0, false, false, false)]
    [InlineData(3, 0, null, 0, false, false, false)]
    [InlineData(1, 2, null, 2, false, false, false)]
    public void The_door_button_follows_the_door_table(int doorNum, int doorCount, string? parameter, int countAfter,
        bool released, bool waits, bool passengers)
    {
        var f = Level();
        var g = f.Game;
        // The bus starts held, the button enabled and the arrow showing, so that both a change and
        // the lack of one can be seen afterwards.
        f.Body.IsKinematic = true;
        g.door_num = doorNum;
        g.door_count = doorCount;
        f.DoorButton.Interactable = true;
        g.door_arrow!.SetActive(true);

        g.doorani();

        // A null parameter makes both comparisons expect false, which covers the rows where the
        // door must not move at all.
        Assert.Equal(parameter == "Open", f.Door.GetBool("Open"));
        Assert.Equal(parameter == "Close", f.Door.GetBool("Close"));
        Assert.Equal(countAfter, g.door_count);
        Assert.Equal(parameter == null, f.DoorButton.Interactable);
        Assert.Equal(released, !Kinematic(f));
        Assert.Equal(released, g.control_Btnss!.ActiveSelf);
        Assert.Equal(passengers, g.inpassenger!.ActiveSelf);
        // The open steps take the hint arrow away and hiss.
        bool openSteps = parameter == "Open" && doorNum != 0;
        Assert.Equal(!openSteps, g.door_arrow.ActiveSelf);
        Assert.Equal(openSteps, g.dooropen_sound!.IsPlaying);

        // Just past the boarding time a started wait has opened the objectives panel and cleared
        // door_num. Without a wait door_num keeps the value it was given.
        f.W.Run(game.BoardingTime + 0.1);
        Assert.Equal(waits, g.Objectoves_panel!.ActiveSelf);
        Assert.Equal(waits ? 0 : doorNum, g.door_num);
    }

    [Fact]
    public void A_stop_holds_the_bus_until_the_door_opens_ten_seconds_of_boarding_close_it_and_OK_drives_on()
    {
        var f = Level();
        var g = f.Game;
        // With the engine started first, the control buttons are up when the bus arrives, so their
        // absence below is the work of the stop.
        g.engstart();
        f.W.Run(1.6);
        // Volume and PlaceBus take the same position along the road, so equal numbers put the bus
        // inside the volume.
        var stop = f.Volume("start", 30, "slevel_1");
        f.PlaceBus(30);

        // The stop switches its own volume off on entry, which is what keeps it from firing again.
        Assert.False(stop.ActiveSelf);
        Assert.True(Kinematic(f));
        Assert.False(g.control_Btnss!.ActiveSelf);
        Assert.True(f.DoorButton.Interactable);
        Assert.Equal(1, g.door_num);
        Assert.True(g.passengercamera!.ActiveSelf);
        Assert.False(g.out_camera!.ActiveSelf);
        Assert.False(g.in_camera!.ActiveSelf);
        Assert.True(g.door_arrow!.ActiveSelf);
        Assert.True(g.openthedoor_sounnd!.IsPlaying);

        // Nothing opens by itself.
        f.W.Run(5);
        Assert.False(f.Door.GetBool("Open"));
        Assert.False(g.inpassenger!.ActiveSelf);

        // Taken before the click, so that the end of boarding can be checked at an absolute time
        // and not after a sum of rounded frames.
        double opened = f.W.World.GameTime;
        // Click reports whether the button accepted the press; while it is not interactable the
        // result is false, as checked further down.
        Assert.True(f.DoorButton.Click());
        Assert.True(f.Door.GetBool("Open"));
        Assert.True(g.inpassenger.ActiveSelf);
        Assert.False(g.door_arrow.ActiveSelf);
        // The button rests for the whole boarding.
        Assert.False(f.DoorButton.Click());

        f.W.RunToGameTime(opened + game.BoardingTime - 0.05);
        Assert.False(g.Objectoves_panel!.ActiveSelf);
        Assert.Equal(1, g.door_num);
        Assert.True(g.inpassenger.ActiveSelf);
        Assert.False(AudioListener.Pause);

        f.W.RunToGameTime(opened + game.BoardingTime);
        Assert.Equal(0, g.door_num);
        Assert.True(f.Door.GetBool("Close"));
        Assert.Equal(0, g.door_count);
        Assert.False(g.inpassenger.ActiveSelf);
        Assert.True(g.new_pessanger!.ActiveSelf);
        Assert.False(g.passengercamera.ActiveSelf);
        Assert.True(g.out_camera.ActiveSelf);
        // The end of boarding pauses the listener and leaves its volume alone. OK therefore only
        // has to clear Pause, whereas the pause menu and the fail panel work through Volume.
        Assert.True(AudioListener.Pause);
        Assert.True(g.Objectoves_panel.ActiveSelf);
        Assert.False(f.DoorButton.Interactable);
        // Boarding closes the door but does not free the bus: only OK does, so it cannot roll off
        // behind the objectives panel.
        Assert.True(Kinematic(f));

        g.okbtn();
        Assert.False(g.Objectoves_panel.ActiveSelf);
        Assert.False(AudioListener.Pause);
        Assert.False(Kinematic(f));
        Assert.True(g.control_Btnss.ActiveSelf);
        Assert.True(g.manimap!.ActiveSelf);
        Assert.True(g.keepderivesafe_sound!.IsPlaying);
        Assert.Equal(1f, Time.Scale);
        Assert.False(f.DoorButton.Click());
    }

    [Fact]
    public void The_inside_view_comes_back_after_boarding_when_it_was_the_players_choice()
    {
        var f = Level();
        var g = f.Game;
        // Chooses the inside view before the stop. The passenger camera then takes over, and the
        // end of boarding must return to this choice and not to the outside view that comes back
        // by default.
        g.inoutcam();
        f.Volume("start", 30, "slevel_1");
        f.PlaceBus(30);
        g.doorani();
        f.W.Run(game.BoardingTime + 0.1);
        Assert.True(g.in_camera!.ActiveSelf);
        Assert.False(g.out_camera!.ActiveSelf);
    }

    [Fact]
    public void A_stop_volume_fires_once_and_a_fail_volume_on_every_entry()
    {
        var f = Level();
        var g = f.Game;
        f.Volume("start", 40, "slevel_1");
        var fail = f.Volume("Fail", 100);

        f.PlaceBus(40);
        Assert.Equal(1, g.door_num);
        // The effects of the first entry are undone by hand, so that a second firing would show as
        // door_num going back to 1.
        g.door_num = 0;
        f.Body.IsKinematic = false;
        // The bus has to leave the volume before it can enter again, hence the detour to 70.
        f.PlaceBus(70);
        f.PlaceBus(40);
        Assert.Equal(0, g.door_num);

        f.PlaceBus(100);
        Assert.True(g.fail_panel!.ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);
        // The bus is not held and the volume stays.
        Assert.False(Kinematic(f));
        Assert.True(fail.ActiveSelf);
        // Panel and volume are put back by hand, so that only a second firing of the fail volume
        // can bring them to the failed state again.
        g.fail_panel.SetActive(false);
        AudioListener.Volume = 1;
        f.PlaceBus(130);
        f.PlaceBus(100);
        Assert.True(g.fail_panel.ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void An_arrow_volume_switches_its_first_child_off()
    {
        var f = Level();
        var arrow = f.Volume("arrow", 50);
        // The order of creation sets the order of the children, so "Sign" is the first child and
        // the one to be switched off.
        var first = new GameObject("Sign", arrow);
        var second = new GameObject("Other", arrow);
        f.PlaceBus(50);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.True(arrow.ActiveSelf);
        Assert.Equal(0, f.Game.door_num);
    }

    /// <summary>
    /// Mode 1 goes home from level 10 and also from 12, beyond its last level. Modes 3 and 4 go
    /// home only from exactly 10 and 5: level 11 or 6 loads nothing and keeps its number. Mode 0
    /// has no level to advance and reads as 0.
    /// </summary>
    [Theory]
    // mode, level -> scene loaded ("" none), level number after
    [InlineData(1, 9, "game", 10)]
    [InlineData(1, 10, "main", 10)]
    [InlineData(1, 12, "main", 12)]
    [InlineData(2, 9, "game", 10)]
    [InlineData(2, 10, "main", 10)]
    [InlineData(3, 7, "game", 8)]
    [InlineData(3, 10, "main", 10)]
    [InlineData(3, 11, "", 11)]
    [InlineData(4, 4, "game", 5)]
    [InlineData(4, 5, "main", 5)]
    [InlineData(4, 6, "", 6)]
    [InlineData(0, 3, "", 0)]
    public void Next_level_advances_the_mode_or_goes_home_after_its_last_level(int mode, int level, string scene, int after)
    {
        var f = Level(mode, level);
        f.Game.next_level();
        // No frame has run since the call, so the scene is only requested and not yet loaded. No
        // request reads as an empty name.
        Assert.Equal(scene, f.W.World.PendingScene?.Name ?? "");
        Assert.Equal(after, Progress.CurrentLevel());
        // It pays nothing and unlocks nothing.
        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.Equal(0, Prefs.GetInt("Slevels"));
    }

    [Fact]
    public void Home_without_a_menu_scene_logs_it_and_stays_in_the_level()
    {
        var f = Level(1, 10, menu: false);
        f.Game.gameplaytomainmenu();
        Assert.Null(f.W.World.PendingScene);
        Assert.True(f.W.Logged("Scene 'main' is not registered: staying in the level."));
        Assert.DoesNotContain(f.W.LogSink.Entries, e => e.Level == LogLevel.Error);

        // The transition home gives the panel back instead of leaving the loading screen up.
        f.Game.Show_Intercetial_On_Home();
        Assert.True(f.Game.Loading_Panel!.ActiveSelf);
        // The transition home falls due after five seconds, so by now it has tried to load the
        // menu and given up.
        f.W.Run(5.1);
        Assert.False(f.Game.Loading_Panel.ActiveSelf);
        Assert.Equal(1, f.W.World.SceneLoadCount);
    }

    [Fact]
    public void Finishing_with_two_seconds_on_the_clock_completes_and_never_fails()
    {
        var f = Level(1, 1);
        var g = f.Game;
        g.engstart();
        f.W.Run(1.6);
        Assert.True(f.Timer.Enabled);
        // Two seconds are left on the clock, less than the orbit and the extra run below take
        // together. If the finish did not stop the timer, the fail panel would open before the
        // last check.
        Timer.mint = 0;
        Timer.timeLeft = 2;
        f.Volume("Finish", 60, "slevel_1");
        f.PlaceBus(60);
        double reached = f.W.World.GameTime;

        Assert.True(g.Finished);
        Assert.False(f.Timer.Enabled);
        Assert.True(Kinematic(f));
        Assert.False(g.control_Btnss!.ActiveSelf);
        Assert.False(g.manimap!.ActiveSelf);
        Assert.False(g.drv_cam!.Enabled);
        Assert.True(f.OrbitCamera.Enabled);
        Assert.True(g.Endparticals!.ActiveSelf);

        // The orbit camera must still be running just before the time is up, and hand over to the
        // completion panel as soon as it is.
        f.W.RunToGameTime(reached + game.OrbitTime - 0.05);
        Assert.False(g.complete_panel!.ActiveSelf);
        Assert.True(f.OrbitCamera.Enabled);

        f.W.RunToGameTime(reached + game.OrbitTime);
        Assert.True(g.complete_panel.ActiveSelf);
        Assert.False(f.OrbitCamera.Enabled);
        Assert.False(g.Endparticals.ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);

        f.W.Run(5);
        Assert.False(g.fail_panel!.ActiveSelf);
    }

    [Theory]
    [InlineData("a fail zone")]
    [InlineData("the clock")]
    public void A_failed_level_is_not_completed_by_rolling_on_into_the_finish(string failedBy)
    {
        var f = Level(1, 1);
        var g = f.Game;
        g.engstart();
        f.W.Run(1.6);
        var finish = f.Volume("Finish", 80, "slevel_1");
        if (failedBy == "a fail zone")
        {
            f.Volume("Fail", 40);
            f.PlaceBus(40);
        }
        else
        {
            // One second on the clock and a run of 1.1 seconds let the time run out while the bus
            // is still far from the finish.
            Timer.mint = 0;
            Timer.timeLeft = 1;
            f.W.Run(1.1);
        }
        Assert.True(g.fail_panel!.ActiveSelf);

        // The bus is not held under the fail panel: it may roll on into the finish.
        f.PlaceBus(80);
        // Runs a second longer than an orbit takes, so a completion wrongly started by the finish
        // would have reached its panel by now.
        f.W.Run(game.OrbitTime + 1);
        Assert.False(g.Finished);
        Assert.True(finish.ActiveSelf);
        Assert.False(g.complete_panel!.ActiveSelf);
        Assert.False(g.Endparticals!.ActiveSelf);
        Assert.Equal((0, 0), (Prefs.GetInt("coins"), Prefs.GetInt("Slevels")));
    }

    [Fact]
    public void Pausing_holds_the_bus_and_silences_it_while_the_clock_runs_on()
    {
        var f = Level(1, 1);
        var g = f.Game;
        g.engstart();
        f.W.Run(1.6);
        // The clock is kept as minutes and seconds, so it is compared as a total: 2 minutes and 0
        // seconds is 120, and 117 after three seconds.
        var before = Timer.mint * 60 + Timer.timeLeft;

        g.pausebutton();
        Assert.True(Kinematic(f));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(g.pause_panel!.ActiveSelf);
        // Pausing leaves the time scale at 1, which is why the clock goes on counting while the
        // bus is held.
        Assert.Equal(1f, Time.Scale);
        // The extra 0.05 seconds lets the third tick of the clock fall without depending on the
        // exact frame.
        f.W.Run(3.05);
        Assert.Equal(before - 3, Timer.mint * 60 + Timer.timeLeft);

        g.resume();
        Assert.False(Kinematic(f));
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Same(g.s11, g.IMG!.Sprite);
        Assert.False(g.pause_panel.ActiveSelf);
    }

    /// <summary>
    /// A stored gamesound of 0 means sound on (volume 1, icon s11) and 1 means off (volume 0, icon
    /// s22). Neither counts until the engine has started.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    public void Resuming_brings_the_saved_sound_back_only_once_the_engine_runs(int gamesound, float volume)
    {
        var f = Level(4, 2);
        var g = f.Game;
        Prefs.SetInt("gamesound", gamesound);
        g.pausebutton();
        g.resume();
        Assert.Equal(0f, AudioListener.Volume); // before the engine start the game stays silent
        Assert.False(Kinematic(f));

        g.engstart();
        f.W.Run(1.6);
        g.pausebutton();
        g.resume();
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Same(gamesound == 0 ? g.s11 : g.s22, g.IMG!.Sprite);
    }

    [Fact]
    public void Resuming_during_boarding_keeps_the_bus_at_the_stop_and_nothing_pauses_after_the_finish()
    {
        var f = Level();
        var g = f.Game;
        f.Volume("start", 30, "slevel_1");
        f.PlaceBus(30);
        g.doorani();
        g.pausebutton();
        g.resume();
        // Resuming usually frees the bus, but here boarding is still under way, so it must stay
        // held until OK.
        Assert.True(Kinematic(f));

        f.W.Run(game.BoardingTime + 0.1);
        g.okbtn();
        f.Volume("Finish", 80, "slevel_1");
        f.PlaceBus(80);
        // Once the level is finished the pause button is ignored, so the pause panel cannot cover
        // the orbit or the completion panel.
        g.pausebutton();
        Assert.False(g.pause_panel!.ActiveSelf);
    }

    /// <summary>
    /// Context 1 is the skip offer and 2 the coin offer. The handler stores it in skip_level_No,
    /// and the reward callback reads it to decide what to grant.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_rewarded_offers_set_the_reward_context_and_the_payout_grants_it_after_the_video(int context)
    {
        var f = Level(1, 4);
        var ads = new AdsFixture(f.W);
        Prefs.SetInt("Slevels", 3);
        var g = f.Game;
        // A value that neither offer uses, so the check below proves that the handler wrote its
        // own.
        game.skip_level_No = 3;
        // Counted beforehand, because the set-up may already have asked for rewarded ads; the
        // offer must add exactly one request.
        int loadsBefore = ads.Sdk.Count(AdFormat.Rewarded);
        ads.Manager.ShowBannerRectAdmob();
        var rect = ads.Banner(AdPosition.BottomLeft);
        Assert.True(rect.Visible);

        if (context == 1) g.Skip_Level();
        else g.rewardvideo();
        double asked = f.W.World.GameTime;
        Assert.Equal(context, game.skip_level_No);
        Assert.Equal(loadsBefore + 1, ads.Sdk.Count(AdFormat.Rewarded));
        Assert.False(rect.Visible);
        Assert.True(g.adver_panel!.ActiveSelf);
        var video = new ScriptedAdsSdk.FakeAd();
        // Answers the load request with a ready video, so that there is something to show when the
        // wait ends.
        ads.Sdk.PendingRewarded!(video, null);

        f.W.RunToGameTime(asked + game.OfferWait - 0.05);
        Assert.Equal(0, video.Shows);
        f.W.RunToGameTime(asked + game.OfferWait);
        Assert.Equal(1, video.Shows);
        Assert.False(g.adver_panel.ActiveSelf);
        Assert.True(rect.Visible);

        // Nothing is granted for showing the video, only for this callback. The skip moves level 4
        // to 5, raises Slevels from 3 to 5 and reloads the scene; the coin offer pays 800 and
        // leaves the level alone.
        video.RewardCallback!(new AdReward(1, "reward"));
        if (context == 1)
        {
            Assert.Equal(5, Prefs.GetInt("Slevels"));
            Assert.Equal(5, main.shortlevelno);
            Assert.Equal("game", f.W.World.PendingScene?.Name);
            Assert.Equal(0, Prefs.GetInt("coins"));
        }
        else
        {
            Assert.Equal(800, Prefs.GetInt("coins"));
            Assert.Equal(4, main.shortlevelno);
            Assert.Null(f.W.World.PendingScene);
        }
    }

    [Fact]
    public void With_ads_switched_off_the_skip_offer_shows_its_panel_for_four_seconds_and_grants_nothing()
    {
        var f = Level(1, 4);
        var ads = new AdsFixture(f.W);
        // Counted after the ads fixture is built, so that its own requests do not hide one made by
        // the offer.
        int requests = ads.Sdk.Requests.Count;
        AdManager2024.stopShowingAllAds = true;
        var g = f.Game;

        g.Skip_Level();
        double asked = f.W.World.GameTime;
        Assert.True(g.adver_panel!.ActiveSelf);
        f.W.RunToGameTime(asked + game.OfferWait - 0.05);
        Assert.True(g.adver_panel.ActiveSelf);
        f.W.RunToGameTime(asked + game.OfferWait);
        Assert.False(g.adver_panel.ActiveSelf);
        // Runs on past the end of the offer, so that a late request, reward or scene change would
        // still be caught.
        f.W.Run(3);

        Assert.Equal(requests, ads.Sdk.Requests.Count);
        Assert.Equal(4, main.shortlevelno);
        Assert.Null(f.W.World.PendingScene);
        Assert.Equal(0, Prefs.GetInt("Slevels"));
        Assert.DoesNotContain(f.W.LogSink.Entries, e => e.Message.Contains("not ready"));
    }

    /// <summary>
    /// Times are seconds after the press. The handlers are given by name because the test calls
    /// them through reflection, which finds only public methods this way.
    /// </summary>
    public static TheoryData<string, double, string, double[]> Transitions() => new()
    {
        // handler, when the scene loads, which scene, when the ad notice of the placement appears
        { nameof(game.Show_Intercetial_On_Next), 5, "game", new[] { 3.0 } },
        { nameof(game.Show_Intercetial_On_Restart), 5, "game", new[] { 4.0 } },
        { nameof(game.Show_Intercetial_On_Home), 5, "main", new[] { 2.0 } },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_transition_keeps_its_timeline_behind_the_loading_panel(string handler, double loads, string scene, double[] notice)
    {
        var f = Level(1, 3);
        // Next and restart show their ad notice on this placement's panel, while home uses the
        // controller's own, so the placement must exist before the handler runs.
        var placement = new GameObject("callAds").AddComponent<callAds>();
        placement.Advertisment_panel = new GameObject("Advertisment_panel");
        placement.Advertisment_panel.SetActive(false);
        var ads = new AdsFixture(f.W);
        var interstitial = ads.LoadInterstitial();
        var g = f.Game;
        // The panel the ad notice of this transition shows on.
        var shown = handler == nameof(game.Show_Intercetial_On_Home) ? g.adver_panel! : placement.Advertisment_panel;

        typeof(game).GetMethod(handler)!.Invoke(g, null);
        double pressed = f.W.World.GameTime;
        Assert.True(g.Loading_Panel!.ActiveSelf);

        f.W.RunToGameTime(pressed + notice[0] - 0.05);
        Assert.False(shown.ActiveSelf);
        f.W.RunToGameTime(pressed + notice[0]);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(0, interstitial.Shows);

        f.W.RunToGameTime(pressed + loads - 0.05);
        // The count is still 1 from the fixture's own load and becomes 2 when the transition loads
        // its scene.
        Assert.Equal(1, f.W.World.SceneLoadCount);
        Assert.True(g.Loading_Panel.ActiveSelf);
        f.W.RunToGameTime(pressed + loads);
        Assert.Equal(2, f.W.World.SceneLoadCount);
        // Each interstitial falls due two seconds after its notice: the restart's comes after the scene is gone.
        Assert.Equal(notice[0] + 2 <= loads ? 1 : 0, interstitial.Shows);
        Assert.Equal(scene, f.W.World.ActiveScene!.Name);
        // Only next moves on, from level 3 to 4; restart and home leave the selected level at 3.
        Assert.Equal(scene == "game" && handler == nameof(game.Show_Intercetial_On_Next) ? 4 : 3, main.shortlevelno);
    }

    [Fact]
    public void Restart_reloads_the_same_level_and_resumes_time()
    {
        var f = Level(2, 6);
        // Time is stopped on purpose, so that the restart has to set it running again itself.
        Time.Scale = 0;
        f.Game.restart_level_Fail();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal("game", f.W.World.PendingScene?.Name);
        Assert.Equal(6, main.longlevelno);
    }
}

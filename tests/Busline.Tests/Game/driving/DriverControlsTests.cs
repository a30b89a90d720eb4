/*
 * Drives the driver's controls of a level by calling the game component's handlers directly, as
 * the on-screen buttons would, and checks what they leave behind. Results are read from lamp
 * materials, active objects, sounds, the vehicle controller and the stored preferences. Most tests
 * get a fresh world and fixture from one helper; the rate-us test builds its own because it needs
 * a store on disk. Where a handler has a delay, the test runs the world forward; elsewhere the
 * effect must be there as soon as the handler returns.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.driving;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because they write
/// static state such as Time.Scale, Prefs and AudioListener.Volume.
/// </summary>
[Collection("World")]
public class DriverControlsTests
{
    /// <summary>
    /// The mode and level are selected before the fixture is built, and one frame runs so that a
    /// test starts from a scene that has already been updated once.
    /// </summary>
    private static DrivingFixture Level(int mode = 1, int level = 1)
    {
        var w = GameTestWorld.Create();
        Selection.Current.Select(mode, level);
        var f = new DrivingFixture(w);
        w.Frame();
        return f;
    }

    private static bool Glows(Material? m) => m!.IsKeywordEnabled("_EMISSION");

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void Engine_start_brings_the_controls_up_after_1_5_seconds(int mode, bool timed)
    {
        // Level 2 is used for each mode, so only the mode decides whether the timer starts with
        // the controls.
        var f = Level(mode, 2);
        var g = f.Game;
        // Taken before the press, so that 1.4 and 1.5 below are measured from the press and not
        // from the start of the world.
        double pressed = f.W.World.GameTime;
        g.engstart();

        // The sound and the hidden button come with the press itself: no frame has run yet.
        Assert.True(g.startsoundengine!.IsPlaying);
        Assert.False(g.enguinestart_btn!.ActiveSelf);

        f.W.RunToGameTime(pressed + 1.4);
        Assert.False(g.control_Btnss!.ActiveSelf);
        Assert.False(f.Engine.EngineRunning);
        Assert.False(f.Timer.Enabled);

        f.W.RunToGameTime(pressed + 1.5);
        Assert.True(g.control_Btnss.ActiveSelf);
        Assert.True(f.Engine.EngineRunning);
        Assert.Equal(timed, f.Timer.Enabled);
    }

    [Fact]
    public void Engine_wait_stands_still_at_time_scale_0()
    {
        var f = Level();
        f.Game.engstart();
        Time.Scale = 0;
        // Twice the 1.5 second wait goes by in frames, yet the controls stay hidden, so the wait
        // counts scaled time. With the scale back at 1, 1.6 seconds cover the whole wait with a
        // little to spare.
        f.W.Run(3);
        Assert.False(f.Game.control_Btnss!.ActiveSelf);
        Time.Scale = 1;
        f.W.Run(1.6);
        Assert.True(f.Game.control_Btnss.ActiveSelf);
    }

    [Fact]
    public void Indicators_move_the_glow_and_keep_the_tick()
    {
        var f = Level();
        var g = f.Game;

        g.rightindicaterr();
        Assert.True(Glows(g.Rightmat));
        Assert.False(Glows(g.Left_mat));
        Assert.True(g.indicatersound!.IsPlaying);

        // Pressing the other side moves the signal across in one press; the count is 1 for the
        // side that is on and 0 for the other.
        g.leftindicaterr();
        Assert.False(Glows(g.Rightmat));
        Assert.True(Glows(g.Left_mat));
        Assert.True(g.indicatersound.IsPlaying);
        Assert.Equal(0, g.rightindicater_count);
        Assert.Equal(1, g.leftindicater_count);

        // A second press on the side already lit switches it off, and only then does the tick
        // stop.
        g.leftindicaterr();
        Assert.False(Glows(g.Left_mat));
        Assert.False(Glows(g.Rightmat));
        Assert.False(g.indicatersound.IsPlaying);

        // The vehicle controller, which the lessons judge, signals what the lamps show.
        Assert.Equal(0, f.Engine.IndicatorState);
        g.rightindicaterr();
        Assert.Equal(1, f.Engine.IndicatorState);
    }

    [Fact]
    public void Hazards_light_both_sides_give_way_to_an_indicator_and_a_second_press_turns_all_off()
    {
        var f = Level(4, 1);
        var g = f.Game;
        // One side is lit first, so the hazards have to take over from an indicator and not just
        // start from dark.
        g.leftindicaterr();
        g.hazardlights();
        // State 3 is both sides, with both counts at 1; state 1 is right alone and 0 is none.
        Assert.Equal((3, true, true, 1, 1), (f.Engine.IndicatorState, Glows(g.Left_mat), Glows(g.Rightmat), g.leftindicater_count, g.rightindicater_count));
        Assert.True(g.indicatersound!.IsPlaying);
        g.rightindicaterr();
        Assert.Equal((1, false, true), (f.Engine.IndicatorState, Glows(g.Left_mat), Glows(g.Rightmat)));
        // The first press goes from right alone back to both sides, the second from both to none.
        g.hazardlights();
        g.hazardlights();
        Assert.Equal((0, false, false), (f.Engine.IndicatorState, Glows(g.Left_mat), Glows(g.Rightmat)));
        Assert.False(g.indicatersound.IsPlaying);

        // The vehicle's own controls (keys, pad) set its state; the lamps follow it.
        f.Engine.ToggleLeftIndicator();
        // No frame runs after the toggle, so the counts, lamps and tick must follow within the
        // call itself.
        Assert.Equal((1, 0, true), (g.leftindicater_count, g.rightindicater_count, Glows(g.Left_mat)));
        Assert.True(g.indicatersound.IsPlaying);
    }

    [Fact]
    public void Steering_button_cycles_buttons_tilt_wheel()
    {
        var f = Level();
        // Starting from style 1 makes the first press, which applies 0, show as a change.
        f.Touch.ApplySteeringStyle(1);
        var applied = new List<int>();
        var stored = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.Game.controlchange();
            applied.Add(f.Touch.SteeringStyle);
            stored.Add(Prefs.GetInt("Control"));
        }
        // Each press applies the stored value and then stores its successor, wrapping after 2. So
        // the store runs one step ahead: the first press applies 0 and stores 1, the third applies
        // 2 and stores 0.
        Assert.Equal([0, 1, 2, 0], applied);
        Assert.Equal([1, 2, 0, 1], stored);
    }

    [Fact]
    public void Steering_button_ignores_a_stored_value_outside_the_cycle()
    {
        var f = Level();
        f.Touch.ApplySteeringStyle(1);
        // No style has the number 7, so the press must leave both the style in use and the stored
        // value as they were.
        Prefs.SetInt("Control", 7);
        f.Game.controlchange();
        Assert.Equal(1, f.Touch.SteeringStyle);
        Assert.Equal(7, Prefs.GetInt("Control"));
    }

    /// <summary>
    /// The stored flag is 1 for muted: from 0 the press writes 1 and cuts the volume to 0, from 1
    /// it does the reverse. A 2 is neither, and nothing changes.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f, "icon.sound.off")]
    [InlineData(1, 0, 1f, "icon.sound.on")]
    [InlineData(2, 2, 0.5f, "before")]
    public void Sound_button_toggles_gamesound(int stored, int written, float volume, string icon)
    {
        var f = Level();
        Prefs.SetInt("gamesound", stored);
        // A volume of 0.5 and an icon named "before" are values the toggle does not produce, so an
        // untouched setting can be told from a written one.
        AudioListener.Volume = 0.5f;
        f.Game.IMG!.Sprite = Sprite.Icon("before");
        f.Game.soundcontrol();
        Assert.Equal(written, Prefs.GetInt("gamesound"));
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(icon, f.Game.IMG.Sprite!.Name);
    }

    [Theory]
    [InlineData(0, false, "icon.gear.N")]
    [InlineData(1, false, "icon.gear.D")]
    [InlineData(2, true, "icon.gear.R")]
    public void Gear_display_follows_the_gear_button(int direction, bool beeping, string icon)
    {
        var f = Level();
        // The beeper is already sounding, so neutral and drive have to silence it; a beeper that
        // was never started would pass without that.
        f.Game.busreverse!.Play();
        f.Gear.SetDirection(direction);
        f.Game.gearchange();
        Assert.Equal(beeping, f.Game.busreverse.IsPlaying);
        Assert.Equal(icon, f.Game.img!.Sprite!.Name);
    }

    [Fact]
    public void Two_state_toggles_switch_and_switch_back()
    {
        var f = Level();
        var g = f.Game;

        g.headlightt();
        Assert.True(Glows(g.headlightmat) && g.headlight!.ActiveSelf);
        g.headlightt();
        // Negating the "or" demands that the glow and the lamp object are both off.
        Assert.False(Glows(g.headlightmat) || g.headlight!.ActiveSelf);

        g.lightonoff();
        Assert.True(g.lightt!.ActiveSelf);
        // The button's picture shows what the next press will do: the "off" image while the light
        // is on.
        Assert.Same(g.offimg, g.lightimg!.Sprite);
        g.lightonoff();
        Assert.False(g.lightt.ActiveSelf);
        Assert.Same(g.onimg, g.lightimg.Sprite);

        g.Rainonoff();
        Assert.True(g.rain!.ActiveSelf && g.Rainsound!.IsPlaying);
        Assert.Same(g.Rainoff_Img, g.Raunbtn_img!.Sprite);
        g.Rainonoff();
        Assert.False(g.rain.ActiveSelf || g.Rainsound!.IsPlaying);
        Assert.Same(g.Rainon_img, g.Raunbtn_img.Sprite);

        // The count is set to 0, the outside view, so that the first press is known to lead
        // inside.
        g.cameracount = 0;
        g.inoutcam();
        Assert.Equal(1, g.cameracount);
        Assert.True(g.in_camera!.ActiveSelf && !g.out_camera!.ActiveSelf);
        g.inoutcam();
        Assert.Equal(0, g.cameracount);
        Assert.True(!g.in_camera.ActiveSelf && g.out_camera!.ActiveSelf);
    }

    [Fact]
    public void Brake_lights_drag_and_horn()
    {
        var f = Level();
        var g = f.Game;
        g.backlighton();
        Assert.True(Glows(g.backlightmat));
        Assert.True(g.airbrake!.IsPlaying);
        g.backlightoff();
        Assert.False(Glows(g.backlightmat));

        // Break_up sets the body's drag to 3, which slows the bus, and Break_down sets it to 0.01,
        // which lets it roll almost freely.
        g.Break_up();
        Assert.Equal(3f, f.Body.Drag);
        g.Break_down();
        Assert.Equal(0.01f, f.Body.Drag);

        g.hornbtn_down();
        Assert.True(g.bushorn!.IsPlaying);
    }

    [Fact]
    public void Rate_us_opens_the_store_page()
    {
        var f = Level();
        var opened = new List<string>();
        // The opener is replaced by a recorder, so the address is checked without starting a
        // browser.
        App.UrlOpener = opened.Add;
        f.Game.RateUs();
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + App.Identifier], opened);
    }

    [Fact]
    public void Dismissing_the_rate_us_panel_is_saved_at_once_and_holds_at_the_next_set_up()
    {
        var dir = Directory.CreateTempSubdirectory("busline-rateus");
        try
        {
            var file = Path.Combine(dir.FullName, "prefs.json");
            GameStatics.ResetAll();
            // The world is made here and not through the helper because its preferences must go to
            // a file that can be reopened.
            var w = new Busline.Platform.Testing.HeadlessWorld(1f / 60f, file);
            var f = new DrivingFixture(w);
            w.Frame();
            Assert.True(f.Game.Rateus_Panel!.ActiveSelf);

            f.Game.OnButtonClick(3);
            Assert.False(f.Game.Rateus_Panel.ActiveSelf);

            // A store read fresh from the file sees the flag: it was flushed, not just kept in memory.
            w.Store.Dispose();
            // The second fixture below reads its preferences through this store, so what it sees
            // came from the disk. Leaving the try block disposes the store before the finally
            // block deletes its directory.
            using var reread = new PreferenceStore(file);
            Prefs.Store = reread;
            Assert.Equal(1, Prefs.GetInt("PanelState"));
            var again = new DrivingFixture(w);
            w.Frame();
            Assert.False(again.Game.Rateus_Panel!.ActiveSelf);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

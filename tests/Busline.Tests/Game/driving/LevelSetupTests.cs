/*
 * Checks what the level controller switches on, off or sets while a level starts, before anything
 * is driven. SetUp selects a mode and level, lets a test store its settings, then builds the
 * fixture and runs one frame; the tests read the resulting objects, cameras, render settings and
 * audio. Many start from a marker value that no valid setting would produce, so that "left
 * untouched" can be told from "set".
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.driving;

/// <summary>
/// The tests share static state such as main, Prefs and RenderSettings. xUnit does not run tests of
/// one collection in parallel, so they cannot disturb each other's values.
/// </summary>
[Collection("World")]
public class LevelSetupTests
{
    /// <summary>
    /// The before action runs after the world is created and before the fixture is built, so what
    /// it stores is in place when the controller starts. Settings made after this call would come
    /// too late for the set-up.
    /// </summary>
    private static DrivingFixture SetUp(int mode, int level, Action? before = null)
    {
        var w = GameTestWorld.Create();
        Selection.Current.Select(mode, level);
        before?.Invoke();
        var f = new DrivingFixture(w);
        w.Frame();
        return f;
    }

    /// <summary>
    /// The mode alone decides the surroundings and the checkpoints, and the level only picks the
    /// level root. Mode 1 with level 11 therefore has no active level but keeps the short
    /// checkpoints, the minimap and the city. Mode 3 swaps the city for the parking area with its
    /// limited attempts, and mode 0 leaves just the city.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "", "short", true, true, false)]
    [InlineData(1, 3, "slevel_3", "short", true, true, false)]
    [InlineData(1, 10, "slevel_10", "short", true, true, false)]
    [InlineData(1, 11, "", "short", true, true, false)]
    [InlineData(2, 1, "longlevel_1", "long", true, true, false)]
    [InlineData(2, 7, "longlevel_7", "long", true, true, false)]
    [InlineData(3, 4, "parking_4", "", false, false, true)]
    [InlineData(3, 11, "", "", false, false, true)]
    [InlineData(4, 2, "Traffic_Level_2", "", false, true, false)]
    [InlineData(4, 5, "Traffic_Level_5", "", false, true, false)]
    [InlineData(4, 6, "", "", false, true, false)]
    [InlineData(0, 3, "", "", false, true, false)]
    public void Activation_follows_mode_and_level(int mode, int level, string expectedLevel, string checkpoints,
        bool minimap, bool city, bool parking)
    {
        var f = SetUp(mode, level);
        var g = f.Game;

        // Compares the whole list, so a second level left active fails as well as a missing one.
        Assert.Equal(expectedLevel == "" ? [] : new[] { expectedLevel }, f.ActiveLevels());
        Assert.Equal(checkpoints == "short", f.ShortCheck.Enabled);
        Assert.Equal(checkpoints == "long", f.LongCheck.Enabled);
        Assert.Equal(minimap, g.MiniMap!.ActiveSelf);
        Assert.Equal(city, g.Main_city!.ActiveSelf);
        Assert.Equal(parking, g.parking_city!.ActiveSelf);
        Assert.Equal(parking, g.chance_img!.ActiveSelf);
        Assert.Equal(parking, f.ParkingAttempts.Enabled);
        // The speed limit belongs to one single level, the fifth of mode 4.
        Assert.Equal(mode == 4 && level == 5, f.SpeedLimit.Enabled);
    }

    [Theory]
    [InlineData(0, 200f)]
    [InlineData(1, 300f)]
    [InlineData(2, 500f)]
    [InlineData(5, 1000f)] // outside the encoding: the cameras keep the scene's value
    public void Quality_sets_far_clip_of_both_cameras(int quality, float expected)
    {
        var f = SetUp(1, 1, () => Prefs.SetInt("quality", quality));
        Assert.Equal(expected, f.Game.rc_cam_far!.FarClip);
        Assert.Equal(expected, f.Game.in_cam_far!.FarClip);
    }

    [Fact]
    public void Night_turns_the_sun_off_and_dims_the_ambient()
    {
        var f = SetUp(1, 1, () => main.skybox = 2);
        // Night switches the light object off entirely, whereas day only swaps the sky and raises
        // the ambient to 1.1.
        Assert.False(f.Game.Dirlight!.ActiveSelf);
        Assert.Same(f.Game.Nightskybox, RenderSettings.Skybox);
        Assert.Equal(0.7f, RenderSettings.AmbientIntensity);
    }

    [Fact]
    public void Day_sets_the_day_sky_and_leaves_the_sun()
    {
        var f = SetUp(1, 1, () => main.skybox = 1);
        Assert.True(f.Game.Dirlight!.ActiveSelf);
        Assert.Same(f.Game.Dayskybox, RenderSettings.Skybox);
        Assert.Equal(1.1f, RenderSettings.AmbientIntensity);
    }

    [Fact]
    public void No_time_of_day_leaves_the_scene_as_built()
    {
        // Built without SetUp, so no mode, level or time of day is chosen at all.
        var w = GameTestWorld.Create();
        var built = new SkyMaterial("Built");
        RenderSettings.Skybox = built;
        // Neither the night value of 0.7 nor the day value of 1.1, so either branch running by
        // mistake would show.
        RenderSettings.AmbientIntensity = 0.9f;
        var f = new DrivingFixture(w);
        w.Frame();
        Assert.Same(built, RenderSettings.Skybox);
        Assert.Equal(0.9f, RenderSettings.AmbientIntensity);
        Assert.True(f.Game.Dirlight!.ActiveSelf);
    }

    /// <summary>
    /// Value 1 hides the slider and 2 hides the pedals. Both 0 and the unknown 3 leave the two
    /// controls showing.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void Throttle_control_follows_slider_key(int slider, bool sliderShown, bool pedalsShown)
    {
        var f = SetUp(1, 1, () => Prefs.SetInt("slider", slider));
        Assert.Equal(sliderShown, f.Game.Sliderbtn!.ActiveSelf);
        Assert.Equal(pedalsShown, f.Game.Racebutton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1f, "icon.sound.on")]
    [InlineData(1, 0f, "icon.sound.off")]
    [InlineData(2, 0.4f, null)] // outside the encoding: volume and icon untouched
    public void Game_sound_sets_volume_and_icon(int stored, float volume, string? icon)
    {
        var f = SetUp(1, 1, () =>
        {
            Prefs.SetInt("gamesound", stored);
            // A starting volume that differs from both 1 and 0 shows whether the set-up wrote to
            // it; the unknown value 2 must leave it at 0.4.
            AudioListener.Volume = 0.4f;
        });
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(icon, f.Game.IMG!.Sprite?.Name);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, false)]
    public void Traffic_choice_is_echoed_and_applied(int traffic, int echo, bool trafficShown)
    {
        var f = SetUp(1, 1, () =>
        {
            main.traffic = traffic;
            // 7 is neither of the echoed values, so a 0 or 1 afterwards must have been written by
            // the set-up.
            game.gameplay_traffic_check = 7;
        });
        Assert.Equal(echo, game.gameplay_traffic_check);
        Assert.Equal(trafficShown, f.Game.traffic!.ActiveSelf);
    }

    [Fact]
    public void Unknown_traffic_value_changes_nothing()
    {
        var f = SetUp(1, 1, () =>
        {
            main.traffic = 4;
            game.gameplay_traffic_check = 7;
        });
        // The marker survives and the traffic stays visible, so an unknown choice is neither
        // echoed nor applied.
        Assert.Equal(7, game.gameplay_traffic_check);
        Assert.True(f.Game.traffic!.ActiveSelf);
    }

    /// <summary>
    /// Null stands for a key that was never stored. Only a stored 1 keeps the panel away; 2 counts
    /// as not dismissed.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Rate_us_panel_shows_until_dismissed_for_good(int? stored, bool shown)
    {
        var f = SetUp(1, 1, () =>
        {
            if (stored is int v) Prefs.SetInt("PanelState", v);
        });
        Assert.Equal(shown, f.Game.Rateus_Panel!.ActiveSelf);
    }

    [Fact]
    public void Every_lamp_starts_dark()
    {
        var f = SetUp(2, 2);
        var g = f.Game;
        // A lamp glows through the emission keyword of its material, so a dark lamp is one with
        // the keyword off. The material's name in the message tells which lamp failed.
        foreach (var m in new[] { g.headlightmat!, g.Left_mat!, g.Rightmat!, g.backlightmat! })
            Assert.False(m.IsKeywordEnabled("_EMISSION"), m.Name);
    }

    [Fact]
    public void Set_up_completes_without_an_ad_manager()
    {
        // No manager: the set-up still completes (the rate-us step is the last one).
        var f = SetUp(1, 1);
        Assert.True(f.Game.Rateus_Panel!.ActiveSelf);
        Assert.DoesNotContain(f.W.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}

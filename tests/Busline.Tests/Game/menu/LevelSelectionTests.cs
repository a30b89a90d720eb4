/*
 * Drives the menu's level panels, from the locks that cover unearned levels to the loading
 * sequence that ends in the game scene. Tests open the menu with progress written to Prefs, swap
 * panels by hand or by clicks, and read the overlays, the notice and the static choices on main.
 * The locks do their work when their panel is shown, so progress has to be stored before that. The
 * last test follows one level choice along game time and checks the screen on both sides of each
 * step.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// True means the overlay is on and the level is locked. Index 0 stands for level 1.
    /// </summary>
    private static bool[] Covered(LevelLock l) => l.levels.Select(o => o!.ActiveSelf).ToArray();

    /// <summary>
    /// The number of open levels is the progress held between 1 and 10, so -3 opens one level and
    /// 50 opens ten.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]   // fresh install: only level 1, whose overlay the scene leaves off
    [InlineData(-3, 1)]  // a negative key opens nothing more
    [InlineData(2, 2)]
    [InlineData(11, 10)]
    [InlineData(50, 10)]
    public void The_short_lock_opens_the_levels_the_progress_has_earned_when_its_panel_first_shows(int progress, int open)
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("Slevels", progress));
        var lockComponent = f.Menu.Shortlevel_panel!.GetComponent<Shortlevellock>()!;
        // Level 1 is skipped because its overlay is off from the start; the other nine must still
        // be on, whatever the progress says.
        Assert.All(Covered(lockComponent).Skip(1), Assert.True); // not run before the panel is shown
        f.Menu.mainmenu_panel!.SetActive(false);
        f.Menu.mod_panel!.SetActive(true);
        f.Click("mod_panel/Mode1");
        var covered = Covered(lockComponent);
        // For progress 2 the expected array is two false values followed by eight true ones.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i >= open).ToArray(), covered);
        // A covered button is under its overlay; an open one takes the click.
        if (open < 10)
        {
            // The button of the first locked level is looked up, and the driver refuses to give a
            // point for it because the overlay lies on top.
            var e = Assert.Throws<InvalidOperationException>(() => UiDriver.ScreenPointOf(f.World, "MenuCanvas/Main_Menu/Shortlevel_panel/Levels/Level" + (open + 1)));
            Assert.Contains("covered by", e.Message);
        }
        f.Click("Shortlevel_panel/Levels/Level" + open);
        Assert.Equal(open, main.shortlevelno);
    }

    [Fact]
    public void A_locked_level_pressed_says_which_level_opens_it_and_starts_nothing()
    {
        // Progress 3 opens levels 1 to 3, which makes level 4 the first with a lock to press.
        var f = MenuFixture.Open(() => Prefs.SetInt("Slevels", 3));
        f.Menu.mainmenu_panel!.SetActive(false);
        f.Menu.mod_panel!.SetActive(true);
        f.Click("mod_panel/Mode1");
        var notice = f.Get("Shortlevel_panel/LockNotice");
        Assert.False(notice.ActiveSelf);
        int clicks = f.Clicks;
        f.Click("Shortlevel_panel/Levels/Lock4");
        Assert.True(notice.ActiveSelf);
        Assert.Equal("Finish level 3 to open level 4", f.Get("Shortlevel_panel/LockNotice/Text").GetComponent<Text>()!.Value);
        Assert.Equal(clicks + 1, f.Clicks);
        // Zero means no short level was chosen; the press counts as a click but selects nothing.
        Assert.Equal(0, main.shortlevelno);
        Assert.True(f.Menu.Shortlevel_panel!.ActiveSelf);
        // Another locked level says its own; the notice goes a moment after the last press.
        f.Click("Shortlevel_panel/Levels/Lock7");
        Assert.Equal("Finish level 6 to open level 7", f.Get("Shortlevel_panel/LockNotice/Text").GetComponent<Text>()!.Value);
        // The two waits add up to ShowSeconds + 0.1 after the second press, so the notice is seen
        // just before and just after its end.
        f.W.Run(LockNotice.ShowSeconds - 0.5);
        Assert.True(notice.ActiveSelf);
        f.W.Run(0.6);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_five_element_lock_with_progress_6_hides_all_five_and_unlock_never_walks_past_the_end()
    {
        // Progress 6 is one more than the five overlays, so the loop over them has to stop at the
        // array's length.
        var f = MenuFixture.Open(() => Prefs.SetInt("Traffic_levels", 6));
        f.Menu.mainmenu_panel!.SetActive(false);
        f.Menu.Traffic_Rules_Panel!.SetActive(true);
        f.W.Frame();
        var l = f.Menu.Traffic_Rules_Panel.GetComponent<Traffic_Rules_Level_Lock>()!;
        Assert.Equal(5, l.levels.Length);
        Assert.All(Covered(l), Assert.False);
        // An index past the end would surface as a logged error, which the overlay check alone
        // could miss.
        Assert.DoesNotContain(f.W.LogSink.Entries, e => e.Level == LogLevel.Error);

        // This panel has not been shown, so its overlays are untouched and unlock can be called on
        // it directly.
        var fresh = f.Menu.Longlevel_panel!.GetComponent<longlevellock>()!;
        fresh.unlock(3);
        Assert.Equal([false, false, false, true], Covered(fresh).Take(4).ToArray());
        fresh.unlock(1000);
        Assert.All(Covered(fresh), Assert.False);
        // A negative count has only to return without throwing, so no assertion follows.
        fresh.unlock(-1);
    }

    [Fact]
    public void Picking_a_parking_level_after_visiting_the_short_panel_selects_only_parking()
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("plevels", 5));
        var m = f.Menu;
        m.mainmenu_panel!.SetActive(false);
        m.mod_panel!.SetActive(true);
        f.Click("mod_panel/Mode1");
        f.Click("Shortlevel_panel/BackButton");
        f.Click("mod_panel/Mode3");
        f.Click("parking_level_panel/Levels/Level4");
        // The visit to the short panel must leave shortlevelno at 0, with mode 3 and parking level
        // 4 as the only choice.
        Assert.Equal((3, 4, 0), (main.modno, main.parking_Levelno, main.shortlevelno));
    }

    [Fact]
    public void The_loading_sequence_runs_its_seven_seconds_whatever_the_ads_do()
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("Traffic_levels", 5), adsReady: true);
        var m = f.Menu;
        m.mainmenu_panel!.SetActive(false);
        m.mod_panel!.SetActive(true);
        f.Click("mod_panel/Mode4");
        var left = f.Banner("left");
        var rect = f.Banner("rect");
        var right = f.Banner("right");
        Assert.True(left.Visible && right.Visible); // the menu start asked for both
        int clicks = f.Clicks;
        // Taken just before the level is chosen; the offsets below are measured from here.
        double t0 = f.World.GameTime;

        m.Tlevel_5();
        Assert.Equal(5, main.Traffic_Rule_LevelNo);
        Assert.Equal(clicks + 1, f.Clicks);
        Assert.False(m.Traffic_Rules_Panel!.ActiveSelf);
        Assert.True(m.loading_panel!.ActiveSelf);
        Assert.False(m.Advertisment_panel!.ActiveSelf);

        // The advertisement panel is up from 1 s to 2.5 s. Each change is sampled 0.05 s before
        // and after, which leaves room for the frame step.
        f.W.RunToGameTime(t0 + 0.95);
        Assert.False(m.Advertisment_panel.ActiveSelf);
        f.W.RunToGameTime(t0 + 1.05);
        Assert.True(m.Advertisment_panel.ActiveSelf);
        Assert.False(rect.Visible);

        f.W.RunToGameTime(t0 + 2.45);
        Assert.True(m.Advertisment_panel.ActiveSelf);
        // The interstitial is tried only as the panel closes. Its error is logged then, and the
        // sequence still runs on to seven seconds.
        Assert.False(f.W.LogSink.Contains(LogLevel.Error, "Interstitial ad is not ready yet."));
        f.W.RunToGameTime(t0 + 2.55);
        Assert.False(m.Advertisment_panel.ActiveSelf);
        Assert.True(rect.Visible);
        Assert.True(f.W.LogSink.Contains(LogLevel.Error, "Interstitial ad is not ready yet."));

        f.W.RunToGameTime(t0 + 6.95);
        Assert.True(m.mainmenu_sound!.IsPlaying);
        // No scene may be asked for yet, 0.05 s before the end.
        Assert.Null(f.World.PendingScene);
        Assert.Equal("main", f.World.ActiveScene!.Name);
        // The frame that reaches 7 s stops the music, hides the left and rectangle banners and asks for "game";
        // the load happens at the end of that frame.
        var music = m.mainmenu_sound;
        // One frame of 1/60 s is added so that the frame reaching seven seconds has surely run.
        // The sound was put in a local first, as the menu scene is replaced during this call.
        f.W.RunToGameTime(t0 + 7.0 + 1.0 / 60);
        Assert.False(music.IsPlaying);
        Assert.False(left.Visible);
        Assert.False(rect.Visible);
        Assert.True(right.Visible); // never hidden by the menu
        Assert.Equal("game", f.World.ActiveScene!.Name);
        Assert.Equal((4, 5), (main.modno, main.Traffic_Rule_LevelNo));
    }
}

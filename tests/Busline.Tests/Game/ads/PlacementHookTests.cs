/*
 * Checks the timing of ads started by a placement object or by a panel that becomes active. One
 * helper builds the world with the placement and its notice, the other an inactive panel carrying
 * the hook under test; the tests then activate the panel or call the placement and step to exact
 * points of game time. A time just before a limit and the limit itself are both checked, so a step
 * that comes early or late fails. Waits started by the placement outlive a closed panel, while the
 * panel's own waits end with it.
 */
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.ads;

/// <summary>The ad placements that screens start or that sit on panels: notice, interstitial and banners, all on
/// game time.</summary>
[Collection("World")]
public sealed class PlacementHookTests
{
    private static (HeadlessWorld W, AdsFixture Ads, callAds Placement, GameObject Notice) Scene()
    {
        var w = GameTestWorld.Create();
        var ads = new AdsFixture(w);
        var notice = new GameObject("Advertisment_panel");
        notice.SetActive(false);
        var placement = new GameObject("callAds").AddComponent<callAds>();
        placement.Advertisment_panel = notice;
        // The placement registers itself as the instance when it starts, which takes a frame; the
        // panel hooks depend on it.
        w.Frame();
        Assert.Same(placement, callAds.instance);
        return (w, ads, placement, notice);
    }

    private static GameObject Panel<T>(out T hook) where T : Component, new()
    {
        var panel = new GameObject("Panel");
        // The panel is switched off before the hook is added, so the hook does nothing until the
        // test activates the panel and its fields can be set first.
        panel.SetActive(false);
        hook = panel.AddComponent<T>();
        return panel;
    }

    [Fact]
    public void ShowIn_without_an_interstitial_shows_the_notice_for_two_and_a_half_seconds_and_logs_not_ready()
    {
        var (w, _, placement, notice) = Scene();
        placement.showIn();
        // Read before any frame has run, so the offsets below count from the call.
        double start = w.World.GameTime;
        Assert.True(notice.ActiveSelf);
        // With no interstitial loaded, the attempt at 2 seconds ends in the log line; the notice
        // stays until 2.5.
        w.RunToGameTime(start + 1.95);
        Assert.False(w.LogSink.Contains(LogLevel.Error, "Interstitial ad is not ready yet."));
        w.RunToGameTime(start + 2);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "Interstitial ad is not ready yet."));
        w.RunToGameTime(start + 2.45);
        Assert.True(notice.ActiveSelf);
        w.RunToGameTime(start + 2.5);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_extra_interstitial_is_suppressed_by_stopExtra_and_tests_it_again_before_the_ad()
    {
        var (w, ads, placement, notice) = Scene();
        var ad = ads.LoadInterstitial();
        AdManager2024.stopExtra = true;
        placement.showInsExtra();
        bool seen = false;
        // The condition records whether the notice was on and returns false so that the full 3
        // seconds run. A notice that came and went would be missed by a single check at the end.
        w.RunUntil(() => { seen |= notice.ActiveSelf; return false; }, 3);
        Assert.False(seen);
        Assert.Equal(0, ad.Shows);

        AdManager2024.stopExtra = false;
        placement.showInsExtra();
        Assert.True(notice.ActiveSelf);
        AdManager2024.stopExtra = true; // switched while the notice shows
        // 2.6 seconds pass both the attempt at 2 and the end of the notice at 2.5, so the ad was
        // really skipped and not just late.
        w.Run(2.6);
        Assert.Equal(0, ad.Shows);
        Assert.False(notice.ActiveSelf);

        AdManager2024.stopExtra = false;
        placement.showInsExtra();
        w.Run(2.1);
        Assert.Equal(1, ad.Shows);
    }

    [Fact]
    public void A_panel_with_Rectandadaptive_closed_after_a_second_hides_both_banners_and_the_notice_and_interstitial_still_follow()
    {
        var (w, ads, _, notice) = Scene();
        var ad = ads.LoadInterstitial();
        // Both banners are shown by hand first, since the panel would show them only after 3
        // seconds and there would be nothing to hide at 1.
        ads.Manager.ShowBannerLeftAdmob();
        ads.Manager.ShowBannerRectAdmob();
        var panel = Panel<Rectandadaptive>(out _);

        panel.SetActive(true);
        double opened = w.World.GameTime;
        Assert.True(notice.ActiveSelf);
        w.RunToGameTime(opened + 1);
        panel.SetActive(false);
        Assert.False(ads.Banner(AdPosition.TopLeft).Visible);
        Assert.False(ads.Banner(AdPosition.BottomLeft).Visible);

        // The interstitial comes although the panel closed a second earlier, because the placement
        // object runs that wait.
        w.RunToGameTime(opened + 2);
        Assert.Equal(1, ad.Shows);
        w.RunToGameTime(opened + 2.5);
        Assert.False(notice.ActiveSelf);
        // The panel's own wait ended with it: the banners stay hidden.
        w.RunToGameTime(opened + 4);
        Assert.False(ads.Banner(AdPosition.TopLeft).Visible);
    }

    [Fact]
    public void A_panel_with_Rectandadaptive_left_open_shows_both_banners_after_three_seconds()
    {
        var (w, ads, _, _) = Scene();
        var panel = Panel<Rectandadaptive>(out _);
        panel.SetActive(true);
        double opened = w.World.GameTime;
        w.RunToGameTime(opened + 2.95);
        Assert.False(ads.Banner(AdPosition.TopLeft).Visible);
        w.RunToGameTime(opened + 3);
        Assert.True(ads.Banner(AdPosition.TopLeft).Visible);
        Assert.True(ads.Banner(AdPosition.BottomLeft).Visible);
    }

    [Fact]
    public void A_panel_with_Adaptiveshow_shows_the_left_banner_at_once_then_the_interstitial_and_the_rectangle()
    {
        var (w, ads, _, notice) = Scene();
        var ad = ads.LoadInterstitial();
        var panel = Panel<Adaptiveshow>(out var hook);
        // This hook has a notice field of its own, which must be set before the panel is activated
        // because the notice shows at once.
        hook.advertisement_panel = notice;

        panel.SetActive(true);
        double opened = w.World.GameTime;
        Assert.True(ads.Banner(AdPosition.TopLeft).Visible);
        Assert.True(notice.ActiveSelf);
        w.RunToGameTime(opened + 1.95);
        Assert.Equal(0, ad.Shows);
        Assert.False(ads.Banner(AdPosition.BottomLeft).Visible);
        w.RunToGameTime(opened + 2);
        Assert.Equal(1, ad.Shows);
        // Here the notice goes together with the interstitial at 2 seconds, not half a second
        // later as with showIn.
        Assert.False(notice.ActiveSelf);
        Assert.True(ads.Banner(AdPosition.BottomLeft).Visible);

        panel.SetActive(false);
        Assert.False(ads.Banner(AdPosition.TopLeft).Visible);
        Assert.False(ads.Banner(AdPosition.BottomLeft).Visible);
    }

    [Fact]
    public void A_panel_closed_before_its_interstitial_takes_its_notice_with_it()
    {
        var (w, _, _, notice) = Scene();
        var panel = Panel<Adaptiveshow>(out var hook);
        hook.advertisement_panel = notice;
        panel.SetActive(true);
        // One second is before the interstitial is due at 2, so the notice can only have been
        // hidden by the closing of the panel.
        w.Run(1);
        panel.SetActive(false);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void At_time_scale_0_a_started_placement_waits_until_the_game_runs_again()
    {
        var (w, ads, placement, notice) = Scene();
        var ad = ads.LoadInterstitial();
        placement.showIn();
        Time.Scale = 0;
        // Five seconds at scale 0 add nothing to game time, so the wait has not moved. The 2.6
        // seconds at scale 1 then pass both limits, 2 and 2.5.
        w.Run(5);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(0, ad.Shows);
        Time.Scale = 1;
        w.Run(2.6);
        Assert.Equal(1, ad.Shows);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_placement_of_the_scene_that_started_last_is_the_instance_and_a_gone_one_is_forgotten()
    {
        var w = GameTestWorld.Create();
        w.World.RegisterScene("a", 5, _ => new GameObject("callAds").AddComponent<callAds>());
        w.World.RegisterScene("b", 6, _ => { });
        w.Load("a");
        var first = callAds.instance;
        Assert.NotNull(first);
        // Scene b has no placement of its own, so nothing replaces the instance; it must be
        // cleared when its object goes with scene a.
        w.Load("b");
        Assert.Null(callAds.instance);
    }
}

/*
 * Checks the menu's ad buttons and banners against a scripted ads SDK, with the test playing the
 * ad network by answering load requests and firing reward callbacks. The menu's waits run on game
 * time, so each test notes t0 just before the press and probes either side of a deadline. Static
 * switches on AdManager2024 turn ads off, and the tests set them after the menu has opened, when
 * the banners are already up.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class MenuAdsTests
{
    [Fact]
    public void With_ads_switched_off_the_rewarded_coins_run_their_notice_and_waits_and_pay_nothing()
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("coins", 100), adsReady: true);
        var m = f.Menu;
        AdManager2024.stopShowingAllAds = true;
        var left = f.Banner("left");
        // The menu start may already have made requests, so the test compares against this count
        // and not against zero.
        int requests = f.Sdk!.Requests.Count;
        double t0 = f.World.GameTime;

        f.Click("mainmenu_panel/FreeCoinsButton");
        Assert.Equal(3, game.skip_level_No);
        Assert.True(m.Advertisment_panel!.ActiveSelf);
        Assert.Equal(requests, f.Sdk.Requests.Count); // no rewarded load while ads are off
        // The notice keeps its four seconds even though no ad will follow.
        f.W.RunToGameTime(t0 + 3.9);
        Assert.True(m.Advertisment_panel.ActiveSelf);
        f.W.RunToGameTime(t0 + 4.1);
        Assert.False(m.Advertisment_panel.ActiveSelf);
        f.W.RunToGameTime(t0 + 6);
        Assert.Equal(100, Prefs.GetInt("coins"));
        Assert.True(left.Visible); // the switched-off manager ignored the hide as well as the shows
        Assert.False(f.W.LogSink.Contains(LogLevel.Error, "Rewarded ad is not ready yet."));
    }

    [Fact]
    public void With_ads_on_the_video_is_loaded_at_the_press_shown_after_4_seconds_and_pays_500_when_earned()
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("coins", 100), adsReady: true);
        var m = f.Menu;
        var left = f.Banner("left");
        var right = f.Banner("right");
        double t0 = f.World.GameTime;
        m.rewrd();
        // The load starts at the press, which gives it the four seconds of the notice to finish.
        Assert.Equal(1, f.Sdk!.Count(AdFormat.Rewarded));
        Assert.False(left.Visible);
        Assert.True(right.Visible);
        var ad = new ScriptedAdsSdk.FakeAd();
        // The test answers the pending load with an ad and no error, and the next frame lets the
        // game take it in.
        f.Sdk.PendingRewarded!(ad, null);
        f.W.Frame();

        f.W.RunToGameTime(t0 + 4.05);
        Assert.Equal(1, ad.Shows);
        Assert.False(left.Visible);
        // The payout ignores the amount in the reward: the ad reports 10, yet the balance goes
        // from 100 to 600.
        ad.RewardCallback!(new AdReward(10, "coins"));
        f.W.Frame();
        Assert.Equal(600, Prefs.GetInt("coins"));
        // The left banner, hidden since the press, is still hidden just after the ad is shown and
        // is back about a second later.
        f.W.RunToGameTime(t0 + 5.05);
        Assert.True(left.Visible && right.Visible);
        Assert.Equal("600", m.coinstext!.Value);
    }

    [Fact]
    public void Show_Adaptive_asks_for_the_left_and_right_banners()
    {
        var f = MenuFixture.Open(adsReady: true);
        // The menu start puts both banners up, so they are hidden first; otherwise the check would
        // pass even if Show_Adaptive did nothing.
        f.Menu.Hide_Adaptive();
        AdManager2024.instance!.HideBannerRightAdmob();
        f.Menu.Show_Adaptive();
        Assert.True(f.Banner("left").Visible && f.Banner("right").Visible);
    }

    [Fact]
    public void The_interstitial_buttons_show_the_notice_ask_for_the_ad_two_seconds_later_and_the_extra_one_obeys_its_switch()
    {
        var f = MenuFixture.Open(adsReady: true);
        var notice = f.Get("callAds_notice");
        Assert.False(notice.ActiveSelf);
        f.Click("mainmenu_panel/PlayButton");
        f.Click("daynnight_panel/DayButton");
        f.Click("busslection_panel/GetCoinsButton");
        double t0 = f.World.GameTime;
        f.Click("Ads_panel/Card/Interstitial/Button");
        Assert.True(notice.ActiveSelf);
        f.W.RunToGameTime(t0 + 1.95);
        Assert.False(f.W.Logged("Interstitial ad is not ready yet."));
        f.W.RunToGameTime(t0 + 2.05);
        Assert.True(f.W.Logged("Interstitial ad is not ready yet.")); // nothing loaded in this run: the logged no-op
        // The notice outlasts the request by about half a second: still up at 2.05 s, gone by 2.6
        // s.
        Assert.True(notice.ActiveSelf);
        f.W.RunToGameTime(t0 + 2.6);
        Assert.False(notice.ActiveSelf);

        AdManager2024.stopExtra = true;
        f.Click("Ads_panel/Card/Extra/Button");
        // A few frames pass so that a notice raised late would be caught too.
        f.W.Frames(5);
        Assert.False(notice.ActiveSelf);
    }
}

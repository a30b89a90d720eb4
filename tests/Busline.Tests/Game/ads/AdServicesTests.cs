/*
 * Starts a level directly, without the menu before it, and checks the ad services that come up
 * with it: one set of service objects, kept across scene reloads, whose ads are drawn on the
 * network's overlay. Each test builds its own world and reads the result through the static
 * manager instance. Where ads are served, the tests run the world until a loaded flag is set
 * before they go on, because a load is not finished when the launch returns.
 */
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.ads;

[Collection("World")]
public class AdServicesTests
{
    [Fact]
    public void A_level_started_directly_has_every_service_once_and_they_outlive_scene_loads()
    {
        var w = GameTestWorld.Create();
        GameLauncher.Play(w.World, 1, 1, 1, false);
        var m = AdManager2024.instance!;
        Assert.IsType<AdNetwork>(m.Sdk);
        // The cover is found by position, as the manager's first child, so the order of the
        // manager's children matters here.
        var cover = m.Transform.GetChild(0).GameObject;
        Assert.False(cover.ActiveSelf);
        Assert.NotNull(cover.GetComponent<Canvas>());
        Assert.NotNull(AdsController.instance);
        Assert.Same(AdsController.instance!._consentController, w.World.FindFirst<AdsConsentController>());
        Assert.NotNull(w.World.FindFirst<remoteConfig>(includeInactive: true));
        Assert.NotNull(w.World.FindFirst<CrashReporterInit>());

        w.Frames(3);
        // Two ways to get a second set are tried: asking for the services again and reloading the
        // scene. Same shows that the manager lived on, Single that no other was made beside it.
        GameLauncher.EnsureServices(w.World);
        SceneManager.ReloadActiveScene();
        w.Frame();
        Assert.Same(m, AdManager2024.instance);
        Assert.Single(w.World.FindAll<AdManager2024>());
        Assert.Single(w.World.FindAll<InternetChecker>());
        Assert.Single(w.World.FindAll<AdsController>(includeInactive: true));
    }

    [Fact]
    public void A_plain_start_fetches_the_shipped_switches_starts_ads_and_the_next_level_shows_its_banner_bottom_right()
    {
        var w = GameTestWorld.Create(serveAds: true);
        var ctl = GameLauncher.Play(w.World, 1, 1, 1, false)!;
        var network = (AdNetwork)AdManager2024.instance!.Sdk!;
        Assert.True(w.Until(() => AdManager2024.instance!.isBannerLoadedAdmobRight));
        Assert.Contains(w.LogSink.Entries, e => e.Message.StartsWith("Remote data loaded and ready for use.", StringComparison.Ordinal));
        Assert.True(w.Logged("Initialization complete."));
        // The first level asked for its banner before the view existed: nothing shows.
        Assert.Empty(network.Overlay.Banners);

        // The reloaded scene asks for its banner again, and this time the view is already loaded.
        SceneManager.ReloadActiveScene();
        w.Frames(3);
        var banner = Assert.Single(network.Overlay.Banners);
        Assert.Equal(AdServices.RightBannerUnit, banner.View.UnitId);
        // Equal maxima on both axes mean the banner sits flush in the corner, without a margin,
        // whatever the size of the canvas.
        var screen = network.Overlay.Canvas!.Rect;
        Assert.Equal((screen.XMax, screen.YMax), (banner.Rect.XMax, banner.Rect.YMax));
    }

    [Fact]
    public void The_app_open_ad_covers_the_game_and_gives_it_back_when_the_player_continues()
    {
        var w = GameTestWorld.Create(serveAds: true);
        GameLauncher.Play(w.World, 1, 1, 1, false);
        var m = AdManager2024.instance!;
        Assert.True(w.Until(() => m.isAppOpenLoaded));
        m.ShowAppOpenAd();
        w.Frame();
        var cover = m.Transform.GetChild(0).GameObject;
        Assert.True(cover.ActiveInHierarchy);
        Assert.True(m.isShowingAppOpenAd);
        // No frame runs between the click and the checks, so the cover and the flag must be reset
        // within the click itself.
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        Assert.False(cover.ActiveInHierarchy);
        Assert.False(m.isShowingAppOpenAd);
    }
}

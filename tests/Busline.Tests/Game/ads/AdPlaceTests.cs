using System.Numerics;
using Busline.Platform.Ads;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.ads;

/// <summary>Ads keep to their places: the driving screen stays where it is when a banner comes, no banner shows
/// over the app-open card, and the keys stay with the ad while one covers the game.</summary>
[Collection("World")]
public sealed class AdPlaceTests
{
    private static Dictionary<string, Rect> Widgets(HeadlessWorld w) =>
        w.World.FindAll<Button>().Concat<Component>(w.World.FindAll<HoldButton>())
            .Where(b => b.GameObject.ActiveInHierarchy && !b.GameObject.Path.StartsWith("AdNetworkOverlay", StringComparison.Ordinal))
            .GroupBy(b => b.GameObject.Path)
            .ToDictionary(g => g.Key, g => Canvas.Of(g.First().GameObject)!.CanvasToScreen(RectTransform.RectOf(g.First().GameObject)));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_driving_screen_stays_where_it_is_when_the_banners_come(int width, int height)
    {
        var w = GameTestWorld.Create(serveAds: true);
        w.World.Input.ScreenSize = new Vector2(width, height);
        var ctl = GameLauncher.Play(w.World, 1, 1, 1, false)!;
        w.Frames(2);
        var network = AdNetwork.Of(w.World);
        Assert.Empty(network.Overlay.Banners);
        var before = Widgets(w);

        // The menu's banner that stays up over a drive, and the level's own (asked for again: the level asked for
        // it before the views existed).
        Assert.True(w.Until(() => AdManager2024.instance!.isBannerLoadedAdmobRight && AdManager2024.instance.isBannerLoadedAdmobLeft));
        AdManager2024.instance!.ShowBannerLeftAdmob();
        AdManager2024.instance.ShowBannerRightAdmob();
        w.Frames(2);
        Assert.Equal(2, network.Overlay.Banners.Count);
        Assert.Equal(before, Widgets(w));
        ctl.engstart();
        w.Run(2);
        Assert.DoesNotContain(ScreenLayout.Faults(w.World), f => f.What.StartsWith("a banner", StringComparison.Ordinal));
    }

    [Fact]
    public void No_banner_shows_over_the_app_open_card_and_the_menus_come_back_after_it()
    {
        var w = GameTestWorld.Create(serveAds: true);
        GameLauncher.EnsureServices(w.World);
        GameLauncher.RegisterScenes(w.World);
        w.World.LoadSceneNow("Splash");
        var overlay = AdNetwork.Of(w.World).Overlay;
        // The start-up chain shows the app-open ad and opens the menu under it, which asks for its two banners.
        Assert.True(w.Until(() => w.World.FindFirst<main>() != null && overlay.FullScreen?.Kind == FullScreenKind.AppOpen, 30));
        w.Run(3);
        Assert.Equal(FullScreenKind.AppOpen, overlay.FullScreen?.Kind);
        Assert.Empty(overlay.Banners);

        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        w.Frames(3);
        Assert.Null(overlay.FullScreen);
        Assert.Equal(2, overlay.Banners.Count);
    }

    [Fact]
    public void Driving_keys_do_not_reach_the_bus_under_a_full_screen_ad()
    {
        var w = GameTestWorld.Create(serveAds: true);
        var ctl = GameLauncher.Play(w.World, 1, 1, 1, false)!;
        w.Frames(2);
        ctl.Rateus_Panel!.SetActive(false);
        ctl.engstart();
        w.Run(2);
        var vehicle = w.World.FindFirst<VehicleController>()!;
        Assert.True(w.Until(() => AdManager2024.instance!.isInterstitialLoadedAdmob));
        AdManager2024.instance!.ShowInstersialAdmob();
        w.Frames(2);
        var overlay = AdNetwork.Of(w.World).Overlay;
        Assert.Equal(FullScreenKind.Interstitial, overlay.FullScreen?.Kind);

        int lamps = ctl.headlight_count;
        w.World.Input.SetKey(Key.W, true);
        w.World.Input.SetKey(Key.A, true);
        w.World.Input.SetKey(Key.L, true);
        w.Frames(30);
        Assert.Equal(0f, vehicle.Throttle);
        Assert.Equal(0f, vehicle.Steer);
        Assert.Equal(lamps, ctl.headlight_count);
        w.World.Input.SetKey(Key.A, false);
        w.World.Input.SetKey(Key.L, false);

        // Once it is closed the held key drives again.
        Assert.True(w.Until(() => overlay.TryGetElement(OverlayElement.Close, out _, out _) && w.World.Find("AdNetworkOverlay/FullScreen/Close")!.GetComponent<Button>()!.Interactable, 30));
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        w.Frames(5);
        Assert.Null(overlay.FullScreen);
        Assert.True(vehicle.Throttle > 0.5f);
        w.World.Input.SetKey(Key.W, false);
    }
}

/*
 * Walks through the menu, its follow-up panels and a running level with ads served, and at each
 * stop compares the screen rectangles of the visible banners with those of the active buttons. The
 * walk is one long test because the same network object, and so the same overlay, stays in use
 * across the scene loads.
 */
using Busline.Platform.Ads;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.ads;

/// <summary>The banners of the menu and the driving scene cover no button of the game.</summary>
[Collection("World")]
public sealed class BannerRoomTests
{
    private static void NoButtonUnderABanner(HeadlessWorld w, AdNetwork network, string where)
    {
        // Banners and buttons lie on different canvases, so both are converted to screen
        // coordinates before they are compared.
        var banners = network.Overlay.Banners.Select(b => network.Overlay.Canvas!.CanvasToScreen(b.Rect)).ToList();
        // Without this check a screen that shows no banner would pass with nothing compared.
        Assert.NotEmpty(banners);
        foreach (var button in w.World.FindAll<Button>())
        {
            if (!button.GameObject.ActiveInHierarchy || button.GameObject.Path.StartsWith("AdNetworkOverlay", StringComparison.Ordinal)) continue;
            var canvas = Canvas.Of(button.GameObject);
            // A canvas sorted at or above the overlay is not drawn beneath the banners, so its
            // buttons cannot be covered by them.
            if (canvas == null || canvas.SortOrder >= AdOverlay.SortOrder) continue;
            var r = canvas.CanvasToScreen(RectTransform.RectOf(button.GameObject));
            Assert.False(banners.Any(b => b.Overlaps(r)), $"{where}: a banner covers {button.GameObject.Path}");
        }
    }

    [Fact]
    public void The_menu_panels_and_the_driving_screen_keep_their_buttons_clear_of_the_banners()
    {
        var w = GameTestWorld.Create(serveAds: true);
        Prefs.SetInt("PanelOpened", 1); // the profile is made
        var menu = GameLauncher.OpenMenu(w.World)!;
        var network = (AdNetwork)AdManager2024.instance!.Sdk!;
        Assert.True(w.Until(() => AdManager2024.instance!.isBannerLoadedAdmobRight && AdManager2024.instance.isBannerLoadedAdmobLeft));
        // Asked for before the views existed: the menu asks again as a player comes back to it.
        SceneManager.LoadScene("main");
        w.Frames(3);
        // The scene load builds the menu anew, so it is looked up again before its methods are
        // called.
        menu = w.World.FindFirst<main>()!;
        Assert.Equal(2, network.Overlay.Banners.Count);
        NoButtonUnderABanner(w, network, "main menu");
        menu.Play();
        w.Frame();
        NoButtonUnderABanner(w, network, "day or night");
        menu.daytobusslection();
        w.Frame();
        NoButtonUnderABanner(w, network, "showroom");

        GameLauncher.Play(w.World, 1, 1, 1, false);
        w.Frames(3);
        var ctl = w.World.FindFirst<game>()!;
        ctl.engstart();
        w.Run(2);
        // Inactive buttons are skipped by the helper, so the driving controls must be showing or
        // the last comparison would say nothing about them.
        Assert.True(ctl.control_Btnss!.ActiveSelf);
        NoButtonUnderABanner(w, network, "driving");
    }
}

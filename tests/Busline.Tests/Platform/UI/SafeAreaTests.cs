/*
 * Places widgets on a safe-area canvas, shows ad banners and compares the two once frames have
 * run. Fresh makes a headless world with an ad network set to zero latency, and Banner creates,
 * shows and loads one view. The canvas under test and the ad overlay are separate canvases, so
 * their rectangles are converted to window coordinates before they are compared.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Ads;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.UI;

/// <summary>Canvases that use the safe area lay out clear of the banners along the window's edges.</summary>
[Collection("World")]
public sealed class SafeAreaTests
{
    /// <summary>
    /// Sets the screen size before the test adds its canvas; zero latency lets the banners be up
    /// within the few frames that the test steps.
    /// </summary>
    private static (HeadlessWorld W, AdNetwork N) Fresh(float width, float height)
    {
        var w = new HeadlessWorld(serveAds: true);
        w.World.Input.ScreenSize = new Vector2(width, height);
        var n = AdNetwork.Of(w.World);
        n.RaiseAdEventsOnMainThread = true;
        n.Settings.Default = new AdUnitBehaviour { LatencySeconds = 0 };
        return (w, n);
    }

    private static HouseBannerView Banner(AdNetwork n, AdSize size, AdPosition position)
    {
        var view = (HouseBannerView)n.CreateBannerView("b", size, position);
        view.Show();
        view.LoadAd(AdRequest.Plain);
        return view;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Corner_buttons_and_full_screen_shades_meet_the_banners_at_the_top_and_bottom(float width, float height)
    {
        var (w, n) = Fresh(width, height);
        var game = new GameObject(w.World, "Game");
        var canvas = game.AddComponent<Canvas>();
        canvas.UseSafeArea = true;
        var back = new GameObject(w.World, "Back", game);
        // The 16-unit offset is what the gap check further down measures: the button has to start
        // between 0 and 20 scaled units, plus one pixel of slack, below the top banner.
        RectTransform.Of(back).SetAnchored(Anchor.TopLeft, new Vector2(20, 16), new Vector2(60, 60));
        back.AddComponent<Image>();
        var pedal = new GameObject(w.World, "Pedal", game);
        RectTransform.Of(pedal).SetAnchored(Anchor.BottomRight, new Vector2(-20, -20), new Vector2(100, 150));
        pedal.AddComponent<Image>();
        var shade = new GameObject(w.World, "Shade", game);
        RectTransform.Stretch(shade);
        var dim = shade.AddComponent<Image>();
        // Bleeding lets the image reach past the canvas's reduced area to the window's edges,
        // which the shade's two edge checks rely on.
        dim.BleedToWindow = true;

        var top = Banner(n, AdSize.Banner, AdPosition.TopLeft);
        var bottom = Banner(n, AdSize.Banner, AdPosition.BottomRight);
        // A medium rectangle takes no band: its screens leave its corner free.
        Banner(n, AdSize.MediumRectangle, AdPosition.BottomLeft);
        w.Frames(3);
        Assert.Equal(3, n.Overlay.Banners.Count);
        var overlay = n.Overlay.Canvas!;
        Rect OnScreen(Canvas c, Rect r) => c.CanvasToScreen(r);
        // The height filter drops the medium rectangle, leaving the two strips that the widgets
        // have to clear.
        var banners = n.Overlay.Banners.Where(b => b.Rect.Height <= AdOverlay.BandBannerHeight).Select(b => OnScreen(overlay, b.Rect)).ToList();
        foreach (var widget in new[] { back, pedal })
        {
            var r = OnScreen(canvas, RectTransform.RectOf(widget));
            Assert.DoesNotContain(banners, b => b.Overlaps(r));
            Assert.True(r.Y >= 0 && r.YMax <= height, $"{widget.Name} is off the window");
        }
        // The top-left button sits just under the top banner; the shade still covers the whole window.
        Assert.InRange(OnScreen(canvas, RectTransform.RectOf(back)).Y - OnScreen(overlay, n.Overlay.Banners[0].Rect).YMax, 0f, 20 * canvas.Scale + 1);
        var shadeOnScreen = OnScreen(canvas, dim.Rect);
        Assert.Equal(0f, shadeOnScreen.Y, 0.01f);
        Assert.Equal(height, shadeOnScreen.YMax, 0.01f);

        // With the banners hidden the canvas has the whole window again.
        top.Hide();
        bottom.Hide();
        w.Frames(2);
        // The medium rectangle is still showing, so getting the full size back also confirms that
        // it claims no band.
        Assert.Equal(Canvas.RectFor(w.World.Input.ScreenSize), canvas.Rect);
        Assert.Equal(Canvas.ScaleFor(w.World.Input.ScreenSize), canvas.Scale);
    }
}

/*
 * Puts a loaded app-open ad on screen, opens the inspector over it and clicks one preview, then
 * checks through the ad's events and the overlay's state that the preview has replaced the ad.
 */
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Platform.Ads;

/// <summary>The ad inspector opened over a full-screen ad that is on screen.</summary>
[Collection("World")]
public sealed class DebugOverlayOverAdTests
{
    /// <summary>
    /// In the AppOpen case the kind is the same before and after the click, so only IsTest shows
    /// that the preview took over.
    /// </summary>
    [Theory]
    [InlineData("Interstitial", FullScreenKind.Interstitial)]
    [InlineData("Rewarded", FullScreenKind.Rewarded)]
    [InlineData("AppOpen", FullScreenKind.AppOpen)]
    public void A_preview_takes_the_place_of_the_ad_on_screen_which_reports_closed(string preview, FullScreenKind kind)
    {
        var w = new HeadlessWorld(serveAds: true);
        var n = AdNetwork.Of(w.World);
        n.RaiseAdEventsOnMainThread = true;
        n.Settings.Default = new AdUnitBehaviour { LatencySeconds = 0 };
        n.Initialize(_ => { });
        Assert.True(w.Until(() => n.IsInitialized));
        IAppOpenAd? ad = null;
        n.LoadAppOpen("busline-app-open", AdRequest.Plain, (a, _) => ad = a);
        Assert.True(w.Until(() => ad != null));
        var events = new List<string>();
        ad!.FullScreenContentClosed += () => events.Add("closed");
        ad.FullScreenContentFailed += e => events.Add("failed: " + e.Message);
        ad.Show();
        w.Frame();
        Assert.Equal(FullScreenKind.AppOpen, n.Overlay.FullScreen?.Kind);

        n.OpenAdInspector(_ => { });
        UiDriver.Click(w.World, "AdNetworkOverlay/Inspector/" + preview);
        // Comparing the whole list also rules out a second close and a failure event.
        Assert.Equal(["closed"], events);
        Assert.Equal(kind, n.Overlay.FullScreen?.Kind);
        Assert.True(n.Overlay.FullScreen!.IsTest);
    }
}

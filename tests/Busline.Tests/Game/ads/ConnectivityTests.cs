/*
 * Follows the game's services from a missing network to loaded ads, with the network state forced
 * through App.ReachabilityOverride. Offline, the watch shows its panel and holds the game at time
 * scale 0; a focus gain or the Retry button checks again, and once online the consent step holds
 * the game until it has an answer, after which the ads start. Further tests cover what a focus
 * gain reloads and the separate internetcheck probe, which tries to fetch a page from a local
 * server.
 */
using Busline.FaultChild.Harness;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.ads;

/// <summary>
/// The reachability override and the consent flag are static, so these tests must not run beside
/// others that use them.
/// </summary>
[Collection("World")]
public class ConnectivityTests
{
    /// <summary>
    /// The override is set before the services are built, so that their first check already finds
    /// no network.
    /// </summary>
    private static Services Offline()
    {
        var w = GameTestWorld.Create();
        App.ReachabilityOverride = NetworkReachability.NotReachable;
        return new Services(w);
    }

    [Fact]
    public void Launched_offline_the_game_stands_behind_the_panel_until_a_focus_gain_finds_the_network()
    {
        // The order matters for a change here: while offline the controller stays disabled, so
        // consent is not asked for and the remote object stays off until the ads have been
        // initialised.
        var s = Offline();
        s.W.Run(3);
        Assert.True(s.W.Logged("NoConnectected"));
        Assert.True(s.NoInternetPanel.ActiveInHierarchy);
        Assert.Equal(0, s.W.World.TimeScale);
        Assert.False(s.Controller.Enabled);
        Assert.False(s.W.Logged("Gathering consent."));
        Assert.False(s.RemoteObject.ActiveSelf);

        App.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        // No frame is run between this call and the checks below, so the panel has to go and the
        // controller has to start within the focus gain itself.
        s.Refocus();
        // The first check of the focus gain succeeds at once; the controller starts and holds the game while it
        // gathers consent, and lets it go when the answer comes.
        Assert.False(s.NoInternetPanel.ActiveInHierarchy);
        Assert.True(s.Controller.Enabled);
        Assert.True(s.W.Logged("Gathering consent."));
        Assert.True(s.W.Until(() => AdsController.isConsentGathere));
        Assert.Equal(1, s.W.World.TimeScale);
        s.UntilInitialised();
        Assert.True(s.RemoteObject.ActiveSelf);
        Assert.True(AdsController.isConsentGathere);
    }

    /// <summary>
    /// Both holds work through the time scale, and the start-up scenes wait in game time. A scene
    /// that set the scale back to 1 on its start would let the chain run on behind the panel or the
    /// form.
    /// </summary>
    [Theory]
    [InlineData("offline")]
    [InlineData("consent asked")]
    public void The_start_up_scenes_wait_behind_the_no_internet_panel_and_the_consent_form_instead_of_lifting_the_hold(string hold)
    {
        var w = GameTestWorld.Create();
        if (hold == "offline") App.ReachabilityOverride = NetworkReachability.NotReachable;
        else AdNetwork.Of(w.World).Settings.PlayerInEea = true;
        GameLauncher.RegisterScenes(w.World);
        // The splash's start, and each scene's after it, sets the time scale to 1 unless the hold is on.
        w.Load(SplashSceneBuilder.SceneName);
        // Longer than the four seconds the splash needs, so still being in "Splash" with game time
        // at 0 shows that the hold worked and the chain was not merely slow.
        w.Run(10);
        Assert.Equal("Splash", w.World.ActiveScene!.Name);
        Assert.Equal(0, w.World.GameTime, 3);
        Assert.Equal(0, w.World.TimeScale);

        // The two cases leave the hold differently. Offline, Retry finds the network and consent
        // is then answered without a form; otherwise the player has to press the button on the
        // form.
        if (hold == "offline")
        {
            App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            UiDriver.Click(w.World, "ServicesCanvas/NoInternetPanel/Card/Retry");
            // Online now, the consent step holds the game until it answers.
            Assert.True(w.Until(() => AdsController.isConsentGathere));
        }
        else
        {
            Assert.NotNull(AdNetwork.Of(w.World).Overlay.Form);
            UiDriver.Click(w.World, "AdNetworkOverlay/ConsentForm/Consent");
        }
        Assert.Equal(1, w.World.TimeScale);
        // The chain goes on from where it stood: "Start" four game seconds later, the menu five after that.
        double from = w.World.RealTime;
        Assert.True(w.Until(() => w.World.ActiveScene!.Name == "Start"));
        // The ten held seconds do not count towards the splash's wait: nearly the full four still
        // have to pass after the release.
        Assert.InRange(w.World.RealTime - from, 3.9, 4.2);
        Assert.True(w.Until(() => w.World.ActiveScene!.Name == "main"));
    }

    /// <summary>
    /// Eight checks have seven gaps of one second between them, and the log shows the digits 1 to
    /// 7. The run of ten seconds outlasts the routine, so the list is complete, and the panel and
    /// the hold stay in place after the last check.
    /// </summary>
    [Fact]
    public void Offline_for_longer_than_the_routine_it_checks_eight_times_over_seven_seconds_and_keeps_the_panel()
    {
        var s = Offline();
        s.Refocus();
        s.W.Run(10);
        // Keeps only messages that are a single digit, which picks the routine's counter out of
        // the other log lines.
        var counts = s.W.LogSink.Entries.Select(e => e.Message).Where(m => m.Length == 1 && char.IsDigit(m[0])).ToList();
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7"], counts);
        Assert.True(s.NoInternetPanel.ActiveInHierarchy);
        Assert.Equal(0, s.W.World.TimeScale);

        // The retry button starts the routine again.
        App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        UiDriver.Click(s.W.World, "ServicesCanvas/NoInternetPanel/Card/Retry");
        Assert.False(s.NoInternetPanel.ActiveInHierarchy);
        Assert.True(s.W.Until(() => AdsController.isConsentGathere));
        Assert.Equal(1, s.W.World.TimeScale);
    }

    [Fact]
    public void A_focus_gain_before_initialisation_only_reports_the_consent_flag()
    {
        var w = GameTestWorld.Create();
        // Five seconds of delay keep the consent answer pending when the focus gain comes. The
        // gain then logs the flag's state and must not request any ad.
        var s = new Services(w, n => n.Settings.ConsentLatencySeconds = 5);
        s.Refocus();
        Assert.True(w.Logged("False if AdsController.isConsentGathere"));
        Assert.Empty(s.Network.Requests);
    }

    [Fact]
    public void A_focus_gain_online_asks_again_for_the_interstitial_and_the_implemented_banners_that_did_not_load()
    {
        var w = GameTestWorld.Create(serveAds: true);
        // One failing behaviour is shared by the interstitial and the left banner, while the other
        // units load normally. That gives the focus gain both missing and loaded slots to tell
        // apart.
        var failing = new AdUnitBehaviour { Error = "Server busy." };
        var s = new Services(w, n =>
        {
            n.Settings.Units[AdServices.InterstitialUnit] = failing;
            n.Settings.Units[AdServices.LeftBannerUnit] = failing;
        });
        s.UntilInitialised();
        // Waits until each request has its result. A request still open could change a flag after
        // it was checked.
        Assert.True(w.Until(() => s.Network.Requests.All(r => r.Outcome != null)));
        Assert.False(s.Manager.isInterstitialLoadedAdmob || s.Manager.isBannerLoadedAdmobLeft);
        Assert.True(s.Manager.isBannerLoadedAdmobRight && s.Manager.isBannerLoadedAdmobRect);
        int before = s.Network.Requests.Count;

        // Removes the forced errors, so that the requests made by the focus gain can succeed.
        s.Network.Settings.Units.Clear();
        s.Refocus();
        // Skips the requests of the start and reads the new ones straight after the focus gain, in
        // the order they were made.
        var again = s.Network.Requests.Skip(before).Select(r => r.UnitId).ToList();
        // Loaded slots and the slot that does not exist in this game (adaptive) are left alone.
        Assert.Equal([AdServices.InterstitialUnit, AdServices.LeftBannerUnit], again);
        Assert.True(w.Until(() => s.Manager.isInterstitialLoadedAdmob && s.Manager.isBannerLoadedAdmobLeft));
    }

    [Fact]
    public void The_download_probe_shows_its_notice_when_the_page_cannot_be_fetched_and_the_frames_never_wait()
    {
        var w = GameTestWorld.Create();
        var canvas = UiKit.Canvas(w.World, "Canvas", 0);
        var probe = new GameObject(w.World, "Probe").AddComponent<internetcheck>();
        probe.internetPanel = AdPanels.ProbeNotice(canvas, probe);
        // Nothing listens on a closed port, so the fetch fails without the test depending on a
        // real network.
        probe.probeUrl = $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/";
        w.Frame();
        Assert.True(w.Until(() => probe.internetPanel.ActiveSelf));
        UiDriver.Click(w.World, "Canvas/InternetNotice/Card/OK");
        Assert.False(probe.internetPanel.ActiveSelf);

        using var server = new LocalHttpServer().Json("/", "<html></html>");
        var ok = new GameObject(w.World, "Probe2").AddComponent<internetcheck>();
        // A new GameObject starts active, and the probe leaves it so after fetching the page:
        // success does not switch the panel off.
        ok.internetPanel = new GameObject(w.World, "Panel2");
        ok.probeUrl = server.Url("/");
        w.Frame();
        // The request reaching the server is not yet the answer reaching the probe, so thirty more
        // frames follow before the check.
        Assert.True(w.Until(() => server.Requests == 1));
        w.Frames(30);
        Assert.True(ok.internetPanel.ActiveSelf);
        Assert.True(CheckInternetConnectionScript.isInternetConnected());
    }

    [Fact]
    public void The_splash_holds_the_probe_once_a_run_and_it_stays_quiet_without_an_address_or_without_a_network()
    {
        var w = GameTestWorld.Create();
        GameLauncher.Play(w.World, 1, 1, 1, false);
        Assert.Null(w.World.FindFirst<internetcheck>()); // straight into a level there is no first scene to hold it
        GameLauncher.RegisterScenes(w.World);
        w.Load(SplashSceneBuilder.SceneName);
        w.Frames(3);
        var probe = w.World.FindFirst<internetcheck>()!;
        Assert.True(probe.GameObject.SurvivesSceneLoad);
        Assert.Equal("", probe.probeUrl); // test worlds switch the probe off
        Assert.False(probe.internetPanel!.ActiveSelf);

        // With no network at all the watch's own panel speaks; the probe does not try.
        App.ReachabilityOverride = NetworkReachability.NotReachable;
        // This probe has an address whose fetch would fail and bring up the panel, as in the test
        // above. The panel staying off for 1.5 seconds therefore shows that no fetch was tried
        // without a network.
        var offline = new GameObject(w.World, "OfflineProbe").AddComponent<internetcheck>();
        offline.internetPanel = new GameObject(w.World, "OfflinePanel");
        offline.internetPanel.SetActive(false);
        offline.probeUrl = $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/";
        Assert.False(w.Until(() => offline.internetPanel.ActiveSelf, 1.5));
    }
}

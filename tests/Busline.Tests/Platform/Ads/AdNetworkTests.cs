/*
 * Drives the simulated ad network inside a HeadlessWorld, where time passes only as a test runs
 * frames or seconds, so latencies, countdowns and refreshes can be checked just before and just
 * after they fall due. Fresh makes the world and the network with a fixed seed, and Loaded turns a
 * callback load into a returned ad. From there the tests show ads or banners, press their controls
 * by path through UiDriver, and compare the events raised with the state of the network's overlay.
 * Further tests cover the settings file and the memory a frame allocates.
 */
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Platform.Ads;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because they set
/// static members such as App.UrlOpener and App.ReachabilityOverride.
/// </summary>
[Collection("World")]
public class AdNetworkTests
{
    /// <summary>
    /// The test's own settings are applied last, so they can override the seed. Events are
    /// delivered on the main thread, which lets callbacks write to plain locals without
    /// synchronisation.
    /// </summary>
    private static (HeadlessWorld W, AdNetwork N) Fresh(Action<AdNetworkSettings>? settings = null)
    {
        var w = new HeadlessWorld(serveAds: true);
        var n = AdNetwork.Of(w.World);
        n.RaiseAdEventsOnMainThread = true;
        n.Settings.Seed = 7;
        settings?.Invoke(n.Settings);
        return (w, n);
    }

    /// <summary>
    /// Starts the load, then runs the world until the callback has delivered an ad or an error; an
    /// error fails the test. It relies on main-thread delivery, since the captured locals are read
    /// without a barrier.
    /// </summary>
    private static T Loaded<T>(HeadlessWorld w, Action<Action<T?, AdError?>> load) where T : class
    {
        T? ad = null;
        AdError? error = null;
        load((a, e) => (ad, error) = (a, e));
        Assert.True(w.Until(() => ad != null || error != null));
        Assert.Null(error);
        return ad!;
    }

    [Fact]
    public void A_load_answers_after_the_unit_latency_on_the_main_thread_and_never_inside_the_call()
    {
        var (w, n) = Fresh(s => s.Units["slow"] = new AdUnitBehaviour { LatencySeconds = 0.5 });
        int mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        IInterstitialAd? ad = null;
        n.LoadInterstitial("slow", AdRequest.Plain, (a, _) => { ad = a; answeredOn = Environment.CurrentManagedThreadId; });
        // Checked before any frame has run: an answer given inside the load call would already
        // have set it.
        Assert.Null(answeredOn);
        // The two runs straddle the latency of 0.5 seconds: 0.45 is too early, and 0.1 more makes
        // 0.55.
        w.Run(0.45);
        Assert.Null(answeredOn);
        w.Run(0.1);
        Assert.Equal(mainThread, answeredOn);
        Assert.NotNull(ad);
        Assert.StartsWith("{ResponseId: house-", ad!.ResponseInfo);
        Assert.Equal("filled", n.Requests.Single().Outcome);
    }

    [Fact]
    public void Without_main_thread_delivery_the_answer_comes_from_another_thread()
    {
        var (w, n) = Fresh();
        n.RaiseAdEventsOnMainThread = false;
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the test fails unless the callback really ran on
        // another thread.
        int answeredOn = mainThread;
        bool done = false;
        // The flag is written last and with Volatile, so once the main thread sees it set, the
        // thread id written before it is visible too.
        n.LoadRewarded("unit", AdRequest.Plain, (_, _) => { answeredOn = Environment.CurrentManagedThreadId; Volatile.Write(ref done, true); });
        Assert.True(w.Until(() => Volatile.Read(ref done)));
        Assert.NotEqual(mainThread, answeredOn);

        // The initialisation report always comes from the SDK's own thread.
        int initOn = mainThread;
        bool initDone = false;
        n.Initialize(_ => { initOn = Environment.CurrentManagedThreadId; Volatile.Write(ref initDone, true); });
        Assert.True(w.Until(() => Volatile.Read(ref initDone)));
        Assert.NotEqual(mainThread, initOn);
        Assert.True(n.IsInitialized);
    }

    /// <summary>
    /// Each row gives a name, the settings, whether the network is reachable, and the expected code
    /// and message. The first changes the default for all units, the second only unit u, which is
    /// the one the test loads.
    /// </summary>
    public static TheoryData<string, Action<AdNetworkSettings>, bool, int, string> Failures => new()
    {
        { "no fill", s => s.Default = new AdUnitBehaviour { FillRate = 0 }, true, AdError.NoFill, "No fill." },
        { "server error", s => s.Units["u"] = new AdUnitBehaviour { Error = "Internal server error." }, true, AdError.InternalError, "Internal server error." },
        { "offline", _ => { }, false, AdError.NetworkError, "Network error: the ad network cannot be reached." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Settings_and_the_network_make_a_request_fail_with_its_reason(string _, Action<AdNetworkSettings> settings, bool online, int code, string message)
    {
        var (w, n) = Fresh(settings);
        // Set after the world is made and before the load, so the request is the first thing to
        // meet the missing network.
        if (!online) App.ReachabilityOverride = NetworkReachability.NotReachable;
        AdError? error = null;
        bool answered = false;
        // The separate flag ends the wait on any answer, so an answer without an error fails at
        // the assertion below and not as a timeout.
        n.LoadAppOpen("u", AdRequest.Plain, (ad, e) => { Assert.Null(ad); error = e; answered = true; });
        Assert.True(w.Until(() => answered));
        Assert.Equal((code, message), (error!.Code, error.Message));
    }

    [Fact]
    public void Test_units_and_test_devices_get_labelled_test_ads_with_the_test_behaviour()
    {
        // With a fill rate of 0 an ordinary unit gets no ad, so each load that succeeds below
        // proves that the test behaviour replaced the unit's own.
        var (w, n) = Fresh(s => s.Default = new AdUnitBehaviour { FillRate = 0 });
        var test = Loaded<IInterstitialAd>(w, cb => n.LoadInterstitial(n.TestUnitId(AdFormat.Interstitial), AdRequest.Plain, cb));
        Assert.True(((HouseInterstitialAd)test).IsTest);

        // The id is given in lower case although DeviceId.Current is in upper case, so the match
        // has to ignore case.
        n.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = [DeviceId.Current.ToLowerInvariant()] });
        Assert.True(n.IsTestDevice);
        // An ordinary unit id this time: only the device makes this a test ad.
        var onTestDevice = Loaded<IInterstitialAd>(w, cb => n.LoadInterstitial("game-unit", AdRequest.Plain, cb));
        Assert.True(((HouseInterstitialAd)onTestDevice).IsTest);
        Assert.Matches("^[0-9A-F]{32}$", DeviceId.Current);
    }

    [Fact]
    public void An_interstitial_takes_the_input_and_closes_only_after_its_count()
    {
        var (w, n) = Fresh(s => s.InterstitialCloseSeconds = 2);
        // A game button under the ad, and a back button that Escape would press.
        var canvas = new GameObject("Game");
        canvas.AddComponent<Canvas>();
        var under = new GameObject("Under", canvas);
        // The button fills the whole canvas, so any click that passed through the ad would land on
        // it and be counted.
        RectTransform.Stretch(under);
        under.AddComponent<Image>();
        var gameButton = under.AddComponent<Button>();
        gameButton.IsBackButton = true;
        int gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);

        var ad = Loaded<IInterstitialAd>(w, cb => n.LoadInterstitial("u", AdRequest.Plain, cb));
        var events = new List<string>();
        ad.FullScreenContentOpened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.FullScreenContentClosed += () => events.Add("closed");
        ad.Clicked += () => events.Add("clicked");
        string? opened = null;
        // Catches the address the ad would open, so no browser is started.
        App.UrlOpener = url => opened = url;
        ad.Show();
        Assert.False(ad.CanShowAd());
        // No frame has run since Show, so these three events are raised inside the call and in
        // this order.
        Assert.Equal(["opened", "impression", "paid 1500 USD"], events);

        // The countdown of 2 seconds has not run, so neither Close nor Escape may end the ad. The
        // Action button works at once, and the last event being a click shows it.
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        UiDriver.PressKey(w.World, Key.Escape);
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Action");
        Assert.NotNull(n.Overlay.FullScreen);
        Assert.Equal(0, gameClicks);
        Assert.Equal("clicked", events[^1]);
        Assert.StartsWith("https://", opened);

        // The countdown is now over, so the same Escape closes the ad. The game's back button must
        // not receive that key press as well, hence the count is checked again after closing.
        w.Run(2);
        UiDriver.PressKey(w.World, Key.Escape);
        Assert.Null(n.Overlay.FullScreen);
        Assert.Equal("closed", events[^1]);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_cover_the_first_and_reports_why()
    {
        var (w, n) = Fresh();
        // Both ads are loaded before either is shown, so the refusal below is due to the occupied
        // screen and not to a missing ad.
        var first = Loaded<IAppOpenAd>(w, cb => n.LoadAppOpen("a", AdRequest.Plain, cb));
        var second = Loaded<IInterstitialAd>(w, cb => n.LoadInterstitial("b", AdRequest.Plain, cb));
        AdError? failed = null;
        second.FullScreenContentFailed += e => failed = e;
        first.Show();
        Assert.False(second.CanShowAd());
        second.Show();
        // The failure is not raised inside Show but by the next frame, so a caller must not expect
        // it on return.
        Assert.Null(failed);
        w.Frame();
        Assert.Equal("Another full-screen ad is on screen.", failed?.Message);

        // The app-open card can be left at once; then the other ad may show.
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        Assert.Null(n.Overlay.FullScreen);
        // The refused attempt did not use the ad up: it can still be shown once the screen is
        // free.
        Assert.True(second.CanShowAd());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(bool watchToTheEnd)
    {
        // The video lasts 4 seconds and can be left after 1; the times below are chosen around
        // these two.
        var (w, n) = Fresh(s =>
        {
            s.RewardedVideoSeconds = 4;
            s.RewardedCloseOfferSeconds = 1;
            s.RewardAmount = 2;
            s.RewardType = "coins";
        });
        var ad = Loaded<IRewardedAd>(w, cb => n.LoadRewarded("r", AdRequest.Plain, cb));
        var rewards = new List<AdReward>();
        bool closed = false;
        ad.FullScreenContentClosed += () => closed = true;
        ad.Show(rewards.Add);

        // Past the 1 second after which closing is offered, with 2.5 of the 4 seconds still to
        // watch.
        w.Run(1.5);
        // Leaving early asks first; the video stands still while it asks, and resuming goes on from there.
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        Assert.True(n.Overlay.FullScreen!.Confirming);
        double watched = n.Overlay.FullScreen.Watched;
        w.Run(3);
        // Three seconds of waiting would have finished the video if it had gone on behind the
        // question.
        Assert.Equal(watched, n.Overlay.FullScreen.Watched);
        if (!watchToTheEnd)
        {
            UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Confirm/Leave");
            // Longer than the rest of the video, so a reward still running in the background would
            // show up.
            w.Run(5);
            Assert.True(closed);
            Assert.Empty(rewards);
            return;
        }
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Confirm/Resume");
        // 1.5 + 2 makes 3.5 seconds watched, short of 4; the 0.6 that follows makes 4.1 and earns
        // the reward.
        w.Run(2);
        Assert.Empty(rewards);
        w.Run(0.6);
        Assert.Equal([new AdReward(2, "coins")], rewards);
        // The reward comes at the end of the video while the ad stays up until the player closes
        // it.
        Assert.False(closed);
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        Assert.True(closed);
        // Closing must not pay a second time.
        Assert.Single(rewards);
    }

    [Fact]
    public void A_banner_appears_only_while_shown_with_an_ad_records_one_impression_per_ad_and_refreshes_on_screen()
    {
        var (w, n) = Fresh(s =>
        {
            s.Default = new AdUnitBehaviour { LatencySeconds = 0.2 };
            s.BannerRefreshSeconds = 3;
        });
        var view = (HouseBannerView)n.CreateBannerView("b", AdSize.Banner, AdPosition.BottomRight);
        int loaded = 0, impressions = 0;
        view.AdLoaded += () => loaded++;
        view.ImpressionRecorded += () => impressions++;
        view.Show();
        view.LoadAd(AdRequest.Plain);
        // Show alone puts nothing on screen; the banner waits for its ad, which takes 0.2 seconds.
        Assert.Empty(n.Overlay.Banners);
        w.Run(0.3);
        var onScreen = Assert.Single(n.Overlay.Banners);
        var screen = n.Overlay.Canvas!.Rect;
        // Y grows downwards, so the bottom right corner is XMax and YMax. On a canvas of 1280 by
        // 720 the banner would start at 960, 670.
        Assert.Equal(new Rect(screen.XMax - 320, screen.YMax - 50, 320, 50), onScreen.Rect);
        Assert.Equal((1, 1), (loaded, impressions));

        view.Hide();
        // Longer than the refresh interval of 3 seconds, so a hidden banner that went on
        // refreshing would load a second ad.
        w.Run(4);
        Assert.Empty(n.Overlay.Banners);
        Assert.Equal(1, loaded);
        view.Show();
        // Covers one interval of 3 seconds and the 0.2 of latency, but not a second interval. Two
        // impressions in all means that showing the first ad again did not count it twice.
        w.Run(3.4);
        Assert.Equal((2, 2), (loaded, impressions));
    }

    [Fact]
    public void A_banner_click_takes_the_press_and_opens_its_landing_page_until_closed()
    {
        var (w, n) = Fresh(s => s.Default = new AdUnitBehaviour { LatencySeconds = 0 });
        var canvas = new GameObject("Game");
        canvas.AddComponent<Canvas>();
        var under = new GameObject("Under", canvas);
        RectTransform.Stretch(under);
        under.AddComponent<Image>();
        int gameClicks = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        var view = n.CreateBannerView("b", AdSize.MediumRectangle, AdPosition.BottomLeft);
        var events = new List<string>();
        view.Clicked += () => events.Add("clicked");
        view.FullScreenContentOpened += () => events.Add("opened");
        view.FullScreenContentClosed += () => events.Add("closed");
        // Loads before showing, the reverse of the banner test above; both orders have to work.
        // The two frames give the load time to answer.
        view.LoadAd(AdRequest.Plain);
        view.Show();
        w.Frames(2);

        UiDriver.Click(w.World, "AdNetworkOverlay/Banners/Banner 1");
        Assert.Equal(0, gameClicks);
        // The landing page is a full-screen content of its own, which is why the banner raises
        // opened and closed events.
        Assert.Equal(FullScreenKind.Landing, n.Overlay.FullScreen?.Kind);
        UiDriver.Click(w.World, "AdNetworkOverlay/FullScreen/Close");
        Assert.Equal(["clicked", "opened", "closed"], events);
    }

    [Fact]
    public void The_ad_inspector_opens_after_initialisation_and_its_previews_serve_test_ads()
    {
        var (w, n) = Fresh(s => s.Default = new AdUnitBehaviour { LatencySeconds = 0 });
        // Starts as a made-up error, so a callback that never comes fails the message check and is
        // not mistaken for success.
        AdError? first = new(0, "unanswered");
        n.OpenAdInspector(e => first = e);
        w.Frame();
        Assert.Contains("initialised", first!.Message);

        n.Initialize(_ => { });
        Assert.True(w.Until(() => n.IsInitialized));
        bool closed = false;
        // The callback reports the closing of the inspector, and null means it closed without an
        // error.
        n.OpenAdInspector(e => closed = e == null);
        Assert.True(n.Overlay.InspectorOpen);
        // Choosing a preview closes the inspector first, then shows a test ad of that format.
        UiDriver.Click(w.World, "AdNetworkOverlay/Inspector/Rewarded");
        Assert.True(closed);
        Assert.Equal(FullScreenKind.Rewarded, n.Overlay.FullScreen?.Kind);
        Assert.True(n.Overlay.FullScreen!.IsTest);
    }

    [Fact]
    public void A_settings_file_is_read_and_a_broken_one_leaves_the_defaults()
    {
        // This world is made without ads; it is here for its log, which the end of the test reads.
        var w = new HeadlessWorld();
        using var folder = new TempFolder();
        // The text mixes what the reader has to tolerate, a comment, trailing commas and names in
        // either case, with two values out of range.
        File.WriteAllText(folder.File(AdNetworkSettings.FileName), """
            { "playerInEea": true, "interstitialCloseSeconds": -4, // a comment
              "units": { "u": { "fillRate": 7 }, "v": { "LatencySeconds": 2.5, "error": "down" }, },
              "Seed": 9, }
            """);
        var read = AdNetworkSettings.Load(folder.Path);
        Assert.True(read.PlayerInEea);
        // The negative duration is not taken over: 5 stands in its place, and the fill rate of 7
        // reads as 1. One bad value does not spoil the rest of the file.
        Assert.Equal(5, read.InterstitialCloseSeconds);
        Assert.Equal(1, read.For("u", false).FillRate);
        // Compares the whole behaviour, so a member the file does not mention must have its
        // default value.
        Assert.Equal(new AdUnitBehaviour { LatencySeconds = 2.5, Error = "down" }, read.For("v", false));
        Assert.Equal(9, read.Seed);

        File.WriteAllText(folder.File(AdNetworkSettings.FileName), "{ not json");
        // Unreadable JSON does not throw; the caller gets default settings and the log gets an
        // error.
        var broken = AdNetworkSettings.Load(folder.Path);
        Assert.False(broken.PlayerInEea);
        Assert.Contains(w.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Ad network settings"));
    }

    [Fact]
    public void The_network_s_frame_with_banners_on_screen_and_a_request_waiting_allocates_nothing()
    {
        var (w, n) = Fresh(s =>
        {
            s.Default = new AdUnitBehaviour { LatencySeconds = 0 };
            // Ten minutes of latency keep this request waiting through the whole test, so the
            // measured frames include the work of a pending one.
            s.Units["slow"] = new AdUnitBehaviour { LatencySeconds = 600 };
        });
        foreach (var position in new[] { AdPosition.TopLeft, AdPosition.BottomRight })
        {
            var view = n.CreateBannerView("b", AdSize.Banner, position);
            view.Show();
            view.LoadAd(AdRequest.Plain);
        }
        n.LoadRewarded("slow", AdRequest.Plain, (_, _) => { });
        // Lets the banners arrive and the work done only once happen before the measurement
        // starts.
        w.Frames(30);
        Assert.Equal(2, n.Overlay.Banners.Count);
        Assert.Equal(1, n.PendingCount);

        // The network's own part of the frame (the UI system that routes the pointer is measured on its own).
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the network's step directly, 300 times, so even an allocation made only now and
        // then has a chance to show.
        for (int i = 0; i < 300; i++) n.BeforeUpdate();
        // The counter covers the current thread only, so other threads of the test run do not
        // disturb it.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that both banners were still up, so the zero was not measured on an empty
        // overlay.
        Assert.Equal(2, n.Overlay.Banners.Count);
    }
}

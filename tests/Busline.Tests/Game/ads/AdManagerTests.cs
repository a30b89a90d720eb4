/*
 * Drives AdManager2024 in a headless world against a scripted ad SDK that answers only when the
 * test calls a pending callback, so a test decides when an ad arrives, in what order and with what
 * error. NewManager builds the manager, and Initialised takes it through the SDK's start to the
 * point where the first interstitial and app-open requests await their answers. From there a test
 * answers, shows and closes fake ads, then checks the manager's flags, the SDK's request list and
 * the log. The running instance, the stop switches and the initialised flag are static, and so are
 * the remote settings and the reward context, so a test sets what it needs after creating its
 * world.
 */
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.ads;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share static state with other tests of the game.
/// </summary>
[Collection("World")]
public class AdManagerTests
{
    /// <summary>
    /// Without an sdk argument the manager has no SDK at all, which is how the "not ready" tests
    /// get a manager that cannot start. The SDK is assigned before the caller runs the first frame,
    /// so callers set their other fields first too and then call Frame.
    /// </summary>
    private static AdManager2024 NewManager(string name = "AdManager", IAdsSdk? sdk = null)
    {
        var o = new GameObject(name);
        // The cover has to be the manager's first child and start inactive: the app-open test
        // finds it with GetChild(0) and expects the manager to switch it on and off.
        var cover = new GameObject("Cover", o);
        cover.SetActive(false);
        var m = o.AddComponent<AdManager2024>();
        m.Sdk = sdk;
        return m;
    }

    /// <summary>
    /// The stopped-manager test covers just the calls listed here, so a new public operation on the
    /// manager has to be added by hand to be checked. The calls run in this order on one manager.
    /// </summary>
    private static readonly Action<AdManager2024>[] EveryOperation =
    [
        m => m.AdmobInitialization(), m => m.LoadInstersialAdmob(), m => m.ShowInstersialAdmob(),
        m => m.showExtraIntersitial(), m => m.DestroyAdInterstitial(), m => m.LoadRewardedAddAdmob(),
        m => m.CreateAndLoadRewardedAd(), m => m.ShowRewardedAdAdmob(), m => m.LoadAppOpenAd(),
        m => m.ShowAppOpenAd(), m => m.DestroyAdAppOpen(),
        m => m.LoadBannerLeftAdmob(), m => m.LoadBannerRightAdmob(), m => m.LoadBannerRectAdmob(), m => m.LoadAdaptiveBannerAdmob(),
        m => m.ShowBannerLeftAdmob(), m => m.ShowBannerRightAdmob(), m => m.ShowBannerRectAdmob(), m => m.ShowAdaptiveBannerAdmob(),
        m => m.HideBannerLeftAdmob(), m => m.HideBannerRightAdmob(), m => m.HideBannerRectAdmob(), m => m.HideBannerAdaptiveAdmob(),
    ];

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_across_scene_loads()
    {
        var w = GameTestWorld.Create();
        // The scene's builder makes a manager on each load, so loading "Start" twice is what
        // brings the second copy.
        w.World.RegisterScene("Start", 1, _ => NewManager("AdManager"));
        w.World.RegisterScene("main", 2, _ => { });
        w.Load("Start");
        var first = AdManager2024.instance;
        Assert.NotNull(first);
        Assert.True(first.GameObject.SurvivesSceneLoad);
        // Set by hand as a mark on the first manager. Finding it still set at the end shows that
        // the surviving object kept its state and was not rebuilt.
        first.isInterstitialLoadedAdmob = true;

        w.Load("main");
        w.Load("Start"); // the start-up scene again brings a copy
        w.Frame();

        Assert.Same(first, AdManager2024.instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(first.isInterstitialLoadedAdmob);
        // Looks through the world's objects instead of trusting the static instance, because a
        // leftover copy could live on while instance still points at the first manager.
        var live = w.World.Objects.Where(o => !o.IsDestroyed && o.GetComponent<AdManager2024>() != null).ToList();
        Assert.Equal([first.GameObject], live);
    }

    [Fact]
    public void Stopped_manager_ignores_every_operation_silently()
    {
        var w = GameTestWorld.Create();
        var sdk = new ScriptedAdsSdk();
        var m = NewManager(sdk: sdk);
        // With a slot switched on, an empty banner list at the end is due to the stop switch and
        // not to a game without banners.
        m.isLeftBannerImplement = true;
        w.Frame();
        AdManager2024.stopShowingAllAds = true;
        // Drops whatever the first frame logged, so that the empty log below speaks for the
        // operations alone.
        w.LogSink.Clear();

        foreach (var op in EveryOperation) op(m);
        // Work put off to the next frame, as the follow-up of the SDK's start is, would show up
        // here.
        w.Frame();

        Assert.Empty(w.LogSink.Entries);
        Assert.Equal(0, sdk.InitializeCalls);
        Assert.Empty(sdk.Requests);
        Assert.Empty(sdk.Banners);
    }

    [Fact]
    public void Before_the_sdk_starts_shows_report_not_ready_and_banners_do_nothing()
    {
        var w = GameTestWorld.Create();
        var m = NewManager();
        w.Frame();
        // Claims an ad that the manager does not hold. ShowAppOpenAd has to report "not ready" all
        // the same and correct the flag, which is checked below.
        m.isAppOpenLoaded = true;
        w.LogSink.Clear();

        m.ShowInstersialAdmob();
        m.ShowRewardedAdAdmob();
        m.ShowAppOpenAd();
        // Compares the whole log, so the order counts and one extra line from any of the three
        // calls fails the test.
        Assert.Equal(
        [
            new LogEntry(LogLevel.Error, "Interstitial ad is not ready yet."),
            new LogEntry(LogLevel.Error, "Rewarded ad is not ready yet."),
            new LogEntry(LogLevel.Error, "App open ad is not ready yet."),
        ], w.LogSink.Entries);
        Assert.False(m.isAppOpenLoaded);

        // Unlike the full-screen shows above, banner calls without a view are silent. They also
        // leave the slot unmarked, so a banner created later does not appear because of a request
        // made too early.
        w.LogSink.Clear();
        m.ShowBannerLeftAdmob();
        m.ShowBannerRightAdmob();
        m.ShowBannerRectAdmob();
        m.ShowAdaptiveBannerAdmob();
        m.HideBannerRectAdmob();
        m.DestroyAdInterstitial();
        m.DestroyAdAppOpen();
        m.AdmobInitialization();
        m.LoadBannerLeftAdmob();
        w.Frame();
        Assert.Empty(w.LogSink.Entries);
        Assert.False(m.bannerViewLeftShowing || m.bannerViewRightShowing || m.bannerViewRectShowing || m.bannerViewAdaptiveShowing);
        Assert.False(AdManager2024.isAdmobInitialized);
    }

    /// <summary>
    /// No ad is held, so the "not ready" error serves as the sign that the call got through to the
    /// interstitial. With stopExtra on, the call ends before that and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Extra_interstitial_is_held_back_by_stopExtra(bool stopExtra, bool logged)
    {
        var w = GameTestWorld.Create();
        var m = NewManager();
        w.Frame();
        AdManager2024.stopExtra = stopExtra;
        m.showExtraIntersitial();
        Assert.Equal(logged, w.LogSink.Contains(LogLevel.Error, "Interstitial ad is not ready yet."));
    }

    /// <summary>
    /// Settings are applied before the first frame and before the start, because the first requests
    /// already use the slot switches and unit ids. On return the SDK has been answered and one
    /// frame has passed, so PendingInterstitial and PendingAppOpen are there for the test to
    /// answer. Rewarded videos are not requested at the start; a test that needs one asks for it.
    /// </summary>
    private static (HeadlessWorld W, AdManager2024 M, ScriptedAdsSdk Sdk) Initialised(Action<AdManager2024>? settings = null)
    {
        var w = GameTestWorld.Create();
        var sdk = new ScriptedAdsSdk();
        var m = NewManager(sdk: sdk);
        settings?.Invoke(m);
        w.Frame();
        m.AdmobInitialization();
        // Stands for the SDK reporting that it is ready. The log line comes within this call, the
        // flag and the first requests only with the frame after it.
        sdk.PendingInitComplete!();
        Assert.True(w.Logged("Initialization complete."));
        Assert.False(AdManager2024.isAdmobInitialized); // the follow-up waits for the next frame
        w.Frame();
        Assert.True(AdManager2024.isAdmobInitialized);
        return (w, m, sdk);
    }

    [Fact]
    public void Initialisation_requests_the_first_ads_once()
    {
        var (_, m, sdk) = Initialised(m =>
        {
            m.isLeftBannerImplement = true;
            m.isRectBannerImplement = true;
            m.AdmobInterstitalID = "inter-unit";
            m.AdmobRectangleBannerID = "rect-unit";
        });
        // The sequence is compared in order and in full: interstitial first, then app open, and no
        // rewarded request.
        Assert.Equal([(AdFormat.Interstitial, "inter-unit"), (AdFormat.AppOpen, "")], sdk.Requests);
        // Two slots were switched on, so two views exist. Each has been asked to load once, though
        // nothing has asked to show them.
        Assert.Equal(2, sdk.Banners.Count);
        Assert.Same(sdk.Banners[0], m.bannerViewLeft);
        Assert.Equal((AdSize.Banner, AdPosition.TopLeft), (sdk.Banners[0].Size, sdk.Banners[0].Position));
        Assert.Equal(("rect-unit", AdSize.MediumRectangle, AdPosition.BottomLeft),
            (sdk.Banners[1].Unit, sdk.Banners[1].Size, sdk.Banners[1].Position));
        Assert.All(sdk.Banners, b => Assert.Equal(1, b.Loads));

        // A start after a completed one must not reach the SDK again, so the count stays at 1.
        m.AdmobInitialization();
        Assert.Equal(1, sdk.InitializeCalls);
    }

    /// <summary>
    /// Both starts are made, and both answers come, before the frame that sets isAdmobInitialized.
    /// A check of that flag at the time of the call could not tell the second start from the first,
    /// so the repeat has to be caught later, or each first ad would be requested twice.
    /// </summary>
    [Fact]
    public void Two_starts_before_the_sdk_answers_request_each_first_ad_once()
    {
        var w = GameTestWorld.Create();
        var sdk = new ScriptedAdsSdk();
        var m = NewManager(sdk: sdk);
        w.Frame();
        m.AdmobInitialization();
        // Taken before the second start, because the SDK's property gives only the callback
        // pending at the moment it is read.
        var first = sdk.PendingInitComplete!;
        m.AdmobInitialization();
        var second = sdk.PendingInitComplete!;
        first();
        second();
        w.Frame();
        Assert.Equal(1, sdk.Count(AdFormat.Interstitial));
        Assert.Equal(1, sdk.Count(AdFormat.AppOpen));
    }

    /// <summary>
    /// Initialised has already asked for one interstitial, so the load below is a second request in
    /// flight. The answers come in reverse: the second request's ad is held first, then the first
    /// request's ad replaces it. The ad that arrived last is the one shown, and the replaced one is
    /// destroyed so that it does not leak.
    /// </summary>
    [Fact]
    public void An_interstitial_answered_late_replaces_the_held_one_and_releases_it()
    {
        var (_, m, sdk) = Initialised();
        var firstAnswer = sdk.PendingInterstitial!;
        m.LoadInstersialAdmob();
        var secondAnswer = sdk.PendingInterstitial!;
        var early = new ScriptedAdsSdk.FakeAd();
        var late = new ScriptedAdsSdk.FakeAd();
        secondAnswer(early, null);
        firstAnswer(late, null);
        Assert.True(early.Destroyed);
        m.ShowInstersialAdmob();
        Assert.Equal(1, late.Shows);
    }

    /// <summary>
    /// Real unit ids are set on all four banner slots to show that test mode passes over them: each
    /// view gets the SDK's one test unit for banners. With app open disabled, the interstitial is
    /// the only full-screen request left.
    /// </summary>
    [Fact]
    public void Test_mode_uses_the_sdk_test_units_one_banner_unit_for_all_slots_and_app_open_can_be_disabled()
    {
        var (_, _, sdk) = Initialised(m =>
        {
            m.TestMode = true;
            m.DisableAppOpenAddNow = true;
            m.isLeftBannerImplement = m.isRightBannerImplement = m.isRectBannerImplement = m.isAdaptiveBannerImplement = true;
            m.AdmobBannerLeftID = "left";
            m.AdmobBannerRightID = "right";
            m.AdmobRectangleBannerID = "rect";
            m.AdmobBannerAdaptiveID = "adaptive";
        });
        Assert.Equal([(AdFormat.Interstitial, "test-Interstitial")], sdk.Requests);
        Assert.Equal(4, sdk.Banners.Count);
        Assert.All(sdk.Banners, b => Assert.Equal("test-Banner", b.Unit));
        // Loaded in the order left, right, rectangle, adaptive; the adaptive one at full width along the top.
        Assert.Equal([AdPosition.TopLeft, AdPosition.TopRight, AdPosition.BottomLeft, AdPosition.Top], sdk.Banners.Select(b => b.Position));
        Assert.Equal(new AdSize(1280, 90), sdk.Banners[3].Size);
    }

    /// <summary>
    /// The remote switches count only if the remote version equals the application's. At 1.2
    /// against 1.2, stopAll stops the manager and the SDK is never started, while stopExtra alone
    /// still lets it start. At 1.3 against 1.2 both switches are ignored and the SDK starts.
    /// "1.2-beta" does not count as 1.2, so it starts as well.
    /// </summary>
    [Theory]
    // application version, remote updateVersion, remote stopShowingAllAds, remote stopShowingExtraAds
    //   -> manager stopped, stopExtra, SDK started
    [InlineData("1.2", 1.2, true, false, true, false, false)]
    [InlineData("1.2", 1.2, false, true, false, true, true)]
    [InlineData("1.2", 1.2, true, true, true, true, false)]
    [InlineData("1.3", 1.2, true, true, false, false, true)]
    [InlineData("1.2-beta", 1.2, true, true, false, false, true)]
    public void Remote_switches_act_only_on_the_version_they_name(string appVersion, double updateVersion, bool stopAll, bool stopExtraAds,
        bool stopped, bool stopExtra, bool started)
    {
        var w = GameTestWorld.Create();
        App.Version = appVersion;
        var sdk = new ScriptedAdsSdk();
        var m = NewManager(sdk: sdk);
        w.Frame();
        // Needed for the switches to be read at all; the test after this one leaves it out.
        remoteConfig.dataFetched = true;
        remoteConfig.updateVersion = updateVersion;
        remoteConfig.stopShowingAllAds = stopAll;
        remoteConfig.stopShowingExtraAds = stopExtraAds;

        m.AdmobInitialization();

        Assert.Equal(stopped, AdManager2024.stopShowingAllAds);
        Assert.Equal(stopExtra, AdManager2024.stopExtra);
        // The copy is taken whatever the version.
        Assert.Equal(stopExtraAds, AdManager2024.stopShowingExtraAds);
        Assert.Equal(started ? 1 : 0, sdk.InitializeCalls);
        // The setting is made on the SDK as part of a start, so a stopped run leaves it off.
        Assert.Equal(started, sdk.PauseOnBackground);
        if (!stopped) return;
        // A stopped run stays silent: no later start, no "not ready" lines.
        w.LogSink.Clear();
        m.AdmobInitialization();
        m.ShowInstersialAdmob();
        m.ShowRewardedAdAdmob();
        Assert.Equal(0, sdk.InitializeCalls);
        Assert.Empty(w.LogSink.Entries);
    }

    /// <summary>
    /// The version matches and both switches are on, so the missing dataFetched is the only thing
    /// that keeps them from acting. The test relies on a new world leaving that flag false.
    /// </summary>
    [Fact]
    public void Without_fetched_remote_data_the_switches_are_not_consulted()
    {
        var w = GameTestWorld.Create();
        var sdk = new ScriptedAdsSdk();
        var m = NewManager(sdk: sdk);
        w.Frame();
        remoteConfig.updateVersion = AdManager2024.ApplicationVersion();
        remoteConfig.stopShowingAllAds = remoteConfig.stopShowingExtraAds = true;
        m.AdmobInitialization();
        Assert.False(AdManager2024.stopShowingAllAds || AdManager2024.stopExtra || AdManager2024.stopShowingExtraAds);
        Assert.Equal(1, sdk.InitializeCalls);
    }

    [Fact]
    public void A_banner_loaded_while_not_asked_for_stays_hidden()
    {
        var w = GameTestWorld.Create();
        var sdk = new ScriptedAdsSdk();
        var m = NewManager(sdk: sdk);
        m.isRectBannerImplement = true;
        w.Frame();
        m.ShowBannerRectAdmob(); // before initialisation: no view, the slot stays unmarked
        m.AdmobInitialization();
        sdk.PendingInitComplete!();
        w.Frame();
        var rect = sdk.Banners.Single();
        // Forces the view visible, as if the SDK had put it up by itself. The manager has to hide
        // it when the ad arrives, since no show request counts for this slot.
        rect.Visible = true;
        rect.ArriveAd();
        Assert.False(rect.Visible);
        Assert.True(m.isBannerLoadedAdmobRect);
        Assert.True(w.Logged("Hiding banner view."));
    }

    /// <summary>
    /// Once the view exists, a show request is remembered even with no ad loaded, and the arriving
    /// ad is then shown. A hide is remembered in the same way and applied again to each later ad.
    /// </summary>
    [Fact]
    public void A_banner_asked_for_before_its_ad_arrives_shows_it_and_a_hide_holds_against_later_ads()
    {
        var (w, m, sdk) = Initialised(m => m.isLeftBannerImplement = true);
        var left = sdk.Banners.Single();
        m.ShowBannerLeftAdmob();
        Assert.True(m.bannerViewLeftShowing);
        left.ArriveAd();
        Assert.True(left.Visible);

        m.HideBannerLeftAdmob();
        // A refreshed banner may come up visible; this imitates it, so that the arrival below has
        // something to undo.
        left.Visible = true;
        left.ArriveAd();
        Assert.False(left.Visible);
        // One line comes from the hide call and one from the ad that arrived after it.
        Assert.Equal(2, w.LogSink.Entries.Count(e => e.Message == "Hiding banner view."));

        // A failure clears the loaded flag, which the reload on a focus gain goes by when it picks
        // the banners to ask for again.
        left.Fail("no fill");
        Assert.False(m.isBannerLoadedAdmobLeft);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "Banner view failed to load an ad with error : no fill"));
    }

    /// <summary>
    /// The test never calls the show method itself: building the driving level does. The manager is
    /// initialised first because a show request made before the view exists is dropped.
    /// </summary>
    [Fact]
    public void Level_set_up_shows_the_right_banner_once_its_view_exists()
    {
        var (w, m, sdk) = Initialised(m => m.isRightBannerImplement = true);
        Selection.Current.Select(Selection.City, 1);
        _ = new DrivingFixture(w);
        w.Frame();
        Assert.True(m.bannerViewRightShowing);
        Assert.True(sdk.Banners.Single().Visible);
    }

    [Fact]
    public void Interstitial_shows_when_held_and_is_replaced_when_closed()
    {
        var (w, m, sdk) = Initialised();
        var ad = new ScriptedAdsSdk.FakeAd();
        sdk.PendingInterstitial!(ad, null);
        Assert.True(m.isInterstitialLoadedAdmob);
        Assert.True(w.Logged("Interstitial ad loaded with response : ad-response"));

        m.ShowInstersialAdmob();
        Assert.Equal(1, ad.Shows);
        Assert.True(w.Logged("Showing interstitial ad."));

        ad.Close();
        Assert.True(ad.Destroyed);
        Assert.True(w.Logged("Destroying interstitial ad."));
        // One request came from the start and one from closing the ad, so the next interstitial is
        // on its way before it is needed.
        Assert.Equal(2, sdk.Count(AdFormat.Interstitial));

        // Answers the replacement request with a failure. The flag drops, and the next show
        // reports "not ready" instead of showing the destroyed ad again.
        sdk.PendingInterstitial!(null, new AdError(AdError.NetworkError, "network"));
        Assert.False(m.isInterstitialLoadedAdmob);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "Interstitial ad failed to load an ad with error : network"));
        m.ShowInstersialAdmob();
        Assert.True(w.LogSink.Contains(LogLevel.Error, "Interstitial ad is not ready yet."));
    }

    /// <summary>
    /// Each failure asks again from within its own callback, with no frame in between. One request
    /// plus three retries makes 4, and an answer with neither ad nor error counts as a failure too,
    /// which makes 5.
    /// </summary>
    [Fact]
    public void A_failing_rewarded_load_is_retried_right_after_each_failure()
    {
        var (w, m, sdk) = Initialised();
        m.LoadRewardedAddAdmob();
        // PendingRewarded is read anew on each pass, because every failure has put a new request's
        // callback there.
        for (int i = 0; i < 3; i++) sdk.PendingRewarded!(null, new AdError(AdError.NoFill, "no fill"));
        Assert.Equal(4, sdk.Count(AdFormat.Rewarded));
        Assert.False(m.isRewardedLoadedAdmob);

        sdk.PendingRewarded!(null, null);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "Unexpected error: Rewarded load event fired with null ad and null error."));
        Assert.Equal(5, sdk.Count(AdFormat.Rewarded));
    }

    /// <summary>
    /// Here the SDK answers before the load call has returned, so an immediate retry would call
    /// itself without end. The retry waits for the next frame instead: 1 request at first, and 4
    /// after three frames.
    /// </summary>
    [Fact]
    public void An_sdk_failing_inside_the_load_call_is_retried_once_a_frame_without_recursing()
    {
        var (w, m, sdk) = Initialised();
        sdk.AnswerRewardedInsideTheCall = "no fill";
        m.LoadRewardedAddAdmob();
        Assert.Equal(1, sdk.Count(AdFormat.Rewarded));
        w.Frames(3);
        Assert.Equal(4, sdk.Count(AdFormat.Rewarded));
    }

    [Fact]
    public void A_watched_rewarded_video_pays_the_current_context()
    {
        var (_, m, sdk) = Initialised();
        m.LoadRewardedAddAdmob();
        var ad = new ScriptedAdsSdk.FakeAd();
        sdk.PendingRewarded!(ad, null);
        Assert.True(m.isRewardedLoadedAdmob);
        // The context decides the payout: with this value a watched video pays 500 coins, although
        // the SDK's reward names an amount of 1. Showing the video pays nothing; only the reward
        // callback does.
        game.skip_level_No = 3;
        m.ShowRewardedAdAdmob();
        Assert.Equal(0, Prefs.GetInt("coins"));
        ad.RewardCallback!(new AdReward(1, "coins"));
        Assert.Equal(500, Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_video_on_screen_stays_with_the_player_when_a_later_load_answers_and_pays_when_watched_to_the_end()
    {
        var (_, m, sdk) = Initialised();
        game.skip_level_No = 3;
        // The first offer's load answers late; the player's second offer asks again before it has.
        m.LoadRewardedAddAdmob();
        var lateAnswer = sdk.PendingRewarded!;
        m.LoadRewardedAddAdmob();
        var secondAnswer = sdk.PendingRewarded!;
        var watched = new ScriptedAdsSdk.FakeAd();
        // An ad is accepted even when its request is no longer the latest, so the player gets the
        // first video to arrive.
        lateAnswer(watched, null);
        m.ShowRewardedAdAdmob();
        Assert.Equal(1, watched.Shows);

        // While it plays the second load answers, and another load is asked for.
        var next = new ScriptedAdsSdk.FakeAd();
        secondAnswer(next, null);
        m.LoadRewardedAddAdmob();
        Assert.False(watched.Destroyed);
        Assert.True(next.Destroyed); // held, not on screen: discarded by the new load as before
        watched.RewardCallback!(new AdReward(1, "coins"));
        Assert.Equal(500, Prefs.GetInt("coins"));
        // Superseded while on screen, it is released once it closes.
        watched.Close();
        // The manager no longer holds this video as its current one, so its close is the last
        // chance to release it. Destroying it earlier would have cost the player the reward.
        Assert.True(watched.Destroyed);
    }

    /// <summary>
    /// If each load kept its own retries going, every repeated request would add another endless
    /// chain. So the first load's failure is dropped and the count stays at 2, while the latest
    /// load's failure is retried and makes it 3.
    /// </summary>
    [Fact]
    public void Only_the_latest_rewarded_load_goes_on_retrying_when_loads_asked_again_keep_failing()
    {
        var (_, m, sdk) = Initialised();
        m.LoadRewardedAddAdmob();
        var first = sdk.PendingRewarded!;
        m.LoadRewardedAddAdmob();
        Assert.Equal(2, sdk.Count(AdFormat.Rewarded));
        first(null, new AdError(AdError.NoFill, "no fill"));
        Assert.Equal(2, sdk.Count(AdFormat.Rewarded));
        sdk.PendingRewarded!(null, new AdError(AdError.NoFill, "no fill"));
        Assert.Equal(3, sdk.Count(AdFormat.Rewarded));
        Assert.False(m.isRewardedLoadedAdmob);
    }

    /// <summary>
    /// Asking for a rewarded video starts a hold on interstitials, so that one does not cover the
    /// screen just before the video. Showing the video ends the hold, and so does the passing of
    /// RewardedShowLead if the video is never shown. A held-back interstitial is kept, which is why
    /// the same ad can be shown later.
    /// </summary>
    [Fact]
    public void An_interstitial_asked_for_while_a_video_the_player_asked_for_is_due_is_held_back()
    {
        var (w, m, sdk) = Initialised();
        const string HeldBack = "Interstitial ad held back: a rewarded video the player asked for is about to show.";
        var interstitial = new ScriptedAdsSdk.FakeAd();
        sdk.PendingInterstitial!(interstitial, null);
        double t0 = w.World.GameTime;
        m.LoadRewardedAddAdmob();
        var video = new ScriptedAdsSdk.FakeAd();
        sdk.PendingRewarded!(video, null);

        // The placement of the panel the offer sits on falls due two seconds in, the video four seconds in.
        w.RunToGameTime(t0 + 2);
        m.ShowInstersialAdmob();
        Assert.Equal(0, interstitial.Shows);
        Assert.True(w.Logged(HeldBack));
        w.RunToGameTime(t0 + 4);
        m.ShowRewardedAdAdmob();
        Assert.Equal(1, video.Shows);
        video.Close();
        m.ShowInstersialAdmob();
        Assert.Equal(1, interstitial.Shows);

        // An offer that never gets to show its video (its scene went) holds nothing back for long.
        interstitial.Close();
        // Closing the interstitial has asked for a new one, and this ad answers that request.
        var another = new ScriptedAdsSdk.FakeAd();
        sdk.PendingInterstitial!(another, null);
        double t1 = w.World.GameTime;
        m.CreateAndLoadRewardedAd();
        // Goes just past the lead, with the video neither answered nor shown, so time alone has to
        // end the hold.
        w.RunToGameTime(t1 + AdManager2024.RewardedShowLead + 0.1);
        m.ShowInstersialAdmob();
        Assert.Equal(1, another.Shows);
        Assert.Single(w.LogSink.Entries, e => e.Message == HeldBack);
    }

    /// <summary>
    /// Four hours are 240 minutes, so the cases lie one minute either side of the limit: at 239 the
    /// ad is shown, at 241 it is refused as not ready and its flag is cleared.
    /// </summary>
    [Theory]
    [InlineData(239, true)]
    [InlineData(241, false)]
    public void App_open_ad_expires_four_hours_after_loading(int minutesLater, bool shown)
    {
        var (w, m, sdk) = Initialised();
        var ad = new ScriptedAdsSdk.FakeAd();
        sdk.PendingAppOpen!(ad, null);
        Assert.True(m.isAppOpenLoaded);

        // Moves the local clock, by which the ad's age is measured, so the test need not run four
        // hours of frames.
        w.World.StartLocalTime += TimeSpan.FromMinutes(minutesLater);
        m.ShowAppOpenAd();
        Assert.Equal(shown ? 1 : 0, ad.Shows);
        Assert.Equal(shown, m.isAppOpenLoaded);
        Assert.Equal(!shown, w.LogSink.Contains(LogLevel.Error, "App open ad is not ready yet."));
    }

    /// <summary>
    /// The banner is hidden while the ad is up, but its slot stays marked as showing. That mark
    /// tells the manager which banners to bring back when the ad closes.
    /// </summary>
    [Fact]
    public void App_open_ad_covers_the_screen_and_hides_banners_until_closed()
    {
        var (w, m, sdk) = Initialised(m => m.isLeftBannerImplement = true);
        var left = sdk.Banners.Single();
        m.ShowBannerLeftAdmob();
        var ad = new ScriptedAdsSdk.FakeAd();
        sdk.PendingAppOpen!(ad, null);
        var cover = m.Transform.GetChild(0).GameObject;

        m.ShowAppOpenAd();
        ad.Impression();
        Assert.Equal(1, ad.Shows);
        Assert.True(cover.ActiveSelf);
        Assert.False(left.Visible);
        Assert.True(m.bannerViewLeftShowing);

        m.ShowAppOpenAd(); // already on screen
        Assert.Equal(1, ad.Shows);

        ad.Close();
        Assert.False(cover.ActiveSelf);
        Assert.True(left.Visible);
        Assert.True(m.bannerViewLeftShowing);
        // Unlike an interstitial, an app-open ad is not destroyed by its close.
        Assert.False(ad.Destroyed);
        Assert.False(w.Logged("Destroying app open ad."));
    }
}

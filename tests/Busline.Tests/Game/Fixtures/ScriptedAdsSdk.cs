
/*
 * Keeps the callbacks of initialisation and of interstitial, rewarded and app-open loads instead
 * of answering them, so a test chooses the moment and the outcome by invoking the matching Pending
 * field. Load calls are logged in Requests, while banners are made at once and kept in Banners. A
 * test answers a full-screen load by passing a FakeAd or an error to the pending callback, then
 * drives that ad through Close, Impression or Fail. Code under test must make its call first,
 * since a Pending field is null until then. Answers and ad events run synchronously on the thread
 * that raises them.
 */
namespace Busline.Tests.Game.Fixtures;

/// <summary>
/// A test double of the ads SDK that serves nothing by itself: it records every request, and the test decides
/// when and how each one is answered (an ad, an error, or neither), and raises the ads' events.
/// </summary>
internal sealed class ScriptedAdsSdk : IAdsSdk
{
    public int InitializeCalls;
    public Action? PendingInitComplete;
    public bool PauseOnBackground;
    public RequestConfiguration? Configuration;
    /// <summary>
    /// Full-screen loads in call order, never trimmed, so a retry shows up as a second entry for
    /// the same format.
    /// </summary>
    public readonly List<(AdFormat Format, string Unit)> Requests = new();
    public readonly List<FakeBanner> Banners = new();
    /// <summary>
    /// Each pending field holds only the latest load of its format: a second load replaces the
    /// first callback. Answering does not clear it, so invoking it twice delivers two answers.
    /// </summary>
    public Action<IInterstitialAd?, AdError?>? PendingInterstitial;
    public Action<IRewardedAd?, AdError?>? PendingRewarded;
    public Action<IAppOpenAd?, AdError?>? PendingAppOpen;

    /// <summary>When set, a rewarded load fails with this error before the load call returns (a misbehaving SDK).</summary>
    public string? AnswerRewardedInsideTheCall;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        InitializeCalls++;
        // Wrapped so that the test need not build a status; the one delivered lists no adapters.
        PendingInitComplete = () => onComplete(new InitializationStatus(new Dictionary<string, string>()));
    }

    /// <summary>
    /// Queued on the current world's main thread, so the action does not run inside this call.
    /// </summary>
    public void RunOnMainThread(Action action) => World.Current.MainThread.Post(action);

    public bool RaiseAdEventsOnMainThread { get; set; }

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void OpenAdInspector(Action<AdError?> onClosed) => onClosed(null);

    public IConsentModule Consent => throw new NotSupportedException("the scripted SDK has no consent module");

    public string TestUnitId(AdFormat format) => "test-" + format;

    public AdSize AnchoredAdaptiveBannerSize() => new(1280, 90);

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(unitId, size, position);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        Requests.Add((AdFormat.Interstitial, unitId));
        PendingInterstitial = onLoaded;
    }

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        Requests.Add((AdFormat.Rewarded, unitId));
        PendingRewarded = onLoaded;
        // The callback is stored before this, so it stays in PendingRewarded even after the
        // failure has been delivered.
        if (AnswerRewardedInsideTheCall != null) onLoaded(null, new AdError(AdError.NoFill, AnswerRewardedInsideTheCall));
    }

    public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        Requests.Add((AdFormat.AppOpen, unitId));
        PendingAppOpen = onLoaded;
    }

    /// <summary>
    /// Counts loads asked for, answered or not; creating a banner or loading an ad into it adds
    /// nothing here.
    /// </summary>
    public int Count(AdFormat format) => Requests.Count(r => r.Format == format);

    internal sealed class FakeBanner(string unit, AdSize size, AdPosition position) : IBannerView
    {
        public string Unit { get; } = unit;
        public AdSize Size { get; } = size;
        public AdPosition Position { get; } = position;
        public int Loads;
        public bool Visible;
        public string? ResponseInfo => "banner-response";
        public void LoadAd(AdRequest request) => Loads++;
        public void Show() => Visible = true;
        public void Hide() => Visible = false;
        /// <summary>
        /// Only hides the banner: it stays in the SDK's Banners list, where a test can still
        /// inspect it.
        /// </summary>
        public void Destroy() => Visible = false;
        public void ArriveAd() => AdLoaded?.Invoke();
        public void Fail(string error) => AdLoadFailed?.Invoke(new AdError(AdError.NoFill, error));
        public event Action? AdLoaded;
        public event Action<AdError>? AdLoadFailed;
        /// <summary>
        /// Empty accessors satisfy the interface but drop the handler, so subscribing has no effect
        /// and the event cannot be raised.
        /// </summary>
        public event Action<AdValue>? Paid { add { } remove { } }
        public event Action? ImpressionRecorded { add { } remove { } }
        public event Action? Clicked { add { } remove { } }
        public event Action? FullScreenContentOpened { add { } remove { } }
        public event Action? FullScreenContentClosed { add { } remove { } }
    }

    internal sealed class FakeAd : IInterstitialAd, IRewardedAd, IAppOpenAd
    {
        public bool CanShow = true;
        public int Shows;
        public bool Destroyed;
        public Action<AdReward>? RewardCallback;
        /// <summary>
        /// Showing an ad does not change this; it turns false once the ad is destroyed or the test
        /// clears CanShow.
        /// </summary>
        public bool CanShowAd() => CanShow && !Destroyed;
        public void Destroy() => Destroyed = true;
        public string? ResponseInfo => "ad-response";
        public bool FailOnShow;
        public void Show()
        {
            Shows++;
            // The failure is raised before Show returns, and the attempt has already been counted
            // in Shows.
            if (FailOnShow) Fail("could not be shown");
        }
        public void Show(Action<AdReward> onRewardEarned)
        {
            Shows++;
            // Showing grants nothing by itself: the test invokes RewardCallback to earn the
            // reward, or calls Close without it to play a viewer who left early.
            RewardCallback = onRewardEarned;
        }
        public void Close() => FullScreenContentClosed?.Invoke();
        public void Impression() => ImpressionRecorded?.Invoke();
        public AdReward Reward => new(1, "coins");
        public void Fail(string error) => FullScreenContentFailed?.Invoke(new AdError(AdError.NotReady, error));
        public event Action<AdValue>? Paid { add { } remove { } }
        public event Action? ImpressionRecorded;
        public event Action? Clicked { add { } remove { } }
        public event Action? FullScreenContentOpened { add { } remove { } }
        public event Action? FullScreenContentClosed;
        public event Action<AdError>? FullScreenContentFailed;
    }
}

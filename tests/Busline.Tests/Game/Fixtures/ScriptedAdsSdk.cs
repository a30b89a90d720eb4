
namespace Busline.Tests.Game.Fixtures;

/// <summary>
/// A test double of the ads SDK that serves nothing by itself: it records every request, and the test decides
/// when and how each one is answered (an ad, an error, or neither), and raises the ads' events.
/// </summary>
internal sealed class ScriptedAdsSdk : IAdsSdk
{
    public int InitializeCalls;
    public Action? PendingInitComplete;
    public readonly List<(AdFormat Format, string Unit)> Requests = new();
    public readonly List<FakeBanner> Banners = new();
    public Action<IInterstitialAd?, string?>? PendingInterstitial;
    public Action<IRewardedAd?, string?>? PendingRewarded;
    public Action<IAppOpenAd?, string?>? PendingAppOpen;

    /// <summary>When set, a rewarded load fails with this error before the load call returns (a misbehaving SDK).</summary>
    public string? AnswerRewardedInsideTheCall;

    public void Initialize(Action onComplete)
    {
        InitializeCalls++;
        PendingInitComplete = onComplete;
    }

    public string TestUnitId(AdFormat format) => "test-" + format;

    public AdSize AnchoredAdaptiveBannerSize() => new(1280, 90);

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(unitId, size, position);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string unitId, Action<IInterstitialAd?, string?> onLoaded)
    {
        Requests.Add((AdFormat.Interstitial, unitId));
        PendingInterstitial = onLoaded;
    }

    public void LoadRewarded(string unitId, Action<IRewardedAd?, string?> onLoaded)
    {
        Requests.Add((AdFormat.Rewarded, unitId));
        PendingRewarded = onLoaded;
        if (AnswerRewardedInsideTheCall != null) onLoaded(null, AnswerRewardedInsideTheCall);
    }

    public void LoadAppOpen(string unitId, Action<IAppOpenAd?, string?> onLoaded)
    {
        Requests.Add((AdFormat.AppOpen, unitId));
        PendingAppOpen = onLoaded;
    }

    public int Count(AdFormat format) => Requests.Count(r => r.Format == format);

    internal sealed class FakeBanner(string unit, AdSize size, AdPosition position) : IBannerView
    {
        public string Unit { get; } = unit;
        public AdSize Size { get; } = size;
        public AdPosition Position { get; } = position;
        public int Loads;
        public bool Visible;
        public string? ResponseInfo => "banner-response";
        public void LoadAd() => Loads++;
        public void Show() => Visible = true;
        public void Hide() => Visible = false;
        public void ArriveAd() => AdLoaded?.Invoke();
        public void Fail(string error) => AdLoadFailed?.Invoke(error);
        public event Action? AdLoaded;
        public event Action<string>? AdLoadFailed;
        public event Action<long, string>? Paid { add { } remove { } }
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
        public bool CanShowAd() => CanShow && !Destroyed;
        public void Destroy() => Destroyed = true;
        public string? ResponseInfo => "ad-response";
        public void Show() => Shows++;
        public void Show(Action<AdReward> onRewardEarned)
        {
            Shows++;
            RewardCallback = onRewardEarned;
        }
        public void Close() => FullScreenContentClosed?.Invoke();
        public void Impression() => ImpressionRecorded?.Invoke();
        public event Action<long, string>? Paid { add { } remove { } }
        public event Action? ImpressionRecorded;
        public event Action? Clicked { add { } remove { } }
        public event Action? FullScreenContentOpened { add { } remove { } }
        public event Action? FullScreenContentClosed;
        public event Action<string>? FullScreenContentFailed { add { } remove { } }
    }
}

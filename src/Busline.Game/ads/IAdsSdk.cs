namespace Busline.Game.Ads;

/// <summary>
/// The mobile ads SDK as the ad manager uses it. Every callback is delivered on the engine's main thread, and
/// never from inside the call that asked for it. A load answers with the ad, or with an error text, or (an SDK
/// fault) with neither.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once initialisation is complete.</summary>
    void Initialize(Action onComplete);

    /// <summary>The SDK's published test ad unit of a format.</summary>
    string TestUnitId(AdFormat format);

    /// <summary>The anchored adaptive banner size for the current orientation at full screen width.</summary>
    AdSize AnchoredAdaptiveBannerSize();

    /// <summary>Creates a banner view for a unit at a size and screen position.</summary>
    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial with a plain request.</summary>
    void LoadInterstitial(string unitId, Action<IInterstitialAd?, string?> onLoaded);

    /// <summary>Loads a rewarded video with a plain request.</summary>
    void LoadRewarded(string unitId, Action<IRewardedAd?, string?> onLoaded);

    /// <summary>Loads an app-open ad with a plain request.</summary>
    void LoadAppOpen(string unitId, Action<IAppOpenAd?, string?> onLoaded);
}

namespace Busline.Platform.Ads;

/// <summary>
/// The mobile ads SDK as the game uses it. The initialisation report comes from the SDK's own thread: hand it to
/// the main thread (<see cref="RunOnMainThread"/>) before touching game state. Every other callback and event (load
/// answers, ad events, rewards, consent answers) is raised on the engine's main thread once
/// <see cref="RaiseAdEventsOnMainThread"/> is set, and from a worker thread otherwise; never from inside the call
/// that asked for it. A load answers with the ad or with an error (an SDK fault may give neither).
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once, on the SDK's thread, when it is ready.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Runs an action on the main thread at the start of the next frame; callable from any thread.</summary>
    void RunOnMainThread(Action action);

    /// <summary>When true, ad and consent callbacks are raised on the main thread.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>On iOS, pause the application while a full-screen ad covers it; no effect on the desktop.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>Replaces the settings that apply to every later request.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>The SDK's published test ad unit of a format.</summary>
    string TestUnitId(AdFormat format);

    /// <summary>The anchored adaptive banner size for the current orientation at the full screen width.</summary>
    AdSize AnchoredAdaptiveBannerSize();

    /// <summary>Creates a hidden-until-loaded banner view for a unit at a size and screen position.</summary>
    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial.</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded video.</summary>
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    /// <summary>Loads an app-open ad.</summary>
    void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>Opens the ad inspector; <paramref name="onClosed"/> receives null when it was shown and closed, or the
    /// reason it could not open.</summary>
    void OpenAdInspector(Action<AdError?> onClosed);

    /// <summary>The consent module that comes with the SDK.</summary>
    IConsentModule Consent { get; }
}

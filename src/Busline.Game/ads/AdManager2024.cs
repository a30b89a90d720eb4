using System.Globalization;
using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>The game's single, persistent ad manager: every screen shows, hides and loads ads only through it.
/// Without an ads SDK (<see cref="Sdk"/> null) it holds no ad objects, so every show reports "not ready".</summary>
public partial class AdManager2024 : Component
{
    /// <summary>The single live manager.</summary>
    public static AdManager2024? instance;

    /// <summary>Master switch: when true every operation returns at once and the SDK is never started.</summary>
    public static bool stopShowingAllAds;

    /// <summary>Copy of the remote "stopShowingExtraAds" value; nothing reads it.</summary>
    public static bool stopShowingExtraAds;

    /// <summary>When true the extra interstitials are suppressed.</summary>
    public static bool stopExtra;

    /// <summary>True once the SDK reported that initialisation is complete.</summary>
    public static bool isAdmobInitialized;

    /// <summary>An app-open ad may be shown only this long after it was loaded.</summary>
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);

    // ---- settings ----

    /// <summary>Every load uses the SDK's published test unit of its format.</summary>
    public bool TestMode;

    /// <summary>The left banner slot exists in this game.</summary>
    public bool isLeftBannerImplement;

    /// <summary>The right banner slot exists in this game.</summary>
    public bool isRightBannerImplement;

    /// <summary>The adaptive banner slot exists in this game.</summary>
    public bool isAdaptiveBannerImplement;

    /// <summary>The rectangle banner slot exists in this game.</summary>
    public bool isRectBannerImplement;

    /// <summary>Ad unit of the interstitial.</summary>
    public string AdmobInterstitalID = "";

    /// <summary>Ad unit of the left banner.</summary>
    public string AdmobBannerLeftID = "";

    /// <summary>Ad unit of the right banner.</summary>
    public string AdmobBannerRightID = "";

    /// <summary>Ad unit of the adaptive banner.</summary>
    public string AdmobBannerAdaptiveID = "";

    /// <summary>Ad unit of the rectangle banner.</summary>
    public string AdmobRectangleBannerID = "";

    /// <summary>Ad unit of the rewarded video.</summary>
    public string AdmobRewardedID = "";

    /// <summary>Ad unit of the app-open ad.</summary>
    public string AdmobAppOpenID = "";

    /// <summary>When true the app-open ad is never loaded.</summary>
    public bool DisableAppOpenAddNow;

    /// <summary>Where the left banner sits.</summary>
    public AdPosition LeftAdmobBannerPosition = AdPosition.TopLeft;

    /// <summary>Where the right banner sits.</summary>
    public AdPosition RightAdmobBannerPosition = AdPosition.TopRight;

    /// <summary>Where the rectangle banner sits.</summary>
    public AdPosition RectAdmobBannerPosition = AdPosition.BottomLeft;

    /// <summary>Size of the rectangle banner.</summary>
    public AdSize BannerAdSizeRectangle = AdSize.MediumRectangle;

    // ---- load state (true after a successful load, false after a failed one) ----

    /// <summary>An interstitial is loaded.</summary>
    public bool isInterstitialLoadedAdmob;

    /// <summary>An app-open ad is loaded.</summary>
    public bool isAppOpenLoaded;

    /// <summary>A rewarded video is loaded.</summary>
    public bool isRewardedLoadedAdmob;

    /// <summary>The ads SDK the manager drives (the scene wires the engine's ad network); null while the game
    /// runs without one, in which case the manager never holds an ad.</summary>
    public IAdsSdk? Sdk { get; set; }

    // ---- held SDK objects (internal for tests) ----

    private IInterstitialAd? interstitialAd;
    private IRewardedAd? rewardedAd;
    private IAppOpenAd? appOpenAd;
    internal bool isShowingAppOpenAd;
    internal DateTime _expireTime;

    public AdManager2024()
    {
        left = new BannerSlot(this, () => AdmobBannerLeftID, () => AdSize.Banner, () => LeftAdmobBannerPosition);
        right = new BannerSlot(this, () => AdmobBannerRightID, () => AdSize.Banner, () => RightAdmobBannerPosition);
        rect = new BannerSlot(this, () => AdmobRectangleBannerID, () => BannerAdSizeRectangle, () => RectAdmobBannerPosition);
        adaptive = new BannerSlot(this, () => AdmobBannerAdaptiveID, () => Sdk!.AnchoredAdaptiveBannerSize(), () => AdPosition.Top);
    }

    /// <summary>Single-instance rule: the first manager of the run stays; later copies destroy themselves.</summary>
    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        if (instance != null && instance != this && IsLive(instance))
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static bool IsLive(AdManager2024 manager) =>
        manager.GameObject != null && !manager.GameObject.IsDestroyed;

    /// <summary>The manager's first child: shown only while an app-open ad covers the screen.</summary>
    private GameObject? CoverObject => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    private string UnitId(AdFormat format, string configured) =>
        TestMode && Sdk != null ? Sdk.TestUnitId(format) : configured;

    // ---- initialisation ----

    /// <summary>Starts ads once per run: returns at once when already initialised. When remote data was fetched the
    /// remote switches are applied first, for the one application version they name; unless that stops the
    /// manager, the SDK is started, and on its completion the interstitial, the implemented banner slots and the
    /// app-open ad are requested.</summary>
    public void AdmobInitialization()
    {
        if (isAdmobInitialized) return;
        if (remoteConfig.dataFetched)
        {
            double v = ApplicationVersion();
            double u = remoteConfig.updateVersion;
            if (u == v && remoteConfig.stopShowingAllAds) stopShowingAllAds = true;
            stopShowingExtraAds = remoteConfig.stopShowingExtraAds;
            if (u == v && remoteConfig.stopShowingExtraAds) stopExtra = true;
        }
        if (stopShowingAllAds) return;
        if (Sdk == null) return;
        Sdk.SetiOSAppPauseOnBackground(true);
        Sdk.Initialize(HandleInitCompleteAction);
    }

    /// <summary>The application's version read as a plain decimal number ("1.2" is 1.2), or NaN when it is not one,
    /// so that no remote value can match it.</summary>
    public static double ApplicationVersion() =>
        double.TryParse(App.Version, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    // Called on the SDK's own thread: only the log line is written here, the rest waits for the main thread.
    private void HandleInitCompleteAction(InitializationStatus status)
    {
        Log.Info("Initialization complete.");
        var sdk = Sdk;
        if (sdk == null) return;
        sdk.RunOnMainThread(() =>
        {
            // Two starts before the SDK answered (remote values and the consent starter both start ads) must
            // not request every ad twice.
            if (isAdmobInitialized) return;
            isAdmobInitialized = true;
            RequestInterstitial();
            if (isLeftBannerImplement) LoadBannerLeftAdmob();
            if (isRightBannerImplement) LoadBannerRightAdmob();
            if (isRectBannerImplement) LoadBannerRectAdmob();
            if (isAdaptiveBannerImplement) LoadAdaptiveBannerAdmob();
            if (!DisableAppOpenAddNow) LoadAppOpenAd();
        });
    }
}

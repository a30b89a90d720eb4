using Busline.Game.Content;
using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>
/// Creates the services that live for the whole run, once, as the first start-up scene holds them: the ad manager on
/// the engine's ad network (with its settings, its house ads and its app-open cover), the connectivity watch with its
/// no-internet panel, the ads controller with the consent component and its error popup, the remote-configuration
/// object (inactive until consent allows ads) and the crash reporter's start-up check. Every one survives scene loads.
/// </summary>
public static class AdServices
{
    /// <summary>The ad units of the game's own placements.</summary>
    public const string InterstitialUnit = "busline-interstitial", RewardedUnit = "busline-rewarded", AppOpenUnit = "busline-app-open",
        LeftBannerUnit = "busline-banner-left", RightBannerUnit = "busline-banner-right",
        RectBannerUnit = "busline-banner-rect", AdaptiveBannerUnit = "busline-banner-adaptive";

    /// <summary>Makes the services unless a live ad manager already exists; returns the manager.</summary>
    public static AdManager2024 Ensure(World world)
    {
        var existing = AdManager2024.instance;
        if (existing != null && !existing.GameObject.IsDestroyed) return existing;
        var network = AdNetwork.Of(world);
        network.Settings.Creatives = HouseAds.All();
        // Wire every reference before any hook runs, as a scene file would.
        world.BeginBuild();
        try
        {
            return Build(world, network);
        }
        finally
        {
            world.EndBuild();
        }
    }

    private static AdManager2024 Build(World world, AdNetwork network)
    {
        var canvas = UiKit.Canvas(world, "ServicesCanvas", AdPanels.SortOrder);
        canvas.DontDestroyOnLoad();

        // The watch first: when it wakes it decides whether the controller may run at all.
        var watchObject = new GameObject(world, "InternetChecker");
        watchObject.DontDestroyOnLoad();
        var watch = watchObject.AddComponent<InternetChecker>();

        var managerObject = new GameObject(world, "AdManager2024");
        AdPanels.Cover(managerObject);
        var manager = managerObject.AddComponent<AdManager2024>();
        Configure(manager, network);
        managerObject.DontDestroyOnLoad();

        var controllerObject = new GameObject(world, "AdsController");
        controllerObject.DontDestroyOnLoad();
        var consent = controllerObject.AddComponent<AdsConsentController>();
        consent.Consent = network.Consent;
        var (popup, message) = AdPanels.ConsentError(canvas, consent);
        consent._errorPopup = popup;
        consent._errorText = message;
        var controller = controllerObject.AddComponent<AdsController>();
        controller.Sdk = network;
        controller._consentController = consent;

        var remote = new GameObject(world, "RemoteConfig");
        remote.DontDestroyOnLoad();
        remote.AddComponent<remoteConfig>();
        remote.SetActive(false);
        controller.remoteConfigObject = remote;

        new GameObject(world, "CrashReporterInit").AddComponent<CrashReporterInit>().GameObject.DontDestroyOnLoad();

        watch.internetCheckPanel = AdPanels.NoInternet(canvas, watch);
        watch.adManager2024 = manager;
        watch.adsController = controller;
        return manager;
    }

    // The game's scene values: its own units, the slots its screens use (the adaptive slot has no caller), and the
    // banner places. The level's right banner sits bottom right, clear of the driving HUD along the top edge.
    private static void Configure(AdManager2024 m, AdNetwork network)
    {
        m.Sdk = network;
        m.TestMode = false;
        m.AdmobInterstitalID = InterstitialUnit;
        m.AdmobRewardedID = RewardedUnit;
        m.AdmobAppOpenID = AppOpenUnit;
        m.AdmobBannerLeftID = LeftBannerUnit;
        m.AdmobBannerRightID = RightBannerUnit;
        m.AdmobRectangleBannerID = RectBannerUnit;
        m.AdmobBannerAdaptiveID = AdaptiveBannerUnit;
        m.isLeftBannerImplement = true;
        m.isRightBannerImplement = true;
        m.isRectBannerImplement = true;
        m.isAdaptiveBannerImplement = false;
        m.LeftAdmobBannerPosition = AdPosition.TopLeft;
        m.RightAdmobBannerPosition = AdPosition.BottomRight;
        m.RectAdmobBannerPosition = AdPosition.BottomLeft;
    }

    /// <summary>The download probe of the first scene, with its notice on a canvas of its own that outlives the
    /// start-up scenes, so the notice stays up until the player closes it.</summary>
    public static internetcheck Probe(World world)
    {
        var canvas = UiKit.Canvas(world, "ProbeCanvas", AdPanels.SortOrder);
        canvas.DontDestroyOnLoad();
        var probe = canvas.AddComponent<internetcheck>();
        probe.internetPanel = AdPanels.ProbeNotice(canvas, probe);
        return probe;
    }
}

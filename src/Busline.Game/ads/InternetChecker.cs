using System.Collections;
using System.Globalization;

namespace Busline.Game.Ads;

/// <summary>The connectivity watch: offline it shows the no-internet panel, stands the game still and keeps the ads
/// controller disabled; online it resumes the game, enables the controller and, once ads are initialised, asks
/// again for every ad that is not loaded. It checks when created and for seven seconds after each focus gain. Its
/// stand-still is a hold (<see cref="TimeHolds"/>): a scene that starts while the device is offline stays still too.</summary>
public sealed class InternetChecker : Component
{
    /// <summary>How many checks follow the first one of a focus gain, one a second of real time.</summary>
    public const int Retries = 7;

    /// <summary>The no-internet panel.</summary>
    public GameObject? internetCheckPanel;

    /// <summary>The ad manager whose missing ads are requested again.</summary>
    public AdManager2024? adManager2024;

    /// <summary>The ads controller, enabled only while the device is online.</summary>
    public AdsController? adsController;

    protected override void Awake()
    {
        if (Reachable())
        {
            TimeHolds.Of(World).Release(TimeHolds.Offline);
            internetCheckPanel?.SetActive(false);
            SetController(true);
            Log.Info("Connectected");
        }
        else
        {
            Log.Info("NoConnectected");
            internetCheckPanel?.SetActive(true);
            SetController(false);
            TimeHolds.Of(World).Take(TimeHolds.Offline);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        Log.Info("Application gained focus: checking the connection.");
        InitializeAds();
    }

    /// <summary>Starts the retrying check: one check now and, while offline, one a second for
    /// <see cref="Retries"/> seconds of real time. Bound to the panel's retry button.</summary>
    public void InitializeAds() => StartRoutine(CheckUntilOnline());

    private IEnumerator CheckUntilOnline()
    {
        if (Checking()) yield break;
        for (int i = 1; i <= Retries; i++)
        {
            // Real time: the game stands still while offline.
            yield return new WaitForSecondsRealtime(1);
            Log.Info(i.ToString(CultureInfo.InvariantCulture));
            if (Checking()) yield break;
        }
    }

    /// <summary>One check; true when online. Online after initialisation, the interstitial and every implemented
    /// banner slot that is not loaded are requested again.</summary>
    public bool Checking()
    {
        if (!Reachable())
        {
            internetCheckPanel?.SetActive(true);
            SetController(false);
            TimeHolds.Of(World).Take(TimeHolds.Offline);
            return false;
        }
        TimeHolds.Of(World).Release(TimeHolds.Offline);
        internetCheckPanel?.SetActive(false);
        SetController(true);
        if (!AdManager2024.isAdmobInitialized)
        {
            SetController(true);
            Log.Info(AdsController.isConsentGathere + " if AdsController.isConsentGathere");
            return true;
        }
        var m = adManager2024;
        if (m == null) return true;
        if (!m.isInterstitialLoadedAdmob) m.LoadInstersialAdmob();
        if (m.isLeftBannerImplement && !m.isBannerLoadedAdmobLeft) m.LoadBannerLeftAdmob();
        if (m.isRightBannerImplement && !m.isBannerLoadedAdmobRight) m.LoadBannerRightAdmob();
        if (m.isRectBannerImplement && !m.isBannerLoadedAdmobRect) m.LoadBannerRectAdmob();
        if (m.isAdaptiveBannerImplement && !m.isBannerAdaptiveLoadedAdmob) m.LoadAdaptiveBannerAdmob();
        return true;
    }

    private static bool Reachable() => App.InternetReachability != NetworkReachability.NotReachable;

    private void SetController(bool enabled)
    {
        if (adsController != null) adsController.Enabled = enabled;
    }
}

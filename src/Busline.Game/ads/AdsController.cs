using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>The ads controller: the first time it is enabled (the connectivity watch enables it once online) it sets
/// the SDK's options, gathers consent and, when consent allows ads, activates the remote-configuration object. It
/// also opens the ad inspector and the privacy options for debug and privacy buttons.</summary>
public sealed class AdsController : Component
{
    /// <summary>The single live controller.</summary>
    public static AdsController? instance;

    /// <summary>True after consent gathering ended without error, false after it ended with one.</summary>
    public static bool isConsentGathere;

    /// <summary>The devices that get test ads and may pretend to be in the EEA: every emulator, and the team's
    /// test machine.</summary>
    public static List<string> TestDeviceIds = [RequestConfiguration.SimulatorId, TeamTestDevice];

    /// <summary>The team's test machine's device identifier.</summary>
    public const string TeamTestDevice = "6F1C2D8E4B7A9035C1E2F3A4B5C6D7E8";

    /// <summary>The consent component.</summary>
    public AdsConsentController? _consentController;

    /// <summary>The object carrying <see cref="remoteConfig"/>, inactive until consent allows ads.</summary>
    public GameObject? remoteConfigObject;

    /// <summary>The ads SDK whose options are set.</summary>
    public IAdsSdk? Sdk;

    private bool duplicate;
    private bool startedUp;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.GameObject != null && !instance.GameObject.IsDestroyed)
        {
            // A copy brought by a later scene takes no further part; only the component goes, not its object.
            duplicate = true;
            Enabled = false;
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (duplicate || startedUp) return;
        startedUp = true;
        GameObject.DontDestroyOnLoad();
        if (Sdk != null)
        {
            Sdk.SetiOSAppPauseOnBackground(true);
            Sdk.RaiseAdEventsOnMainThread = true;
            Sdk.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = new List<string>(TestDeviceIds) });
        }
        // Consent from an earlier run: the switches need not wait for this run's answer.
        ActivateRemoteConfigIfAllowed();
        InitializeAdsConsent();
    }

    private void InitializeAdsConsent()
    {
        Log.Info("Initializing ads consent: gathering consent.");
        if (_consentController == null)
        {
            Log.Error("Failed to gather consent with error: no consent component");
            return;
        }
        _consentController.GatherConsent(error =>
        {
            if (error != null)
            {
                Log.Error("Failed to gather consent with error: " + error);
                isConsentGathere = false;
                Log.Error("isConsentGathere = false");
            }
            else
            {
                isConsentGathere = true;
            }
            ActivateRemoteConfigIfAllowed();
        });
    }

    private void ActivateRemoteConfigIfAllowed()
    {
        if (_consentController != null && _consentController.CanRequestAds && remoteConfigObject != null)
            remoteConfigObject.SetActive(true);
    }

    /// <summary>Opens the SDK's ad inspector (for a debug button).</summary>
    public void OpenAdInspector()
    {
        Log.Info("Opening ad Inspector.");
        if (Sdk == null)
        {
            Log.Info("Ad Inspector failed to open with error: no ads SDK");
            return;
        }
        Sdk.OpenAdInspector(error =>
        {
            if (error != null) Log.Info("Ad Inspector failed to open with error: " + error.Message);
            else Log.Info("Ad Inspector opened successfully.");
        });
    }

    /// <summary>Shows the privacy options form (for a privacy button).</summary>
    public void OpenPrivacyOptions()
    {
        if (_consentController == null) return;
        _consentController.ShowPrivacyOptionsForm(error =>
        {
            if (error != null) Log.Error("Failed to show consent privacy form with error: " + error);
            else Log.Info("Privacy form opened successfully.");
        });
    }

    /// <summary>Forgets the stored consent.</summary>
    public void ResetConsentInformationNow() => _consentController?.ResetConsentInformation();
}

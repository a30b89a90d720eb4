using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>The consent gate: asks the SDK's consent module for the player's consent information, shows the consent
/// form when one is required (the game stands still meanwhile, a hold no scene start lifts: see
/// <see cref="TimeHolds"/>), shows the privacy options on request, and shows an error popup when a consent step fails.</summary>
public sealed class AdsConsentController : Component
{
    /// <summary>The text that leads the error popup's message.</summary>
    public const string ErrorLead = "We are Unable to get Consent Form due to ";

    /// <summary>True while the consent status is required or obtained (a privacy button would show); recomputed
    /// after every consent step; nothing in the game reads it.</summary>
    public static bool privacybuttonOn;

    /// <summary>The error panel.</summary>
    public GameObject? _errorPopup;

    /// <summary>The text inside it.</summary>
    public Text? _errorText;

    /// <summary>The SDK's consent module.</summary>
    public IConsentModule? Consent;

    /// <summary>True when the consent status allows ads: obtained or not required.</summary>
    public bool CanRequestAds => Consent != null && Consent.CanRequestAds();

    protected override void Start()
    {
        privacybuttonOn = false;
        _errorPopup?.SetActive(false);
    }

    /// <summary>Gathers consent; <paramref name="onComplete"/> receives the error text, or null when consent was
    /// gathered. The game stands still until the consent step answers.</summary>
    public void GatherConsent(Action<string?>? onComplete)
    {
        Log.Info("Gathering consent.");
        TimeHolds.Of(World).Take(TimeHolds.Consent);
        var parameters = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings
            {
                DebugGeography = DebugGeography.Eea,
                TestDeviceHashedIds = new List<string>(AdsController.TestDeviceIds),
            },
        };
        var complete = Extend(onComplete);
        var consent = Consent;
        if (consent == null)
        {
            complete("no consent module");
            TimeHolds.Of(World).Release(TimeHolds.Consent);
            return;
        }
        consent.Update(parameters, updateError =>
        {
            UpdatePrivacyButton();
            if (updateError != null)
            {
                complete(updateError.Message);
                TimeHolds.Of(World).Release(TimeHolds.Consent);
                return;
            }
            if (CanRequestAds)
            {
                TimeHolds.Of(World).Release(TimeHolds.Consent);
                complete(null);
                return;
            }
            consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                UpdatePrivacyButton();
                if (formError != null)
                {
                    complete(formError.Message);
                    TimeHolds.Of(World).Release(TimeHolds.Consent);
                }
                else
                {
                    TimeHolds.Of(World).Release(TimeHolds.Consent);
                    complete(null);
                }
            });
        });
    }

    /// <summary>Shows the privacy options form; <paramref name="onComplete"/> as for <see cref="GatherConsent"/>.</summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        TimeHolds.Of(World).Take(TimeHolds.Consent);
        Log.Info("Showing privacy options form.");
        var complete = Extend(onComplete);
        var consent = Consent;
        if (consent == null)
        {
            TimeHolds.Of(World).Release(TimeHolds.Consent);
            complete("no consent module");
            return;
        }
        consent.ShowPrivacyOptionsForm(error =>
        {
            UpdatePrivacyButton();
            TimeHolds.Of(World).Release(TimeHolds.Consent);
            complete(error?.Message);
        });
    }

    // The caller's completion first, then the error popup with the same value.
    private Action<string?> Extend(Action<string?>? onComplete) =>
        onComplete == null ? UpdateErrorPopup : message =>
        {
            onComplete(message);
            UpdateErrorPopup(message);
        };

    /// <summary>Forgets the stored consent.</summary>
    public void ResetConsentInformation()
    {
        Consent?.Reset();
        UpdatePrivacyButton();
    }

    /// <summary>Forgets the stored consent through the ads controller's consent component.</summary>
    public void ResetConsentForm() => AdsController.instance?._consentController?.ResetConsentInformation();

    /// <summary>Closes the error popup (its OK button).</summary>
    public void CloseErrorPopup() => _errorPopup?.SetActive(false);

    private void UpdatePrivacyButton() =>
        privacybuttonOn = Consent != null && Consent.ConsentStatus is ConsentStatus.Required or ConsentStatus.Obtained;

    private void UpdateErrorPopup(string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        if (_errorText != null) _errorText.Value = ErrorLead + message;
        if (_errorPopup != null && App.InternetReachability != NetworkReachability.NotReachable) _errorPopup.SetActive(true);
    }
}

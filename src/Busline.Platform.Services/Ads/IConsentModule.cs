namespace Busline.Platform.Ads;

/// <summary>
/// The consent module of the ads SDK. The status is kept on the device between runs. Callbacks follow the SDK's
/// delivery rule (see <see cref="IAdsSdk"/>) and each receives null on success or the error.
/// </summary>
public interface IConsentModule
{
    /// <summary>The current status (what was stored by an earlier run until an update answers).</summary>
    ConsentStatus ConsentStatus { get; }

    /// <summary>True when ads may be requested: the status is obtained or not required.</summary>
    bool CanRequestAds();

    /// <summary>Asks for the player's consent information (whether a form is required in their region).</summary>
    void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated);

    /// <summary>Shows the consent form if the status is required, and answers when the player has answered it; when
    /// no form is required it answers at once.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed);

    /// <summary>Shows the privacy-options form, where the player can change the answer; answers when it is closed,
    /// or with an error when no form is available (consent not required or not yet known).</summary>
    void ShowPrivacyOptionsForm(Action<FormError?> onDismissed);

    /// <summary>Forgets the stored consent: the status becomes unknown.</summary>
    void Reset();
}

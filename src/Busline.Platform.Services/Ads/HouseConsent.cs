namespace Busline.Platform.Ads;

/// <summary>
/// The built-in network's consent module. An update decides from the player's region (the settings, or the debug
/// geography of a request when this device is one of its test devices) whether consent is required: outside the
/// EEA it is not, and nothing waits for a click; inside it stays required until the player answers the consent
/// dialog. Updates fail while offline or when the settings make them fail; forms fail to load when the settings say
/// so. The status survives runs in the device's consent record.
/// </summary>
public sealed class HouseConsent : IConsentModule
{
    private readonly AdNetwork network;
    private ConsentStore? record;

    internal HouseConsent(AdNetwork network) => this.network = network;

    // Read on first use, from the data folder the run has by then.
    private ConsentStore store => record ??= new ConsentStore(App.DataFolder == null ? null : Path.Combine(App.DataFolder, ConsentStore.FileName));

    /// <inheritdoc/>
    public ConsentStatus ConsentStatus => store.Status;

    /// <summary>The player's answer: true consented to personalised ads, false did not, null never answered.</summary>
    public bool? Personalised => store.Personalised;

    /// <summary>The region the last update found: true inside the EEA.</summary>
    public bool? LastRegionWasEea { get; private set; }

    /// <inheritdoc/>
    public bool CanRequestAds() => store.Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <inheritdoc/>
    public void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onUpdated);
        var settings = network.Settings;
        network.Schedule(settings.ConsentLatencySeconds, () =>
        {
            FormError? error = null;
            if (settings.ConsentUpdateError != null) error = new FormError(1, settings.ConsentUpdateError);
            else if (App.InternetReachability == NetworkReachability.NotReachable)
                error = new FormError(2, "Network error: the consent information could not be fetched.");
            else
            {
                bool eea = InEea(parameters);
                LastRegionWasEea = eea;
                if (!eea) store.Set(ConsentStatus.NotRequired);
                else if (store.Status != ConsentStatus.Obtained) store.Set(ConsentStatus.Required);
            }
            network.Deliver("The consent update callback", () => onUpdated(error));
        });
    }

    private bool InEea(ConsentRequestParameters parameters)
    {
        var debug = parameters.ConsentDebugSettings;
        bool listed = debug != null && debug.TestDeviceHashedIds.Any(id => string.Equals(id, DeviceId.Current, StringComparison.OrdinalIgnoreCase));
        if (listed && debug!.DebugGeography != DebugGeography.Disabled) return debug.DebugGeography == DebugGeography.Eea;
        return network.Settings.PlayerInEea;
    }

    /// <inheritdoc/>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (store.Status != ConsentStatus.Required)
        {
            network.Schedule(0, () => network.Deliver("The consent form callback", () => onDismissed(null)));
            return;
        }
        ShowForm(ConsentFormKind.Consent, onDismissed);
    }

    /// <inheritdoc/>
    public void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (store.Status is not (ConsentStatus.Required or ConsentStatus.Obtained))
        {
            var error = new FormError(3, "No privacy options form is available: consent is not required for this player.");
            network.Schedule(0, () => network.Deliver("The privacy options callback", () => onDismissed(error)));
            return;
        }
        ShowForm(ConsentFormKind.PrivacyOptions, onDismissed);
    }

    private void ShowForm(ConsentFormKind kind, Action<FormError?> onDismissed)
    {
        var settings = network.Settings;
        network.Schedule(settings.ConsentLatencySeconds, () =>
        {
            if (settings.ConsentFormError != null)
            {
                var error = new FormError(4, settings.ConsentFormError);
                network.Deliver("The consent form callback", () => onDismissed(error));
                return;
            }
            network.Overlay.ShowConsentForm(kind, store.Personalised, answer =>
            {
                // An answer of either kind obtains consent; closing the privacy options keeps what was stored.
                if (answer != null) store.Set(ConsentStatus.Obtained, answer);
                network.Deliver("The consent form callback", () => onDismissed(null));
            });
        });
    }

    /// <inheritdoc/>
    public void Reset()
    {
        store.Reset();
        LastRegionWasEea = null;
    }
}

namespace Busline.Platform.Ads;

/// <summary>The buttons of the ad overlay, for drawing them where they take the pointer.</summary>
public enum OverlayElement
{
    /// <summary>Close of a full-screen ad ("Continue to app" on an app-open card, "Back to game" on a landing page).</summary>
    Close,

    /// <summary>The call to action of a full-screen ad.</summary>
    Action,

    /// <summary>"Close video" in the leave-early question of a rewarded video.</summary>
    Leave,

    /// <summary>"Resume video" in the same question.</summary>
    Resume,

    /// <summary>"Consent" in a consent dialog.</summary>
    Consent,

    /// <summary>"Do not consent" in a consent dialog.</summary>
    DoNotConsent,

    /// <summary>Close of the privacy-options dialog (keeps the answer).</summary>
    FormClose,

    /// <summary>Close of the ad inspector.</summary>
    InspectorClose,

    /// <summary>The inspector's preview of a test banner.</summary>
    PreviewBanner,

    /// <summary>The inspector's preview of a test interstitial.</summary>
    PreviewInterstitial,

    /// <summary>The inspector's preview of a test rewarded video.</summary>
    PreviewRewarded,

    /// <summary>The inspector's preview of a test app-open card.</summary>
    PreviewAppOpen,
}

namespace Busline.Platform.Ads;

/// <summary>Which consent dialog is up.</summary>
public enum ConsentFormKind
{
    /// <summary>The consent form: the player must answer before the game goes on.</summary>
    Consent,

    /// <summary>The privacy-options form: the player may change the answer or keep it.</summary>
    PrivacyOptions,
}

namespace Busline.Platform.Ads;

/// <summary>The player's consent state as the consent module knows it.</summary>
public enum ConsentStatus
{
    /// <summary>Not yet determined: no consent information has been obtained on this device.</summary>
    Unknown,

    /// <summary>The player's region needs no consent; ads may be requested.</summary>
    NotRequired,

    /// <summary>Consent is required and the player has not answered the consent form yet.</summary>
    Required,

    /// <summary>The player answered the consent form; ads may be requested.</summary>
    Obtained,
}

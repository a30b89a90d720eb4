namespace Busline.FaultChild.Harness;

/// <summary>What goes wrong with the network, the consent or the ads during a player's journey.</summary>
public enum AdFault
{
    /// <summary>Nothing: every ad answers after its usual wait.</summary>
    None,

    /// <summary>Launched offline, the network back five seconds later; later the network drops in a level, the
    /// player switches away and back, and it returns three seconds later.</summary>
    OfflineAndBack,

    /// <summary>A player in the EEA who refuses personalised ads in the consent form.</summary>
    ConsentRefused,

    /// <summary>A player in the EEA who consents.</summary>
    ConsentGranted,

    /// <summary>Every ad request fails with a server error.</summary>
    FailsToLoad,

    /// <summary>No ad request is ever answered.</summary>
    NeverAnswers,

    /// <summary>Rewarded videos answer after six seconds, later than an offer waits for them.</summary>
    AnswersLate,

    /// <summary>Every full-screen ad can be closed at once, and the player closes it (and leaves every video) the
    /// moment it shows.</summary>
    ClosesAtOnce,
}

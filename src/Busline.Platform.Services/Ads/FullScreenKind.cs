namespace Busline.Platform.Ads;

/// <summary>What covers the screen.</summary>
public enum FullScreenKind
{
    /// <summary>An interstitial: closable after a short count.</summary>
    Interstitial,

    /// <summary>A rewarded video: pays when watched to the end; leaving early asks first.</summary>
    Rewarded,

    /// <summary>An app-open card: the player can continue to the game at once.</summary>
    AppOpen,

    /// <summary>The landing page a banner click opens.</summary>
    Landing,
}

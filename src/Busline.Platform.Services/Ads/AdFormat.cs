namespace Busline.Platform.Ads;

/// <summary>The ad formats of the ads SDK; each has its own published test ad unit.</summary>
public enum AdFormat
{
    /// <summary>A banner view at a fixed place on the screen.</summary>
    Banner,

    /// <summary>A full-screen ad that can be closed after a short count.</summary>
    Interstitial,

    /// <summary>A full-screen video that pays a reward when it is watched to the end.</summary>
    Rewarded,

    /// <summary>A full-screen card shown while the application opens.</summary>
    AppOpen,
}

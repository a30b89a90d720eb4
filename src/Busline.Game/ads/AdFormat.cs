namespace Busline.Game.Ads;

/// <summary>The ad formats the manager requests; used to pick the SDK's published test unit.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
}

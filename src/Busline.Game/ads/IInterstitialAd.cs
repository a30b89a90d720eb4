namespace Busline.Game.Ads;

/// <summary>A loaded interstitial.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>Puts the interstitial on screen.</summary>
    void Show();
}

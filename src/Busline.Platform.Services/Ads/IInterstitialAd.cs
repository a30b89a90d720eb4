namespace Busline.Platform.Ads;

/// <summary>A loaded interstitial: closable after a short count.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>Puts the interstitial on screen (or raises <see cref="IFullScreenAd.FullScreenContentFailed"/>).</summary>
    void Show();
}

namespace Busline.Platform.Ads;

/// <summary>An interstitial of the built-in network: it covers the screen and can be closed once its count of
/// <see cref="AdNetworkSettings.InterstitialCloseSeconds"/> has run out.</summary>
public sealed class HouseInterstitialAd : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitialAd(AdNetwork network, string unitId, HouseCreative creative, bool isTest, string info)
        : base(network, unitId, creative, isTest, info)
    {
    }

    /// <inheritdoc/>
    public void Show() => Present(FullScreenKind.Interstitial, Network.Settings.InterstitialCloseSeconds, 0, null, null);
}

namespace Busline.Platform.Ads;

/// <summary>An app-open card of the built-in network: the player can continue to the game at once.</summary>
public sealed class HouseAppOpenAd : HouseFullScreenAd, IAppOpenAd
{
    internal HouseAppOpenAd(AdNetwork network, string unitId, HouseCreative creative, bool isTest, string info)
        : base(network, unitId, creative, isTest, info)
    {
    }

    /// <inheritdoc/>
    public void Show() => Present(FullScreenKind.AppOpen, 0, 0, null, null);
}

namespace Busline.Platform.Ads;

/// <summary>A loaded app-open ad: a card the player can leave at once.</summary>
public interface IAppOpenAd : IFullScreenAd
{
    /// <summary>Puts the card on screen (or raises <see cref="IFullScreenAd.FullScreenContentFailed"/>).</summary>
    void Show();
}

namespace Busline.Game.Ads;

/// <summary>A loaded app-open ad.</summary>
public interface IAppOpenAd : IFullScreenAd
{
    /// <summary>Puts the app-open ad on screen.</summary>
    void Show();
}

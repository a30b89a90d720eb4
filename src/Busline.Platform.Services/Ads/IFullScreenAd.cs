namespace Busline.Platform.Ads;

/// <summary>A loaded full-screen ad, held by its owner until it is destroyed or replaced. It can be shown once.
/// Events follow the SDK's delivery rule (see <see cref="IAdsSdk"/>).</summary>
public interface IFullScreenAd
{
    /// <summary>True when the ad can go on screen now: loaded, not shown before, not destroyed, and no other
    /// full-screen ad is up.</summary>
    bool CanShowAd();

    /// <summary>Releases the ad; it cannot be shown afterwards. An ad on screen is taken off.</summary>
    void Destroy();

    /// <summary>The response-information text.</summary>
    string? ResponseInfo { get; }

    /// <summary>The ad earned money.</summary>
    event Action<AdValue>? Paid;

    /// <summary>The ad was seen.</summary>
    event Action? ImpressionRecorded;

    /// <summary>The player clicked the ad.</summary>
    event Action? Clicked;

    /// <summary>The ad covers the screen.</summary>
    event Action? FullScreenContentOpened;

    /// <summary>The player closed the ad.</summary>
    event Action? FullScreenContentClosed;

    /// <summary>The ad could not be put on screen.</summary>
    event Action<AdError>? FullScreenContentFailed;
}

namespace Busline.Game.Ads;

/// <summary>A loaded full-screen ad held by the ad manager until it is destroyed or replaced. Its events are
/// raised on the engine's main thread.</summary>
public interface IFullScreenAd
{
    /// <summary>True when the SDK can put the ad on screen now.</summary>
    bool CanShowAd();

    /// <summary>Releases the ad; it cannot be shown afterwards.</summary>
    void Destroy();

    /// <summary>The SDK's response-information text, or null when it has none.</summary>
    string? ResponseInfo { get; }

    /// <summary>The ad earned money: the value in micro-units and the currency code.</summary>
    event Action<long, string>? Paid;

    /// <summary>The ad was seen.</summary>
    event Action? ImpressionRecorded;

    /// <summary>The player clicked the ad.</summary>
    event Action? Clicked;

    /// <summary>The ad covers the screen.</summary>
    event Action? FullScreenContentOpened;

    /// <summary>The player closed the ad.</summary>
    event Action? FullScreenContentClosed;

    /// <summary>The ad could not be put on screen; the argument is the SDK's error text.</summary>
    event Action<string>? FullScreenContentFailed;
}

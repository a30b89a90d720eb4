namespace Busline.Platform.Ads;

/// <summary>A banner view: created once for a unit, size and position, then asked for ads again and again. It is
/// on screen while it is shown and holds an ad. Events follow the SDK's delivery rule (see <see cref="IAdsSdk"/>).</summary>
public interface IBannerView
{
    /// <summary>Requests an ad for the view; the ad arrives in the same view.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the view (its ad appears when it arrives, if it has not yet).</summary>
    void Show();

    /// <summary>Hides the view.</summary>
    void Hide();

    /// <summary>Removes the view for good; later calls do nothing.</summary>
    void Destroy();

    /// <summary>The response-information text of the ad shown, or null before one arrived.</summary>
    string? ResponseInfo { get; }

    /// <summary>An ad arrived in the view.</summary>
    event Action? AdLoaded;

    /// <summary>The request failed.</summary>
    event Action<AdError>? AdLoadFailed;

    /// <summary>The banner earned money.</summary>
    event Action<AdValue>? Paid;

    /// <summary>The banner's ad was seen.</summary>
    event Action? ImpressionRecorded;

    /// <summary>The player clicked the banner.</summary>
    event Action? Clicked;

    /// <summary>A click opened full-screen content over the game.</summary>
    event Action? FullScreenContentOpened;

    /// <summary>That full-screen content was closed.</summary>
    event Action? FullScreenContentClosed;
}

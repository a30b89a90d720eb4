namespace Busline.Game.Ads;

/// <summary>A banner view of the ads SDK: created once per slot, then asked for ads again and again. Its events
/// are raised on the engine's main thread.</summary>
public interface IBannerView
{
    /// <summary>Requests an ad for the view with a plain request.</summary>
    void LoadAd();

    /// <summary>Shows the view (its ad appears when it arrives, if it has not yet).</summary>
    void Show();

    /// <summary>Hides the view.</summary>
    void Hide();

    /// <summary>The SDK's response-information text, or null when it has none.</summary>
    string? ResponseInfo { get; }

    /// <summary>An ad arrived in the view.</summary>
    event Action? AdLoaded;

    /// <summary>The request failed; the argument is the SDK's error text.</summary>
    event Action<string>? AdLoadFailed;

    /// <summary>The banner earned money: the value in micro-units and the currency code.</summary>
    event Action<long, string>? Paid;

    /// <summary>The banner was seen.</summary>
    event Action? ImpressionRecorded;

    /// <summary>The player clicked the banner.</summary>
    event Action? Clicked;

    /// <summary>A click opened full-screen content.</summary>
    event Action? FullScreenContentOpened;

    /// <summary>That full-screen content was closed.</summary>
    event Action? FullScreenContentClosed;
}

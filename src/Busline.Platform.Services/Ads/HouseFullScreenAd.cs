namespace Busline.Platform.Ads;

/// <summary>What the three full-screen formats share: shown at most once, refused (with
/// <see cref="FullScreenContentFailed"/>) when it cannot go on screen, and reporting open, impression, paid, click
/// and close as the player meets it.</summary>
public abstract class HouseFullScreenAd : IFullScreenAd
{
    private bool used;
    private FullScreenPresentation? presentation;

    private protected HouseFullScreenAd(AdNetwork network, string unitId, HouseCreative creative, bool isTest, string responseInfo)
    {
        Network = network;
        UnitId = unitId;
        Creative = creative;
        IsTest = isTest;
        ResponseInfo = responseInfo;
    }

    private protected AdNetwork Network { get; }

    /// <summary>The unit it was loaded for.</summary>
    public string UnitId { get; }

    /// <summary>The ad it shows.</summary>
    public HouseCreative Creative { get; }

    /// <summary>A test ad.</summary>
    public bool IsTest { get; }

    /// <summary>Destroyed by its owner.</summary>
    public bool Destroyed { get; private set; }

    /// <inheritdoc/>
    public string? ResponseInfo { get; }

    /// <inheritdoc/>
    public event Action<AdValue>? Paid;

    /// <inheritdoc/>
    public event Action? ImpressionRecorded;

    /// <inheritdoc/>
    public event Action? Clicked;

    /// <inheritdoc/>
    public event Action? FullScreenContentOpened;

    /// <inheritdoc/>
    public event Action? FullScreenContentClosed;

    /// <inheritdoc/>
    public event Action<AdError>? FullScreenContentFailed;

    /// <inheritdoc/>
    public bool CanShowAd() => WhyNot() == null;

    private string? WhyNot() =>
        Destroyed ? "The ad was destroyed."
        : used ? "The ad has already been shown."
        : Network.Overlay.FullScreen != null ? "Another full-screen ad is on screen."
        : null;

    /// <inheritdoc/>
    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        // An ad taken off by its owner closes without events: the owner let it go.
        if (presentation != null) Network.Overlay.Dismiss(presentation);
        presentation = null;
    }

    private protected void Present(FullScreenKind kind, double closeAfter, double videoSeconds, AdReward? reward, Action? earned)
    {
        var why = WhyNot();
        if (why != null)
        {
            var error = new AdError(AdError.NotReady, why);
            Network.Schedule(0, () => Network.Deliver("A full-screen ad's failed handler", () => FullScreenContentFailed?.Invoke(error)));
            return;
        }
        used = true;
        var shown = new FullScreenPresentation(kind, Creative, IsTest, Network.World.RealTime, closeAfter, videoSeconds, reward)
        {
            Closed = () =>
            {
                presentation = null;
                Network.Deliver("A full-screen ad's closed handler", () => FullScreenContentClosed?.Invoke());
            },
            ActionTaken = () =>
            {
                Network.Deliver("A full-screen ad's click handler", () => Clicked?.Invoke());
                App.OpenUrl(Network.Settings.ClickThroughUrl);
            },
            Earned = earned,
        };
        presentation = shown;
        Network.Overlay.Present(shown);
        var value = new AdValue(Network.Settings.ImpressionValueMicros, Network.Settings.CurrencyCode);
        Network.Deliver("A full-screen ad's opened handler", () =>
        {
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(value);
        });
    }
}

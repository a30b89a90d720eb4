namespace Busline.Platform.Ads;

/// <summary>
/// A banner view of the built-in network. It is on screen while it is shown and holds an ad; the first moment an
/// ad is on screen records its impression and pays. A banner that stays on screen asks for a fresh ad every
/// <see cref="AdNetworkSettings.BannerRefreshSeconds"/>; a failed refresh keeps the ad it has. A click opens the
/// ad's landing page over the game (full-screen content) until the player closes it.
/// </summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly AdNetwork network;
    private long adSerial;
    private long impressedSerial;
    private double onScreenSeconds;

    internal HouseBannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        this.network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    /// <summary>The unit the view asks for.</summary>
    public string UnitId { get; }

    /// <summary>The size in reference units.</summary>
    public AdSize Size { get; }

    /// <summary>Where the view sits.</summary>
    public AdPosition Position { get; }

    /// <summary>The ad in the view, or null before one arrived.</summary>
    public HouseCreative? Creative { get; private set; }

    /// <summary>The ad in the view is a test ad.</summary>
    public bool IsTest { get; private set; }

    /// <summary>What the game last asked: shown or hidden.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The view was destroyed.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>True while the view is shown and holds an ad.</summary>
    public bool OnScreen => IsShown && Creative != null && !Destroyed;

    /// <summary>Real seconds left before the view destroys itself (inspector previews), or null.</summary>
    internal double? ExpiresIn { get; set; }

    internal int RequestsInFlight { get; set; }

    /// <inheritdoc/>
    public string? ResponseInfo { get; private set; }

    /// <inheritdoc/>
    public event Action? AdLoaded;

    /// <inheritdoc/>
    public event Action<AdError>? AdLoadFailed;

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
    public void LoadAd(AdRequest request)
    {
        if (Destroyed) return;
        network.RequestBanner(this);
    }

    /// <inheritdoc/>
    public void Show()
    {
        if (!Destroyed) IsShown = true;
    }

    /// <inheritdoc/>
    public void Hide() => IsShown = false;

    /// <inheritdoc/>
    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        IsShown = false;
        network.Forget(this);
    }

    internal void Arrive(HouseCreative creative, bool test, string info)
    {
        Creative = creative;
        IsTest = test;
        ResponseInfo = info;
        adSerial++;
        onScreenSeconds = 0;
        network.Deliver("A banner's ad-loaded handler", () => AdLoaded?.Invoke());
    }

    internal void Fail(AdError error) =>
        network.Deliver("A banner's load-failed handler", () => AdLoadFailed?.Invoke(error));

    internal void Tick(float realSeconds)
    {
        if (ExpiresIn is { } left)
        {
            ExpiresIn = left - realSeconds;
            if (ExpiresIn <= 0)
            {
                Destroy();
                return;
            }
        }
        if (!OnScreen) return;
        if (impressedSerial != adSerial) RecordImpression();
        onScreenSeconds += realSeconds;
        double refresh = network.Settings.BannerRefreshSeconds;
        if (refresh > 0 && onScreenSeconds >= refresh && RequestsInFlight == 0)
        {
            onScreenSeconds = 0;
            network.RequestBanner(this);
        }
    }

    // Apart from Tick: a closure there would be made on every call, not only when an impression is recorded.
    private void RecordImpression()
    {
        impressedSerial = adSerial;
        var value = new AdValue(network.Settings.ImpressionValueMicros, network.Settings.CurrencyCode);
        network.Deliver("A banner's impression handler", () =>
        {
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(value);
        });
    }

    /// <summary>The player clicked the banner: the click is reported and the ad's landing page opens.</summary>
    internal void Click()
    {
        if (!OnScreen || network.Overlay.FullScreen != null) return;
        network.Deliver("A banner's click handler", () => Clicked?.Invoke());
        var landing = new FullScreenPresentation(FullScreenKind.Landing, Creative!, IsTest, network.World.RealTime, 0, 0, null)
        {
            Closed = () => network.Deliver("A banner's content-closed handler", () => FullScreenContentClosed?.Invoke()),
            ActionTaken = () => App.OpenUrl(network.Settings.ClickThroughUrl),
        };
        network.Overlay.Present(landing);
        network.Deliver("A banner's content-opened handler", () => FullScreenContentOpened?.Invoke());
    }
}

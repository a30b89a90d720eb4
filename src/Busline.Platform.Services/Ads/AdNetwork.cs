using System.Globalization;

namespace Busline.Platform.Ads;

/// <summary>
/// The built-in ad network: the engine's stand-in for the mobile ads SDK and its consent module, one per world. It
/// serves house ads in every format (banners of any size at the screen positions, interstitials, rewarded videos,
/// app-open cards) after the latency, fill and errors its <see cref="Settings"/> give per unit and for test units,
/// and draws nothing itself: <see cref="Overlay"/> holds what is on screen, with UI objects at the top of the canvas
/// order that take the pointer and the Escape and Enter keys while a full-screen ad, a consent form or the ad
/// inspector is up. Time here is the world's real time, so ads work while the game stands still. The
/// initialisation report comes from a worker thread; every other callback follows
/// <see cref="RaiseAdEventsOnMainThread"/>. A request made while the device is offline fails with a network error.
/// </summary>
public sealed class AdNetwork : IWorldSystem, IAdsSdk
{
    /// <summary>How many requests the inspector remembers.</summary>
    public const int RequestLogLength = 40;

    private readonly List<(double Due, long Seq, Action Action)> pending = new();
    private readonly List<(double Due, long Seq, Action Action)> due = new();
    private readonly List<HouseBannerView> banners = new();
    private readonly List<AdRequestRecord> requests = new();
    private readonly Random random;
    private long sequence;
    private long responses;
    private int creativeCursor;
    private RequestConfiguration requestConfiguration = new();

    private AdNetwork(World world, AdNetworkSettings settings)
    {
        World = world;
        Settings = settings;
        random = settings.Seed is { } seed ? new Random(seed) : new Random();
        Consent = new HouseConsent(this);
        Overlay = new AdOverlay(this);
    }

    /// <summary>The world's ad network, created on first use with the settings of the user data folder
    /// (<see cref="AdNetworkSettings.Load"/>). Call it on the main thread.</summary>
    public static AdNetwork Of(World world)
    {
        var existing = world.GetSystem<AdNetwork>();
        if (existing != null) return existing;
        var network = new AdNetwork(world, AdNetworkSettings.Load(App.DataFolder));
        world.AddSystem(network);
        return network;
    }

    /// <summary>The world the network serves.</summary>
    public World World { get; }

    /// <summary>How the network behaves; changes apply to later requests.</summary>
    public AdNetworkSettings Settings { get; }

    /// <summary>The consent module.</summary>
    public HouseConsent Consent { get; }

    IConsentModule IAdsSdk.Consent => Consent;

    /// <summary>What is on screen, for the host to draw.</summary>
    public AdOverlay Overlay { get; }

    /// <summary>True once an initialisation finished.</summary>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>The iOS pause option as last set (kept for the inspector; the desktop does not pause).</summary>
    public bool PauseOnBackground { get; private set; }

    /// <summary>The test devices of the current request configuration.</summary>
    public IReadOnlyList<string> TestDeviceIds => requestConfiguration.TestDeviceIds;

    /// <summary>True when this device is one of <see cref="TestDeviceIds"/>: every ad it gets is a test ad.</summary>
    public bool IsTestDevice { get; private set; }

    /// <summary>The latest requests, oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => requests;

    /// <summary>Every banner view not yet destroyed, in creation order.</summary>
    public IReadOnlyList<HouseBannerView> BannerViews => banners;

    /// <summary>Requests and answers still waiting for their time.</summary>
    public int PendingCount => pending.Count;

    // ---- the SDK ----

    /// <inheritdoc/>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Schedule(Settings.InitLatencySeconds, () =>
        {
            IsInitialized = true;
            var status = new InitializationStatus(new Dictionary<string, string> { ["HouseAds"] = "Ready" });
            // As a real SDK does, the report comes from the SDK's own thread.
            Task.Run(() => Guard("The initialisation callback", () => onComplete(status)));
        });
    }

    /// <inheritdoc/>
    public void RunOnMainThread(Action action) => World.MainThread.Post(action);

    /// <inheritdoc/>
    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    /// <inheritdoc/>
    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        requestConfiguration = new RequestConfiguration { TestDeviceIds = new List<string>(configuration.TestDeviceIds) };
        IsTestDevice = requestConfiguration.TestDeviceIds.Any(id => string.Equals(id, DeviceId.Current, StringComparison.OrdinalIgnoreCase));
    }

    /// <inheritdoc/>
    public string TestUnitId(AdFormat format) => "house-test-" + format.ToString().ToLowerInvariant();

    /// <summary>True for the published test unit of any format.</summary>
    public bool IsTestUnit(string unitId) => Enum.GetValues<AdFormat>().Any(f => TestUnitId(f) == unitId);

    /// <inheritdoc/>
    public AdSize AnchoredAdaptiveBannerSize()
    {
        var screen = Canvas.RectFor(World.Input.ScreenSize);
        return AdSize.AnchoredAdaptive(screen.Width, screen.Height);
    }

    /// <inheritdoc/>
    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var view = new HouseBannerView(this, unitId ?? "", size, position);
        banners.Add(view);
        return view;
    }

    /// <inheritdoc/>
    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.Interstitial, unitId, (c, test, info) => new HouseInterstitialAd(this, unitId, c, test, info), onLoaded);

    /// <inheritdoc/>
    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(AdFormat.Rewarded, unitId, (c, test, info) => new HouseRewardedAd(this, unitId, c, test, info,
            new AdReward(Settings.RewardAmount, Settings.RewardType)), onLoaded);

    /// <inheritdoc/>
    public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Load(AdFormat.AppOpen, unitId, (c, test, info) => new HouseAppOpenAd(this, unitId, c, test, info), onLoaded);

    /// <inheritdoc/>
    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (!IsInitialized)
        {
            Schedule(0, () => Deliver("The ad inspector callback", () => onClosed(
                new AdError(AdError.InternalError, "The ad inspector opens only after the SDK is initialised."))));
            return;
        }
        Overlay.ShowInspector(() => Deliver("The ad inspector callback", () => onClosed(null)));
    }

    // ---- serving ----

    private void Load<T>(AdFormat format, string unitId, Func<HouseCreative, bool, string, T> make, Action<T?, AdError?> onLoaded)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        unitId ??= "";
        var (record, behaviour) = Record(format, unitId);
        Schedule(behaviour.LatencySeconds, () =>
        {
            var error = Decide(unitId, behaviour);
            Answer(record, error);
            if (error != null)
            {
                Deliver($"The {format} load callback", () => onLoaded(null, error));
                return;
            }
            var creative = NextCreative();
            var ad = make(creative, record.IsTest, ResponseInfo(creative, unitId, record.LatencySeconds));
            Deliver($"The {format} load callback", () => onLoaded(ad, null));
        });
    }

    internal void RequestBanner(HouseBannerView view)
    {
        var (record, behaviour) = Record(AdFormat.Banner, view.UnitId);
        view.RequestsInFlight++;
        Schedule(behaviour.LatencySeconds, () =>
        {
            view.RequestsInFlight--;
            if (view.Destroyed) return;
            var error = Decide(view.UnitId, behaviour);
            Answer(record, error);
            if (error != null)
            {
                view.Fail(error);
                return;
            }
            var creative = NextCreative();
            view.Arrive(creative, record.IsTest, ResponseInfo(creative, view.UnitId, record.LatencySeconds));
        });
    }

    private (AdRequestRecord, AdUnitBehaviour) Record(AdFormat format, string unitId)
    {
        bool test = IsTestUnit(unitId) || IsTestDevice;
        var record = new AdRequestRecord(format, unitId, test, World.RealTime);
        requests.Add(record);
        if (requests.Count > RequestLogLength) requests.RemoveAt(0);
        return (record, Settings.For(unitId, test));
    }

    private void Answer(AdRequestRecord record, AdError? error)
    {
        record.LatencySeconds = World.RealTime - record.RequestedAt;
        record.Outcome = error?.Message ?? "filled";
    }

    private AdError? Decide(string unitId, AdUnitBehaviour behaviour)
    {
        if (string.IsNullOrWhiteSpace(unitId))
            return new AdError(AdError.InvalidRequest, "Invalid request: the ad unit identifier is empty.");
        if (App.InternetReachability == NetworkReachability.NotReachable)
            return new AdError(AdError.NetworkError, "Network error: the ad network cannot be reached.");
        if (behaviour.Error != null) return new AdError(AdError.InternalError, behaviour.Error);
        if (random.NextDouble() >= behaviour.FillRate) return new AdError(AdError.NoFill, "No fill.");
        return null;
    }

    internal HouseCreative NextCreative()
    {
        var list = Settings.Creatives;
        if (list == null || list.Count == 0) return HouseCreative.Fallback;
        var creative = list[creativeCursor % list.Count];
        creativeCursor = (creativeCursor + 1) % list.Count;
        return creative;
    }

    private string ResponseInfo(HouseCreative creative, string unitId, double latency)
    {
        responses++;
        var ms = (latency * 1000).ToString("0", CultureInfo.InvariantCulture);
        return $"{{ResponseId: house-{responses.ToString("000000", CultureInfo.InvariantCulture)}, Network: HouseAds, Unit: {unitId}, Creative: {creative.Id}, Latency: {ms} ms}}";
    }

    internal void Forget(HouseBannerView view) => banners.Remove(view);

    // ---- time and delivery ----

    /// <summary>Runs an action on the main thread once this many real seconds have passed (0: next frame).</summary>
    internal void Schedule(double delaySeconds, Action action) =>
        pending.Add((World.RealTime + Math.Max(0, delaySeconds), sequence++, action));

    /// <summary>Raises a callback by the delivery rule; called on the main thread only.</summary>
    internal void Deliver(string what, Action action)
    {
        if (RaiseAdEventsOnMainThread) Guard(what, action);
        else Task.Run(() => Guard(what, action));
    }

    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception($"{what} failed", e);
        }
    }

    // Moves the steps whose time has come from the waiting list to the due list, sorted; no allocation, since the
    // rewarded retry keeps a step waiting nearly every frame.
    private void TakeDue(double now)
    {
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Due > now)
            {
                pending[kept++] = p;
                continue;
            }
            int at = due.Count;
            due.Add(p);
            while (at > 0 && (due[at - 1].Due > p.Due || (due[at - 1].Due == p.Due && due[at - 1].Seq > p.Seq)))
            {
                due[at] = due[at - 1];
                at--;
            }
            due[at] = p;
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    // The SDK's own debug gesture on test devices: Ctrl+Shift+I opens the inspector once the SDK is initialised.
    private void WatchInspectorGesture()
    {
        var input = World.Input;
        if (!IsInitialized || Overlay.InspectorOpen || !input.GetKeyDown(Key.I)) return;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (ctrl && shift) Overlay.ShowInspector(static () => { });
    }

    /// <summary>Answers the requests whose time has come, in the order they were made, then moves the ads on
    /// screen on: counts, videos, banner impressions and refreshes.</summary>
    public void BeforeUpdate()
    {
        double now = World.RealTime + 1e-9;
        if (pending.Count > 0) TakeDue(now);
        // Run in the order of their times, equal times in the order they were asked for; what they schedule waits
        // for a later frame.
        for (int i = 0; i < due.Count; i++) Guard("An ad network step", due[i].Action);
        due.Clear();
        if (Settings.InspectorGesture || IsTestDevice) WatchInspectorGesture();
        // Backwards: a view may be destroyed by its own tick (an inspector preview that ran out).
        for (int i = banners.Count - 1; i >= 0; i--)
            if (i < banners.Count) banners[i].Tick(World.UnscaledDeltaTime);
        Overlay.Update(World.UnscaledDeltaTime);
    }
}

namespace Busline.Platform.Testing;

/// <summary>
/// A world for tests and benchmarks: no window, a fixed frame length, an in-memory preference store (or one in a
/// given file) and a log that keeps every line in a list. The device counts as online whatever the machine's
/// network, and since nobody watches, the built-in ad network answers every request with no fill unless the world
/// is made to serve ads.
/// </summary>
public sealed class HeadlessWorld
{
    /// <summary>Creates a fresh world, resets the engine's process-wide facts and captures the log; with
    /// <paramref name="serveAds"/> its ad network fills requests as a player's would.</summary>
    public HeadlessWorld(float frameLength = 1f / 60f, string? prefsFile = null, bool serveAds = false)
    {
        FrameLength = frameLength;
        App.ResetForTests();
        Quality.ResetForTests();
        Online.RemoteConfigSettings.ResetForTests();
        Online.CrashReporter.ResetForTests();
        Online.ConnectionProbeSettings.Address = null;
        Log.ClearSinks();
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
        Store = new PreferenceStore(prefsFile);
        Prefs.Store = Store;
        Settings.File = new SettingsFile();
        App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        World = new World();
        if (!serveAds)
        {
            var ads = Ads.AdNetwork.Of(World).Settings;
            ads.Default = ads.Default with { FillRate = 0 };
            ads.TestUnits = ads.TestUnits with { FillRate = 0 };
        }
    }

    /// <summary>The world under test (also the current world).</summary>
    public World World { get; }

    /// <summary>The fixed length of every frame in real seconds.</summary>
    public float FrameLength { get; }

    /// <summary>Every log line written since creation.</summary>
    public MemoryLogSink LogSink { get; }

    /// <summary>The preference store the game reads and writes.</summary>
    public PreferenceStore Store { get; }

    /// <summary>Runs one frame.</summary>
    public void Frame() => World.Step(FrameLength);

    /// <summary>Runs n frames.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(FrameLength);
    }

    /// <summary>Runs whole frames until at least this many more real seconds have passed.</summary>
    public void Run(double seconds)
    {
        var end = World.RealTime + seconds - 1e-6;
        while (World.RealTime < end) World.Step(FrameLength);
    }

    /// <summary>Runs frames until the condition holds or the real-time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = World.RealTime + maxSeconds;
        while (!condition())
        {
            if (World.RealTime >= end) return false;
            World.Step(FrameLength);
        }
        return true;
    }

    /// <summary>Loads a registered scene now.</summary>
    public void Load(string sceneName) => World.LoadSceneNow(sceneName);

    /// <summary>The object at a path ("Root/Child"), or an exception naming the path.</summary>
    public GameObject Get(string path) =>
        World.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>True if a line with exactly this text was logged.</summary>
    public bool Logged(string message) => LogSink.Contains(message);
}

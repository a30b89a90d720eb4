using System.Net.NetworkInformation;

namespace Busline.Platform;

/// <summary>
/// Facts about the running application and the device, and the requests it can make of the platform:
/// version, identifier, frame-rate target, opening a web page, quitting, reachability and memory size.
/// </summary>
public static class App
{
    private static readonly string BuildVersion = ReadBuildVersion();
    // Static fields start in the order written: the default opener before the field that starts as it.
    private static readonly Action<string> DefaultOpener = SystemUrlOpener.OpenWithSystem;
    private static Action<string> urlOpener = DefaultOpener;
    private static bool reachabilityFailureLogged;

    /// <summary>
    /// The application version as a plain decimal "Major.Minor" of the build's assembly version ("1.0").
    /// Tests may replace it; <see cref="ResetForTests"/> restores the build's.
    /// </summary>
    public static string Version { get; internal set; } = BuildVersion;

    /// <summary>The package identifier, "com.busline.game".</summary>
    public static string Identifier => "com.busline.game";

    /// <summary>Frames per second the game asks for; -1 (or any value of 0 or less) means the platform default, vsync.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Opens an address that has passed the http/https check. The default starts the system's handler (xdg-open on
    /// Linux, open on macOS, the shell's association on Windows) with the address as a single argument. Tests
    /// replace it. Setting null is refused.
    /// </summary>
    public static Action<string> UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Puts a text on the system's clipboard; set by the host (null: there is no clipboard, as in
    /// tests).</summary>
    public static Action<string>? Clipboard { get; set; }

    /// <summary>The notice of a page that opened.</summary>
    public const string OpenedNotice = "Opened in your browser";

    /// <summary>The notice of a page that could not be opened; the address follows.</summary>
    public const string NotOpenedNotice = "Could not open a browser: ";

    /// <summary>Seconds the system's opener is waited for before the page counts as opened (some openers stay
    /// while the browser runs).</summary>
    public const int OpenerWaitSeconds = 8;

    /// <summary>Whether <see cref="Quit"/> was called; the engine ends the run after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once, by the first call of <see cref="Quit"/>.</summary>
    public static event Action? QuitRequestedEvent;

    /// <summary>The user data folder of this run (set by the host at start-up), or null when nothing may be kept on
    /// disk (tests): services that keep a record of their own (consent, caches, crash reports) put it here.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>When true the device counts as offline whatever its interfaces say (the --offline flag).</summary>
    public static bool ForceOffline { get; set; }

    /// <summary>When set (and <see cref="ForceOffline"/> is false) this is the reachability reported; for tests.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>
    /// Internet reachability: <see cref="NetworkReachability.NotReachable"/> when <see cref="ForceOffline"/>;
    /// else <see cref="ReachabilityOverride"/> when set; else local network when any interface that is up is
    /// neither loopback nor a tunnel (mobile broadband alone counts as the carrier network). An interface list
    /// that cannot be read counts as not reachable.
    /// </summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            if (ReachabilityOverride is { } forced) return forced;
            try
            {
                return Classify(NetworkInterface.GetAllNetworkInterfaces()
                    .Select(n => (n.OperationalStatus, n.NetworkInterfaceType)));
            }
            catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException
                                           or IOException or UnauthorizedAccessException)
            {
                // Polled often by the connectivity watch: say it once, not every poll.
                if (!reachabilityFailureLogged)
                {
                    reachabilityFailureLogged = true;
                    Log.Error($"Network interfaces cannot be read: {ex.Message}");
                }
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Memory the runtime may use on this device (the machine's or the container's limit), in MiB.</summary>
    public static int SystemMemorySizeMB =>
        (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>
    /// Opens an absolute http or https address in the default browser and returns true. Anything else (another
    /// scheme such as file: or javascript:, a relative or empty address) is refused with an error log line and
    /// returns false; so does an opener that fails. Never throws. The opener receives the address in its
    /// normalised absolute form (as <see cref="Uri.AbsoluteUri"/>).
    /// <para>The player is told how it went with a notice (<see cref="NoticeBoard"/>) of the current world:
    /// <see cref="OpenedNotice"/>, or <see cref="NotOpenedNotice"/> and the address, which is then put on the
    /// clipboard (<see cref="Clipboard"/>) so it can be pasted into a browser by hand. The system's own opener
    /// reports later, on the main thread, once it has exited (a non-zero exit: no browser could take the page) or
    /// has run for <see cref="OpenerWaitSeconds"/>; a replaced opener that returns counts as opened at once.</para>
    /// </summary>
    public static bool OpenUrl(string url)
    {
        var world = World.HasCurrent ? World.Current : null;
        if (!TryParseWebUrl(url, out var uri))
        {
            Log.Error($"Refused to open \"{Printable(url)}\": only absolute http and https addresses are opened");
            Tell(world, Printable(url), false);
            return false;
        }
        var address = uri.AbsoluteUri;
        try
        {
            if (urlOpener == DefaultOpener)
            {
                var process = SystemUrlOpener.Start(address);
                if (process == null)
                {
                    Tell(world, address, true);
                    return true;
                }
                _ = Task.Run(() =>
                {
                    bool opened = SystemUrlOpener.WaitForOutcome(process, address, OpenerWaitSeconds);
                    world?.MainThread.Post(() => Tell(world, address, opened));
                });
                return true;
            }
            UrlOpener(address);
            Tell(world, address, true);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not open \"{address}\": {ex.Message}");
            Tell(world, address, false);
            return false;
        }
    }

    private static void Tell(World? world, string address, bool opened)
    {
        if (opened)
        {
            world?.GetOrAddSystem<NoticeBoard>().Show(OpenedNotice, address);
            return;
        }
        bool copied = false;
        if (Clipboard is { } copy && address.Length > 0)
        {
            try
            {
                copy(address);
                copied = true;
            }
            catch (Exception ex)
            {
                Log.Error($"The address could not be put on the clipboard: {ex.Message}");
            }
        }
        world?.GetOrAddSystem<NoticeBoard>().Show(NotOpenedNotice + address,
            copied ? "The address is on the clipboard: paste it into a browser." : "", failed: true, seconds: 8);
    }

    /// <summary>Asks the engine to end the run: sets <see cref="QuitRequested"/> and raises the event once.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Events.Raise(QuitRequestedEvent, "QuitRequestedEvent");
    }

    /// <summary>
    /// Restores every default: version, frame-rate target, URL opener, clipboard, quit state and its subscribers, offline flag,
    /// reachability override, data folder and a reported full disk. For tests.
    /// </summary>
    public static void ResetForTests()
    {
        Version = BuildVersion;
        TargetFrameRate = -1;
        urlOpener = DefaultOpener;
        Clipboard = null;
        QuitRequested = false;
        QuitRequestedEvent = null;
        ForceOffline = false;
        ReachabilityOverride = null;
        DataFolder = null;
        reachabilityFailureLogged = false;
        DiskSpace.ResetForTests();
    }

    internal static bool TryParseWebUrl(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    internal static NetworkReachability Classify(IEnumerable<(OperationalStatus Status, NetworkInterfaceType Type)> interfaces)
    {
        var carrier = false;
        foreach (var (status, type) in interfaces)
        {
            if (status != OperationalStatus.Up) continue;
            switch (type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                    carrier = true;
                    continue;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static string ReadBuildVersion()
    {
        var version = typeof(App).Assembly.GetName().Version;
        return version == null ? "0.0" : $"{version.Major}.{version.Minor}";
    }

    // Refused addresses come from settings or remote data: keep the log line on one line and bounded.
    private static string Printable(string? text)
    {
        if (text == null) return "";
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 200 ? clean : clean[..200] + "...";
    }
}

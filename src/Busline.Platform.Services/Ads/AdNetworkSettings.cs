using System.Text.Json;
using System.Text.Json.Serialization;

namespace Busline.Platform.Ads;

/// <summary>
/// How the built-in ad network behaves: latencies, fill and errors (for every unit, for the test units and per unit
/// identifier), the player's region for consent, the lengths of the full-screen ads, the reward, what impressions
/// pay and where clicks lead. The defaults serve every request after a short wait. A tester may put the same
/// fields in "adnetwork.json" in the user data folder (names in camel case; see <see cref="Load"/>).
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>The settings file's name in the user data folder.</summary>
    public const string FileName = "adnetwork.json";

    /// <summary>The largest settings file read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Real seconds from <see cref="IAdsSdk.Initialize"/> to its report.</summary>
    public double InitLatencySeconds { get; set; } = 0.3;

    /// <summary>How requests for the game's own units are answered.</summary>
    public AdUnitBehaviour Default { get; set; } = new() { LatencySeconds = 0.8 };

    /// <summary>How requests for the published test units (and from test devices) are answered.</summary>
    public AdUnitBehaviour TestUnits { get; set; } = new() { LatencySeconds = 0.3 };

    /// <summary>Behaviour per unit identifier; wins over <see cref="Default"/> and <see cref="TestUnits"/>.</summary>
    public Dictionary<string, AdUnitBehaviour> Units { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The player lives in the European Economic Area, so a consent form is required.</summary>
    public bool PlayerInEea { get; set; }

    /// <summary>Real seconds a consent-information update takes.</summary>
    public double ConsentLatencySeconds { get; set; } = 0.25;

    /// <summary>When set, consent-information updates fail with this text.</summary>
    public string? ConsentUpdateError { get; set; }

    /// <summary>When set, the consent and privacy-options forms fail to load with this text.</summary>
    public string? ConsentFormError { get; set; }

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public double InterstitialCloseSeconds { get; set; } = 5;

    /// <summary>Real seconds of a rewarded video; the reward is paid only at its end.</summary>
    public double RewardedVideoSeconds { get; set; } = 15;

    /// <summary>Real seconds before a rewarded video offers its close button.</summary>
    public double RewardedCloseOfferSeconds { get; set; } = 3;

    /// <summary>The reward amount of rewarded units.</summary>
    public double RewardAmount { get; set; } = 1;

    /// <summary>The reward type of rewarded units.</summary>
    public string RewardType { get; set; } = "Reward";

    /// <summary>Real seconds after which a banner on screen asks for a fresh ad; 0 never.</summary>
    public double BannerRefreshSeconds { get; set; } = 60;

    /// <summary>What one impression pays, in micro-units of <see cref="CurrencyCode"/>.</summary>
    public long ImpressionValueMicros { get; set; } = 1500;

    /// <summary>The currency of paid events.</summary>
    public string CurrencyCode { get; set; } = "USD";

    /// <summary>The page a click on an ad opens (http or https).</summary>
    public string ClickThroughUrl { get; set; } = "https://play.google.com/store/apps/details?id=" + App.Identifier;

    /// <summary>The SDK's debug gesture (Ctrl+Shift+I) opens the ad inspector on this device even when it is not a
    /// listed test device.</summary>
    public bool InspectorGesture { get; set; }

    /// <summary>Seed of the fill draws; null draws differently every run.</summary>
    public int? Seed { get; set; }

    /// <summary>The house ads served, in rotation (set by the game; not read from the file).</summary>
    [JsonIgnore]
    public List<HouseCreative> Creatives { get; set; } = new();

    /// <summary>The behaviour for a unit: its own entry, else the test or the default behaviour.</summary>
    public AdUnitBehaviour For(string unitId, bool test) =>
        (Units.TryGetValue(unitId, out var own) ? own : test ? TestUnits : Default).Sanitised();

    /// <summary>
    /// Reads the settings file of a data folder when there is one; a missing folder or file gives the defaults. A
    /// file that is too large, not JSON or of the wrong shape is logged and the defaults are used. Values out of
    /// range are replaced (see <see cref="Sanitise"/>). Never throws.
    /// </summary>
    public static AdNetworkSettings Load(string? dataFolder)
    {
        var settings = new AdNetworkSettings();
        if (string.IsNullOrEmpty(dataFolder)) return settings;
        var path = Path.Combine(dataFolder, FileName);
        // Never a pipe or a device, and the size is what was read.
        var file = DataFiles.Read(path, MaxFileBytes);
        switch (file.Outcome)
        {
            case ReadOutcome.Missing:
                return settings;
            case ReadOutcome.TooLarge:
                Log.Error($"Ad network settings {path} ignored: larger than {MaxFileBytes} bytes");
                return settings;
            case not ReadOutcome.Read:
                Log.Error($"Ad network settings {path} ignored: {file.Problem}");
                return settings;
        }
        try
        {
            var read = JsonSerializer.Deserialize(file.Bytes!, AdNetworkSettingsJson.Default.AdNetworkSettings);
            if (read == null)
            {
                Log.Error($"Ad network settings {path} ignored: it holds no object");
                return settings;
            }
            read.Sanitise();
            Log.Info($"Ad network settings read from {path}");
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Ad network settings {path} ignored: {e.Message}");
            return settings;
        }
    }

    /// <summary>Replaces values out of range with usable ones: negative or non-finite times by their defaults
    /// (0 for latencies), a missing currency by "USD", a click address that is not http(s) by the default.</summary>
    public void Sanitise()
    {
        var d = new AdNetworkSettings();
        InitLatencySeconds = Seconds(InitLatencySeconds, d.InitLatencySeconds);
        ConsentLatencySeconds = Seconds(ConsentLatencySeconds, d.ConsentLatencySeconds);
        InterstitialCloseSeconds = Seconds(InterstitialCloseSeconds, d.InterstitialCloseSeconds);
        RewardedVideoSeconds = Math.Max(1, Seconds(RewardedVideoSeconds, d.RewardedVideoSeconds));
        RewardedCloseOfferSeconds = Seconds(RewardedCloseOfferSeconds, d.RewardedCloseOfferSeconds);
        BannerRefreshSeconds = Seconds(BannerRefreshSeconds, d.BannerRefreshSeconds);
        if (!double.IsFinite(RewardAmount) || RewardAmount < 0) RewardAmount = d.RewardAmount;
        RewardType ??= d.RewardType;
        if (string.IsNullOrWhiteSpace(CurrencyCode)) CurrencyCode = d.CurrencyCode;
        if (ImpressionValueMicros < 0) ImpressionValueMicros = 0;
        if (!App.TryParseWebUrl(ClickThroughUrl, out _)) ClickThroughUrl = d.ClickThroughUrl;
        Default = (Default ?? d.Default).Sanitised();
        TestUnits = (TestUnits ?? d.TestUnits).Sanitised();
        Units = new Dictionary<string, AdUnitBehaviour>(
            (Units ?? new()).Where(kv => kv.Value != null).ToDictionary(kv => kv.Key, kv => kv.Value.Sanitised()), StringComparer.Ordinal);
        Creatives ??= new();
    }

    private static double Seconds(double value, double fallback) =>
        double.IsFinite(value) && value >= 0 ? Math.Min(value, 3600) : fallback;
}

/// <summary>The settings file's reader, made by the compiler: a trimmed build keeps every property it sets.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdNetworkSettings))]
internal sealed partial class AdNetworkSettingsJson : JsonSerializerContext;

using System.Globalization;

namespace Busline.FaultChild.Harness;

/// <summary>What one start-up against a remote-values server found.</summary>
public sealed class RemoteStartFigures
{
    public required string Fault { get; init; }

    /// <summary>The fetch's time-out (wall clock).</summary>
    public TimeSpan Timeout { get; init; }

    /// <summary>World seconds per wall second until the ads started.</summary>
    public double Speed { get; init; }

    /// <summary>Wall seconds from "Fetching data..." to the game hearing how the fetch ended.</summary>
    public double? FetchWallSeconds { get; init; }

    /// <summary>The world's real seconds from launch until ads were initialised; null when they never were.</summary>
    public double? AdsStartedAt { get; init; }

    /// <summary>Wall seconds from "Fetching data..." until the ads SDK reported its start.</summary>
    public double? AdsStartedWallAfterFetch { get; init; }

    /// <summary>Fetched values were activated and copied.</summary>
    public bool DataFetched { get; init; }

    /// <summary>The copied values: "updateVersion", "stopShowingAllAds", "stopShowingExtraAds".</summary>
    public (double UpdateVersion, bool StopAll, bool StopExtra) Values { get; init; }

    /// <summary>The switches stopped every ad for the run.</summary>
    public bool StoppedAllAds { get; init; }

    /// <summary>The switches stopped the extra interstitials.</summary>
    public bool StoppedExtra { get; init; }

    /// <summary>The switches changed what the game shows.</summary>
    public bool SwitchesApplied => StoppedAllAds || StoppedExtra;

    /// <summary>"Start" asked for the app-open ad and one was on screen.</summary>
    public bool AppOpenShown { get; init; }

    /// <summary>Game seconds when "Start" asked for the app-open ad (null: it was not asked, ads being stopped).</summary>
    public double? AppOpenAskedAt { get; init; }

    /// <summary>The scene loads of the run.</summary>
    public required IReadOnlyList<SceneOn> Scenes { get; init; }

    /// <summary>The lines of the remote values' path to the ads, in order.</summary>
    public required IReadOnlyList<TimedLine> RemoteLines { get; init; }

    /// <summary>Error lines that carry an exception.</summary>
    public int Exceptions { get; init; }

    /// <summary>Requests the server answered.</summary>
    public int ServerRequests { get; init; }

    /// <summary>Game seconds when the scene went on, or null.</summary>
    public double? SceneAt(string name) => Scenes.FirstOrDefault(s => s.Name == name)?.Game;

    /// <summary>One line for a report.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        string S(double? v) => v is { } x ? x.ToString("0.00", c) + " s" : "never";
        string ads = AdsStartedAt is { } at
            ? $"ads started at {S(at)} ({S(AdsStartedWallAfterFetch)} wall after the fetch began)"
            : "ads never started";
        string switches = SwitchesApplied
            ? $"switches applied (all ads off {StoppedAllAds}, extra off {StoppedExtra})"
            : DataFetched ? string.Create(c, $"switches copied ({Values.UpdateVersion}, {Values.StopAll}, {Values.StopExtra}), not applied") : "no switches";
        string appOpen = AppOpenAskedAt is { } asked ? $"app-open ad {(AppOpenShown ? "shown" : "not ready")} at {S(asked)}" : "app-open ad not asked for";
        string lines = string.Join(" | ", RemoteLines.Select(l => l.Message.Replace("\n", " / ")));
        return $"{Fault}: fetch over in {S(FetchWallSeconds)} wall, {ads}, {switches}, {appOpen}, \"Start\" at {S(SceneAt("Start"))}, " +
               $"menu at {S(SceneAt("main"))}; {ServerRequests} requests; {Exceptions} exceptions; log: {lines}";
    }
}

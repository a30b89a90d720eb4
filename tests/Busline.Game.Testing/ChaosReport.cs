using System.Globalization;

namespace Busline.Game.Testing;

/// <summary>Why a random-input run stopped early: what went wrong, at which input event and step, and the replay
/// log that repeats the run up to there.</summary>
public sealed record ChaosFailure(string Kind, string Message, int InputNumber, int StepNumber, string ReplayFile, string LastSteps);

/// <summary>The figures of a random-input run.</summary>
public sealed class ChaosReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The seed of the generator and of the ad network.</summary>
    public int Seed { get; init; }

    /// <summary>Input events injected, by kind.</summary>
    public SortedDictionary<string, int> Injected { get; } = new(StringComparer.Ordinal);

    /// <summary>Input events injected.</summary>
    public int Events => Injected.Values.Sum();

    /// <summary>Steps run, waits and autopilot stretches included.</summary>
    public int Steps { get; set; }

    /// <summary>Input events aimed at a widget that could be reached.</summary>
    public int Aimed { get; set; }

    /// <summary>Frames run.</summary>
    public long Frames { get; set; }

    /// <summary>Seconds of the game's clock the run's frames took.</summary>
    public double ClockSeconds { get; set; }

    /// <summary>Wall-clock seconds the run took.</summary>
    public double WallSeconds { get; set; }

    /// <summary>Autopilot stretches and the game seconds they drove.</summary>
    public int Drives { get; set; }

    /// <summary>Stretches with nothing pressed in a level.</summary>
    public int Idles { get; set; }

    /// <summary>Times the player quit and the game was launched again on the same data folder.</summary>
    public int Relaunches { get; set; }

    /// <summary>Scene loads over the run.</summary>
    public int SceneLoads { get; set; }

    /// <summary>Levels that loaded, completed and failed.</summary>
    public int LevelsStarted { get; set; }

    /// <inheritdoc cref="LevelsStarted"/>
    public int LevelsCompleted { get; set; }

    /// <inheritdoc cref="LevelsStarted"/>
    public int LevelsFailed { get; set; }

    /// <summary>Full-screen ads that came up, by kind.</summary>
    public SortedDictionary<string, int> Ads { get; } = new(StringComparer.Ordinal);

    /// <summary>Web pages the game asked to open.</summary>
    public int PagesOpened { get; set; }

    /// <summary>Every place the run has been to, with the steps that ended there.</summary>
    public SortedDictionary<string, int> Places { get; } = new(StringComparer.Ordinal);

    /// <summary>Distinct widgets that could be reached, and those pressed by an aimed event.</summary>
    public HashSet<string> ControlsSeen { get; } = new(StringComparer.Ordinal);

    /// <inheritdoc cref="ControlsSeen"/>
    public HashSet<string> ControlsPressed { get; } = new(StringComparer.Ordinal);

    /// <summary>Clicks aimed at each button, and how many of them changed anything (<see cref="Fingerprint"/>).</summary>
    public SortedDictionary<string, (int Clicks, int Acted)> ButtonClicks { get; } = new(StringComparer.Ordinal);

    /// <summary>Buttons clicked at least three times that never changed anything.</summary>
    public IEnumerable<string> IdleButtons => ButtonClicks.Where(kv => kv.Value.Clicks >= 3 && kv.Value.Acted == 0).Select(kv => kv.Key);

    /// <summary>The longest stretch, in real seconds, that a screen had no way on (loading and start-up screens,
    /// ads before their close), and the screen it was.</summary>
    public double LongestWithoutWayOn { get; set; }

    /// <inheritdoc cref="LongestWithoutWayOn"/>
    public string LongestWithoutWayOnAt { get; set; } = "";

    /// <summary>The most objects a scene held at once, by scene.</summary>
    public SortedDictionary<string, int> PeakObjects { get; } = new(StringComparer.Ordinal);

    /// <summary>Log lines, error lines, exceptions.</summary>
    public long LogLines { get; set; }

    /// <inheritdoc cref="LogLines"/>
    public long ErrorLines { get; set; }

    /// <inheritdoc cref="LogLines"/>
    public int Exceptions { get; set; }

    /// <summary>The error lines by text (without exceptions).</summary>
    public IReadOnlyDictionary<string, int> Errors { get; set; } = new Dictionary<string, int>();

    /// <summary>How the end check went: the way home and a level from there; null before it ran.</summary>
    public string? EndCheck { get; set; }

    /// <summary>Why the run stopped early, or null.</summary>
    public ChaosFailure? Failure { get; set; }

    /// <summary>True when the run injected every event, found nothing wrong and passed the end check.</summary>
    public bool Passed => Failure == null && EndCheck == "home, then a level loaded from the menu";

    /// <summary>The figures, a line each.</summary>
    public IEnumerable<string> Lines()
    {
        yield return $"seed {Seed}: {Events:N0} input events injected ({Aimed:N0} aimed at a widget) in {Steps:N0} steps, " +
                     $"{Frames:N0} frames, {ClockSeconds:N0} s of game clock, {WallSeconds:0.0} s of wall clock";
        yield return "events: " + string.Join(", ", Injected.Select(kv => $"{kv.Key} {kv.Value:N0}"));
        yield return $"autopilot stretches {Drives}, idle stretches {Idles}, quits and launches again {Relaunches}, scene loads {SceneLoads}, " +
                     $"levels started {LevelsStarted}, completed {LevelsCompleted}, failed {LevelsFailed}, pages opened {PagesOpened}";
        yield return "full-screen ads: " + (Ads.Count == 0 ? "none" : string.Join(", ", Ads.Select(kv => $"{kv.Key} {kv.Value}")));
        yield return $"places visited {Places.Count}: " + string.Join(", ", Places.Keys);
        yield return $"widgets reached {ControlsSeen.Count}, pressed {ControlsPressed.Count}; buttons clicked {ButtonClicks.Count}, " +
                     $"clicks that changed something {ButtonClicks.Values.Sum(v => v.Acted):N0} of {ButtonClicks.Values.Sum(v => v.Clicks):N0}";
        var idle = IdleButtons.ToList();
        yield return $"buttons clicked three times or more that never did anything: {(idle.Count == 0 ? "none" : string.Join(", ", idle))}";
        yield return $"longest without a way on {LongestWithoutWayOn.ToString("0.0", Inv)} s ({LongestWithoutWayOnAt})";
        yield return "peak objects: " + string.Join(", ", PeakObjects.Select(kv => $"{kv.Key} {kv.Value:N0}"));
        yield return $"log lines {LogLines:N0}, error lines {ErrorLines:N0}, exceptions {Exceptions}";
        foreach (var (text, count) in Errors.OrderByDescending(kv => kv.Value).Take(8))
            yield return $"  error x{count}: {(text.Length > 160 ? text[..160] + "..." : text)}";
        yield return "end check: " + (EndCheck ?? "not run");
        if (Failure is { } f)
        {
            yield return $"FAILED ({f.Kind}) at input event {f.InputNumber:N0} (step {f.StepNumber:N0}): {f.Message}";
            yield return $"replay log: {f.ReplayFile}";
            yield return "last steps:";
            foreach (var line in f.LastSteps.Split('\n')) yield return "  " + line;
        }
        else yield return Passed ? "passed" : "NOT PASSED";
    }
}

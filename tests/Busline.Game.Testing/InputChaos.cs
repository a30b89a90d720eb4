using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Game.Testing;

/// <summary>How a random-input run goes: the seed of its steps and of the ad network, how many input events to
/// inject, and the frame length.</summary>
public sealed record ChaosPlan(int Seed, int Events, float FrameLength = 1f / 30f)
{
    /// <summary>Called after each launch, before the first scene (a test that breaks the game on purpose, to see
    /// the run catch it).</summary>
    public Action<World>? Launched { get; init; }

    /// <summary>The player lives where consent must be asked: the consent form comes at the first launch.</summary>
    public bool PlayerInEea { get; init; }
}

/// <summary>
/// The whole game under random input, headless, from the splash of a fresh install on a data folder of its own,
/// with the ad network serving ads: pointer presses, holds, drags and the wheel, keys and chords, typed text,
/// window sizes and focus, from one seed (<see cref="ChaosGenerator"/>), with waits and now and then an autopilot
/// stretch in a level. A quit is followed by a new launch on the same folder, as a player starts the game again.
/// <para>After every step: no exception was logged (nor thrown by a frame), and the game is in a sensible state
/// (<see cref="GameChecks"/>). Every half second of game clock: the screen has a way on (<see cref="ScreenSurvey"/>)
/// or gets one within <see cref="DeadScreenLimit"/> seconds (loading and start-up screens, an ad before its close
/// works), and game time does not stand still for longer than <see cref="StillLimit"/>. Before every step: no
/// screen stays the same for <see cref="StuckLimit"/> seconds while every button on it has been pressed
/// <see cref="TriesPerButton"/> times. At the end the player must get home and start a level from the menu.</para>
/// <para>A failure stops the run and writes a replay log of every step up to it; <see cref="Replay"/> runs one.</para>
/// </summary>
public sealed partial class InputChaos
{
    /// <summary>Real seconds a screen may go without a way on.</summary>
    public const double DeadScreenLimit = 20;

    /// <summary>Real seconds game time may stand still.</summary>
    public const double StillLimit = 60;

    /// <summary>Aimed presses of each button of a screen after which the screen must have moved on.</summary>
    public const int TriesPerButton = 3;

    /// <summary>Real seconds a screen must have lasted, every button tried, before it counts as stuck.</summary>
    public const double StuckLimit = 30;

    /// <summary>Real seconds the bus may stand held with no panel, stop or finish holding it, and the sound stay
    /// paused without the objectives card (the frames in which a handler has just run are allowed).</summary>
    public const double HeldLimit = 5;

    /// <summary>When set, hears every step and every change of the places on screen (for reading a replay).</summary>
    public static TextWriter? Trace { get; set; }

    /// <summary>What the end check reports when it passes.</summary>
    public const string EndCheckPassed = "home, then a level loaded from the menu";

    private const int WatchEvery = 15;
    private const int LastStepsShown = 15;

    private readonly string folder;
    private readonly float frameLength;
    private readonly LogWatch watch = new();
    private readonly List<ChaosEvent> steps = new();
    private readonly Dictionary<string, int> tries = new(StringComparer.Ordinal);
    private readonly HashSet<string> fresh = new(StringComparer.Ordinal), previousControls = new(StringComparer.Ordinal);
    private readonly HashSet<string> placesNow = new(StringComparer.Ordinal);
    private readonly ChaosReport report;
    private HeadlessWorld hw = null!;
    private Vector2 window = new(1280, 720);
    private int inputs;
    private double clockBefore;
    private int loadsBefore;
    private double? deadSince, stillSince;
    private int screenSignature;
    private double screenSince;
    private string lastOverlay = "";
    private int outcomeLoad = -1;
    private long loadedAtFrame;
    private string lastPlaces = "";
    private readonly Dictionary<string, int> highest = new(StringComparer.Ordinal);
    private double? heldSince, mutedSince;
    private ScreenSurvey? lastSurvey;
    private bool completeSeen, failSeen;
    private readonly Action<World>? launched;

    private InputChaos(string folder, float frameLength, int seed, Action<World>? launched, bool eea = false)
    {
        this.folder = folder;
        this.launched = launched;
        this.frameLength = frameLength;
        report = new ChaosReport { Seed = seed };
        Directory.CreateDirectory(folder);
        // The ad network draws its fills from the same seed, read from the data folder as a tester's settings are.
        // The ad inspector's gesture (Ctrl+Shift+I) works, so the inspector and its previews get random input too.
        File.WriteAllText(Path.Combine(folder, "adnetwork.json"),
            $"{{ \"seed\": {seed}, \"inspectorGesture\": true, \"playerInEea\": {(eea ? "true" : "false")} }}");
    }

    private World W => hw.World;

    private double Clock => clockBefore + W.RealTime;

    /// <summary>Runs the plan on a fresh data folder; <paramref name="progress"/> hears a line every 1,000 events.</summary>
    public static ChaosReport Run(ChaosPlan plan, string folder, TextWriter? progress = null)
    {
        var chaos = new InputChaos(folder, plan.FrameLength, plan.Seed, plan.Launched, plan.PlayerInEea);
        var generator = new ChaosGenerator(plan.Seed);
        ChaosEvent? pause = null;
        return chaos.Drive(progress, () => pause != null || chaos.inputs < plan.Events, survey =>
        {
            if (pause is { } wait)
            {
                pause = null;
                return wait;
            }
            var step = generator.Next(survey, chaos.window, chaos.InLevel(), chaos.tries, chaos.fresh, chaos.ClockShown());
            int frames = generator.Pause(plan.FrameLength);
            if (frames > 0) pause = new ChaosEvent(ChaosKind.Wait, Frames: frames);
            return step;
        });
    }

    /// <summary>Runs the steps of a replay log (its header names the seed and the frame length) on a fresh data
    /// folder, with every check of a run; <paramref name="launched"/> as <see cref="ChaosPlan.Launched"/>.</summary>
    public static ChaosReport Replay(string logFile, string folder, TextWriter? progress = null, Action<World>? launched = null)
    {
        var lines = File.ReadAllLines(logFile);
        var header = string.Join("\n", lines.TakeWhile(l => l.StartsWith('#')));
        int seed = int.Parse(Regex.Match(header, @"seed (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        var frame = Regex.Match(header, @"frame ([0-9.]+)");
        float length = frame.Success ? float.Parse(frame.Groups[1].Value, CultureInfo.InvariantCulture) : 1f / 30f;
        var queue = new Queue<ChaosEvent>(ChaosEvent.ReadLog(lines));
        var chaos = new InputChaos(folder, length, seed, launched);
        return chaos.Drive(progress, () => queue.Count > 0, _ => queue.Dequeue());
    }

    private ChaosReport Drive(TextWriter? progress, Func<bool> more, Func<ScreenSurvey, ChaosEvent> next)
    {
        var wall = Stopwatch.StartNew();
        var saved = Prefs.Store;
        try
        {
            Launch();
            while (report.Failure == null)
            {
                // The screen is judged before every step and once after the last.
                var survey = Survey();
                if (report.Failure != null || !more()) break;
                Do(next(survey));
                if (progress != null && inputs % 1000 == 0 && steps.Count > 0 && steps[^1].IsInput)
                    progress.WriteLine($"{inputs:N0} events, {report.Frames:N0} frames, {wall.Elapsed.TotalSeconds:0} s");
            }
            if (report.Failure == null) EndCheck();
        }
        finally
        {
            report.ClockSeconds = report.Frames * (double)frameLength;
            report.SceneLoads = loadsBefore + W.SceneLoadCount;
            report.WallSeconds = wall.Elapsed.TotalSeconds;
            report.LogLines = watch.Lines;
            report.ErrorLines = watch.ErrorLines;
            report.Exceptions = watch.ExceptionCount;
            report.Errors = watch.Errors;
            foreach (var place in placesNow) report.Places[place] = report.Places.GetValueOrDefault(place);
            hw.Store.Dispose();
            Log.RemoveSink(watch);
            Prefs.Store = saved;
            GameStatics.ResetAll();
        }
        return report;
    }

    // ---- launching ----

    private void Launch()
    {
        GameStatics.ResetAll();
        hw = new HeadlessWorld(frameLength, Path.Combine(folder, "prefs.json"), serveAds: true);
        Log.RemoveSink(hw.LogSink);
        Log.AddSink(watch);
        App.DataFolder = folder;
        App.UrlOpener = _ => report.PagesOpened++;
        W.Input.ScreenSize = window;
        GameLauncher.RegisterScenes(W);
        var world = W;
        world.SceneLoaded += _ => loadedAtFrame = world.FrameCount;
        deadSince = stillSince = heldSince = mutedSince = null;
        lastOverlay = "";
        outcomeLoad = -1;
        try
        {
            launched?.Invoke(W);
            AdsStart.Run(hw);
            hw.Load(SplashSceneBuilder.SceneName);
        }
        catch (SceneBuildException e)
        {
            Fail("exception", "the splash scene did not build: " + e);
        }
    }

    private void Relaunch()
    {
        clockBefore += W.RealTime;
        loadsBefore += W.SceneLoadCount;
        // As the host ends a run that quits: the preferences are saved, then the folder is let go.
        Prefs.Save();
        hw.Store.Dispose();
        report.Relaunches++;
        Launch();
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Game.Tools;

/// <summary>How a random-input run goes: the seed of its steps and of the ad network, how many input events to
/// inject, and the frame length.</summary>
public sealed record ChaosPlan(int Seed, int Events, float FrameLength = 1f / 30f)
{
    /// <summary>Called after each launch, before the first scene (a test that breaks the game on purpose, to see
    /// the run catch it).</summary>
    public Action<World>? Launched { get; init; }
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
public sealed class InputChaos
{
    /// <summary>Real seconds a screen may go without a way on.</summary>
    public const double DeadScreenLimit = 20;

    /// <summary>Real seconds game time may stand still.</summary>
    public const double StillLimit = 60;

    /// <summary>Aimed presses of each button of a screen after which the screen must have moved on.</summary>
    public const int TriesPerButton = 3;

    /// <summary>Real seconds a screen must have lasted, every button tried, before it counts as stuck.</summary>
    public const double StuckLimit = 30;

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

    /// <summary>Real seconds the bus may stand held with no panel, stop or finish holding it, and the sound stay
    /// paused without the objectives card (the frames in which a handler has just run are allowed).</summary>
    public const double HeldLimit = 5;

    /// <summary>When set, hears every step and every change of the places on screen (for reading a replay).</summary>
    public static TextWriter? Trace { get; set; }
    private bool completeSeen, failSeen;

    private readonly Action<World>? launched;

    private InputChaos(string folder, float frameLength, int seed, Action<World>? launched)
    {
        this.folder = folder;
        this.launched = launched;
        this.frameLength = frameLength;
        report = new ChaosReport { Seed = seed };
        Directory.CreateDirectory(folder);
        // The ad network draws its fills from the same seed, read from the data folder as a tester's settings are.
        // The ad inspector's gesture (Ctrl+Shift+I) works, so the inspector and its previews get random input too.
        File.WriteAllText(Path.Combine(folder, "adnetwork.json"), $"{{ \"seed\": {seed}, \"inspectorGesture\": true }}");
    }

    private World W => hw.World;

    private double Clock => clockBefore + W.RealTime;

    /// <summary>Runs the plan on a fresh data folder; <paramref name="progress"/> hears a line every 1,000 events.</summary>
    public static ChaosReport Run(ChaosPlan plan, string folder, TextWriter? progress = null)
    {
        var chaos = new InputChaos(folder, plan.FrameLength, plan.Seed, plan.Launched);
        var generator = new ChaosGenerator(plan.Seed);
        ChaosEvent? pause = null;
        return chaos.Drive(progress, () => pause != null || chaos.inputs < plan.Events, survey =>
        {
            if (pause is { } wait)
            {
                pause = null;
                return wait;
            }
            var step = generator.Next(survey, chaos.window, chaos.InLevel(), chaos.tries, chaos.fresh);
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

    // ---- steps ----

    private void Do(ChaosEvent step)
    {
        steps.Add(step);
        report.Steps++;
        if (step.IsInput)
        {
            inputs++;
            var kind = step.Kind.ToString().ToLowerInvariant();
            report.Injected[kind] = report.Injected.GetValueOrDefault(kind) + 1;
        }
        if (step.Target != null)
        {
            report.Aimed++;
            report.ControlsPressed.Add(step.Target);
            tries[step.Target] = tries.GetValueOrDefault(step.Target) + 1;
        }
        // A click aimed at a button is judged by whether anything changed.
        bool judge = step.Kind == ChaosKind.Click && step.Target != null && Judged
                     && lastSurvey?.Controls.Any(c => c.Kind == ControlKind.Button && c.Path == step.Target) == true;
        var world = W;
        int before = judge ? Fingerprint.Of(world, report.PagesOpened) : 0;
        Apply(step);
        if (judge)
        {
            var (clicks, acted) = report.ButtonClicks.GetValueOrDefault(step.Target!);
            bool did = W != world || Fingerprint.Of(world, report.PagesOpened) != before;
            report.ButtonClicks[step.Target!] = (clicks + 1, acted + (did ? 1 : 0));
        }
        if (report.Failure == null) AfterStep();
    }

    private void Apply(ChaosEvent e)
    {
        switch (e.Kind)
        {
            case ChaosKind.Click:
                Press(new Vector2(e.X, e.Y), 1);
                break;
            case ChaosKind.Hold:
                Press(new Vector2(e.X, e.Y), Math.Max(1, e.Frames));
                break;
            case ChaosKind.Burst:
                for (int i = 0; i < Math.Max(1, e.Frames) && report.Failure == null; i++)
                {
                    foreach (var k in e.Keys ?? []) W.Input.SetKey(k, true);
                    W.Input.PointerPosition = new Vector2(e.X, e.Y);
                    W.Input.PointerDown = true;
                    Frame();
                    foreach (var k in e.Keys ?? []) W.Input.SetKey(k, false);
                    W.Input.PointerDown = false;
                    Frame();
                }
                break;
            case ChaosKind.Drag:
            {
                var from = new Vector2(e.X, e.Y);
                var to = new Vector2(e.X2, e.Y2);
                W.Input.PointerPosition = from;
                W.Input.PointerDown = true;
                Frame();
                int n = Math.Max(1, e.Frames);
                for (int i = 1; i <= n && report.Failure == null; i++)
                {
                    W.Input.PointerPosition = Vector2.Lerp(from, to, i / (float)n);
                    W.Input.PointerDown = true;
                    Frame();
                }
                W.Input.PointerDown = false;
                Frame();
                break;
            }
            case ChaosKind.Wheel:
                W.Input.PointerPosition = new Vector2(e.X, e.Y);
                W.Input.Wheel = e.X2;
                Frame();
                break;
            case ChaosKind.Key:
            case ChaosKind.Chord:
            {
                var keys = e.Keys ?? [];
                int n = e.Kind == ChaosKind.Key ? 1 : Math.Max(1, e.Frames);
                for (int i = 0; i < n && report.Failure == null; i++)
                {
                    foreach (var k in keys) W.Input.SetKey(k, true);
                    Frame();
                }
                foreach (var k in keys) W.Input.SetKey(k, false);
                Frame();
                break;
            }
            case ChaosKind.Type:
                foreach (var c in e.Text ?? "") W.Input.Type(c);
                Frame();
                break;
            case ChaosKind.Size:
                window = new Vector2(e.X, e.Y);
                W.Input.ScreenSize = window;
                Frame();
                break;
            case ChaosKind.Focus:
            {
                var world = W;
                world.SetFocus(false);
                for (int i = 0; i < Math.Max(1, e.Frames) && report.Failure == null && W == world; i++) Frame();
                if (W == world) world.SetFocus(true);
                Frame();
                break;
            }
            case ChaosKind.Wait:
                for (int i = 0; i < e.Frames && report.Failure == null; i++) Frame();
                break;
            case ChaosKind.Drive:
                AutopilotStretch(e.X);
                break;
        }
    }

    // The pointer goes down at a point and stays for some frames, then lets go where it is.
    private void Press(Vector2 at, int frames)
    {
        for (int i = 0; i < frames && report.Failure == null; i++)
        {
            W.Input.PointerPosition = at;
            W.Input.PointerDown = true;
            Frame();
        }
        W.Input.PointerDown = false;
        Frame();
    }

    private bool InLevel()
    {
        if (W.ActiveScene?.Name != GameSceneBuilder.SceneName || W.PendingScene != null) return false;
        var g = W.FindFirst<game>();
        if (g == null || g.LevelEnded || ScreenSurvey.OverlayOf(W).Length > 0) return false;
        return !(g.pause_panel?.ActiveSelf ?? false) && !(g.Loading_Panel?.ActiveSelf ?? false);
    }

    // The autopilot drives the level for up to this many game seconds, until the level ends, a stop offers the door
    // or the objectives card, the scene changes or an ad comes up; the random input takes over where it stopped.
    private void AutopilotStretch(float seconds)
    {
        var world = W;
        var ctl = world.FindFirst<game>();
        if (ctl == null)
        {
            Frame();
            return;
        }
        var pilot = ctl.GetComponent<Autopilot>() ?? ctl.GameObject.AddComponent<Autopilot>();
        pilot.PressStopButtons = false;
        pilot.Enabled = true;
        report.Drives++;
        int loads = world.SceneLoadCount;
        double gameEnd = world.GameTime + seconds, realEnd = world.RealTime + seconds * 2 + 30;
        while (report.Failure == null && W == world && world.SceneLoadCount == loads && world.GameTime < gameEnd && world.RealTime < realEnd
               && !(ctl.complete_panel?.ActiveSelf ?? false) && !(ctl.fail_panel?.ActiveSelf ?? false) && ScreenSurvey.OverlayOf(world).Length == 0
               && !(ctl.door_num == 1 && ctl.door_btn is { Interactable: true }) && !(ctl.Objectoves_panel?.ActiveSelf ?? false))
            Frame();
        if (!pilot.GameObject.IsDestroyed) pilot.Enabled = false;
    }

    private void Frame()
    {
        try
        {
            hw.Frame();
        }
        catch (Exception e)
        {
            Fail("exception", "a frame threw: " + e);
            return;
        }
        report.Frames++;
        if (App.QuitRequested)
        {
            Relaunch();
            return;
        }
        if (report.Frames % WatchEvery == 0) Watch();
    }

    // ---- checks ----

    private ScreenSurvey Survey()
    {
        var survey = ScreenSurvey.Take(W);
        lastSurvey = survey;
        foreach (var c in survey.Controls) report.ControlsSeen.Add(c.Path);
        // An ad over a screen interrupts it: the screen goes on where it was when the ad is gone.
        if (survey.Overlay.Length > 0) return survey;
        // A screen in a window too small to use, or without focus, is nobody's to press: its time starts afresh.
        if (survey.Signature != screenSignature || !Judged)
        {
            if (survey.Signature != screenSignature)
            {
                fresh.Clear();
                foreach (var c in survey.Controls)
                    if (!previousControls.Contains(c.Path)) fresh.Add(c.Path);
                previousControls.Clear();
                foreach (var c in survey.Controls) previousControls.Add(c.Path);
            }
            screenSignature = survey.Signature;
            screenSince = Clock;
            tries.Clear();
            return survey;
        }
        var buttons = survey.Controls.Where(c => c.LeadsOn).ToList();
        if (buttons.Count > 0 && Clock - screenSince >= StuckLimit && buttons.All(b => tries.GetValueOrDefault(b.Path) >= TriesPerButton))
            Fail("stuck", $"the screen stayed the same for {Clock - screenSince:0} s though each of its {buttons.Count} buttons was pressed " +
                          $"{TriesPerButton} times or more: {string.Join(", ", buttons.Select(b => b.Path))}; {Where()}");
        return survey;
    }

    private void AfterStep()
    {
        if (watch.ExceptionCount > 0)
        {
            Fail("exception", watch.Exceptions[0]);
            return;
        }
        if (GameChecks.Problem(W, justLoaded: W.FrameCount - loadedAtFrame < 1) is { } problem)
        {
            Fail("state", problem + "; " + Where());
            return;
        }
        foreach (var key in GameChecks.Ratchets)
        {
            int v = Prefs.GetInt(key), before = highest.GetValueOrDefault(key);
            if (v < before)
            {
                Fail("state", $"the saved \"{key}\" went down from {before} to {v}; {Where()}");
                return;
            }
            highest[key] = v;
        }
        placesNow.Clear();
        GameChecks.Places(W, placesNow);
        foreach (var place in placesNow) report.Places[place] = report.Places.GetValueOrDefault(place) + 1;
        Outcomes();
        if (Trace != null)
        {
            var now = string.Join(", ", placesNow.Order(StringComparer.Ordinal));
            Trace.WriteLine($"{steps.Count}: {steps[^1].Format()}");
            if (now != lastPlaces) Trace.WriteLine($"    -> {now}");
            lastPlaces = now;
        }
    }

    // A minimised, tiny or unfocused window is not one a player can press on; it is not judged.
    private bool Judged => window.X >= 480 && window.Y >= 270 && W.HasFocus;

    private void Watch()
    {
        var now = Clock;
        var overlay = ScreenSurvey.OverlayOf(W);
        if (overlay != lastOverlay)
        {
            if (overlay is "Interstitial" or "Rewarded" or "AppOpen" or "Landing") report.Ads[overlay] = report.Ads.GetValueOrDefault(overlay) + 1;
            lastOverlay = overlay;
        }
        Outcomes();
        var scene = W.ActiveScene?.Name ?? "";
        report.PeakObjects[scene] = Math.Max(report.PeakObjects.GetValueOrDefault(scene), W.Objects.Count);

        if (Judged && W.PendingScene == null)
        {
            var survey = ScreenSurvey.Take(W);
            if (survey.HasWayOn) deadSince = null;
            else
            {
                deadSince ??= now;
                double dead = now - deadSince.Value;
                if (dead > report.LongestWithoutWayOn)
                {
                    report.LongestWithoutWayOn = dead;
                    report.LongestWithoutWayOnAt = Where();
                }
                if (dead > DeadScreenLimit) Fail("no way on", $"for {dead:0} s no button on the screen acts, by pointer or key: {Where()}");
            }
        }
        else deadSince = null;

        Holds(now);
        if (W.TimeScale == 0)
        {
            stillSince ??= now;
            if (now - stillSince.Value > StillLimit) Fail("stuck", $"game time has stood still for {now - stillSince.Value:0} s: {Where()}");
        }
        else stillSince = null;
    }

    // A bus that stays held with nothing holding it cannot be driven on; sound paused without the objectives card
    // stays silent for the rest of the run.
    private void Holds(double now)
    {
        var g = W.FindFirst<game>();
        bool held = g != null && W.FrameCount - loadedAtFrame > 1 && g.GetComponent<Rigidbody>() is { IsKinematic: true } && GameChecks.Holder(g) == null;
        heldSince = held ? heldSince ?? now : null;
        if (heldSince is { } h && now - h > HeldLimit)
            Fail("stuck", $"the bus has been held for {now - h:0} s with no panel, stop or finish holding it; {Where()}");
        bool muted = AudioListener.Pause && !(g?.Objectoves_panel?.ActiveSelf ?? false);
        mutedSince = muted ? mutedSince ?? now : null;
        if (mutedSince is { } m && now - m > HeldLimit)
            Fail("state", $"the sound has been paused for {now - m:0} s without the objectives card; {Where()}");
    }

    // Levels started, completed and failed, each counted once per load of the driving scene.
    private void Outcomes()
    {
        if (W.FindFirst<game>() is not { } g) return;
        int load = loadsBefore + W.SceneLoadCount;
        if (load != outcomeLoad)
        {
            outcomeLoad = load;
            completeSeen = failSeen = false;
            report.LevelsStarted++;
            if (GameChecks.LockedLevel() is { } locked) Fail("state", locked);
        }
        if (!completeSeen && g.complete_panel is { ActiveSelf: true })
        {
            completeSeen = true;
            report.LevelsCompleted++;
        }
        if (!failSeen && g.fail_panel is { ActiveSelf: true })
        {
            failSeen = true;
            report.LevelsFailed++;
        }
    }

    private string Where()
    {
        var places = new SortedSet<string>(StringComparer.Ordinal);
        GameChecks.Places(W, places);
        return $"{string.Join(", ", places)}; window {window.X}x{window.Y}, time scale {W.TimeScale}";
    }

    // At the end a player who knows the way must get home from wherever the run left the game, and start a level.
    private void EndCheck()
    {
        W.Input.ReleaseAll();
        window = new Vector2(1280, 720);
        W.Input.ScreenSize = window;
        W.SetFocus(true);
        var player = new PlayerMoves(hw);
        try
        {
            var why = player.GoHome();
            if (why != null) report.EndCheck = "could not go home: " + why;
            else if (player.PlayFromMenu(1, 1, night: false, out why) == null) report.EndCheck = "home, but " + why;
            else report.EndCheck = EndCheckPassed;
        }
        catch (InvalidOperationException e)
        {
            report.EndCheck = "the way home failed: " + e.Message + "; " + Where();
        }
        if (watch.ExceptionCount > 0) Fail("exception", watch.Exceptions[0]);
        else if (report.EndCheck != EndCheckPassed) Fail("end", report.EndCheck);
    }

    private void Fail(string kind, string message)
    {
        if (report.Failure != null) return;
        var header = $"busline random input, seed {report.Seed}, frame {frameLength.ToString("0.########", CultureInfo.InvariantCulture)}\n" +
                     $"failed ({kind}) at input event {inputs} (step {steps.Count}): {message.Split('\n')[0]}\n" +
                     "replay: dotnet run -c Release --project bench/Busline.Bench -- chaos-replay THIS-FILE";
        var file = Path.Combine(Path.GetTempPath(), $"busline-chaos-seed{report.Seed}-event{inputs}.txt");
        try
        {
            File.WriteAllText(file, ChaosEvent.Log(steps, header));
        }
        catch (IOException e)
        {
            file = $"(not written: {e.Message})";
        }
        var last = new StringBuilder();
        for (int i = Math.Max(0, steps.Count - LastStepsShown); i < steps.Count; i++)
            last.Append(i + 1).Append(": ").Append(steps[i].Format()).Append('\n');
        report.Failure = new ChaosFailure(kind, message, inputs, steps.Count, file, last.ToString().TrimEnd());
    }
}

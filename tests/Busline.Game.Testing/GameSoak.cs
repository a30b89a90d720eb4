using System.Diagnostics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Game.Testing;

/// <summary>How a soak goes: the rounds, the levels of each mode played in a round (all of them unless fewer are
/// asked for), and the frame length.</summary>
public sealed record SoakPlan(int Rounds = 3, int LevelsPerMode = 0, float FrameLength = 1f / 30f)
{
    /// <summary>Called after the launch, before the first scene (a test that breaks the game on purpose).</summary>
    public Action<World>? Launched { get; init; }
}

/// <summary>
/// Every level driven by the autopilot, round after round, in one process, as a player goes: from the splash of a
/// fresh install (the profile made once), in the menu Play, the time of day, the bus, the mode and the level button
/// with its loading sequence; in the level the autopilot drives while the player presses the door button at each
/// stop and the objectives card's OK; on the complete panel NEXT LEVEL, or HOME now and then (and the menu to the
/// next level), TO THE MENU after a mode's last level. Ads are served and closed as soon as their close button
/// works. After each round, at home, the managed memory is measured after a full collection.
/// </summary>
public sealed class GameSoak
{
    private const float DoorReaction = 1f, CardReading = 2f, CompleteReading = 2f;

    private readonly HeadlessWorld hw;
    private readonly PlayerMoves player;
    private readonly LogWatch watch = new();
    private readonly SoakReport report = new();
    private readonly List<WeakReference> firstRound = new();

    private GameSoak(HeadlessWorld hw)
    {
        this.hw = hw;
        player = new PlayerMoves(hw);
    }

    private World W => hw.World;

    /// <summary>Runs the plan on a fresh data folder; <paramref name="progress"/> hears a line per level.</summary>
    public static SoakReport Run(SoakPlan plan, string folder, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var saved = Prefs.Store;
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(plan.FrameLength, Path.Combine(folder, "prefs.json"), serveAds: true);
        var soak = new GameSoak(hw);
        Log.RemoveSink(hw.LogSink);
        Log.AddSink(soak.watch);
        App.DataFolder = folder;
        App.UrlOpener = _ => { };
        try
        {
            GameLauncher.RegisterScenes(hw.World);
            plan.Launched?.Invoke(hw.World);
            AdsStart.Run(hw);
            hw.Load(SplashSceneBuilder.SceneName);
            soak.report.Failure = soak.player.GoHome(60);
            for (int r = 1; r <= plan.Rounds && soak.report.Failure == null; r++) soak.Round(r, plan, progress);
            soak.report.FirstRoundScenesWatched = soak.firstRound.Count;
            Collect();
            soak.report.FirstRoundScenesAlive = soak.firstRound.Count(w => w.IsAlive);
        }
        catch (Exception e) when (e is InvalidOperationException or SceneBuildException)
        {
            soak.report.Failure = e.Message + "; " + soak.player.Describe();
        }
        finally
        {
            soak.report.Exceptions = soak.watch.ExceptionCount;
            if (soak.watch.ExceptionCount > 0) soak.report.Failure ??= "an exception was logged: " + soak.watch.Exceptions[0];
            Prefs.Save();
            hw.Store.Dispose();
            Log.RemoveSink(soak.watch);
            Prefs.Store = saved;
            GameStatics.ResetAll();
        }
        return soak.report;
    }

    private void Round(int round, SoakPlan plan, TextWriter? progress)
    {
        var wall = Stopwatch.StartNew();
        double gameStart = W.GameTime;
        int collections = GC.CollectionCount(0), adsBefore = player.AdsClosed, completed = 0, levels = 0;
        for (int mode = 1; mode <= 4 && report.Failure == null; mode++)
        {
            int count = plan.LevelsPerMode > 0 ? Math.Min(plan.LevelsPerMode, LevelCatalog.LevelsPerMode[mode]) : LevelCatalog.LevelsPerMode[mode];
            game? ctl = player.PlayFromMenu(mode, 1, night: round % 2 == 0, out var why);
            for (int level = 1; level <= count && report.Failure == null; level++)
            {
                levels++;
                if (ctl == null)
                {
                    report.Failure = $"round {round}, {LevelCatalog.IdOf(mode, level)}: {why}";
                    break;
                }
                if (round == 1) firstRound.Add(new WeakReference(ctl));
                var id = LevelCatalog.IdOf(mode, level);
                if (!Drive(ctl, out why))
                {
                    report.Failure = $"round {round}, {id}: {why}";
                    break;
                }
                completed++;
                progress?.WriteLine($"round {round}: {id} completed at {W.GameTime - gameStart:N0} s");
                ctl = Next(ctl, mode, level, count, round, out why);
            }
            if (report.Failure == null && (report.Failure = player.GoHome(60)) != null) break;
        }
        if (report.Failure != null) return;
        long bytes = Collect();
        report.Rounds.Add(new SoakRound(round, completed, levels, W.GameTime - gameStart, wall.Elapsed.TotalSeconds, bytes,
            W.Objects.Count, GC.CollectionCount(0) - collections, player.AdsClosed - adsBefore));
    }

    // From the complete panel: the next level (NEXT LEVEL), or home and the menu to it now and then (HOME), or after
    // the last level of the mode (or of the plan) to the menu. Returns the next level's controller.
    private game? Next(game ctl, int mode, int level, int count, int round, out string? why)
    {
        why = null;
        // The player reads the panel (the coins counting up) before choosing.
        hw.Run(CompleteReading);
        bool lastOfMode = level == LevelCatalog.LevelsPerMode[mode];
        if (level == count && !lastOfMode)
        {
            player.Click("Panels/complete_panel/Card/HOME");
            return null;
        }
        if (lastOfMode)
        {
            player.Click("Panels/complete_panel/Card/TOTHEMENU");
            return null;
        }
        int loads = W.SceneLoadCount;
        // Home after every fourth level, a different one each round.
        if ((level + round) % 4 == 0)
        {
            player.Click("Panels/complete_panel/Card/HOME");
            if ((why = player.GoHome(60)) != null) return null;
            return player.PlayFromMenu(mode, level + 1, night: round % 2 == 0, out why);
        }
        player.Click("Panels/complete_panel/Card/NEXTLEVEL");
        if (!player.RunUntil(() => W.SceneLoadCount > loads, 30))
        {
            why = "NEXT LEVEL loaded nothing: " + player.Describe();
            return null;
        }
        return player.LevelStarted();
    }

    // The autopilot drives; the player presses the door at each stop and OK on the objectives card, a moment after
    // each comes up, as a player would.
    private bool Drive(game ctl, out string? why)
    {
        why = null;
        var pilot = ctl.GetComponent<Autopilot>() ?? ctl.GameObject.AddComponent<Autopilot>();
        pilot.PressStopButtons = false;
        var level = LevelCatalog.Shipped.Get(main.modno, Progress.CurrentLevel());
        double limit = level == null ? 600 : level.RouteLength / (level.Speed / 3.6) * 1.6 + level.Stops.Count * 25 + 60;
        double end = W.GameTime + limit;
        float doorSeen = 0, cardSeen = 0;
        while (!(ctl.complete_panel?.ActiveSelf ?? false))
        {
            if (ctl.fail_panel?.ActiveSelf == true)
            {
                why = "the level failed: " + player.Describe();
                return false;
            }
            if (W.GameTime > end)
            {
                why = $"not completed within {limit:0} s: {player.Describe()}";
                return false;
            }
            if (player.CloseOverlay()) continue;
            bool door = ctl.door_num == 1 && ctl.door_btn is { Interactable: true };
            doorSeen = door ? doorSeen + W.DeltaTime : 0;
            if (door && doorSeen >= DoorReaction) player.Click("HUD/door_btn");
            bool card = ctl.Objectoves_panel?.ActiveSelf == true;
            cardSeen = card ? cardSeen + W.UnscaledDeltaTime : 0;
            if (card && cardSeen >= CardReading) player.Click("Panels/Objectoves_panel/Card/OKDRIVEON");
            hw.Frame();
            if (W.FrameCount % 30 == 0 && GameChecks.Problem(W) is { } problem)
            {
                why = problem;
                return false;
            }
        }
        return true;
    }

    private static long Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

using Busline.Game.Data;
using Busline.Game.Driving;
using Busline.Game.Objectives;
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Tools;

/// <summary>
/// Drives every level with the autopilot in a world of its own, without a window, and reports for each whether
/// the level-complete panel came up before the time allowed ran out, then a summary "N of 35 levels completed".
/// The saved progress of the player is not touched: the run uses a preference store in memory.
/// </summary>
public static class LevelVerifier
{
    /// <summary>Frame length of the run, in seconds.</summary>
    public const float FrameLength = 1f / 30f;

    /// <summary>Runs every level (or the given ones) with the autopilot, or with <paramref name="guideOnly"/> with
    /// the <see cref="GuideDriver"/> that sees only the screen; returns how many were completed. Lines go to
    /// <paramref name="output"/>.</summary>
    public static int Run(TextWriter output, IReadOnlyList<LevelDefinition>? levels = null, bool guideOnly = false)
    {
        var saved = Prefs.Store;
        Prefs.Store = new PreferenceStore(null);
        int completed = 0;
        var all = levels ?? LevelCatalog.Shipped.All;
        try
        {
            foreach (var level in all)
            {
                if (guideOnly)
                {
                    // Each level as a new player meets it, cards and all.
                    Prefs.Store = new PreferenceStore(null);
                    var guided = DriveByGuide(level);
                    if (guided.Completed) completed++;
                    output.WriteLine(guided.Line);
                    continue;
                }
                var run = Drive(level);
                if (run.Completed) completed++;
                output.WriteLine(run.Completed ? $"{level.Id} completed in {run.Seconds:0} s{ClockUsed(level, run.Seconds)}{Blemishes(run)}"
                    : $"{level.Id} not completed: {run.Why}");
            }
        }
        finally
        {
            Prefs.Store = saved;
            GameStatics.ResetAll();
        }
        output.WriteLine($"{completed} of {all.Count} levels completed");
        return completed;
    }

    /// <summary>For a timed level, the share of its clock that a drive of <paramref name="seconds"/> used, as
    /// " (62% of the 5:50 clock)"; empty for the others.</summary>
    public static string ClockUsed(LevelDefinition level, double seconds)
    {
        if (Timer.LevelTime(level.Mode, level.Number) is not var (m, s)) return "";
        return $" ({seconds / (m * 60 + s) * 100:0}% of the {m}:{s:00} clock)";
    }

    /// <summary>How one drive of a level went: whether the complete panel came up and when, why not, how many
    /// of its seconds the level clock still had (timed levels), how often the bus touched a parking obstacle and
    /// how many coins traffic-rule penalties took on the way.</summary>
    public sealed record LevelRun(LevelDefinition Level, bool Completed, double Seconds, string Why, int ClockLeft, int ParkingHits, int CoinsLost);

    private static string Blemishes(LevelRun run) =>
        (run.ParkingHits > 0 ? $", {run.ParkingHits} parking touches" : "") + (run.CoinsLost > 0 ? $", {run.CoinsLost} coins of penalties" : "");

    /// <summary>Drives one level with the autopilot in a fresh world of its own, from its start point until the
    /// complete or fail panel shows or the time allowed runs out. Uses whatever preference store is current.</summary>
    public static LevelRun Drive(LevelDefinition level)
    {
        var (world, ctl, fault) = Open(level, autopilot: true);
        if (ctl == null) return new LevelRun(level, false, 0, fault, 0, 0, 0);
        var pilot = ctl.GetComponent<Autopilot>();
        var chances = ctl.parkingAttempts as parking_chance;
        int coinsAtStart = Prefs.GetInt(PrefKeys.Coins), lowest = coinsAtStart;
        // Time to drive the route at the cruising speed, with room for bends, traffic and ten seconds at each stop.
        double limit = level.RouteLength / (level.Speed / 3.6) * 1.6 + level.Stops.Count * 25 + 30;
        LevelRun Result(bool complete, string why) => new(level, complete, world.GameTime, why,
            Timer.mint * 60 + Timer.timeLeft, chances is { Enabled: true } ? 3 - chances.chance_num : 0,
            coinsAtStart - lowest);
        while (world.GameTime < limit)
        {
            world.Step(FrameLength);
            lowest = Math.Min(lowest, Prefs.GetInt(PrefKeys.Coins));
            bool complete = ctl.complete_panel != null && ctl.complete_panel.ActiveInHierarchy;
            bool failed = ctl.fail_panel != null && ctl.fail_panel.ActiveInHierarchy;
            if (complete || failed) return Result(complete, Verdict(complete, failed, pilot?.Arrived == true, pilot?.Remaining ?? 0));
        }
        return Result(false, pilot == null ? "no autopilot" : Verdict(false, false, pilot.Arrived, pilot.Remaining));
    }

    /// <summary>How a drive of a level by the screen-only driver went: whether the complete panel came up, the game
    /// seconds it took, how much of the level's clock it used (timed levels; -1 otherwise), how often the guide
    /// told it that it went the wrong way, and why it did not finish.</summary>
    public sealed record GuidedRun(LevelDefinition Level, bool Completed, double Seconds, int ClockUsed, int ClockTotal, int WrongTurns, string Why)
    {
        /// <summary>How often the bus touched a parking obstacle, and the coins traffic-rule penalties took.</summary>
        public int ParkingHits { get; init; }

        public int CoinsLost { get; init; }

        /// <summary>The run as one line of the report.</summary>
        public string Line =>
            $"{Level.Id} {(Completed ? "finished" : "not finished")}: {Used}, {WrongTurns} wrong turn{(WrongTurns == 1 ? "" : "s")}"
            + (ParkingHits > 0 ? $", {ParkingHits} parking touches" : "") + (CoinsLost > 0 ? $", {CoinsLost} coins of penalties" : "")
            + (Completed ? "" : " (" + Why + ")");

        private string Used => ClockTotal > 0
            ? $"{Clock(ClockUsed)} of the {Clock(ClockTotal)} clock used"
            : $"{Seconds:0} s";

        private static string Clock(int s) => $"{s / 60}:{s % 60:00}";
    }

    /// <summary>Drives one level with the <see cref="GuideDriver"/> in a fresh world of its own, as a new player of
    /// whatever preference store is current, until the complete or fail panel shows or twice the autopilot's time
    /// allowed runs out.</summary>
    public static GuidedRun DriveByGuide(LevelDefinition level, Action<World>? prepare = null)
    {
        var (world, ctl, fault) = Open(level, autopilot: false);
        if (ctl == null) return new GuidedRun(level, false, 0, -1, -1, 0, fault);
        prepare?.Invoke(world);
        var driver = new GuideDriver(world);
        var chances = ctl.parkingAttempts as parking_chance;
        int coinsAtStart = Prefs.GetInt(PrefKeys.Coins), lowest = coinsAtStart;
        double limit = 2 * (level.RouteLength / (level.Speed / 3.6) * 1.6 + level.Stops.Count * 25 + 30);
        int total = Timer.LevelTime(level.Mode, level.Number) is var (m, s) ? m * 60 + s : -1;
        GuidedRun Result(string why) => new(level, driver.Finished, world.GameTime,
            total > 0 && driver.ClockFirst >= 0 ? total - driver.ClockNow : -1, total, driver.WrongTurns, why)
        {
            ParkingHits = chances is { Enabled: true } ? 3 - chances.chance_num : 0,
            CoinsLost = coinsAtStart - lowest,
        };
        while (world.GameTime < limit)
        {
            driver.BeforeFrame(FrameLength);
            world.Step(FrameLength);
            lowest = Math.Min(lowest, Prefs.GetInt(PrefKeys.Coins));
            if (driver.Finished) return Result("");
            if (driver.Failed) return Result(Reason(ctl) ?? $"it failed while the line said \"{driver.Said}\"");
        }
        driver.BeforeFrame(FrameLength);
        return Result(driver.Finished ? "" : $"out of time while the line said \"{driver.Said}\"");
    }

    // A fresh world with the level loaded: its level controller, or null and why not.
    private static (World World, game? Ctl, string Fault) Open(LevelDefinition level, bool autopilot)
    {
        GameStatics.ResetAll();
        var world = new World();
        try
        {
            var ctl = GameLauncher.Play(world, level.Mode, level.Number, 1, autopilot);
            return (world, ctl, ctl == null ? "the scene has no level controller" : "");
        }
        catch (SceneBuildException e)
        {
            return (world, null, e.Message);
        }
    }

    private static string? Reason(game ctl)
    {
        var text = ctl.fail_panel?.Find("Card/Reason")?.GetComponent<Text>();
        return string.IsNullOrEmpty(text?.Value) ? null : text.Value;
    }

    /// <summary>Why a level did not complete. A level counts as failed only when it failed before the route was
    /// driven; a bus that arrived and then saw the clock run out (or nothing happen) did not finish.</summary>
    internal static string Verdict(bool complete, bool failed, bool arrived, float remaining) =>
        complete ? ""
        : arrived ? "the route was driven but the level did not finish"
        : failed ? $"the level failed with {remaining:0} m of the route left"
        : $"{remaining:0} m of the route left";
}

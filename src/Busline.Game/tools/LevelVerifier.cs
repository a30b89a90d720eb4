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

    /// <summary>Runs every level (or the given ones); returns how many were completed. Lines go to
    /// <paramref name="output"/>.</summary>
    public static int Run(TextWriter output, IReadOnlyList<LevelDefinition>? levels = null)
    {
        var saved = Prefs.Store;
        Prefs.Store = new PreferenceStore(null);
        int completed = 0;
        var all = levels ?? LevelCatalog.Shipped.All;
        try
        {
            foreach (var level in all)
            {
                var (ok, seconds, why) = Drive(level);
                if (ok) completed++;
                output.WriteLine(ok ? $"{level.Id} completed in {seconds:0} s{ClockUsed(level, seconds)}" : $"{level.Id} not completed: {why}");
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

    private static (bool Ok, double Seconds, string Why) Drive(LevelDefinition level)
    {
        GameStatics.ResetAll();
        var world = new World();
        game? ctl;
        try
        {
            ctl = GameLauncher.Play(world, level.Mode, level.Number, 1, true);
        }
        catch (SceneBuildException e)
        {
            return (false, 0, e.Message);
        }
        if (ctl == null) return (false, 0, "the scene has no level controller");
        var pilot = ctl.GetComponent<Autopilot>();
        // Time to drive the route at the cruising speed, with room for bends, traffic and ten seconds at each stop.
        double limit = level.RouteLength / (level.Speed / 3.6) * 1.6 + level.Stops.Count * 25 + 30;
        while (world.GameTime < limit)
        {
            world.Step(FrameLength);
            bool complete = ctl.complete_panel != null && ctl.complete_panel.ActiveInHierarchy;
            bool failed = ctl.fail_panel != null && ctl.fail_panel.ActiveInHierarchy;
            if (complete || failed) return (complete, world.GameTime, Verdict(complete, failed, pilot?.Arrived == true, pilot?.Remaining ?? 0));
        }
        return (false, world.GameTime, pilot == null ? "no autopilot" : Verdict(false, false, pilot.Arrived, pilot.Remaining));
    }

    /// <summary>Why a level did not complete. A level counts as failed only when it failed before the route was
    /// driven; a bus that arrived and then saw the clock run out (or nothing happen) did not finish.</summary>
    internal static string Verdict(bool complete, bool failed, bool arrived, float remaining) =>
        complete ? ""
        : arrived ? "the route was driven but the level did not finish"
        : failed ? $"the level failed with {remaining:0} m of the route left"
        : $"{remaining:0} m of the route left";
}

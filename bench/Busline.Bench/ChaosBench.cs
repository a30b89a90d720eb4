/*
 * Runs the whole game under random input, from a recorded log or level after level, and turns the
 * report into an exit code: 0 for a pass, 1 for a failure. A run works in a new folder under the
 * system's temp folder, which a finally block deletes even when the run throws. Program passes its
 * whole argument array, so args[0] is the command's name, and ORs the exit codes together.
 */
using Busline.Game.Testing;
using Busline.Game.Tools;

namespace Busline.Bench;

/// <summary>The long runs of the whole-game fault tests: random input across every scene and panel, and a replay
/// of a failed run's log. They print their figures; the test suite runs a shorter random-input run.</summary>
public static class ChaosBench
{
    /// <summary>The seed of the named run.</summary>
    public const int Seed = 15;

    /// <summary>Input events of the named run.</summary>
    public const int Events = 20_000;

    public static int Random(string[] args)
    {
        // The numbers end at the first option: "chaos 7 500 --eea" gives seed 7 and 500 events,
        // and an empty array gives the defaults. They are parsed before the folder is made, so
        // text that is no number throws with nothing left to delete.
        var numbers = args.Skip(1).TakeWhile(a => !a.StartsWith("--")).ToArray();
        int seed = numbers.Length > 0 ? int.Parse(numbers[0]) : Seed;
        int events = numbers.Length > 1 ? int.Parse(numbers[1]) : Events;
        int frame = Array.IndexOf(args, "--frame");
        // With no value after --frame the length stays 1/30 s. The invariant culture reads 0.02
        // the same under every locale.
        float length = frame >= 0 && frame + 1 < args.Length ? float.Parse(args[frame + 1], System.Globalization.CultureInfo.InvariantCulture) : 1f / 30f;
        var folder = Scratch();
        if (args.Contains("--trace")) InputChaos.Trace = Console.Out;
        try
        {
            var plan = new ChaosPlan(seed, events, length) { PlayerInEea = args.Contains("--eea") };
            var report = InputChaos.Run(plan, folder, Console.Out);
            foreach (var line in report.Lines()) Console.WriteLine("chaos: " + line);
            return report.Passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static int Replay(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("chaos-replay needs the replay log's path");
            return 2;
        }
        var folder = Scratch();
        if (args.Contains("--trace")) InputChaos.Trace = Console.Out;
        try
        {
            var report = InputChaos.Replay(args[1], folder, Console.Out);
            foreach (var line in report.Lines()) Console.WriteLine("replay: " + line);
            return report.Passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static int Soak(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 3;
        int levels = args.Length > 2 ? int.Parse(args[2]) : 0;
        var folder = Scratch();
        try
        {
            var report = GameSoak.Run(new SoakPlan(rounds, levels), folder, args.Contains("--progress") ? Console.Out : null);
            foreach (var line in report.Lines()) Console.WriteLine("soak: " + line);
            return report.Passed() ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Scratch() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "busline-chaos-" + Guid.NewGuid().ToString("N"))).FullName;
}

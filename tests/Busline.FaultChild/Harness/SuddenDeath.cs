using System.Diagnostics;
using Busline.Platform;

namespace Busline.FaultChild.Harness;

/// <summary>Which writer the harness kills: the game's store, or the naive in-place writer that shows the harness
/// can see a torn file.</summary>
public enum WriterKind
{
    Store,
    Naive,
}

/// <summary>One campaign of kills: the writer, how many kills, the seed of their moments, whether a second copy
/// tries the same folder in every round (it must be refused), and whether each round starts on a damaged file and
/// kills the writer while it recovers (<see cref="SuddenDeath.Run"/>).</summary>
public sealed record SuddenDeathPlan(WriterKind Writer, int Kills, int Seed, bool SecondWriter, int MaxDelayMs = 120, bool ThroughRecovery = false);

/// <summary>
/// Kills a writer child with SIGKILL at seeded random moments, over and over on one folder, each new writer
/// starting from what the last one left (as the game does after a crash). After every kill it looks at the files
/// as they are (do they read whole, does the file hold the last acknowledged save) and at what the next start
/// reads; a reader thread reads the file all along. A plan <see cref="SuddenDeathPlan.ThroughRecovery"/> kills the
/// writer while it starts on a damaged file instead.
/// </summary>
public static class SuddenDeath
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="plan"/> on <paramref name="folder"/> (empty at first) and returns the figures.
    /// Throws when a child does not start or does not die, which is a fault of the harness, not a finding.</summary>
    public static SuddenDeathFigures Run(SuddenDeathPlan plan, string folder)
    {
        if (plan.ThroughRecovery) return RunThroughRecovery(plan, folder);
        var file = Path.Combine(folder, "prefs.json");
        var figures = new SuddenDeathFigures(plan);
        var random = new Random(plan.Seed);
        var mode = plan.Writer == WriterKind.Store ? "writer" : "naive";
        var clock = Stopwatch.StartNew();

        using var reader = new ReaderThread(file);
        int mustHold = 0; // the highest save acknowledged so far: no later look may find less
        for (int round = 0; round < plan.Kills; round++)
        {
            using var child = new ChildProcess(mode, folder, "0");
            if (!child.WaitForLine("ready", Patience))
                throw new InvalidOperationException($"round {round}: the writer did not start: {child.Errors}");
            if (child.Loaded < mustHold) figures.LostAtRestart++;
            mustHold = Math.Max(mustHold, child.Loaded);

            if (plan.SecondWriter) TrySecondWriter(mode, folder, figures);

            Wait(random, plan.MaxDelayMs);
            child.Signal(9);
            if (child.WaitForExit(Patience) == null) throw new InvalidOperationException($"round {round}: the writer outlived SIGKILL");
            figures.Kills++;
            figures.Acknowledged += Math.Max(0, child.LastAck - child.Loaded);
            if (child.LastBegin > Math.Max(child.LastAck, child.Loaded)) figures.MidWrite++;
            if (Directory.EnumerateFiles(folder, "prefs.json.*.tmp").Any()) figures.TempPresent++;
            reader.SomethingSaved |= child.LastAck > 0;

            var main = SavedFile.Look(file);
            var backup = SavedFile.Look(file + ".bak");
            if (!main.Whole || backup.Kind is not (SavedFile.State.Whole or SavedFile.State.Missing)) figures.Torn++;
            mustHold = Math.Max(mustHold, child.LastAck);
            if (main.Value("w0") < mustHold) figures.LostOnDisk++;
            if (main.Value("w1") != 0) figures.SecondWrote++;
            // The next round goes on from what is on disk: a loss counted now is not counted again at its start.
            mustHold = Math.Min(mustHold, main.Value("w0"));
        }
        figures.Reads = reader.Stop();
        figures.Elapsed = clock.Elapsed;
        return figures;
    }

    /// <summary>
    /// Kills the store's writer while it starts on a damaged file, when it sets the file aside and restores the last
    /// good copy: before each round the harness truncates the file (as a failing disk might), so the last good copy
    /// is the newest good state, and the kill comes at a seeded moment up to <see cref="SuddenDeathPlan.MaxDelayMs"/>
    /// after the child says it is opening the folder. After each kill a start in this process must read at least
    /// that copy (or a later acknowledged save), and the copy must read whole.
    /// </summary>
    private static SuddenDeathFigures RunThroughRecovery(SuddenDeathPlan plan, string folder)
    {
        var file = Path.Combine(folder, "prefs.json");
        var figures = new SuddenDeathFigures(plan);
        var random = new Random(plan.Seed);
        var clock = Stopwatch.StartNew();
        Prime(folder);
        for (int round = 0; round < plan.Kills; round++)
        {
            var mustHold = SavedFile.Look(file + ".bak").Value("w0");
            Truncate(file);
            using var child = new ChildProcess("writer", folder, "0");
            if (!child.WaitForLine("opening", Patience))
                throw new InvalidOperationException($"round {round}: the writer did not start: {child.Errors}");
            Wait(random, plan.MaxDelayMs);
            child.Signal(9);
            if (child.WaitForExit(Patience) == null) throw new InvalidOperationException($"round {round}: the writer outlived SIGKILL");
            figures.Kills++;
            if (child.Loaded < 0) figures.DuringStart++;
            else if (child.LastBegin > Math.Max(child.LastAck, child.Loaded)) figures.MidWrite++;
            figures.Acknowledged += Math.Max(0, child.LastAck - child.Loaded);
            if (Directory.EnumerateFiles(folder, "prefs.json.*.tmp").Any()) figures.TempPresent++;
            if (SavedFile.Look(file + ".bak").Kind is not (SavedFile.State.Whole or SavedFile.State.Missing)) figures.Torn++;
            mustHold = Math.Max(mustHold, child.LastAck);
            // The next start, as the game makes it; it finishes whatever recovery the kill cut short.
            using var next = new PreferenceStore(file);
            if (next.GetInt("w0") < mustHold) figures.LostAtRestart++;
        }
        figures.Elapsed = clock.Elapsed;
        figures.SetAsideLeft = SetAsideCopies(folder, "prefs.json");
        return figures;
    }

    /// <summary>The copies of <paramref name="fileName"/> (and of its last good copy) set aside in the folder, by label:
    /// "prefs.json.damaged-20250314-120000-3" counts as one "damaged".</summary>
    public static IReadOnlyDictionary<string, int> SetAsideCopies(string folder, string fileName) =>
        Directory.EnumerateFileSystemEntries(folder, fileName + ".*")
            .Select(Path.GetFileName)
            .Select(n => System.Text.RegularExpressions.Regex.Match(n!, @"^(.*)\.([a-z]+)-\d{8}-\d{6}(-\d+)?$"))
            .Where(m => m.Success)
            .GroupBy(m => m.Groups[1].Value == fileName ? m.Groups[2].Value : $"{m.Groups[2].Value} ({m.Groups[1].Value})")
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Count());

    // A file and its last good copy to start from: a writer that ran long enough to save a few times.
    private static void Prime(string folder)
    {
        using var child = new ChildProcess("writer", folder, "0");
        if (!child.WaitForLine("ack 3", Patience)) throw new InvalidOperationException($"the first writer did not save: {child.Errors}");
        child.Signal(9);
        child.WaitForExit(Patience);
    }

    private static void Truncate(string file)
    {
        if (!File.Exists(file)) return;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
        stream.SetLength(stream.Length / 2);
    }

    private static void TrySecondWriter(string mode, string folder, SuddenDeathFigures figures)
    {
        using var second = new ChildProcess(mode, folder, "1");
        var exit = second.WaitForExit(Patience);
        var errorLines = second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var refused = exit == 3 && second.Lines.All(l => l == "opening") && errorLines.Length == 1
                      && errorLines[0].Contains(folder, StringComparison.Ordinal) && errorLines[0].Contains("in use", StringComparison.Ordinal);
        if (refused) figures.SecondRefused++;
        else figures.SecondNotRefused.Add($"exit {exit?.ToString() ?? "none"}, output [{string.Join(" | ", second.Lines.Take(3))}], errors [{second.Errors.Trim()}]");
    }

    // A whole number of milliseconds and a spun fraction of one, so the moments do not bunch on the sleep's ticks.
    private static void Wait(Random random, int maxMs)
    {
        Thread.Sleep(random.Next(0, maxMs));
        var spin = Stopwatch.StartNew();
        var micro = random.Next(0, 1000);
        while (spin.Elapsed.TotalMicroseconds < micro) Thread.SpinWait(20);
    }

    /// <summary>Reads the file in a loop while the writers run, as a player's other tools might.</summary>
    private sealed class ReaderThread : IDisposable
    {
        private readonly Thread thread;
        private readonly CancellationTokenSource stop = new();
        private readonly int[] counts = new int[Enum.GetValues<SavedFile.State>().Length];
        private volatile bool somethingSaved;

        public ReaderThread(string file)
        {
            thread = new Thread(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var kind = SavedFile.Look(file).Kind;
                    if (kind == SavedFile.State.Missing && !somethingSaved) continue; // before the first save
                    Interlocked.Increment(ref counts[(int)kind]);
                }
            })
            { IsBackground = true };
            thread.Start();
        }

        public bool SomethingSaved
        {
            get => somethingSaved;
            set => somethingSaved = value;
        }

        public Dictionary<SavedFile.State, int> Stop()
        {
            stop.Cancel();
            thread.Join();
            return Enum.GetValues<SavedFile.State>().ToDictionary(s => s, s => counts[(int)s]);
        }

        public void Dispose()
        {
            if (!stop.IsCancellationRequested) Stop();
            stop.Dispose();
        }
    }
}

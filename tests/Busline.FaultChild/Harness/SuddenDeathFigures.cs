using System.Globalization;

namespace Busline.FaultChild.Harness;

/// <summary>What one campaign of kills found.</summary>
public sealed class SuddenDeathFigures(SuddenDeathPlan plan)
{
    public SuddenDeathPlan Plan { get; } = plan;

    public int Kills { get; set; }

    /// <summary>Kills before the writer had opened its folder: during the start, and its recovery of a damaged file.</summary>
    public int DuringStart { get; set; }

    /// <summary>Kills after a save had begun and before it was acknowledged (the child's own lines say so).</summary>
    public int MidWrite { get; set; }

    /// <summary>Kills that left a temporary file of a write behind: the write was under way at that moment.</summary>
    public int TempPresent { get; set; }

    /// <summary>Kills after which the file, or its last good copy, did not read whole.</summary>
    public int Torn { get; set; }

    /// <summary>Kills after which the file held less than the last acknowledged save.</summary>
    public int LostOnDisk { get; set; }

    /// <summary>Starts that read less than the last acknowledged save.</summary>
    public int LostAtRestart { get; set; }

    public int Lost => LostOnDisk + LostAtRestart;

    /// <summary>Saves acknowledged in all rounds.</summary>
    public long Acknowledged { get; set; }

    public int SecondRefused { get; set; }

    /// <summary>What each second copy that was not refused did.</summary>
    public List<string> SecondNotRefused { get; } = new();

    /// <summary>Rounds after which the second copy's key was on disk.</summary>
    public int SecondWrote { get; set; }

    /// <summary>The reader thread's reads, by what it found.</summary>
    public IReadOnlyDictionary<SavedFile.State, int> Reads { get; set; } = new Dictionary<SavedFile.State, int>();

    public TimeSpan Elapsed { get; set; }

    /// <summary>The set-aside copies left in the folder at the end, by their label ("damaged", "edited", ...).</summary>
    public IReadOnlyDictionary<string, int> SetAsideLeft { get; set; } = new Dictionary<string, int>();

    public int ReadsOf(SavedFile.State s) => Reads.TryGetValue(s, out var n) ? n : 0;

    public string Summary()
    {
        if (Plan.ThroughRecovery)
        {
            var left = SetAsideLeft.Count == 0 ? "none" : string.Join(", ", SetAsideLeft.Select(kv => $"{kv.Value} {kv.Key}"));
            return string.Create(CultureInfo.InvariantCulture,
                $"store writer started on a damaged file, seed {Plan.Seed}: {Kills} kills in {Elapsed.TotalSeconds:0.0} s, " +
                $"{DuringStart} during the start (setting the damaged file aside, restoring the last good copy), {MidWrite} later mid-write, " +
                $"{TempPresent} with a temporary file present; {Torn} torn last good copies, {LostAtRestart} next starts " +
                $"that read less than the last good copy or a later acknowledged save; set-aside copies left: {left}");
        }
        var who = Plan.Writer == WriterKind.Store ? "store writer" : "naive in-place writer";
        var second = Plan.SecondWriter
            ? $"; second copy on the folder refused {SecondRefused} of {SecondRefused + SecondNotRefused.Count}, wrote {SecondWrote} times"
            : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{who}, seed {Plan.Seed}: {Kills} kills in {Elapsed.TotalSeconds:0.0} s, {MidWrite} landed mid-write " +
            $"(save begun, not acknowledged), {TempPresent} with a temporary file present; {Torn} torn files, " +
            $"{Lost} lost acknowledged flushes ({LostOnDisk} on disk, {LostAtRestart} at the next start), " +
            $"{Acknowledged} acknowledged saves{second}; reader: {ReadsOf(SavedFile.State.Whole)} whole reads, " +
            $"{ReadsOf(SavedFile.State.Empty)} empty, {ReadsOf(SavedFile.State.Torn)} torn, " +
            $"{ReadsOf(SavedFile.State.Unreadable)} unreadable, {ReadsOf(SavedFile.State.Missing)} missing");
    }
}

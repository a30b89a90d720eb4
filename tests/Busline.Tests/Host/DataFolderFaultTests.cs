/*
 * Puts the preference store through sudden death, a full disk and stop signals, then judges what
 * is left in the folder. SuddenDeath and FullDisk each play a whole scenario in a temporary folder
 * and hand back counts and leftovers, which the tests compare with exact or minimum figures. The
 * naive writer is the control: it must fail under the same number of kills and the same seed, or
 * the store's zeros would prove nothing. The signal test drives a ChildProcess itself, in the
 * order ready, signal, exit, and only then reads the files.
 */
using Busline.FaultChild.Harness;
using Busline.Tests.Platform.Storage;
using Xunit.Abstractions;

namespace Busline.Tests.Host;

/// <summary>Real processes on one data folder: writers killed at random moments with a second copy refused, and
/// stop signals.</summary>
public sealed class DataFolderFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// An upper bound, not a delay: the waits return as soon as the child is ready or gone.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Killed_at_random_moments_the_store_leaves_every_file_whole_loses_no_acknowledged_flush_and_a_second_copy_is_refused()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");

        var f = SuddenDeath.Run(new SuddenDeathPlan(WriterKind.Store, Kills: 40, Seed: 15, SecondWriter: true), dir.Path);

        output.WriteLine(f.Summary());
        Assert.Equal(40, f.Kills);
        // At least 20 of the 40 kills must interrupt a write; kills between writes would leave
        // whole files whatever the writer did.
        Assert.True(f.MidWrite >= f.Kills / 2, "too few kills landed in a write to mean anything");
        Assert.Equal(0, f.Torn);
        Assert.Equal(0, f.Lost);
        Assert.Equal(40, f.SecondRefused);
        Assert.Empty(f.SecondNotRefused);
        Assert.Equal(0, f.SecondWrote);
        Assert.True(f.ReadsOf(SavedFile.State.Whole) > 0);
        Assert.All(new[] { SavedFile.State.Empty, SavedFile.State.Torn, SavedFile.State.Unreadable, SavedFile.State.Missing },
            s => Assert.Equal(0, f.ReadsOf(s)));

        // The next run clears what the killed writers left half written and reads the last save.
        var last = SavedFile.Look(file).Value("w0");
        // The value was read straight from the file before the store opened it. The store is
        // disposed at the end of this statement, so the folder is listed only after it has
        // finished.
        using (var store = new PreferenceStore(file)) Assert.Equal(last, store.GetInt("w0"));
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_kills_catch_a_naive_writer_that_rewrites_the_file_in_place()
    {
        using var dir = new TempFolder();

        // No second copy is started here; the only question is whether the harness notices torn
        // files and lost flushes.
        var f = SuddenDeath.Run(new SuddenDeathPlan(WriterKind.Naive, Kills: 40, Seed: 15, SecondWriter: false), dir.Path);

        output.WriteLine(f.Summary());
        Assert.True(f.Torn > 0, "the harness saw no torn file of a writer that tears them");
        Assert.True(f.Lost > 0, "the harness saw no lost flush of a writer that loses them");
        Assert.True(f.ReadsOf(SavedFile.State.Empty) + f.ReadsOf(SavedFile.State.Torn) > 0);
    }

    [Fact]
    public void Killed_while_it_recovers_a_damaged_file_the_store_never_starts_with_less_than_the_last_good_copy()
    {
        using var dir = new TempFolder();

        var f = SuddenDeath.Run(new SuddenDeathPlan(WriterKind.Store, Kills: 40, Seed: 15, SecondWriter: false, MaxDelayMs: 40, ThroughRecovery: true), dir.Path);

        output.WriteLine(f.Summary());
        // Needs 10 of the 40 kills to fall within the start, where the recovery under test takes
        // place.
        Assert.True(f.DuringStart >= f.Kills / 4, "too few kills landed in the start to mean anything");
        Assert.Equal(0, f.Torn);
        Assert.Equal(0, f.LostAtRestart);
        // Every start set the damaged file aside; only the newest few copies stay.
        Assert.InRange(f.SetAsideLeft.GetValueOrDefault("damaged"), 1, 5);
    }

    [Fact]
    public void On_a_full_disk_the_game_starts_says_so_once_leaves_nothing_half_made_and_saves_again_once_there_is_room()
    {
        using var scratch = new TempFolder();
        var catalog = DamageCatalog.Make(scratch.Path);

        var f = FullDisk.Run(catalog, scratch.Path);

        output.WriteLine(f.Summary());
        foreach (var line in f.Errors) output.WriteLine("  stderr: " + line);
        Assert.Equal(0, f.StartExit);
        // Exactly one line: none would leave the player uninformed, and more would repeat the same
        // news.
        Assert.Equal(1, f.StartFullLines);
        Assert.DoesNotContain(f.StartErrors, l => !l.StartsWith("[Error] ", StringComparison.Ordinal)); // no stack trace
        Assert.Equal(0, f.Exit);
        Assert.Equal(1, f.FullLines);
        Assert.DoesNotContain(f.Errors, l => !l.StartsWith("[Error] ", StringComparison.Ordinal)); // no stack trace
        // Before there was room: nothing saved, no report; no empty copy, report or temporary file left behind.
        Assert.Equal(["not saved", "reports not written, not written", "room made", "saved"], f.Lines.Where(l => !l.StartsWith("value ", StringComparison.Ordinal) && !l.StartsWith('[')));
        Assert.Contains("[Info] There is room on the disk again: preferences saved", f.Lines);
        Assert.Empty(f.EmptyLeft);
        Assert.Equal(0, f.ReportsLeft);
        Assert.DoesNotContain(f.Left, e => e.Name.EndsWith(".tmp", StringComparison.Ordinal));
        // Once there was room: the damaged save kept byte for byte, then the save itself, which the next start reads.
        Assert.Equal(1, f.DamagedCopies);
        // The expected bytes are the first half of the catalog's main file, so the copy set aside
        // must hold the damaged save exactly as it was cut.
        Assert.Equal(catalog.Main[..(catalog.Main.Length / 2)], f.DamagedCopy);
        Assert.Equal(2, f.SavedProbe);
        Assert.Equal(0, f.NextExit);
        // The following start must come up with the catalog's earlier values, although the main
        // file was cut in half.
        Assert.Equal(catalog.Earlier, f.NextValues);
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "SIGINT")]
    public void A_stop_signal_after_a_change_ends_the_run_cleanly_with_the_change_on_disk(int signal, string name)
    {
        using var dir = new TempFolder();
        // Declared after the folder, so it is disposed first and the process has ended before the
        // folder is cleaned up.
        using var child = new ChildProcess("idle", dir.Path, "coins", "4321");
        // Signalling before this line appears could hit a child that has not yet made its change.
        // If the wait fails, the message is what the child wrote to its error stream.
        Assert.True(child.WaitForLine("ready", Patience), child.Errors);
        Assert.False(File.Exists(dir.File("prefs.json"))); // the change is only in memory so far

        child.Signal(signal);

        // A child still running gives null and fails here too, and one simply ended by signal 15
        // would give 143. This wait also lets the output reader finish, so the lines checked below
        // are complete.
        Assert.Equal(0, child.WaitForExit(Patience));
        Assert.Equal(4321, SavedFile.Look(dir.File("prefs.json")).Value("coins"));
        Assert.Contains($"[Info] {name} received: saving and ending the run", child.Lines);
        var log = File.ReadAllText(dir.File("busline.log"));
        Assert.Contains($"Run ended by {name}; preferences saved", log);
    }
}

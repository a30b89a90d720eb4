using Busline.FaultChild.Harness;
using Busline.Tests.Platform.Storage;
using Xunit.Abstractions;

namespace Busline.Tests.Host;

/// <summary>
/// The game started on damaged data folders, through the executable's own start-up of the folder: the file empty,
/// truncated at every byte, random bytes, valid JSON of the wrong shape, one bad value, something else in a file's
/// place, a read-only folder. It starts every time, reads what is sound, hangs nowhere and keeps every original.
/// </summary>
[Collection("World")] // the in-process starts set the process-wide store and log sinks, as the game does
public sealed class DamagedSaveFileTests(ITestOutputHelper output)
{
    [Fact]
    public void The_game_starts_on_every_damaged_folder_with_what_is_sound_and_keeps_every_original()
    {
        using var scratch = new TempFolder();
        var catalog = DamageCatalog.Make(scratch.Path);
        var inProcess = DamagedStarts.InProcess(TimeSpan.FromSeconds(10));
        var toMenu = DamagedStarts.Child(TimeSpan.FromSeconds(60), menu: true);
        // The first case of each kind, and every case of permissions (which root would not feel), start as the
        // game does in a process of its own and go on to the menu; the rest start in this process.
        var kindsSeen = new HashSet<string>();

        var f = DamagedStarts.Run(catalog, catalog.Cases(seed: 15, randomFiles: 100, foreign: false), scratch.Path,
            c => kindsSeen.Add(c.Kind) || c.AsOtherUser ? toMenu : inProcess);

        foreach (var line in f.Lines()) output.WriteLine(line);
        Assert.Empty(f.Failures);
        Assert.Equal(f.Cases, f.Started);
        Assert.Equal(0, f.Hung);
        // Every way of reading was met: the catalog is not one kind of case in many copies.
        Assert.All(new[] { StartOutcome.Fresh, StartOutcome.FromBackup, StartOutcome.KeptGood }, o => Assert.True(f.Count(o) > 0, o.ToString()));
        Assert.True(f.Cases > catalog.Main.Length, "every byte of the real file is a case");
    }

    [Fact]
    public void Links_pipes_and_devices_at_the_folders_other_files_neither_hang_the_start_nor_carry_a_write_out_of_the_folder()
    {
        using var scratch = new TempFolder();
        var catalog = DamageCatalog.Make(scratch.Path);
        var toMenu = DamagedStarts.Child(TimeSpan.FromSeconds(60), menu: true);

        // Each case starts a process of its own and goes on to the menu, several at once.
        var f = DamagedStarts.Run(catalog, catalog.Foreign(), scratch.Path, _ => toMenu, parallel: 6);

        foreach (var line in f.Lines()) output.WriteLine(line);
        Assert.Empty(f.Failures);
        Assert.Equal(0, f.Hung);
        Assert.Equal(0, f.Harmed);
        Assert.All(f.Results, r => Assert.True(r.Report.MenuReached, r.Case.ToString()));
    }
}

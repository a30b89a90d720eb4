using Busline.FaultChild.Harness;

namespace Busline.Bench;

/// <summary>The long runs of the fault tests: 200 kills of each writer (and of the store's while it recovers a damaged
/// file), and every damaged data folder started in a process of its own as the game starts. They print their figures; the test suite runs shorter versions.</summary>
public static class FaultBench
{
    private const int Seed = 15;

    public static void Kills()
    {
        foreach (var plan in new[]
                 {
                     new SuddenDeathPlan(WriterKind.Store, Kills: 200, Seed, SecondWriter: false),
                     new SuddenDeathPlan(WriterKind.Store, Kills: 200, Seed + 1, SecondWriter: true),
                     new SuddenDeathPlan(WriterKind.Store, Kills: 200, Seed, SecondWriter: false, MaxDelayMs: 40, ThroughRecovery: true),
                     new SuddenDeathPlan(WriterKind.Naive, Kills: 200, Seed, SecondWriter: false),
                 })
        {
            var folder = Scratch();
            try
            {
                Console.WriteLine("kills: " + SuddenDeath.Run(plan, folder).Summary());
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    public static void DamagedFiles()
    {
        var scratch = Scratch();
        try
        {
            var catalog = DamageCatalog.Make(scratch);
            var start = DamagedStarts.Child(TimeSpan.FromSeconds(60), menu: false);
            var toMenu = DamagedStarts.Child(TimeSpan.FromSeconds(60), menu: true);
            var kindsSeen = new HashSet<string>();
            // Every case in a process of its own; the first of each kind and the permission cases on to the menu.
            var figures = DamagedStarts.Run(catalog, catalog.Cases(Seed, randomFiles: 500), scratch,
                c => kindsSeen.Add(c.Kind) || c.AsOtherUser ? toMenu : start);
            Console.WriteLine($"damaged: real save of {catalog.Main.Length} bytes (last good copy {catalog.Backup.Length}), seed {Seed}, each start a process of its own");
            foreach (var line in figures.Lines()) Console.WriteLine("damaged: " + line);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    public static void FullDisk()
    {
        var scratch = Scratch();
        try
        {
            Console.WriteLine("full: " + Busline.FaultChild.Harness.FullDisk.Run(DamageCatalog.Make(scratch), scratch).Summary());
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Starts of the game's window on one X server that resets when its last client leaves (Xvfb's default):
    /// 300 one after the other, then 100 four at a time, unless the arguments ask for other counts.</summary>
    public static void WindowStarts(string[] args)
    {
        int Arg(int i, int otherwise) => args.Length > i && int.TryParse(args[i], out var n) ? n : otherwise;
        var inRow = Arg(1, 300);
        var atOnce = Arg(2, 4);
        Console.WriteLine("starts: " + Busline.FaultChild.Harness.WindowStarts.Many(inRow, 1).Summary("one after the other"));
        Console.WriteLine("starts: " + Busline.FaultChild.Harness.WindowStarts.Many(100, atOnce).Summary($"{atOnce} at a time"));
    }

    private static string Scratch() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "busline-faults-" + Guid.NewGuid().ToString("N"))).FullName;
}

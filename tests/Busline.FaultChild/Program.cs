using System.Globalization;
using Busline.Desktop.Host;
using Busline.Platform;

namespace Busline.FaultChild;

/// <summary>
/// A second process for the fault tests. Modes (each but <c>naive</c> opens the data folder exactly as the game
/// does, and on refusal prints the game's one line and exits with its code):
/// <c>writer DIR ID</c> saves "wID" = N+1, N+2, ... as fast as it can, N being the value saved before, printing
/// "opening" before it opens the folder, "ready N" once it is open, then "begin M" before and "ack M" after each
/// save that reached the disk;
/// <c>naive DIR ID</c> runs the same loop with the file rewritten in place (<see cref="NaiveWriter"/>), which a kill
/// can tear;
/// <c>start DIR [menu] [report]</c> starts as the game does, prints every saved value of the game's keys and
/// "started", with "menu" runs the start-up scenes to the menu first, with "report" writes a crash report and a crash
/// reporter's report as an exception nobody caught would;
/// <c>full DIR FILLER</c> starts on a full disk, tries to save and to write both reports, then removes the file
/// FILLER (room on the disk again) and saves (see <see cref="FullDiskProbe"/>);
/// <c>overlay</c> draws the ad overlay over the menu's banners in a real window (see <see cref="OverlayProbe"/>);
/// <c>idle DIR KEY VALUE</c> stores KEY = VALUE in memory, prints "ready" and runs a frame loop until a stop signal,
/// then flushes the store on the way out as the game's host does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        if (args[0] == "naive") return NaiveWriter.Run(args[1], args[2]);
        if (args[0] == "overlay") return OverlayProbe.Run();
        // A harness that means to kill the writer during its start waits for this line.
        if (args[0] == "writer") Say("opening");
        using var session = DataFolderSession.Open(args[1], out var error, out var exitCode);
        if (session == null)
        {
            Console.Error.WriteLine($"busline: {error}");
            return exitCode;
        }
        // As the game's executable sets it: the ads' files and the crash reports live there.
        App.DataFolder = session.Folder;
        return args[0] switch
        {
            "writer" => Writer(session.Store, args[2]),
            "start" => StartProbe.Run(session, menu: args.Contains("menu"), report: args.Contains("report")),
            "full" => FullDiskProbe.Run(session, args[2]),
            "idle" => Idle(session.Store, args[2], int.Parse(args[3], CultureInfo.InvariantCulture)),
            _ => 64,
        };
    }

    /// <summary>The value a writer saves under "w<paramref name="id"/>" and the padding that goes with it: a
    /// length that keeps changing, so a torn file cannot pass for a whole one.</summary>
    internal static string Pad(int value) => new('x', value * 37 % 700);

    private static int Writer(PreferenceStore store, string id)
    {
        var start = store.GetInt("w" + id);
        Say($"ready {start}");
        for (int i = start + 1; ; i++)
        {
            Say($"begin {i}");
            store.SetInt("w" + id, i);
            store.SetString("pad" + id, Pad(i));
            store.Save();
            if (store.HasUnsavedChanges) continue;
            Say($"ack {i}");
        }
    }

    private static int Idle(PreferenceStore store, string key, int value)
    {
        using var signals = StopSignals.Install();
        signals.LoopStarted();
        try
        {
            store.SetInt(key, value);
            Say("ready");
            while (!signals.StopRequested) Thread.Sleep(5);
        }
        finally
        {
            Prefs.Save();
            signals.LoopEnded();
        }
        Log.Info($"Run ended by {signals.Received}; preferences saved");
        return 0;
    }

    /// <summary>One line to the harness, sent at once (the harness reads what a killed child said last).</summary>
    internal static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}

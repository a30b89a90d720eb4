using Busline.Desktop.Host;
using Busline.Platform;

namespace Busline.FaultChild;

/// <summary>
/// Modes (each opens the data folder exactly as the game does, and on refusal prints the game's one line and exits
/// with its code):
/// <c>writer DIR ID</c> saves "wID" = 1, 2, 3, ... as fast as it can and prints "ack N" after each save is on disk;
/// <c>idle DIR KEY VALUE</c> stores KEY = VALUE in memory, prints "ready" and runs a frame loop until a stop signal,
/// then flushes the store on the way out as the game's host does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        using var session = DataFolderSession.Open(args[1], out var error, out var exitCode);
        if (session == null)
        {
            Console.Error.WriteLine($"busline: {error}");
            return exitCode;
        }
        return args[0] switch
        {
            "writer" => Writer(session.Store, args[2]),
            "idle" => Idle(session.Store, args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture)),
            _ => 64,
        };
    }

    private static int Writer(PreferenceStore store, string id)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (int i = 1; ; i++)
        {
            store.SetInt("w" + id, i);
            // A length that keeps changing, so a torn file cannot pass for a whole one.
            store.SetString("pad" + id, new string('x', (i * 37) % 700));
            store.Save();
            if (store.HasUnsavedChanges) continue;
            Console.Out.WriteLine($"ack {i}");
            Console.Out.Flush();
        }
    }

    private static int Idle(PreferenceStore store, string key, int value)
    {
        using var signals = StopSignals.Install();
        signals.LoopStarted();
        try
        {
            store.SetInt(key, value);
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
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
}

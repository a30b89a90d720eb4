using Busline.Desktop.Cli;
using Busline.Desktop.Host;
using Busline.Game.Tools;
using Busline.Game.State;
using Busline.Platform;
using Busline.Platform.Online;

namespace Busline.Desktop;

/// <summary>The executable: reads the flags, prepares the data folder, the log and the preferences, and runs the
/// window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = OptionsParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"busline: {parsed.Error} (see --help)");
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(Options.HelpText);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(App.Version);
            return 0;
        }

        Log.AddSink(new ConsoleLogSink());
        using var session = DataFolderSession.Open(options.DataDir, out var folderError, out var folderExit);
        if (session == null)
        {
            Console.Error.WriteLine($"busline: {folderError}");
            return folderExit;
        }
        var dataDir = session.Folder;
        // Output files named on the command line are relative to where the game was started.
        options = options with
        {
            ScreenshotFile = options.ScreenshotFile == null ? null : Path.GetFullPath(options.ScreenshotFile),
            BenchFile = options.BenchFile == null ? null : Path.GetFullPath(options.BenchFile),
        };
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportCrash(dataDir, ex);
        };
        using var signals = StopSignals.Install();
        App.ForceOffline = options.Offline;
        App.DataFolder = dataDir;
        RemoteConfigSettings.Address = RemoteConfigAddress(options.RemoteConfig);
        QualityChoice.Apply(options.Quality);
        if (options.BenchFile != null)
        {
            // The figures are of the scene as a player drives it: no first-time controls card over it, and no
            // connection probe, whose notice covers the view on a machine without a network.
            Prefs.Store.SetIntForRun(PrefKeys.ControlsCard, 1);
            ConnectionProbeSettings.Address = null;
        }
        Log.Info($"Busline {App.Version} starting; data folder {dataDir}");

        if (options.VerifyLevels)
        {
            try
            {
                return GameLauncher.VerifyLevels(options.GuideOnly);
            }
            catch (Exception e)
            {
                Log.Exception("--verify-levels failed", e);
                return 1;
            }
        }

        // raylib saves a screenshot into the working folder whenever F12 is pressed; make that the data folder,
        // not wherever the game happened to be started from.
        try
        {
            Directory.SetCurrentDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not enter the data folder {dataDir}: {e.Message}");
        }

        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"busline: {why}; on a machine without a display run it under a virtual one, for example: xvfb-run -a dotnet run --project src/Busline");
            return ParseResult.UsageExitCode;
        }

        try
        {
            return new GameHost(options, signals).Run();
        }
        catch (Exception ex)
        {
            ReportCrash(dataDir, ex);
            return 1;
        }
        finally
        {
            Prefs.Save();
        }
    }

    // A plain path is relative to where the game was started, not to the data folder it moves into.
    private static string? RemoteConfigAddress(string? address)
    {
        if (address == null || Uri.TryCreate(address, UriKind.Absolute, out _)) return address;
        return Path.GetFullPath(address);
    }

    private static void ReportCrash(string dataDir, Exception ex)
    {
        Log.Exception("Busline stopped on an error nobody caught", ex);
        var path = CrashReport.Write(dataDir, ex);
        if (path != null) Log.Error($"Crash report written to {path}");
        Prefs.Save();
    }
}

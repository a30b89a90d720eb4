using Busline.Desktop.Cli;
using Busline.Desktop.Host;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Online;

namespace Busline.Desktop;

/// <summary>The executable: reads the flags, prepares the data folder, the log and the preferences, and runs the
/// window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything is written: the console the output goes to is found on first use.
        ParentConsole.Attach();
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

        // Output files named on the command line are relative to where the game was started, and go only into a folder
        // that exists: a typo must not leave folders behind, least of all at the root.
        options = options with
        {
            ScreenshotFile = options.ScreenshotFile == null ? null : Path.GetFullPath(options.ScreenshotFile),
            BenchFile = options.BenchFile == null ? null : Path.GetFullPath(options.BenchFile),
        };
        foreach (var (flag, file) in new[] { ("--screenshot", options.ScreenshotFile), ("--bench", options.BenchFile) })
        {
            var folder = file == null ? null : Path.GetDirectoryName(file);
            if (folder == null || Directory.Exists(folder)) continue;
            Console.Error.WriteLine($"busline: {flag} '{file}': the folder {folder} does not exist (see --help)");
            return ParseResult.UsageExitCode;
        }

        // The window is not opened by --verify-levels; for the rest the display is asked while the start goes on.
        var displayCheck = options.VerifyLevels ? null : DisplayCheck.Begin();
        Log.AddSink(new ConsoleLogSink());
        if (options.WriteIconsTo != null)
        {
            using var iconDisplay = displayCheck!.Result;
            if (iconDisplay.NoDisplay != null)
            {
                Console.Error.WriteLine($"busline: {iconDisplay.NoDisplay}; the icons are painted in a hidden window (run it under xvfb-run)");
                return ParseResult.UsageExitCode;
            }
            return GameIcon.WriteFiles(Path.GetFullPath(options.WriteIconsTo));
        }
        using var session = DataFolderSession.Open(options.DataDir, out var folderError, out var folderExit);
        if (session == null)
        {
            Console.Error.WriteLine($"busline: {folderError}");
            return folderExit;
        }
        var dataDir = session.Folder;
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

        // Held until the window is closed: see DisplayCheck.
        using var display = displayCheck!.Result;
        if (display.NoDisplay != null)
        {
            Console.Error.WriteLine($"busline: {display.NoDisplay}; on a machine without a display run it under a virtual one, for example: xvfb-run -a dotnet run --project src/Busline");
            return ParseResult.UsageExitCode;
        }
        if (display.NoOpenGl != null)
        {
            // Logged: the log file is what a player sends along, and the console shows it on stderr.
            Log.Error($"The window cannot be opened: {display.NoOpenGl}");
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

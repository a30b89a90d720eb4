using System.Globalization;
using Busline.Desktop.Host;
using Busline.Game.Menu;
using Busline.Game.Scenes;
using Busline.Game.Startup;
using Busline.Game.Tools;
using Busline.Platform;

namespace Busline.FaultChild;

/// <summary>The <c>start</c> mode: what a run of the game found in its data folder, and with "menu" whether the
/// start-up scenes reach the menu on it without an exception.</summary>
internal static class StartProbe
{
    private const float FrameLength = 1f / 60f;
    private const double MenuPatienceSeconds = 60;

    /// <summary>The key the probe saves after the start, to see that the run can save (a key the game never uses).</summary>
    public const string ProbeKey = "fault_probe";

    public static int Run(DataFolderSession session, bool menu, bool report)
    {
        // The values as the store read them, before any scene of this run changes one.
        foreach (var line in SavedValues.Of(session.Store).Lines()) Program.Say(line);
        if (menu) RunToMenu();
        if (report) Program.Say(WriteReports(session.Folder));
        Program.Say(SaveOnce(session.Store) ? "saved" : "not saved");
        Program.Say("started");
        return 0;
    }

    /// <summary>The two reports an exception nobody caught leaves, as the game's executable and its crash reporter
    /// write them; a line saying which were written.</summary>
    public static string WriteReports(string folder)
    {
        var crash = new InvalidOperationException("a probe of the crash reports");
        var report = CrashReport.Write(folder, crash);
        var reporter = Platform.Online.CrashReporter.Report(crash, fatal: true);
        return $"reports {(report != null ? "written" : "not written")}, {(reporter != null ? "written" : "not written")}";
    }

    /// <summary>Changes the probe key and saves, as the game does on its next flush; whether it reached the disk.</summary>
    public static bool SaveOnce(PreferenceStore store)
    {
        store.SetInt(ProbeKey, 1);
        store.Save();
        return !store.HasUnsavedChanges;
    }

    // The executable's start without its window: the splash, "Start" and the menu, in frames of fixed length.
    private static void RunToMenu()
    {
        var caught = new MemoryLogSink();
        Log.AddSink(caught);
        var world = new World();
        GameLauncher.RegisterScenes(world);
        world.LoadSceneNow(SplashSceneBuilder.SceneName);
        while (world.ActiveScene?.Name != MenuSceneBuilder.SceneName && world.GameTime < MenuPatienceSeconds)
            world.Step(FrameLength);
        var reached = world.ActiveScene?.Name == MenuSceneBuilder.SceneName;
        // A second of the menu itself: its start and first updates read the saved values.
        for (int i = 0; i < 60; i++) world.Step(FrameLength);
        var exceptions = caught.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Exception:", StringComparison.Ordinal));
        Program.Say(reached
            ? $"menu reached after {world.GameTime.ToString("0.0", CultureInfo.InvariantCulture)} s"
            : $"menu not reached within {MenuPatienceSeconds} s");
        Program.Say($"exceptions {exceptions}");
        Log.RemoveSink(caught);
    }
}

using System.Globalization;
using System.Text;
using Busline.Game.Ads;
using Busline.Game.Menu;
using Busline.Game.Scenes;
using Busline.Platform;
using Busline.Platform.Online;

namespace Busline.FaultChild.Harness;

/// <summary>
/// The game's start-up as a player meets it (splash, "Start" with its app-open ad at 7 s, the menu at 9 s) while the
/// remote values come from a local server that is down, slow, malformed, of the wrong types, huge or redirecting in
/// a loop, sending text that is not UTF-8 or redirecting to a file; and, to show that the run can tell, from a sound server whose switches name another version and one
/// whose switches turn every ad off for this version. The player closes the app-open ad as soon as it can be.
/// </summary>
public static class RemoteStart
{
    /// <summary>The broken servers: after each the ads must start without switches.</summary>
    public static readonly IReadOnlyList<string> Faults = ["down", "slow", "malformed", "wrong types", "huge", "redirect loop", "not UTF-8", "redirect to a file"];

    /// <summary>Sound servers: their switches copied but for another version, and every ad off for this one.</summary>
    public static readonly IReadOnlyList<string> Controls = ["another version's switches", "all ads off for this version"];

    /// <summary>Every case, faults first.</summary>
    public static IEnumerable<string> All => Faults.Concat(Controls);

    /// <summary>Runs one case with a fetch time-out of <paramref name="timeout"/> wall seconds, the game's clock at
    /// <paramref name="speed"/> times the wall clock until the ads have started (or been stopped).</summary>
    public static RemoteStartFigures Run(string fault, TimeSpan timeout, double speed)
    {
        // The file a redirect points at holds switches that would stop every ad: reading it would show.
        var file = Path.Combine(Path.GetTempPath(), $"busline-remote-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, "{\"updateVersion\": " + AdManager2024.ApplicationVersion().ToString(CultureInfo.InvariantCulture) + ", \"stopShowingAllAds\": true}");
        try
        {
            return Run(fault, timeout, speed, file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static RemoteStartFigures Run(string fault, TimeSpan timeout, double speed, string file)
    {
        using var server = Serve().Redirect("/redirect-to-a-file", new Uri(file).AbsoluteUri);
        using var run = new GameRun(speed);
        RemoteConfigSettings.Address = fault == "down"
            ? $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/remote.json"
            : server.Url("/" + fault.Replace(' ', '-').Replace("'", ""));
        RemoteConfigSettings.Timeout = timeout;

        double? adsStarted = null;
        run.EachFrame = () =>
        {
            if (adsStarted == null && AdManager2024.isAdmobInitialized) adsStarted = run.World.RealTime;
        };
        run.Paced = () => !AdManager2024.isAdmobInitialized && !AdManager2024.stopShowingAllAds;
        run.Launch();

        var overlay = run.Network.Overlay;
        double limit = run.World.RealTime + 20;
        while (run.World.RealTime < limit && !(run.Scene == MenuSceneBuilder.SceneName && run.World.GameTime > run.Scenes[^1].Game + 0.5))
        {
            // The player leaves the app-open card at once.
            if (overlay.FullScreen is { CanClose: true }) UiDriver.Click(run.World, "AdNetworkOverlay/FullScreen/Close");
            else run.Frame();
        }

        var fetching = run.First("Fetching data...");
        var fetched = run.LinesStartingWith("FetchComplete was unsuccessful", "Remote data loaded and ready for use.") is [var f, ..] ? f : null;
        var asked = run.LinesStartingWith("Showing app open ad.", "App open ad is not ready yet.") is [var a, ..] ? a : null;
        return new RemoteStartFigures
        {
            Fault = fault,
            Timeout = timeout,
            Speed = speed,
            FetchWallSeconds = fetching != null && fetched != null ? fetched.Wall - fetching.Wall : null,
            AdsStartedAt = adsStarted,
            AdsStartedWallAfterFetch = adsStarted != null && fetching != null
                ? run.First("Initialization complete.")?.Wall - fetching.Wall : null,
            DataFetched = remoteConfig.dataFetched,
            Values = (remoteConfig.updateVersion, remoteConfig.stopShowingAllAds, remoteConfig.stopShowingExtraAds),
            StoppedAllAds = AdManager2024.stopShowingAllAds,
            StoppedExtra = AdManager2024.stopExtra,
            AppOpenShown = asked?.Message == "Showing app open ad.",
            AppOpenAskedAt = asked?.Game,
            Scenes = run.Scenes.ToList(),
            RemoteLines = run.LinesStartingWith("Fetching data...", "Remote values could not be fetched", "FetchComplete",
                "Remote data loaded", "Could not resolve", "Retrieval hasn't finished", "Initialization complete.").ToList(),
            Exceptions = run.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal)),
            ServerRequests = server.Requests,
        };
    }

    // One server answers every case by its path.
    private static LocalHttpServer Serve()
    {
        var version = AdManager2024.ApplicationVersion().ToString(CultureInfo.InvariantCulture);
        return new LocalHttpServer()
            .Stalling("/slow", "{\"updateVersion\": " + version)
            .Json("/malformed", "{\"updateVersion\": " + version + ", \"stopShowingAllAds\": tr")
            // Each switch in a shape that would stop ads for this version if it were misread.
            .Json("/wrong-types", "{\"updateVersion\": [" + version + "], \"stopShowingAllAds\": {\"value\": true}, \"stopShowingExtraAds\": \"true, please\"}")
            .Huge("/huge")
            .RedirectLoop("/redirect-loop")
            // A text value with bytes that are not UTF-8, in an answer that is otherwise sound JSON.
            .Bytes("/not-UTF-8", [.. Encoding.UTF8.GetBytes("{\"updateVersion\": " + version + ", \"note\": \""), 0xC3, 0x28, 0xFF, .. "\"}"u8])
            .Json("/another-versions-switches", """{"updateVersion": 99.5, "stopShowingAllAds": true, "stopShowingExtraAds": true}""")
            .Json("/all-ads-off-for-this-version", "{\"updateVersion\": " + version + ", \"stopShowingAllAds\": true}");
    }
}

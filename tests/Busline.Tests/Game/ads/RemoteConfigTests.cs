/*
 * Checks the fetch of remote switches that stands between consent and the start of ads. A helper
 * points the fetch at a local server, a bad address or none, and builds the services; the tests
 * then follow the sequence through its log lines and static flags. Good values are copied and take
 * effect only when their version matches the game's. A failed fetch must still let ads start,
 * whereas an unusable address ends the sequence before anything is fetched.
 */
using Busline.FaultChild.Harness;
using Busline.Platform.Online;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.ads;

[Collection("World")]
public class RemoteConfigTests
{
    private const string Unsuccessful = "FetchComplete was unsuccessful\nLastFetchStatus: Failure";

    /// <summary>
    /// The address and time-out are static and are set after the world is created and before the
    /// services start, so that the fetch uses them. With a null address the start still completes.
    /// </summary>
    private static Services Start(string? address, double timeoutSeconds = 5)
    {
        var w = GameTestWorld.Create();
        RemoteConfigSettings.Address = address;
        RemoteConfigSettings.Timeout = TimeSpan.FromSeconds(timeoutSeconds);
        return new Services(w);
    }

    [Fact]
    public void Fetched_values_are_copied_and_then_ads_start()
    {
        using var server = new LocalHttpServer().Json("/remote.json", """{"updateVersion": 2.5, "stopShowingAllAds": true, "stopShowingExtraAds": true}""");
        var s = Start(server.Url("/remote.json"));
        s.UntilInitialised();

        var log = s.W.LogSink.Entries.Select(e => e.Message).ToList();
        // Gives the position of the first message with the prefix, so comparing positions checks
        // the order: configured, fetching, loaded, ads initialised.
        int Index(string prefix) => log.FindIndex(m => m.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(Index("RemoteConfig configured and ready!") < Index("Fetching data..."));
        Assert.True(Index("Fetching data...") < Index("Remote data loaded and ready for use. Last fetch time "));
        Assert.True(Index("Remote data loaded and ready for use.") < Index("Initialization complete."));
        Assert.Contains("1", log);
        Assert.True(remoteConfig.dataFetched && remoteConfig.isRemoteConfig);
        Assert.Equal((2.5, true, true), (remoteConfig.updateVersion, remoteConfig.stopShowingAllAds, remoteConfig.stopShowingExtraAds));
        // Another version's switches: copied, without effect.
        Assert.False(AdManager2024.stopShowingAllAds || AdManager2024.stopExtra);
        // The copied switch is true, but stopExtra, which holds back the extra interstitial, stays
        // false because version 2.5 is not this game's.
        Assert.True(AdManager2024.stopShowingExtraAds);
        Assert.True(CrashReporter.ReportUncaughtExceptionsAsFatal);
    }

    [Fact]
    public void Switches_for_this_version_stop_every_ad_for_the_run()
    {
        // Version 1.0 matches the game, so unlike 2.5 in the test above the switch takes effect.
        using var server = new LocalHttpServer().Json("/remote.json", """{"updateVersion": 1.0, "stopShowingAllAds": true}""");
        var s = Start(server.Url("/remote.json"));
        Assert.True(s.W.Until(() => AdManager2024.stopShowingAllAds));
        // Two more seconds give a wrongly started initialisation or ad request time to show up.
        s.W.Run(2);
        Assert.False(s.Network.IsInitialized);
        Assert.Empty(s.Network.Requests);
        Assert.False(s.W.Logged("Initialization complete."));
    }

    public static TheoryData<string> Faults => ["down", "slow", "malformed", "wrong-types"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_server_changes_nothing_but_the_log_line_and_never_holds_the_start_past_the_time_out(string fault)
    {
        // The malformed answer breaks off inside a literal, the one with wrong types is valid
        // JSON, and the slow one stalls after its first brace. The case "down" uses a closed port
        // and not this server.
        using var server = new LocalHttpServer()
            .Json("/malformed", "{\"updateVersion\": 1.0, \"stopShowingAllAds\": tr")
            .Json("/wrong-types", """{"updateVersion": "one", "stopShowingAllAds": 1, "stopShowingExtraAds": {"on": true}}""")
            .Stalling("/slow", "{");
        string address = fault == "down" ? $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/remote.json" : server.Url("/" + fault);
        // Half a second keeps the stalled case short: the fetch has to give up by itself before
        // ads can start.
        var s = Start(address, timeoutSeconds: 0.5);
        // The game goes on while the fetch waits: frames keep coming.
        long framesBefore = s.W.World.FrameCount;
        s.UntilInitialised();
        Assert.True(s.W.World.FrameCount > framesBefore);

        Assert.Contains(s.W.LogSink.Entries, e => e.Message == "Initialization complete.");
        Assert.False(AdManager2024.stopShowingAllAds || AdManager2024.stopExtra);
        // Wrong types do not make the fetch fail, so this case ends here, before the checks for an
        // unsuccessful one. The version reads as 0, which does not match the game either.
        if (fault == "wrong-types")
        {
            // Values of the wrong type read as 0 and false: every ad stays on.
            Assert.True(remoteConfig.dataFetched);
            Assert.Equal((0.0, false, false), (remoteConfig.updateVersion, remoteConfig.stopShowingAllAds, remoteConfig.stopShowingExtraAds));
            return;
        }
        Assert.True(s.W.Logged(Unsuccessful));
        Assert.False(remoteConfig.dataFetched);
    }

    [Fact]
    public void Missing_dependencies_stop_the_sequence_with_one_error_line()
    {
        // A well-formed address, but not one that can be fetched over the web, so the check before
        // the fetch rejects it.
        var s = Start("mailto:ops@example.org");
        Assert.True(s.W.Until(() => s.W.LogSink.Contains(LogLevel.Error, "Could not resolve all remote configuration dependencies: UnavailableInvalid")));
        s.W.Run(2);
        Assert.False(s.W.Logged("Fetching data..."));
        Assert.False(s.Network.IsInitialized);
    }

    [Fact]
    public void The_object_activated_twice_runs_its_sequence_once()
    {
        var s = Start(null);
        s.UntilInitialised();
        s.RemoteObject.SetActive(false);
        // The first run is complete by now; a second activation must not fetch again, so the log
        // holds a single fetching line.
        s.RemoteObject.SetActive(true);
        s.W.Run(1);
        Assert.Single(s.W.LogSink.Entries, e => e.Message == "Fetching data...");
    }

    [Fact]
    public void The_store_page_button_opens_the_store_with_the_package_identifier()
    {
        var s = Start(null);
        string? opened = null;
        // Replacing the opener captures the address, so no browser is started by the test.
        App.UrlOpener = url => opened = url;
        s.RemoteObject.GetComponent<remoteConfig>()!.updateGame();
        Assert.Equal("https://play.google.com/store/apps/details?id=" + App.Identifier, opened);
    }
}

/*
 * Drives RemoteConfigService through its cycle of defaults, fetch, activation and typed reads,
 * against a local HTTP server, plain files and a named pipe. Fresh points the static
 * RemoteConfigSettings at an address and gets the service of a new headless world; the helpers
 * then wait for its tasks through HeadlessWorld.Until. Fetched values only answer after
 * ActivateAsync, and a failed fetch shows in LastFetchStatus and the log, not as an exception. The
 * settings are static, so the class shares the "World" collection and its tests do not overlap
 * with others there.
 */
using System.Text;
using System.Text.Json;
using Busline.FaultChild.Harness;
using Busline.Platform.Online;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Platform.Online;

[Collection("World")]
public class RemoteConfigServiceTests
{
    /// <summary>
    /// Each call overwrites the static address and timeout, so a second call in the same test also
    /// redirects later fetches of the first service.
    /// </summary>
    private static (HeadlessWorld W, RemoteConfigService Service) Fresh(string address, double timeoutSeconds = 5)
    {
        var w = new HeadlessWorld();
        RemoteConfigSettings.Address = address;
        RemoteConfigSettings.Timeout = TimeSpan.FromSeconds(timeoutSeconds);
        return (w, RemoteConfigService.Of(w.World));
    }

    /// <summary>
    /// Asks with a zero expiry so that no cached fetch can answer. It activates only after a
    /// success and returns the status for the caller to judge, so it serves failing fetches too.
    /// </summary>
    private static LastFetchStatus FetchAndActivate(HeadlessWorld w, RemoteConfigService service)
    {
        var fetch = service.FetchAsync(TimeSpan.Zero);
        Assert.True(w.Until(() => fetch.IsCompleted), "the fetch never finished");
        var status = service.Info.LastFetchStatus;
        if (status == LastFetchStatus.Success) Done(w, service.ActivateAsync());
        return status;
    }

    /// <summary>
    /// Until has already seen the task complete, so GetResult cannot block; it returns the value or
    /// rethrows the task's own exception.
    /// </summary>
    private static T Done<T>(HeadlessWorld w, Task<T> task)
    {
        Assert.True(w.Until(() => task.IsCompleted), "the step never finished");
        return task.GetAwaiter().GetResult();
    }

    private static void Done(HeadlessWorld w, Task task) => Assert.True(w.Until(() => task.IsCompleted), "the step never finished");

    [Fact]
    public void Values_fetched_over_http_are_read_typed_after_activation_only()
    {
        using var server = new LocalHttpServer().Json("/remote.json", """{"updateVersion": 1.2, "stopShowingAllAds": true, "stopShowingExtraAds": "true", "note": "hi"}""");
        var (w, service) = Fresh(server.Url("/remote.json"));
        // One default has the same name as a served value and the other does not, so the test can
        // tell replacing from falling back.
        Done(w, service.SetDefaultsAsync(new Dictionary<string, object> { ["updateVersion"] = 9.0, ["config_test_int"] = 1 }));

        var fetch = service.FetchAsync(TimeSpan.Zero);
        Assert.True(w.Until(() => fetch.IsCompleted));
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        // Fetched is not yet active: the default still answers.
        Assert.Equal(9.0, service.GetValue("updateVersion").DoubleValue);

        Assert.True(Done(w, service.ActivateAsync()));
        // The served 1.2 now wins over the default 9.0, while config_test_int, which the server
        // does not send, still gives its default of 1 below.
        Assert.Equal(1.2, service.GetValue("updateVersion").DoubleValue);
        Assert.True(service.GetValue("stopShowingAllAds").BooleanValue);
        // The server sent this one as the text "true", which reads as a boolean just like the JSON
        // literal above it.
        Assert.True(service.GetValue("stopShowingExtraAds").BooleanValue);
        Assert.Equal(1, service.GetValue("config_test_int").LongValue);
        Assert.Equal(ValueSource.Static, service.GetValue("absent").Source);
        // Nothing was fetched since the last activation, so there is nothing new to activate and
        // the answer is false.
        Assert.False(Done(w, service.ActivateAsync()));
    }

    [Fact]
    public void A_file_address_and_the_shipped_file_work_without_a_network()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "values.json");
        File.WriteAllText(path, """{"updateVersion": 3}""");
        // A plain path works as an address without any scheme.
        var (w, service) = Fresh(path);
        Assert.Equal(LastFetchStatus.Success, FetchAndActivate(w, service));
        Assert.Equal(3, service.GetValue("updateVersion").DoubleValue);

        // No address: the file shipped beside the executable, every ad on.
        var (w2, shipped) = Fresh(null!);
        Assert.Equal(LastFetchStatus.Success, FetchAndActivate(w2, shipped));
        // The source is what proves the shipped file was read: false alone would also be the
        // answer for a missing value.
        Assert.Equal(ValueSource.Remote, shipped.GetValue("stopShowingAllAds").Source);
        Assert.False(shipped.GetValue("stopShowingAllAds").BooleanValue);
    }

    /// <summary>
    /// Each name is also the server route to fetch, except "down" and "pipe", which get addresses
    /// of their own in the test.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // name, what the log line must say
        { "down", "" },
        { "malformed", "not valid JSON" },
        { "array", "not an object" },
        { "error-status", "503" },
        { "huge", "larger than" },
        { "redirect-loop", "redirects" },
        { "slow", "no complete answer within" },
        { "bad-utf8", "not valid UTF-8" },
        { "to-file", "only http and https are followed" },
        { "to-ftp", "only http and https are followed" },
        { "pipe", "a named pipe" },
    };

    /// <summary>
    /// Every case first fetches and activates a good value of 7, then points the same service at
    /// one fault. The fetch must end by itself, report failure with one log line naming the cause,
    /// and leave 7 in force.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_server_fails_the_fetch_with_its_cause_and_keeps_the_earlier_values(string fault, string cause)
    {
        using var server = new LocalHttpServer()
            .Json("/good", """{"updateVersion": 7}""")
            .Json("/malformed", """{"updateVersion": 1.2, "stopShowingAllAds": tru""")
            .Json("/array", "[1, 2, 3]")
            .Route("/error-status", (s, c) => LocalHttpServer.Write(s, LocalHttpServer.Answer(503, "Service Unavailable", "busy"), c))
            // No length announced: the cap must hold while the body streams in.
            .Huge("/huge")
            .RedirectLoop("/redirect-loop")
            // The headers come at once, then the body stalls half-way.
            .Stalling("/slow", "{\"updateVersion\":", announced: 100)
            // Well-formed JSON whose one text value holds bytes that are not UTF-8.
            .Bytes("/bad-utf8", [.. "{\"updateVersion\": 1.2, \"note\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8])
            .Redirect("/to-ftp", "ftp://127.0.0.1/remote.json");
        using var folder = new TempFolder();
        // A file of sound values the redirect must not reach, and a pipe that nothing will ever write to.
        var local = Path.Combine(folder.Path, "remote.json");
        // The 99 is valid on purpose: if the redirect to this file were followed, the fetch would
        // succeed and the checks below would notice.
        File.WriteAllText(local, """{"updateVersion": 99}""");
        // Added after the other routes because the target's address is only known once the
        // temporary folder exists.
        server.Redirect("/to-file", new Uri(local).AbsoluteUri);
        var pipe = Path.Combine(folder.Path, "remote-pipe.json");
        FileFixtures.MakePipe(pipe);
        // One second instead of the usual five keeps the stalled case short. The limit has to
        // cover the body as well, since that case sends its headers at once.
        var (w, service) = Fresh(server.Url("/good"), timeoutSeconds: 1);
        Assert.Equal(LastFetchStatus.Success, FetchAndActivate(w, service));

        RemoteConfigSettings.Address = fault switch
        {
            "down" => $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/remote.json",
            "pipe" => pipe,
            _ => server.Url("/" + fault),
        };
        // The good fetch has only just succeeded, so any expiry above zero could be answered from
        // it without touching the fault.
        var fetch = service.FetchAsync(TimeSpan.Zero);
        // The fetch runs off the main thread: the call itself never waits for the server.
        if (fault == "slow") Assert.False(fetch.IsCompleted);
        var ended = w.Until(() => fetch.IsCompleted);
        // A reader left waiting on the pipe would hold a thread of the test run for good.
        if (!ended) FileFixtures.ReleasePipe(pipe);
        Assert.True(ended, "the fetch never ended");

        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        // Callers learn of the failure from the status; awaiting the task does not throw.
        Assert.False(fetch.IsFaulted);
        // Exactly one line per failure, and on a single line, even where the cause comes from a
        // parser or the network.
        var line = Assert.Single(w.LogSink.Entries, e => e.Message.StartsWith("Remote values could not be fetched from", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line.Message);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(cause, line.Message);
        // A failed fetch leaves nothing waiting to be activated, so the earlier value still
        // answers.
        Assert.False(Done(w, service.ActivateAsync()));
        Assert.Equal(7, service.GetValue("updateVersion").DoubleValue);
    }

    [Fact]
    public void A_cache_expiry_serves_the_last_fetch_until_it_runs_out()
    {
        using var server = new LocalHttpServer().Json("/v", """{"updateVersion": 1}""");
        var (w, service) = Fresh(server.Url("/v"));
        Assert.Equal(LastFetchStatus.Success, FetchAndActivate(w, service));
        // The task is already complete when the call returns, with no waiting in between, and the
        // request count of 1 confirms that the server was not asked again.
        Assert.True(service.FetchAsync(TimeSpan.FromHours(12)).IsCompleted);
        Assert.Equal(1, server.Requests);
        // Expiry zero always asks the server.
        FetchAndActivate(w, service);
        Assert.Equal(2, server.Requests);
    }

    /// <summary>
    /// The scheme decides the outcome: http is accepted, while ftp and mailto are well-formed
    /// addresses that the service does not fetch.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/x", DependencyStatus.Available)]
    [InlineData("ftp://example.org/x", DependencyStatus.UnavailableInvalid)]
    [InlineData("mailto:ops@example.org", DependencyStatus.UnavailableInvalid)]
    public void The_dependency_check_refuses_an_address_it_cannot_fetch(string address, DependencyStatus expected)
    {
        var (w, service) = Fresh(address);
        Assert.Equal(expected, Done(w, service.CheckAndFixDependenciesAsync()));
    }

    /// <summary>
    /// Each row gives one JSON value and its four readings. Numbers and booleans are also read from
    /// text, ignoring case for "TRUE", but "yes" is not a boolean. Objects, arrays and null read as
    /// zero, false and no text.
    /// </summary>
    public static TheoryData<string, double, bool, long, string> Readings => new()
    {
        // JSON value, as a real number, as a boolean, as a whole number, as text
        { "1.25", 1.25, false, 1, "1.25" },
        { "\"2.5\"", 2.5, false, 2, "2.5" },
        { "true", 0, true, 0, "true" },
        { "\"TRUE\"", 0, true, 0, "TRUE" },
        { "\"yes\"", 0, false, 0, "yes" },
        { "1", 1, false, 1, "1" },
        { "null", 0, false, 0, "" },
        { "{\"a\": 1}", 0, false, 0, "" },
        { "[true]", 0, false, 0, "" },
        { "\"NaN\"", 0, false, 0, "NaN" },
        { "1e400", 0, false, 0, "1e400" },
    };

    /// <summary>
    /// "NaN" and 1e400 parse in .NET to values that are not finite, yet the numeric reads must give
    /// 0 while the text read keeps what was written. A fraction gives a whole number, so 1.25 reads
    /// as 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readings))]
    public void Typed_reads_of_a_wrong_or_malformed_value_give_zero(string json, double asDouble, bool asBool, long asLong, string asText)
    {
        using var doc = JsonDocument.Parse(json);
        var v = ConfigValue.FromJson(doc.RootElement, ValueSource.Remote);
        Assert.Equal(asDouble, v.DoubleValue);
        Assert.Equal(asBool, v.BooleanValue);
        Assert.Equal(asLong, v.LongValue);
        Assert.Equal(asText, v.StringValue);
    }
}

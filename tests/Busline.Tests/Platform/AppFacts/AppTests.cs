/*
 * Checks the static facts and services of App and Quality: opening addresses, quitting,
 * reachability, version and quality level. Their state outlives a test, so the constructor and
 * Dispose both reset it, and the World collection keeps tests that share it from running at the
 * same time. The constructor also swaps the browser for a list, so a test sees which addresses
 * were passed on, while the log capture shows what was refused or failed.
 */
using System.Net.NetworkInformation;
using Busline.Platform;
using Busline.Tests.Platform.Diagnostics;

namespace Busline.Tests.Platform.AppFacts;

[Collection("World")]
public sealed class AppTests : IDisposable
{
    /// <summary>
    /// As a field initialiser this runs before the constructor's body, so the capture is already
    /// there when the resets run.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly List<string> opened = [];

    public AppTests()
    {
        App.ResetForTests();
        Quality.ResetForTests();
        // Set after the reset, so that the reset cannot undo it. Tests that need a failing opener
        // put their own in its place.
        App.UrlOpener = opened.Add;
    }

    public void Dispose()
    {
        App.ResetForTests();
        Quality.ResetForTests();
        log.Dispose();
    }

    /// <summary>
    /// Pairs an address with the form the opener should receive, or null where it must be refused.
    /// The third row shows that the parsed address is passed on, not the typed one: scheme and host
    /// become lower case and the space becomes %20.
    /// </summary>
    public static TheoryData<string?, string?> Urls => new()
    {
        { "https://play.google.com/store/apps/details?id=com.busline.game", "https://play.google.com/store/apps/details?id=com.busline.game" },
        { "http://example.com/privacy", "http://example.com/privacy" },
        { "HTTPS://Example.com/a b", "https://example.com/a%20b" },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "ftp://example.com/", null },
        { "mailto:someone@example.com", null },
        { "/privacy", null },
        { "privacy.html", null },
        { "//example.com/x", null },
        { "", null },
        { "   ", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Only_absolute_http_and_https_addresses_reach_the_opener(string? url, string? expected)
    {
        var result = App.OpenUrl(url!);

        Assert.Equal(expected != null, result);
        if (expected != null)
        {
            // Comparing the whole list also proves that the opener was called just once.
            Assert.Equal([expected], opened);
        }
        else
        {
            Assert.Empty(opened);
            // A refusal gives false and a logged error, not an exception, even for null.
            Assert.Contains(log.Errors, e => e.StartsWith("Refused to open", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_failing_opener_is_reported_as_failure_without_throwing()
    {
        App.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no browser");

        Assert.False(App.OpenUrl("https://example.com/"));
        Assert.Contains(log.Errors, e => e.Contains("no browser"));
    }

    [Fact]
    public void The_player_is_told_whether_the_page_opened_and_the_address_of_one_that_did_not_is_put_on_the_clipboard()
    {
        var world = new World();
        var clipboard = new List<string>();
        App.Clipboard = clipboard.Add;
        // The board is fetched from the world up front, and OpenUrl is handed neither; the notices
        // still arrive on it.
        var board = world.GetOrAddSystem<NoticeBoard>();

        Assert.True(App.OpenUrl("https://example.com/privacy"));
        Assert.Equal(new Notice(App.OpenedNotice, "https://example.com/privacy", false), board.Current);
        Assert.Empty(clipboard);

        App.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no browser");
        Assert.False(App.OpenUrl("https://example.com/rate"));
        Assert.Equal("Could not open a browser: https://example.com/rate", board.Current!.Text);
        Assert.True(board.Current.Failed);
        // Only the address that failed is here; the one that opened left the clipboard alone.
        Assert.Equal(["https://example.com/rate"], clipboard);
        Assert.Contains("clipboard", board.Current.Detail);

        // Without a clipboard the notice still gives the whole address to read; it goes after its time.
        App.Clipboard = null;
        App.OpenUrl("https://example.com/x");
        Assert.Equal("", board.Current!.Detail);
        // Seven seconds of frames leave the notice up and two more remove it, so its time lies
        // between 7 and 9 seconds.
        for (int i = 0; i < 7 * 60; i++) world.Step(1f / 60);
        Assert.NotNull(board.Current);
        for (int i = 0; i < 2 * 60; i++) world.Step(1f / 60);
        Assert.Null(board.Current);
    }

    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)] // xdg-open: no tool to open the address with
    [InlineData("sleep 5", true)] // still running after the wait: a browser it became
    public void The_systems_opener_counts_as_opened_unless_it_ends_with_an_error(string script, bool opened)
    {
        // Where there is no such shell the test returns early and passes without checking
        // anything.
        if (!File.Exists("/bin/sh")) return;
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        var process = System.Diagnostics.Process.Start(start)!;
        // The last argument limits the wait. "exit 3" ends within it with an error code and counts
        // as failed, while "sleep 5" outlasts it and counts as opened.
        Assert.Equal(opened, SystemUrlOpener.WaitForOutcome(process, "https://example.com/", 1));
        if (!opened) Assert.Contains(log.Errors, e => e.Contains("code 3"));
    }

    [Fact]
    public void Quit_sets_the_flag_and_notifies_once_even_when_a_subscriber_throws()
    {
        var calls = 0;
        // The thrower subscribes first on purpose: handlers run in order of subscription, so a
        // plain invoke would stop here and the counter below would stay at 0.
        App.QuitRequestedEvent += () => throw new InvalidOperationException("bad subscriber");
        App.QuitRequestedEvent += () => calls++;

        App.Quit();
        App.Quit();

        Assert.True(App.QuitRequested);
        // Two calls to Quit give one notification, because the flag is already set at the second.
        Assert.Equal(1, calls);
        Assert.Contains(log.Errors, e => e.Contains("bad subscriber"));
        App.ResetForTests();
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void Forced_offline_beats_the_override_and_the_override_beats_the_interfaces()
    {
        App.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, App.InternetReachability);

        // The override from above is still set, so NotReachable shows which of the two wins.
        App.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, App.InternetReachability);
    }

    /// <summary>
    /// Lists interface states with the expected result. Loopback and tunnel do not count even when
    /// up, nor does a network card that is down. A mobile interface alone gives the carrier
    /// network, but next to a wired one that is up the local network wins.
    /// </summary>
    public static TheoryData<(OperationalStatus, NetworkInterfaceType)[], NetworkReachability> Interfaces => new()
    {
        { [], NetworkReachability.NotReachable },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback), (OperationalStatus.Up, NetworkInterfaceType.Tunnel)], NetworkReachability.NotReachable },
        { [(OperationalStatus.Down, NetworkInterfaceType.Ethernet)], NetworkReachability.NotReachable },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback), (OperationalStatus.Up, NetworkInterfaceType.Wireless80211)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [(OperationalStatus.Up, NetworkInterfaceType.Wwanpp)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { [(OperationalStatus.Up, NetworkInterfaceType.Wwanpp2), (OperationalStatus.Up, NetworkInterfaceType.Ethernet)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Reachability_follows_the_interfaces_that_are_up(
        (OperationalStatus, NetworkInterfaceType)[] interfaces, NetworkReachability expected)
    {
        // Classify takes the list as an argument, so the result does not depend on the machine
        // that runs the test.
        Assert.Equal(expected, App.Classify(interfaces));
    }

    [Fact]
    public void Version_is_major_dot_minor_of_the_build_and_the_facts_have_their_defaults()
    {
        Assert.Equal("1.0", App.Version);
        // The version must stay readable as a number: a third part, as in "1.0.3", would make this
        // parse throw. The invariant culture keeps the dot a decimal point on any machine.
        Assert.Equal(1.0, double.Parse(App.Version, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("com.busline.game", App.Identifier);
        Assert.Equal(-1, App.TargetFrameRate);
        Assert.True(App.SystemMemorySizeMB > 0);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void Quality_is_clamped_and_announces_only_real_changes(int requested, int expected)
    {
        var seen = new List<int>();
        Quality.Changed += seen.Add;

        Quality.Level = requested;

        Assert.Equal(expected, Quality.Level);
        // After the reset the level is 2, the highest. Requests for 2 and 9 both end at 2, change
        // nothing and announce nothing, while -3 becomes 0 and is announced once as 0, the clamped
        // value.
        Assert.Equal(expected == 2 ? [] : new[] { expected }, seen);
    }
}

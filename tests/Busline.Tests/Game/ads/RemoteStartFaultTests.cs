using Busline.FaultChild.Harness;
using Xunit.Abstractions;

namespace Busline.Tests.Game.ads;

/// <summary>The whole start-up, as a player meets it, against a remote-values server that is broken in each way:
/// the game's clock runs four times the wall clock until the ads start, and the fetch may take one second of the
/// wall clock, so it stands for the shipped four seconds as the game sees them.</summary>
[Collection("World")]
public sealed class RemoteStartFaultTests(ITestOutputHelper output)
{
    private const double Speed = 4;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);

    public static TheoryData<string> Faults => [.. RemoteStart.Faults];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_server_starts_the_ads_without_switches_in_time_for_the_app_open_ad_and_the_start_waits_for_nothing(string fault)
    {
        var f = RemoteStart.Run(fault, Timeout, Speed);
        output.WriteLine(f.Summary());

        Assert.Equal(0, f.Exceptions);
        Assert.NotNull(f.AdsStartedAt);
        Assert.False(f.SwitchesApplied);
        // The ads were up when "Start" asked for its app-open ad at 7 s: the fetch held nothing back.
        Assert.True(f.AppOpenShown, "the app-open ad was not ready at 7 s");
        Assert.InRange(f.AppOpenAskedAt!.Value, 7.0, 7.05);
        Assert.InRange(f.SceneAt("Start")!.Value, 4.0, 4.05);
        Assert.InRange(f.SceneAt("main")!.Value, 9.0, 9.05);
        if (fault == "wrong types")
        {
            // The values were read, each as 0 or false.
            Assert.True(f.DataFetched);
            Assert.Equal((0.0, false, false), f.Values);
            return;
        }
        Assert.False(f.DataFetched);
        Assert.Single(f.RemoteLines, l => l.Message.StartsWith("Remote values could not be fetched from", StringComparison.Ordinal));
        Assert.Single(f.RemoteLines, l => l.Message == "FetchComplete was unsuccessful\nLastFetchStatus: Failure");
    }

    [Fact]
    public void The_same_run_sees_switches_that_apply_and_switches_for_another_version()
    {
        var off = RemoteStart.Run("all ads off for this version", Timeout, Speed);
        output.WriteLine(off.Summary());
        Assert.True(off.StoppedAllAds);
        Assert.Null(off.AdsStartedAt);
        Assert.Null(off.AppOpenAskedAt); // a stopped manager is silent
        Assert.InRange(off.SceneAt("main")!.Value, 9.0, 9.05);

        var other = RemoteStart.Run("another version's switches", Timeout, Speed);
        output.WriteLine(other.Summary());
        Assert.True(other.DataFetched);
        Assert.False(other.SwitchesApplied);
        Assert.True(other.AppOpenShown);
    }
}

using Busline.FaultChild.Harness;
using Xunit.Abstractions;

namespace Busline.Tests.Game.ads;

/// <summary>A player's journey through every ad placement with the network, the consent or the ads failing in
/// each way.</summary>
[Collection("World")]
public sealed class AdFaultJourneyTests(ITestOutputHelper output)
{
    // The three offers of the journey (menu coins, skip, double coins), each tried once more when no video came:
    // how many videos are paid, and whether each offer had its video on the first press.
    public static TheoryData<AdFault, int, bool> Faults => new()
    {
        { AdFault.None, 3, true },
        { AdFault.OfflineAndBack, 3, false }, // the skip pressed while the network is gone finds no video
        { AdFault.ConsentRefused, 3, true },
        { AdFault.ConsentGranted, 3, true },
        { AdFault.FailsToLoad, 0, false },
        { AdFault.NeverAnswers, 0, false },
        { AdFault.AnswersLate, 3, false }, // each second press shows the video the first one asked for
        { AdFault.ClosesAtOnce, 0, true }, // every video shown, every one left at once
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void No_panel_waits_on_an_ad_and_no_reward_is_paid_twice_or_lost(AdFault fault, int paid, bool firstPressShows)
    {
        var f = AdJourney.Run(fault);
        foreach (var line in f.Lines()) output.WriteLine(line);

        Assert.Equal(paid, f.Payouts);
        Assert.Equal(paid, f.Earned);
        // Every payout is what its offer promised, and nothing else paid: 400 for the level the autopilot drove.
        Assert.Equal(400 + f.CoinsFromVideos, f.CoinsAfter - f.CoinsBefore);
        Assert.Equal(firstPressShows, f.Offers.Count == 3 && f.Shown == 3);
        Assert.True(f.Shown <= f.Requested);

        Assert.True(f.Finished, f.StuckAt);
        Assert.Equal(0, f.Exceptions);
        Assert.Empty(f.Waited);
        Assert.Empty(f.Late);
        Assert.Equal(0, f.Lost);
        Assert.Equal(0, f.PaidTwice);
    }
}

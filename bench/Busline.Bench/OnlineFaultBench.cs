using System.Diagnostics;
using System.Globalization;
using Busline.FaultChild.Harness;
using Busline.Platform.Online;

namespace Busline.Bench;

/// <summary>The long runs of the online fault tests: the start-up against every broken remote-values server in real
/// time with the shipped time-out, and the ad journey with every fault over many seeds of a network that fills
/// only part of its requests. They print their figures; the test suite runs shorter versions.</summary>
public static class OnlineFaultBench
{
    private const int Seeds = 10;
    private const double FillRate = 0.7;

    public static void RemoteStarts()
    {
        var c = CultureInfo.InvariantCulture;
        var timeout = RemoteConfigSettings.DefaultTimeout;
        Console.WriteLine(string.Create(c, $"remote: real time, the shipped time-out of {timeout.TotalSeconds:0} s, the app-open ad asked for at 7 s"));
        foreach (var fault in RemoteStart.All)
            Console.WriteLine("remote: " + RemoteStart.Run(fault, timeout, speed: 1).Summary());
    }

    public static void AdJourneys()
    {
        var c = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        Console.WriteLine(string.Create(c, $"ads: each fault over seeds 1 to {Seeds}, the network filling {FillRate:P0} of its requests"));
        foreach (var fault in AdJourney.All)
        {
            var runs = Enumerable.Range(1, Seeds).Select(seed => AdJourney.Run(fault, seed, FillRate)).ToList();
            Console.WriteLine(string.Create(c,
                $"ads: {fault}: {runs.Count(r => r.Finished)} of {runs.Count} journeys finished; rewards {runs.Sum(r => r.Requested)} requested, " +
                $"{runs.Sum(r => r.Shown)} shown, {runs.Sum(r => r.Earned)} watched to the end, {runs.Sum(r => r.Payouts)} paid, " +
                $"{runs.Sum(r => r.Lost)} lost, {runs.Sum(r => r.PaidTwice)} paid twice; coins off by {runs.Count(r => r.CoinsAfter - r.CoinsBefore != 400 + r.CoinsFromVideos)} journeys; " +
                $"panels that waited {runs.Sum(r => r.Waited.Count())} of {runs.Sum(r => r.Panels.Count)}; " +
                $"screens late {runs.Sum(r => r.Late.Count())} of {runs.Sum(r => r.Screens.Count)}, longest {runs.SelectMany(r => r.Screens).Max(s => s.Real):0.00} s of real time; " +
                $"{runs.Sum(r => r.Exceptions)} exceptions"));
            foreach (var stuck in runs.Where(r => !r.Finished)) Console.WriteLine("ads:   stuck: " + stuck.StuckAt);
        }
        Console.WriteLine(string.Create(c, $"ads: {clock.Elapsed.TotalSeconds:0} s"));
    }
}

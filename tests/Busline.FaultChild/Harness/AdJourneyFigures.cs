using System.Globalization;
using Busline.Platform.Ads;

namespace Busline.FaultChild.Harness;

/// <summary>One press of a rewarded offer and what came of it.</summary>
public sealed class OfferRecord
{
    /// <summary>"coins" (menu), "skip" (fail panel) or "double" (complete panel).</summary>
    public required string Kind { get; init; }

    /// <summary>Game seconds of the press.</summary>
    public double PressedAt { get; init; }

    /// <summary>A rewarded video came on screen for it.</summary>
    public bool Shown { get; set; }

    /// <summary>Payouts while it ran.</summary>
    public int Paid { get; set; }
}

/// <summary>One appearance of a panel that the game times by itself.</summary>
public sealed class PanelRecord
{
    public required string Name { get; init; }

    /// <summary>The longest it may stay up by the game's own schedule, in game seconds.</summary>
    public double Scheduled { get; init; }

    public double UpGame { get; init; }

    public double UpReal { get; init; }

    /// <summary>Game and real seconds it stayed up (until now, while it is still up).</summary>
    public double Game { get; set; }

    public double Real { get; set; }

    /// <summary>Its scene ended while it was up.</summary>
    public bool EndedByScene { get; set; }

    /// <summary>Still up when the run ended.</summary>
    public bool StillUp { get; set; }

    /// <summary>Stayed up longer than its schedule: it waited for something.</summary>
    public bool Waited => Game > Scheduled + Tolerance;

    /// <summary>A few frames of slack (the press itself takes two).</summary>
    public const double Tolerance = 0.1;
}

/// <summary>A screen that went on, from what set it off.</summary>
public sealed record ScreenRecord(string From, string To, string Trigger, double Scheduled, double Game, double Real)
{
    /// <summary>Went on later (in game time) than the game's own schedule.</summary>
    public bool Late => Game > Scheduled + PanelRecord.Tolerance;
}

/// <summary>A full-screen ad that came on screen and how it went.</summary>
public sealed class FullScreenRecord
{
    public required FullScreenKind Kind { get; init; }

    public double OpenedAt { get; init; }

    /// <summary>Watched to its end (rewarded videos).</summary>
    public bool Earned { get; set; }

    /// <summary>The player closed it, or left it early.</summary>
    public bool ClosedByPlayer { get; set; }

    /// <summary>The player left a video before its end.</summary>
    public bool LeftEarly { get; set; }

    /// <summary>It went off screen without the player closing it.</summary>
    public bool CutOff { get; set; }
}

/// <summary>What one journey found: the rewards asked for, shown, earned and paid, every timed panel and screen,
/// every full-screen ad and the lines of note.</summary>
public sealed class AdJourneyFigures
{
    public required AdFault Fault { get; init; }

    public List<OfferRecord> Offers { get; } = new();

    public List<PanelRecord> Panels { get; } = new();

    public List<ScreenRecord> Screens { get; } = new();

    public List<FullScreenRecord> FullScreens { get; } = new();

    /// <summary>Payout lines ("Rewarded ad granted a reward") in the whole run.</summary>
    public int Payouts { get; set; }

    /// <summary>Rewarded loads the network answered (the game retries a failed one at once).</summary>
    public int RewardedLoads { get; set; }

    /// <summary>Coins at the start and at the end.</summary>
    public int CoinsBefore { get; set; }

    public int CoinsAfter { get; set; }

    /// <summary>Coins the payouts alone account for.</summary>
    public int CoinsFromVideos { get; set; }

    /// <summary>The journey got back to the menu at its end.</summary>
    public bool Finished { get; set; }

    /// <summary>Where it stopped, when it did not finish.</summary>
    public string? StuckAt { get; set; }

    public int Exceptions { get; set; }

    /// <summary>The ad lines of note (errors of the ad code, payouts), in order.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>Wall seconds the journey took.</summary>
    public double WallSeconds { get; set; }

    public IEnumerable<FullScreenRecord> Videos => FullScreens.Where(f => f.Kind == FullScreenKind.Rewarded);

    public int Requested => Offers.Count;

    public int Shown => Videos.Count();

    public int Earned => Videos.Count(v => v.Earned);

    /// <summary>Videos taken off screen while the player watched: their rewards were lost.</summary>
    public int CutOff => Videos.Count(v => v.CutOff);

    /// <summary>Rewards lost: videos cut off, and videos watched to the end without a payout.</summary>
    public int Lost => CutOff + Math.Max(0, Earned - Payouts);

    /// <summary>Payouts beyond the videos watched to the end.</summary>
    public int PaidTwice => Math.Max(0, Payouts - Earned);

    public IEnumerable<PanelRecord> Waited => Panels.Where(p => p.Waited);

    public IEnumerable<ScreenRecord> Late => Screens.Where(s => s.Late);

    /// <summary>The figures as report lines.</summary>
    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        string S(double v) => v.ToString("0.00", c);
        yield return string.Create(c,
            $"{Fault}: {(Finished ? "journey finished" : "STUCK at " + StuckAt)} in {WallSeconds:0.0} s wall; rewards: {Requested} requested, " +
            $"{Shown} shown, {Earned} watched to the end, {Payouts} paid, {Lost} lost, {PaidTwice} paid twice; " +
            $"{Videos.Count(v => v.LeftEarly)} videos left early by the player, {CutOff} cut off; {RewardedLoads} rewarded loads answered; " +
            $"coins {CoinsBefore} -> {CoinsAfter} ({CoinsFromVideos} from videos); panels that waited: {Waited.Count()} of {Panels.Count}; " +
            $"screens late: {Late.Count()} of {Screens.Count}; {Exceptions} exceptions");
        yield return "  offers: " + string.Join(", ", Offers.Select(o =>
            $"{o.Kind} at {S(o.PressedAt)} s {(o.Shown ? "shown" : "no video")}{(o.Paid > 0 ? $", paid {o.Paid}" : "")}"));
        yield return "  full-screen ads: " + string.Join(", ", FullScreens.Select(f =>
            $"{f.Kind} at {S(f.OpenedAt)} s" + (f.Earned ? " watched" : "") + (f.LeftEarly ? " left early" : "") + (f.CutOff ? " CUT OFF" : "")));
        yield return "  screens (game s / real s, scheduled): " + string.Join(", ", Screens.Select(s =>
            $"{s.From}->{s.To} by {s.Trigger} {S(s.Game)}/{S(s.Real)} ({S(s.Scheduled)})"));
        yield return "  panels (game s / real s, longest scheduled): " + string.Join(", ", Panels.GroupBy(p => p.Name).Select(g =>
            $"{g.Key} x{g.Count()} up to {S(g.Max(p => p.Game))}/{S(g.Max(p => p.Real))} ({S(g.First().Scheduled)})" +
            (g.Any(p => p.Waited) ? " WAITED" : "")));
        if (Notes.Count > 0) yield return "  log: " + string.Join(" | ", Notes);
    }
}

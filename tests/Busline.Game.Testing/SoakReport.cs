namespace Busline.Game.Testing;

/// <summary>The figures of one round of a soak, taken at home after its last level.</summary>
public sealed record SoakRound(int Number, int Completed, int Levels, double GameSeconds, double WallSeconds, long ManagedBytes,
    int WorldObjects, int Collections, int AdsClosed);

/// <summary>The figures of a soak.</summary>
public sealed class SoakReport
{
    /// <summary>The rounds played, in order.</summary>
    public List<SoakRound> Rounds { get; } = new();

    /// <summary>Why the soak stopped early, or null.</summary>
    public string? Failure { get; set; }

    /// <summary>Exceptions logged over the soak.</summary>
    public int Exceptions { get; set; }

    /// <summary>Driving scenes of the first round still alive after the last (each should have been collected).</summary>
    public int FirstRoundScenesAlive { get; set; }

    /// <summary>Driving scenes of the first round watched for collection.</summary>
    public int FirstRoundScenesWatched { get; set; }

    /// <summary>Managed memory after the last round against the first, in per cent (+ grew).</summary>
    public double Growth => Rounds.Count < 2 ? 0 : (Rounds[^1].ManagedBytes - Rounds[0].ManagedBytes) * 100.0 / Rounds[0].ManagedBytes;

    /// <summary>True when every round completed every level, nothing was logged as an exception and memory after
    /// the last round is within <paramref name="tolerancePercent"/> of the first.</summary>
    public bool Passed(double tolerancePercent = 10) =>
        Failure == null && Exceptions == 0 && Rounds.All(r => r.Completed == r.Levels) && Math.Abs(Growth) <= tolerancePercent;

    /// <summary>The figures, a line each.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var r in Rounds)
            yield return $"round {r.Number}: {r.Completed} of {r.Levels} levels completed, {r.GameSeconds:N0} s of game clock in " +
                         $"{r.WallSeconds:0.0} s of wall clock, managed memory after it {r.ManagedBytes / 1048576.0:0.0} MB, " +
                         $"{r.WorldObjects:N0} objects in the world at home, {r.Collections} collections, {r.AdsClosed} ads closed";
        if (Rounds.Count > 1) yield return $"managed memory after round {Rounds[^1].Number} against round 1: {Growth:+0.0;-0.0;0.0} %";
        yield return $"driving scenes of round 1 still alive at the end: {FirstRoundScenesAlive} of {FirstRoundScenesWatched}";
        yield return $"exceptions logged {Exceptions}";
        yield return Failure == null ? (Passed() ? "passed" : "NOT PASSED") : "FAILED: " + Failure;
    }
}

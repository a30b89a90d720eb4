namespace Busline.Platform.Ads;

/// <summary>How the ad network answers requests for a unit: after how many real seconds, how often with an ad,
/// and whether it fails on purpose.</summary>
// Settable rather than init-only: the compiler-made JSON reader sets every init-only property it builds an object
// with, so one left out of the file would read 0 instead of its default here (a unit with no fill rate never filled).
public sealed record AdUnitBehaviour
{
    /// <summary>Real seconds between a request and its answer (0 answers on the next frame).</summary>
    public double LatencySeconds { get; set; } = 0.5;

    /// <summary>The share of requests answered with an ad, 0 to 1; the rest get "No fill.".</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>When set, every request fails with this text (a server error for tests and trials).</summary>
    public string? Error { get; set; }

    /// <summary>The same behaviour with out-of-range values replaced: a negative or non-finite latency by 0, a fill
    /// rate outside 0 to 1 clamped (non-finite by 1).</summary>
    public AdUnitBehaviour Sanitised() => this with
    {
        LatencySeconds = double.IsFinite(LatencySeconds) && LatencySeconds > 0 ? Math.Min(LatencySeconds, 600) : 0,
        FillRate = double.IsFinite(FillRate) ? Math.Clamp(FillRate, 0, 1) : 1,
    };
}

using System.Globalization;

namespace Busline.Desktop.Host;

/// <summary>Figures of a frame-time benchmark: median and 99th percentile of the scene's frames, the median of
/// empty clear-and-present frames from the same run, and the ratio between the two medians.</summary>
public sealed record BenchStats(string Scene, int Frames, double MedianMs, double P99Ms, int EmptyFrames, double EmptyMedianMs)
{
    /// <summary>Scene median over empty-frame median (0 when the empty frames took no measurable time).</summary>
    public double Ratio => EmptyMedianMs > 0 ? MedianMs / EmptyMedianMs : 0;

    /// <summary>The value at a percentile (0..100) of the samples, nearest-rank; 0 for no samples.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double percentile)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(percentile, 0, 100) / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The median of the samples (the mean of the middle two for an even count); 0 for none.</summary>
    public static double Median(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }

    /// <summary>Builds the figures from the two sets of frame times in milliseconds.</summary>
    public static BenchStats From(string scene, IReadOnlyList<double> sceneMs, IReadOnlyList<double> emptyMs) =>
        new(scene, sceneMs.Count, Median(sceneMs), Percentile(sceneMs, 99), emptyMs.Count, Median(emptyMs));

    /// <summary>The report written to the bench file, one "key: value" per line.</summary>
    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join('\n',
            $"scene: {Scene}",
            $"frames: {Frames.ToString(c)}",
            $"median_ms: {MedianMs.ToString("0.000", c)}",
            $"p99_ms: {P99Ms.ToString("0.000", c)}",
            $"empty_frames: {EmptyFrames.ToString(c)}",
            $"empty_median_ms: {EmptyMedianMs.ToString("0.000", c)}",
            $"ratio: {Ratio.ToString("0.00", c)}") + "\n";
    }
}

using System.Globalization;

namespace Busline.Desktop.Host;

/// <summary>Figures of a frame-time benchmark: median and 99th percentile of the scene's frames, the median of
/// empty clear-and-present frames in the game's own window and in a plain window without multisampling (both from
/// the same run), the median of raylib drawing as much as the scene did, the ratios of the scene's median to each, and what the frames cost besides time.</summary>
public sealed record BenchStats(string Scene, int Frames, double MedianMs, double P99Ms, int EmptyFrames, double EmptyMedianMs)
{
    /// <summary>Scene median over empty-frame median (0 when the empty frames took no measurable time).</summary>
    public double Ratio => EmptyMedianMs > 0 ? MedianMs / EmptyMedianMs : 0;

    /// <summary>Median of clear-and-present frames in a window of the same size without multisampling (0 when not
    /// measured).</summary>
    public double PlainEmptyMedianMs { get; init; }

    /// <summary>Scene median over the plain empty frame's median (0 when that was not measured).</summary>
    public double PlainRatio => PlainEmptyMedianMs > 0 ? MedianMs / PlainEmptyMedianMs : 0;

    /// <summary>Median frame of raylib drawing a bare street with the scene's triangle and draw-call counts in the
    /// same window (0 when not measured).</summary>
    public double PeerMedianMs { get; init; }

    /// <summary>Scene median over the peer's median: above 1 where the game's renderer is slower than raylib drawing
    /// as much (0 when the peer was not measured).</summary>
    public double PeerRatio => PeerMedianMs > 0 ? MedianMs / PeerMedianMs : 0;

    /// <summary>Further "key: value" lines, written after the frame figures in the order given.</summary>
    public IReadOnlyList<(string Key, string Value)> Extra { get; init; } = [];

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
        var lines = new List<string>
        {
            $"scene: {Scene}",
            $"frames: {Frames.ToString(c)}",
            $"median_ms: {MedianMs.ToString("0.000", c)}",
            $"p99_ms: {P99Ms.ToString("0.000", c)}",
            $"empty_frames: {EmptyFrames.ToString(c)}",
            $"empty_median_ms: {EmptyMedianMs.ToString("0.000", c)}",
            $"ratio: {Ratio.ToString("0.00", c)}",
            $"plain_empty_median_ms: {PlainEmptyMedianMs.ToString("0.000", c)}",
            $"plain_ratio: {PlainRatio.ToString("0.00", c)}",
            $"peer_median_ms: {PeerMedianMs.ToString("0.000", c)}",
            $"peer_ratio: {PeerRatio.ToString("0.00", c)}",
        };
        foreach (var (key, value) in Extra) lines.Add($"{key}: {value}");
        return string.Join('\n', lines) + "\n";
    }
}

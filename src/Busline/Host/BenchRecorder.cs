namespace Busline.Desktop.Host;

/// <summary>
/// Collects the figures of a --bench run on the main thread: frame times and their parts, the managed bytes the
/// thread allocated and the collections that ran while the frames were measured. Its buffers are made up front,
/// so recording a frame allocates nothing and the allocation figure is the game's own.
/// </summary>
public sealed class BenchRecorder
{
    /// <summary>The fewest frames measured unless more are asked for.</summary>
    public const int MinFrames = 600;

    private readonly int minFrames;

    /// <summary>A recorder that measures at least <paramref name="minFrames"/> frames (at least
    /// <see cref="MinFrames"/>, at most the buffers' capacity).</summary>
    public BenchRecorder(int minFrames = MinFrames) => this.minFrames = Math.Clamp(minFrames, MinFrames, Capacity);

    /// <summary>The shortest measured stretch in seconds, so a fast scene is still measured over a while.</summary>
    public const double MinSeconds = 3.0;

    private const int Capacity = 20000;

    private readonly double[] frameMs = new double[Capacity];
    private readonly double[] stepMs = new double[Capacity];
    private readonly double[] sceneMs = new double[Capacity];
    private readonly double[] uiMs = new double[Capacity];
    private long triangles;
    private long adsBytes;
    private long drawCalls;
    private long bytesAtStart;
    private int gcAtStart;
    private double startedAt = -1;
    private TimeSpan cpuAtStart;

    /// <summary>Frames recorded so far.</summary>
    public int Count { get; private set; }

    /// <summary>Managed bytes the main thread allocated per measured frame.</summary>
    public double BytesPerFrame { get; private set; }

    /// <summary>Garbage collections (of any generation) while the frames were measured.</summary>
    public int GcCount { get; private set; }

    /// <summary>Records one frame: its whole length, the world step, the scene and UI submission, in milliseconds,
    /// the triangles and draw calls the scene submitted, and the bytes the ad overlay's drawing allocated.
    /// <paramref name="now"/> is the clock in seconds.</summary>
    public void Add(double now, double frame, double step, double scene, double ui, int tris, int calls, long adsBytes = 0)
    {
        if (startedAt < 0)
        {
            startedAt = now;
            gcAtStart = GC.CollectionCount(0);
            bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            cpuAtStart = CpuTime();
            return;
        }
        if (Count >= Capacity) return;
        frameMs[Count] = frame;
        stepMs[Count] = step;
        sceneMs[Count] = scene;
        uiMs[Count] = ui;
        triangles += tris;
        drawCalls += calls;
        this.adsBytes += adsBytes;
        Count++;
        BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesAtStart) / (double)Count;
        GcCount = GC.CollectionCount(0) - gcAtStart;
    }

    /// <summary>Processor time of every thread of the process (the rasteriser's too) per measured frame, in
    /// milliseconds: unlike the frame time, it hardly moves when other programs load the machine.</summary>
    public double CpuMsPerFrame { get; private set; }

    /// <summary>Ends the measurement.</summary>
    public void Finish()
    {
        if (Count > 0) CpuMsPerFrame = (CpuTime() - cpuAtStart).TotalMilliseconds / Count;
    }

    private static TimeSpan CpuTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>True once enough frames over a long enough stretch are in.</summary>
    public bool Done(double now) => Count >= Capacity || (Count >= minFrames && now - startedAt >= MinSeconds);

    /// <summary>The frame times recorded.</summary>
    public ArraySegment<double> Frames => new(frameMs, 0, Count);

    /// <summary>Median of the world step's share.</summary>
    public double StepMedian => BenchStats.Median(new ArraySegment<double>(stepMs, 0, Count));

    /// <summary>Median of the scene submission's share.</summary>
    public double SceneMedian => BenchStats.Median(new ArraySegment<double>(sceneMs, 0, Count));

    /// <summary>Median of the UI submission's share.</summary>
    public double UiMedian => BenchStats.Median(new ArraySegment<double>(uiMs, 0, Count));

    /// <summary>Where the slowest hundredth of the frames went: the mean of the world step, the scene and UI
    /// submission and the rest (the present, where the rasteriser's work is waited for) over those frames, in
    /// milliseconds.</summary>
    public (double Step, double Scene, double Ui, double Present) SlowestParts()
    {
        if (Count == 0) return default;
        var order = new int[Count];
        for (int i = 0; i < Count; i++) order[i] = i;
        Array.Sort(order, (a, b) => frameMs[b].CompareTo(frameMs[a]));
        int n = Math.Max(1, Count / 100);
        double step = 0, scene = 0, ui = 0, rest = 0;
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            step += stepMs[i];
            scene += sceneMs[i];
            ui += uiMs[i];
            rest += frameMs[i] - stepMs[i] - sceneMs[i] - uiMs[i];
        }
        return (step / n, scene / n, ui / n, rest / n);
    }

    /// <summary>Managed bytes the ad overlay's drawing allocated per measured frame.</summary>
    public double AdsBytesPerFrame => Count == 0 ? 0 : adsBytes / (double)Count;

    /// <summary>Mean triangles submitted per frame.</summary>
    public long TrianglesPerFrame => Count == 0 ? 0 : triangles / Count;

    /// <summary>Mean draw calls per frame.</summary>
    public long DrawCallsPerFrame => Count == 0 ? 0 : drawCalls / Count;
}

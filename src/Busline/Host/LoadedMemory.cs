using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>
/// Gives back the memory a scene load left behind: building a level makes tens of megabytes of short-lived objects
/// and merging its scenery as many again, and the runtime keeps that memory (most of it in the large object heap,
/// which only a full collection clears) until it decides to collect; the C allocator keeps what the graphics driver
/// and the uploads freed. Called while the scene comes in, when a pause of a few milliseconds is not seen: after
/// the first step of a new scene (before its first frame is drawn) and once its static scenery is merged.
/// </summary>
public static partial class LoadedMemory
{
    private static bool trimUnavailable;

    /// <summary>A full compacting collection that returns freed memory to the system, then the C allocator's
    /// free pages; logs what it took.</summary>
    public static void Release(string when)
    {
        var sw = Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
        using var self = Process.GetCurrentProcess();
        Log.Info($"Memory {when}: {self.WorkingSet64 / (1024.0 * 1024.0):0} MB resident, {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0):0} MB " +
                 $"managed ({sw.Elapsed.TotalMilliseconds:0.0} ms to collect)");
    }

    private static void TrimNativeHeap()
    {
        if (trimUnavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0); // 1 when memory went back to the system, 0 when there was none to give
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such call; its allocator returns memory its own way.
            trimUnavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

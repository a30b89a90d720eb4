/*
 * Builds the driving scene twice in one world, runs 600 untimed frames, then times 1200 frames one
 * by one and prints the build times, frame times and allocation. The first build also pays for
 * compiling code on its first use, so it is printed apart from the rebuild.
 */
using System.Diagnostics;
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform.Testing;

namespace Busline.Bench;

/// <summary>Headless cost of the driving scene: building it, reloading it, and one frame of it with the autopilot
/// driving among traffic.</summary>
public static class DrivingSceneBench
{
    public static void Run()
    {
        var h = new HeadlessWorld();
        GameStatics.ResetAll();
        var sw = Stopwatch.StartNew();
        GameLauncher.Play(h.World, 1, 2, 1, autopilot: true);
        var first = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        GameLauncher.Play(h.World, 1, 2, 1, autopilot: true);
        var reload = sw.Elapsed.TotalMilliseconds;
        h.Frames(600);

        const int measured = 1200;
        var times = new double[measured];
        // Read after the array of times is made, so the array is not counted.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            sw.Restart();
            h.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Console.WriteLine($"scene: first build {first:F1} ms, rebuild {reload:F1} ms, {h.World.Objects.Count} objects");
        // Once sorted, index 600 is the median and index 1188 the p99, with 11 frames above it.
        Console.WriteLine($"scene: frame median {times[measured / 2]:F3} ms, p99 {times[(int)(measured * 0.99)]:F3} ms");
        Console.WriteLine($"scene: managed bytes allocated per frame {allocated / (double)measured:F1}");
    }
}

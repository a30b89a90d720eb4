/*
 * Steps a world of 5000 objects, each with a Spinner whose Update does a little arithmetic, and
 * prints the time and managed bytes of a step. The first 300 frames go unmeasured, then 2000 steps
 * are timed one by one and sorted for the percentiles.
 */
using System.Diagnostics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Bench;

/// <summary>Headless frame cost with 5,000 active objects, each with one update hook.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        private float angle;

        protected internal override void Update()
        {
            angle += 90f * Time.DeltaTime;
            // One subtraction is enough while a frame adds less than a full turn: 359 plus 3
            // degrees becomes 2.
            if (angle > 360f) angle -= 360f;
        }
    }

    public static void Run()
    {
        const int objects = 5000;
        const int warmup = 300;
        const int measured = 2000;
        var h = new HeadlessWorld();
        for (int i = 0; i < objects; i++) new GameObject(h.World, "o" + i).AddComponent<Spinner>();
        h.Frames(warmup);

        var times = new double[measured];
        // Read after the sample array is allocated, so the array stays out of the figure; only
        // this thread's allocations count.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < measured; i++)
        {
            sw.Restart();
            h.World.Step(h.FrameLength);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Console.WriteLine($"frame: {objects} objects with an update hook, {measured} frames");
        Console.WriteLine($"frame: median {times[measured / 2]:F4} ms (target <= 0.5 ms), p99 {times[(int)(measured * 0.99)]:F4} ms");
        Console.WriteLine($"frame: managed bytes allocated per frame {allocated / (double)measured:F1} (target 0)");
    }
}

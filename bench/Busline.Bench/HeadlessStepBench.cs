using System.Diagnostics;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Bench;

/// <summary>The headless step as the level verifier runs it: a city level with traffic and the autopilot, frames
/// of the verifier's length. Prints game seconds per wall second and the managed bytes per frame and per 50 Hz
/// physics step.</summary>
public static class HeadlessStepBench
{
    public static void Run()
    {
        var h = new HeadlessWorld(LevelVerifier.FrameLength);
        // Reset statics leave traffic on, as a fresh install has it.
        GameStatics.ResetAll();
        GameLauncher.Play(h.World, 1, 2, 1, autopilot: true);
        // Past the engine start and the first stretch, so the bus is driving among the cars.
        h.Run(20);

        const double gameSeconds = 300;
        long frames = (long)(gameSeconds / LevelVerifier.FrameLength);
        double startGame = h.World.GameTime;
        int gcBefore = GC.CollectionCount(0);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++) h.Frame();
        double wall = sw.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double game = h.World.GameTime - startGame;
        double steps = game / World.FixedDeltaTime;
        Console.WriteLine($"headless: {game:F0} game s of short:2 with traffic and the autopilot in {wall:F2} wall s: {game / wall:F0} game s per wall s (target >= 1000)");
        Console.WriteLine($"headless: {wall * 1e6 / frames:F1} us a {LevelVerifier.FrameLength * 1000:F1} ms frame, {wall * 1e6 / steps:F1} us a 50 Hz step");
        Console.WriteLine($"headless: managed bytes per frame {allocated / (double)frames:F1}, per step {allocated / steps:F1}, gen0 collections {GC.CollectionCount(0) - gcBefore} (target 0)");
    }
}

using System.Diagnostics;
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Bench;

/// <summary>The headless step as the level verifier runs it: a city level with traffic and the autopilot, frames
/// of the verifier's length. Prints game seconds per wall second and the managed bytes per frame and per 50 Hz
/// physics step, first for the process's first level (its code still being compiled and tiered up, as the
/// verifier's first level and a test run see it), then for the same level driven again in the same process (the
/// steady step, as every later level of the verifier sees it).</summary>
public static class HeadlessStepBench
{
    public static void Run(string[] args)
    {
        // A longer run (headless SECONDS) gives a profiler more of the steady step to look at.
        double gameSeconds = args.Length > 1 && double.TryParse(args[1], out var asked) && asked > 0 ? asked : 300;
        Drive("first level in the process", gameSeconds);
        Drive("the same level again", gameSeconds);
    }

    private static void Drive(string which, double gameSeconds)
    {
        var h = new HeadlessWorld(LevelVerifier.FrameLength);
        // Reset statics leave traffic on, as a fresh install has it.
        GameStatics.ResetAll();
        var level = GameLauncher.Play(h.World, 1, 2, 1, autopilot: true)!;
        // Past the engine start and the first stretch, so the bus is driving among the cars.
        h.Run(20);

        long frames = (long)(gameSeconds / LevelVerifier.FrameLength);
        double startGame = h.World.GameTime;
        double drivenUntil = double.NaN;
        int gcBefore = GC.CollectionCount(0);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        double drivingWall = 0;
        for (long i = 0; i < frames; i++)
        {
            h.Frame();
            if (double.IsNaN(drivenUntil) && level.complete_panel is { ActiveInHierarchy: true })
            {
                drivenUntil = h.World.GameTime;
                drivingWall = sw.Elapsed.TotalSeconds;
            }
        }
        double wall = sw.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double game = h.World.GameTime - startGame;
        double steps = game / World.FixedDeltaTime;
        Console.WriteLine($"headless, {which}: {game:F0} game s of short:2 with traffic and the autopilot in {wall:F2} wall s: {game / wall:F0} game s per wall s (target >= 1000)");
        if (!double.IsNaN(drivenUntil))
            Console.WriteLine($"headless, {which}: of which driving to the finish {drivenUntil - startGame:F0} game s at {(drivenUntil - startGame) / drivingWall:F0} game s per wall s");
        Console.WriteLine($"headless, {which}: {wall * 1e6 / frames:F1} us a {LevelVerifier.FrameLength * 1000:F1} ms frame, {wall * 1e6 / steps:F1} us a 50 Hz step");
        Console.WriteLine($"headless, {which}: managed bytes per frame {allocated / (double)frames:F1}, per step {allocated / steps:F1}, gen0 collections {GC.CollectionCount(0) - gcBefore} (target 0)");
    }
}

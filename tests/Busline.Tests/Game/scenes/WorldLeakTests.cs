/*
 * Drives six levels one after another, keeps only a weak reference to each world, and checks that
 * the garbage collector can reclaim them all. DriveAndDrop owns a world for the length of one
 * call; the test then resets the statics, makes a fresh world and collects before it looks at the
 * references.
 */
using System.Runtime.CompilerServices;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.scenes;

[Collection("World")]
public sealed class WorldLeakTests
{
    // Kept out of line so that no local of the caller holds the world.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DriveAndDrop(int mode, int level)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var ctl = GameLauncher.Play(hw.World, mode, level, 1, autopilot: true);
        Assert.NotNull(ctl);
        hw.Run(2);
        // The vehicle is held by a static at this point, so each run gives a leak something to
        // hang on.
        Assert.Same(ctl.eng, VehicleController.Active);
        return new WeakReference(hw.World);
    }

    [Fact]
    public void Driving_scenes_built_in_a_loop_leave_no_old_world_alive()
    {
        var dropped = new List<WeakReference>();
        foreach (var (mode, level) in new[] { (1, 1), (2, 2), (3, 3), (4, 4), (1, 5), (3, 1) })
            dropped.Add(DriveAndDrop(mode, level));

        // A new world takes the place of the last one as the current world.
        GameStatics.ResetAll();
        var last = new HeadlessWorld();
        Assert.Null(VehicleController.Active);
        Assert.Null(FollowCamera.Active);
        Assert.Null(TouchControls.Active);
        for (int i = 0; i < 3; i++)
        {
            // An object with a finalizer outlives the collection that finds it dead, so one pass
            // would not be enough.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        var alive = dropped.Select((w, i) => (w, i)).Where(p => p.w.IsAlive).Select(p => p.i).ToList();
        Assert.True(alive.Count == 0, $"worlds still alive: {string.Join(", ", alive)} of {dropped.Count}");
        GC.KeepAlive(last);
    }
}

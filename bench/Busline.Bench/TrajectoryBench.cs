using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Bench;

/// <summary>Drives the busiest level of each mode by the autopilot, headless, and prints when it ended, the coins
/// and a hash of the bus's and every traffic car's pose in every frame. A change meant only to make the step
/// faster must print the same lines as before it.</summary>
public static class TrajectoryBench
{
    public static void Run()
    {
        foreach (var (mode, num) in new[] { (1, 2), (2, 7), (3, 1), (4, 3) })
        {
            var h = new HeadlessWorld(LevelVerifier.FrameLength);
            GameStatics.ResetAll();
            var ctl = GameLauncher.Play(h.World, mode, num, 1, autopilot: true)!;
            // Fowler-Noll-Vo over the bits of each pose, so a difference in the last bit shows.
            var cars = h.World.FindAll<Busline.Game.Objectives.TrafficCar>();
            ulong hash = 1469598103934665603UL;
            void Mix(float f) { hash ^= (ulong)BitConverter.SingleToInt32Bits(f); hash *= 1099511628211UL; }
            double end = 0;
            for (int i = 0; i < 9000; i++)
            {
                h.Frame();
                var bus = VehicleController.Active;
                if (bus != null)
                {
                    var p = bus.Transform.Position;
                    Mix(p.X);
                    Mix(p.Z);
                    Mix(bus.Transform.Rotation.Y);
                }
                foreach (var c in cars)
                {
                    var p = c.Transform.Position;
                    Mix(p.X);
                    Mix(p.Z);
                }
                if (ctl.complete_panel is { ActiveInHierarchy: true } || ctl.fail_panel is { ActiveInHierarchy: true })
                {
                    end = h.World.GameTime;
                    break;
                }
            }
            Console.WriteLine($"trajectories {mode}:{num}: ended at {end:F3} coins {Prefs.GetInt(PrefKeys.Coins)} hash {hash:X16}");
        }
    }
}

using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Platform.Vehicle;

namespace Busline.Tests.Game.driving;

/// <summary>The driving scene's follow camera on the real city, driven as the autopilot and as a player with the
/// keys would, watched every frame (<see cref="CameraWatch"/>).</summary>
[Collection("World")]
public sealed class DriveCameraTests
{
    private const float Frame = 1f / 50f;

    private static (HeadlessWorld Hw, FollowCamera Cam) Start(int mode, int level, bool autopilot)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        hw.Store.SetInt("ControlsCard", 1);
        Assert.NotNull(GameLauncher.Play(hw.World, mode, level, 1, autopilot));
        hw.Frames(2);
        return (hw, FollowCamera.Active!);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    public void Driven_round_the_route_s_corners_the_camera_keeps_out_of_the_bus_and_the_scenery_and_the_bus_in_the_picture(int mode, int level)
    {
        var (hw, cam) = Start(mode, level, autopilot: true);
        var watch = new CameraWatch(hw.World, cam, behindTolerance: 15f);
        for (int i = 0; i < 150 / Frame; i++)
        {
            hw.Frame();
            watch.Check(Frame);
        }
        watch.AssertNothingSeen($"{mode}:{level} by the autopilot");
    }

    /// <summary>Records the bus's first collision.</summary>
    private sealed class Knock : Component
    {
        public string? With;

        protected internal override void OnCollisionEnter(Collision collision) => With ??= collision.GameObject?.Name ?? "?";
    }

    [Theory]
    // From the start of short 1, W held, a steering key held for a while: into the buildings on either side of
    // the street, across the junction into a corner, through the park's trees.
    [InlineData(Key.D, 0.6f, 3f)]
    [InlineData(Key.D, 1.0f, 3f)]
    [InlineData(Key.D, 1.5f, 3f)]
    [InlineData(Key.A, 0.6f, 3f)]
    [InlineData(Key.A, 1.0f, 3f)]
    [InlineData(Key.A, 2.5f, 1.5f)]
    public void Steered_into_a_building_or_through_trees_the_camera_stays_out_of_both_and_is_back_behind_the_bus_in_half_a_second(Key side, float hold, float runUp)
    {
        var (hw, cam) = Start(1, 1, autopilot: false);
        UiDriver.Click(hw.World, "HUD/enguinestart_btn");
        hw.Run(1.6);
        var bus = VehicleController.Active!;
        var knock = bus.GameObject.AddComponent<Knock>();
        var watch = new CameraWatch(hw.World, cam);
        var keys = hw.World.Input;
        void Run(float seconds)
        {
            for (int i = 0; i < seconds / Frame; i++)
            {
                hw.Frame();
                watch.Check(Frame);
            }
        }
        keys.SetKey(Key.W, true);
        Run(runUp);
        keys.SetKey(side, true);
        for (float t = 0; knock.With == null && t < 8f; t += Frame)
        {
            if (t >= hold) keys.SetKey(side, false);
            Run(Frame);
        }
        keys.SetKey(side, false);
        keys.SetKey(Key.W, false);
        Run(4f); // standing where the knock left it
        watch.AssertNothingSeen($"{side} for {hold} s, then a knock against {knock.With ?? "nothing"}");
    }
}

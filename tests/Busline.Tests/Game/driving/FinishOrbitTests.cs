/*
 * Rolls the bus into the finish of a real level and follows the camera until the completion panel
 * opens. Each case picks a mode, a level and a screen size, places the bus just short of the
 * finish and lets the physics trigger it. From then on every frame before the panel is checked
 * twice over: the corners of the bus must lie inside the view, and no scenery may hold the camera
 * or cut its line to the bus. Frame counts bound the length of the orbit, and the camera's heading
 * before and after shows that it moved round.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.driving;

/// <summary>The finish orbit in the real driving scene, watched every frame of its three seconds.</summary>
[Collection("World")]
public sealed class FinishOrbitTests
{
    /// <summary>
    /// The length limits below are divided by this step, so they count frames: 2.5 seconds is about
    /// 75 and 4 seconds about 120.
    /// </summary>
    private const float Frame = 1f / 30f;

    // The bus's box with its mirrors and roof unit, in its own frame.
    private static readonly Vector3[] Corners =
        [.. from x in new[] { -1.75f, 1.75f } from y in new[] { 0f, 3.45f } from z in new[] { -6.2f, 6.25f } select new Vector3(x, y, z)];

    [Theory]
    [InlineData(1, 1, 1280, 720)]
    [InlineData(1, 1, 800, 600)]
    [InlineData(1, 3, 1280, 720)]
    [InlineData(2, 1, 1280, 720)]
    [InlineData(2, 4, 800, 600)]
    [InlineData(4, 2, 1280, 720)]
    [InlineData(4, 5, 640, 360)]
    public void The_whole_bus_stays_in_the_picture_and_no_scenery_comes_between_for_the_three_seconds(int mode, int level, int width, int height)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        hw.Store.SetInt("ControlsCard", 1);
        var ctl = GameLauncher.Play(hw.World, mode, level, 1, false)!;
        hw.World.Input.ScreenSize = new Vector2(width, height);
        hw.Frames(2);
        ctl.Rateus_Panel?.SetActive(false);
        // The bus rolls into the finish volume, as it would arrive.
        var finish = ctl.CurrentLevelRoot()!.GetComponentsInChildren<BoxCollider>(true).First(b => b.GameObject.Tag == "Finish").Transform;
        var bus = ctl.Transform;
        var body = ctl.GetComponent<Rigidbody>()!;
        // The origin of the bus starts 2 units short of the finish centre, facing the same way, so
        // a slow push is enough to carry it in.
        bus.Position = finish.Position - finish.Forward * 2f;
        bus.Rotation = finish.Rotation;
        body.Velocity = finish.Forward * 0.5f;
        Assert.True(hw.RunUntil(() => ctl.Finished, 2), "the bus never entered the finish");

        var lens = ctl.rc_cam_far!;
        var obstacles = hw.World.GetSystem<CameraObstacles>()!;
        // Taken relative to the bus, so that the turn measured at the end is an angle round the
        // bus and not a distance along the road.
        var start = lens.Transform.Position - bus.Position;
        int frames = 0;
        while (!ctl.complete_panel!.ActiveSelf)
        {
            hw.Frame();
            // The frame that opens the panel ends the orbit, so it is neither counted nor checked.
            if (ctl.complete_panel.ActiveSelf) break;
            frames++;
            foreach (var c in Corners)
            {
                var p = lens.WorldToViewportPoint(bus.TransformPoint(c));
                // X and Y from 0 to 1 span the picture. Z must be checked too, because a point
                // behind the camera can still project into that range.
                Assert.True(p.Z > 0 && p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f,
                    $"frame {frames}: the bus's corner {c} is at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.0}) of the view");
            }
            var eye = lens.Transform.Position;
            var middle = bus.Position + new Vector3(0, 1.6f, 0);
            Assert.False(obstacles.Holds(eye, 0.2f), $"frame {frames}: the camera stands inside scenery at {eye}");
            Assert.False(obstacles.Cast(middle, eye, 0.1f, out _), $"frame {frames}: scenery stands between the camera at {eye} and the bus");
            // Also keeps the loop from running for ever if the panel never opens.
            Assert.True(frames < 4 / Frame, "the orbit ran on past its three seconds");
        }
        Assert.True(frames > 2.5f / Frame, $"the orbit ran {frames} frames");
        // It circled: a third of the way round and more.
        var end = lens.Transform.Position - bus.Position;
        // The difference of two headings can pass 180 degrees, so it is wrapped first: from 170 to
        // -80 is -250, which wraps to 110. Turns between 90 and 270 degrees either way therefore
        // pass.
        float turned = MathF.Abs(MathUtil.Wrap180((MathF.Atan2(end.X, end.Z) - MathF.Atan2(start.X, start.Z)) * MathUtil.Rad2Deg));
        Assert.True(turned > 90f, $"the camera turned {turned:0} degrees round the bus");
    }
}

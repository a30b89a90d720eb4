/*
 * Checks the line-of-sight cast against camera obstacles, and a follow camera that has to keep the
 * bus in view near them. The cast tests use a bare CameraObstacleGrid. The camera tests get a bus,
 * a camera and a grid from Scene, step the world through BusRig.Run, and judge the camera's place
 * with AssertClear or direct asserts.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

[Collection("World")]
public sealed class CameraObstacleTests
{
    /// <summary>
    /// The fraction is the way to the entry point over the 10 m length: entering at x = -1 gives 4
    /// / 10 = 0.4. A radius of 0.6 widens the box to 1.6, so entry at -1.6 gives 0.34. Turned 45
    /// degrees, the box is met at x = -0.21 for an offset of 1.2, giving 0.479. A miss gives 1.
    /// </summary>
    [Theory]
    // A 2 m cube at the origin; segments along x from -5 to 5 at various heights and offsets.
    [InlineData(0f, 0f, 0f, 0f, true, 0.4f)]
    [InlineData(0f, 2.5f, 0f, 0f, false, 1f)] // above it
    [InlineData(0f, 1.5f, 0f, 0.6f, true, 0.34f)] // above it, but not with the camera's room round it
    [InlineData(45f, 0f, 1.2f, 0f, true, 0.479f)] // turned 45 degrees, a corner reaches out to 1.41
    [InlineData(0f, 0f, 1.2f, 0f, false, 1f)]
    public void A_line_of_sight_meets_a_box_where_it_enters_it(float yaw, float height, float offset, float radius, bool hits, float fraction)
    {
        var grid = new CameraObstacleGrid([new CameraObstacle(Vector3.Zero, Vector3.One, yaw)]);
        bool hit = grid.Cast(new Vector3(-5, height, offset), new Vector3(5, height, offset), radius, out float f);
        Assert.Equal(hits, hit);
        Assert.Equal(fraction, f, 2);
    }

    [Fact]
    public void A_box_holding_the_start_of_the_line_and_boxes_far_away_are_not_obstacles()
    {
        var grid = new CameraObstacleGrid([new CameraObstacle(Vector3.Zero, Vector3.One), new CameraObstacle(new Vector3(300, 0, 300), Vector3.One)]);
        // The line starts inside the first box, which therefore does not count, even with a
        // radius.
        Assert.False(grid.Cast(new Vector3(0.5f, 0, 0), new Vector3(8, 0, 0), 0.5f, out _));
        // The far box begins at x = 299, which is 9 m along a 20 m line: 0.45.
        Assert.True(grid.Cast(new Vector3(290, 0, 300), new Vector3(310, 0, 300), 0f, out float f));
        Assert.Equal(0.45f, f, 2);
    }

    /// <summary>
    /// Builds the bus, the scenery and the camera in one world. The grid returned is the same one
    /// the SolidToCamera component holds, so the asserts test against exactly what the scene
    /// contains. Direction 2 makes the throttle drive the bus towards -z.
    /// </summary>
    private static (BusRig Rig, FollowCamera Cam, CameraObstacleGrid Grid) Scene(params CameraObstacle[] obstacles)
    {
        var rig = new BusRig().Ready(direction: 2);
        var grid = new CameraObstacleGrid(obstacles);
        new GameObject(rig.World, "Scenery").AddComponent<SolidToCamera>().Grid = grid;
        var lens = new GameObject(rig.World, "DriveCamera");
        lens.AddComponent<Camera>().FieldOfView = 60;
        var cam = lens.AddComponent<FollowCamera>();
        cam.Height = 6f;
        cam.LookHeight = 1f;
        cam.Distance = 16f;
        cam.Target = rig.Bus.Transform;
        return (rig, cam, grid);
    }

    /// <summary>
    /// Fails unless the camera sees the bus's look point, stands outside the bus and every
    /// obstacle, and has the road ahead in its picture.
    /// </summary>
    private static void AssertClear(FollowCamera cam, BusRig rig, CameraObstacleGrid grid, string when)
    {
        var p = cam.Transform.Position;
        var look = rig.Position + Vector3.UnitY * cam.LookHeight;
        Assert.False(grid.Cast(look, p, 0.3f, out float f), $"{when}: the camera at {p} is blocked at {f:0.00} of its line of sight");
        // In the bus's own frame the limits are half its width and length but its full height, as
        // the position lies at the bottom of the box.
        var inBus = Vector3.Transform(p - rig.Position, Quaternion.Inverse(rig.Bus.Transform.Rotation));
        Assert.False(MathF.Abs(inBus.X) < 1.25f && inBus.Y < 3f && MathF.Abs(inBus.Z) < 6f, $"{when}: the camera at {p} is inside the bus");
        // The cast skips a box that holds its start, so a box around both the look point and the
        // camera would pass it; this loop tests each box directly.
        foreach (var o in grid.Obstacles)
        {
            var local = Vector3.Transform(p - o.Centre, Quaternion.Inverse(MathUtil.Yaw(o.Yaw)));
            Assert.False(MathF.Abs(local.X) < o.HalfSize.X && MathF.Abs(local.Y) < o.HalfSize.Y && MathF.Abs(local.Z) < o.HalfSize.Z,
                $"{when}: the camera at {p} is inside {o}");
        }
        // The road 30 m ahead of the bus is in the picture.
        var view = cam.GetComponent<Camera>()!.WorldToViewportPoint(rig.Position + rig.Bus.Transform.Forward * 30f);
        Assert.True(view.Z > 0 && view.X is > 0 and < 1 && view.Y is > 0 and < 1, $"{when}: the road ahead is out of the picture at {view}");
    }

    /// <summary>
    /// The last three numbers are half sizes: the first wall spans 0 to 12 m in height, the crown
    /// 3.5 to 7.5 m, right at the camera's usual 6 m.
    /// </summary>
    [Theory]
    [InlineData("a wall across the road, 12 m high", 0f, 6f, 0.4f, 30f, 6f)]
    [InlineData("a tall wall turned across the road", 0f, 20f, 0.4f, 30f, 20f)]
    [InlineData("a tree crown over the road", 0f, 5.5f, 2f, 2f, 2f)]
    public void Reversing_towards_scenery_the_camera_keeps_the_bus_in_view_from_outside_it(string what, float x, float y, float depth, float width, float halfHeight)
    {
        // The bus reverses (it faces +z) towards scenery 24 m behind it, until it stops 9 m short of it.
        var (rig, cam, grid) = Scene(new CameraObstacle(new Vector3(x, y, -24), new Vector3(width, halfHeight, depth)));
        rig.Run(0.1f);
        rig.Run(30f, () =>
        {
            // Measured from the bus's middle: with a depth of 0.4 braking starts at z = -14.6,
            // when the tail is about 3 m from the wall. The camera's usual place, 16 m back, would
            // then lie beyond it.
            bool near = rig.Position.Z < -24 + depth + 9;
            rig.Vehicle.Throttle = near ? 0 : 0.6f;
            rig.Vehicle.Brake = near ? 1 : 0;
        });
        // The crown's depth of 2 gives the nearest braking point, z = -13, so this bound suits all
        // three cases.
        Assert.True(rig.Position.Z < -13, $"{what}: the bus only got to {rig.Position}");
        // Every frame on the way and standing there, and with the closest camera setting.
        rig.Run(2f, () => AssertClear(cam, rig, grid, what));
        cam.Distance = cam.MinDistance;
        // Run calls the check before each step, so the first check still sees the camera as placed
        // with the old distance.
        rig.Run(2f, () => AssertClear(cam, rig, grid, what + ", closest setting"));
    }

    [Fact]
    public void With_nothing_in_the_way_the_camera_keeps_its_place_and_takes_no_rise()
    {
        // This box stands about 40 m to the side, clear of the line from the bus to the camera.
        var (rig, cam, _) = Scene(new CameraObstacle(new Vector3(40, 5, 0), new Vector3(2, 5, 2)));
        rig.Run(1f);
        // Compared exactly, as an unblocked camera must not be lifted at all; the place itself is
        // allowed rounding.
        Assert.Equal(0f, cam.ObstacleRise);
        Assert.Equal(rig.Position.Y + 6f, cam.Transform.Position.Y, 2);
        Assert.Equal(-16f, cam.Transform.Position.Z - rig.Position.Z, 1);
    }
}

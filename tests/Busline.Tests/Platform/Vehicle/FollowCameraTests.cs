/*
 * Runs a follow camera against a simulated bus and checks where it ends up: behind the bus at the
 * set distance, trailing a little in turns, orbited by drags, frozen when disabled. CameraOn puts
 * the camera into the rig's own world, so stepping the rig moves bus and camera together.
 * Positions are read after those steps, while property clamps and the effects of a drag or of
 * disabling are read at once.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

[Collection("World")]
public sealed class FollowCameraTests
{
    private static FollowCamera CameraOn(BusRig rig)
    {
        var cam = new GameObject(rig.World, "DriveCamera").AddComponent<FollowCamera>();
        cam.Target = rig.Bus.Transform;
        return cam;
    }

    /// <summary>
    /// Drops the height only and does not normalise, so its length is the distance over the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void AfterDrivingTheCameraRestsBehindTheBusAtTheSetDistanceLookingAtIt()
    {
        var rig = new BusRig(yawDegrees: 90f).Ready();
        var cam = CameraOn(rig);
        cam.Distance = 15f;
        rig.Vehicle.Steer = 0.5f;
        rig.Run(8f, () => rig.Cruise(25f)); // a curve, so the heading changes under the camera
        rig.Vehicle.Steer = 0f;
        // Six seconds at rest let the lag built up in the curve die away; measured straight after
        // the turn, the camera would still be off to one side.
        rig.Run(6f, () => { rig.Vehicle.Throttle = 0; rig.Vehicle.Brake = 1; });

        var offset = Flat(cam.Transform.Position - rig.Position);
        Assert.Equal(15f, offset.Length(), 1);
        var back = -Flat(rig.Bus.Transform.Forward);
        // A dot product of 0.995 allows about 5.7 degrees off the line straight behind.
        Assert.True(Vector3.Dot(Vector3.Normalize(offset), back) > 0.995f, $"camera at {offset}, bus back {back}");
        Assert.Equal(cam.Height, cam.Transform.Position.Y - rig.Position.Y, 2);
        var look = Vector3.Normalize(rig.Position + Vector3.UnitY * cam.LookHeight - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, look) > 0.999f);
    }

    [Fact]
    public void FollowingATurningBusMovesTheCameraSmoothlyWithoutJumps()
    {
        var rig = new BusRig().Ready();
        var cam = CameraOn(rig);
        rig.Run(0.1f); // placed on its first frame
        rig.Vehicle.Steer = 1f;
        var last = cam.Transform.Position;
        float worstStep = 0, worstLag = 0;
        rig.Run(12f, () =>
        {
            rig.Cruise(15f);
            worstStep = MathF.Max(worstStep, Vector3.Distance(cam.Transform.Position, last));
            last = cam.Transform.Position;
            var behind = Vector3.Normalize(Flat(cam.Transform.Position - rig.Position));
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(behind, -Flat(rig.Bus.Transform.Forward)), -1f, 1f));
            worstLag = MathF.Max(worstLag, angle * MathUtil.Rad2Deg);
        });
        Assert.True(worstStep < 0.6f, $"camera jumped {worstStep} m in one frame");
        // The lower bound matters too: a camera fixed rigidly to the bus would show no lag and
        // fail.
        Assert.InRange(worstLag, 2f, 15f); // it trails the turn a little, never swings out of place
    }

    /// <summary>
    /// The range is 6 to 30. NaN fails ordinary comparisons, so it needs its own case and gives 12.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f)]
    [InlineData(1f, 6f)]
    [InlineData(float.NaN, 12f)]
    [InlineData(20f, 20f)]
    public void TheDistanceIsClampedToASaneRange(float set, float expected)
    {
        var cam = CameraOn(new BusRig());
        cam.Distance = set;
        Assert.Equal(expected, cam.Distance);
    }

    [Fact]
    public void DraggingOrbitsTheCameraAndItEasesBackBehindTheBusAfterAWhile()
    {
        var rig = new BusRig();
        var cam = CameraOn(rig);
        rig.Run(0.1f);
        cam.OnDrag(new Vector2(300, 0)); // 0.3 degrees per unit: a quarter turn clockwise from behind
        Assert.Equal(90f, cam.OrbitYaw, 3);
        // Long enough to swing round to the side, but short enough that the return has not yet
        // begun to undo it.
        rig.Run(1.5f);
        Assert.True(cam.Transform.Position.X < -10f, $"camera swung to the bus's left: {cam.Transform.Position}");
        rig.Run(4f);
        Assert.InRange(cam.OrbitYaw, -2f, 2f);
        Assert.True(cam.Transform.Position.Z < -10f, "back behind the bus");

        cam.AutoReturn = false; // the showroom keeps the angle the player chose
        cam.SetOrbit(160f, 0.01f);
        rig.Run(6f);
        Assert.Equal(160f, cam.OrbitYaw, 3);
        cam.OnDrag(new Vector2(0, 1000));
        Assert.Equal(70f, cam.OrbitPitch); // clamped
    }

    [Fact]
    public void ADisabledCameraStandsStillAndTakesNoDrags()
    {
        var rig = new BusRig().Ready();
        var cam = CameraOn(rig);
        rig.Run(0.5f);
        Assert.Same(cam, FollowCamera.Active);
        cam.Enabled = false;
        Assert.Null(FollowCamera.Active);
        var parked = cam.Transform.Position;
        rig.Run(3f, () => rig.Vehicle.Throttle = 1f);
        Assert.True(rig.Position.Z > 3f);
        // The bus has moved over 3 m by now, so an unchanged position shows that the camera has
        // stopped following.
        Assert.Equal(parked, cam.Transform.Position);
        cam.OnDrag(new Vector2(300, 0));
        Assert.Equal(0f, cam.OrbitYaw);
    }

    [Fact]
    public void ATeleportedBusIsJumpedToAndALowOrbitStaysAboveTheRoad()
    {
        var rig = new BusRig();
        var cam = CameraOn(rig);
        rig.Run(0.5f);
        rig.Bus.Transform.Position = new Vector3(200, 0, 50); // placed at a level's start point
        rig.Bus.Transform.Rotation = MathUtil.Yaw(-90f);
        rig.World.Step(BusRig.Frame);
        // Yaw -90 faces the bus along -X, so behind it is +X: 200 plus the default distance of 12
        // gives 212. One frame must get there exactly, which easing would not.
        Assert.Equal(new Vector3(212, cam.Height, 50), cam.Transform.Position);

        cam.Distance = 30f;
        // At distance 30 a pitch of -10 would drop the camera about 5 m below level, so the
        // minimum height has to take over. With the automatic return left on, the pitch could ease
        // away before the check.
        cam.OrbitPitch = -10f;
        cam.AutoReturn = false;
        rig.Run(2f);
        Assert.Equal(cam.MinHeight, cam.Transform.Position.Y, 3);
    }
}

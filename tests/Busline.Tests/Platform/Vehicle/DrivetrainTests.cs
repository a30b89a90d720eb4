/*
 * Drives a simulated bus through its engine, gears, brakes, tyres and steering and checks the
 * motion against ranges a heavy vehicle should show. Each test makes its own BusRig, sets inputs
 * on the vehicle controller and runs the world for some seconds, often with a callback that
 * samples speed or heading or renews the input. Inputs stay as last set until something changes
 * them, so several tests depend on a throttle or brake left over from an earlier step. Speeds are
 * in km/h, positions in metres and headings in degrees.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

[Collection("World")]
public sealed class DrivetrainTests
{
    [Fact]
    public void WithTheEngineOffOrInNeutralFullThrottleMovesNothing()
    {
        var off = new BusRig();
        // Drive is selected here without Ready, so the stopped engine is the only thing holding
        // the bus. The second half turns it round: the bus is made ready, but in neutral.
        off.Gear.SetDirection(1);
        off.Vehicle.Throttle = 1f;
        off.Run(5f);
        Assert.True(off.Position.Length() < 0.001f, $"engine off: moved to {off.Position}");
        Assert.Equal(0f, off.Vehicle.SpeedKmh, 3);

        var neutral = new BusRig().Ready(direction: 0);
        neutral.Vehicle.Throttle = 1f;
        neutral.Run(5f);
        Assert.True(neutral.Position.Length() < 0.001f, $"neutral: moved to {neutral.Position}");
        Assert.Equal(0, neutral.Vehicle.CurrentGear);
    }

    [Fact]
    public void FullThrottleAcceleratesHeavilyThroughTheGearsUpToTheGovernedTopSpeed()
    {
        // A heading of 30 degrees makes the bus move along both x and z, so the direction check at
        // the end cannot pass by driving along one axis.
        var rig = new BusRig(yawDegrees: 30f).Ready();
        rig.Vehicle.Throttle = 1f;
        float t = 0, to50 = float.NaN, top = 0;
        var gears = new HashSet<int>();
        rig.Run(30f, () =>
        {
            t += BusRig.Frame;
            top = MathF.Max(top, rig.Vehicle.SpeedKmh);
            gears.Add(rig.Vehicle.CurrentGear);
            // NaN marks that 50 km/h has not been reached yet, so only the first crossing is
            // stored. If it never came, the range check below would fail on the NaN.
            if (float.IsNaN(to50) && rig.Vehicle.SpeedKmh >= 50f) to50 = t;
        });
        Assert.InRange(to50, 9f, 15f);
        Assert.InRange(rig.Vehicle.SpeedKmh, 80f, 105f);
        // The set drops repeats and the filter drops gear numbers of zero and below, so this
        // demands that all six forward gears were used and no seventh.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, gears.Where(g => g > 0).Order());

        rig.Run(60f, () => top = MathF.Max(top, rig.Vehicle.SpeedKmh));
        Assert.InRange(top, 97f, 101f);
        // Driven along its own heading: the speed is all forward.
        Assert.Equal(rig.Vehicle.SpeedKmh, rig.Vehicle.ForwardSpeedKmh, 1);
        // The bus started at the origin, so its position is also the direction it travelled. A dot
        // product above 0.999 allows a drift of about 2.5 degrees.
        var dir = Vector3.Normalize(rig.Position);
        Assert.True(Vector3.Dot(dir, rig.Bus.Transform.Forward) > 0.999f, "it drove straight ahead");
    }

    [Fact]
    public void FullBrakeFromFiftyStopsWithinAShortDistanceWithoutRollingBack()
    {
        var rig = new BusRig().Ready();
        rig.RunUntil(() => rig.Vehicle.SpeedKmh >= 50f, 20f, () => rig.Vehicle.Throttle = 1f);
        rig.Vehicle.Throttle = 0f;
        rig.Vehicle.Brake = 1f;
        float start = rig.Position.Z, lowest = float.MaxValue;
        float took = rig.RunUntil(() => rig.Vehicle.SpeedKmh < 0.1f, 6f, () => lowest = MathF.Min(lowest, rig.Vehicle.ForwardSpeedKmh));
        float distance = rig.Position.Z - start;
        // From 50 km/h, or 13.9 m/s, stopping in 10 to 22 m means a mean deceleration of roughly
        // 9.6 down to 4.4 m/s².
        Assert.InRange(distance, 10f, 22f);
        Assert.InRange(took, 1.5f, 3.5f);
        float stoppedAt = rig.Position.Z;
        rig.Run(2f);
        // The brake is still fully on during these two seconds, so any creep would come from the
        // brake force itself.
        Assert.Equal(stoppedAt, rig.Position.Z, 3);
        Assert.True(lowest > -0.1f, "the brake never pushed the bus backwards");
    }

    [Fact]
    public void ReverseDrivesBackwardsAndIsSlowerThanDrive()
    {
        var rev = new BusRig().Ready(direction: 2);
        rev.Vehicle.Throttle = 1f;
        float top = 0;
        rev.Run(20f, () => top = MathF.Max(top, rev.Vehicle.SpeedKmh));
        Assert.True(rev.Position.Z < -30f, $"reversed to {rev.Position}");
        // SpeedKmh stays positive in reverse, while ForwardSpeedKmh carries the sign. That is why
        // the top is taken from one and the direction from the other.
        Assert.InRange(top, 17f, 21f);
        Assert.True(rev.Vehicle.ForwardSpeedKmh < -15f);
        Assert.Equal(-1, rev.Vehicle.CurrentGear);

        // Selecting reverse while rolling forwards brakes first instead of driving backwards at once.
        var rolling = new BusRig().Ready();
        rolling.RunUntil(() => rolling.Vehicle.SpeedKmh >= 30f, 20f, () => rolling.Vehicle.Throttle = 1f);
        rolling.Gear.SetDirection(2);
        float peakBack = 0;
        // The throttle is still at 1 from the run-up, so once the bus has stopped it speeds up
        // backwards. The lower bound checks that the reverse speed limit holds here too.
        rolling.Run(6f, () => peakBack = MathF.Min(peakBack, rolling.Vehicle.ForwardSpeedKmh));
        Assert.True(rolling.Vehicle.ForwardSpeedKmh < -3f, "after stopping it reverses");
        Assert.True(peakBack > -21f);
    }

    [Fact]
    public void SteeringRightAtLowSpeedTurnsClockwiseOnATightCircle()
    {
        var rig = new BusRig().Ready();
        rig.Vehicle.Steer = 1f;
        // Six seconds with the wheel already over let the bus settle into its circle before
        // anything is measured.
        rig.Run(6f, () => rig.Cruise(10f));
        float startHeading = rig.Heading, turned = 0, path = 0, last = startHeading;
        var lastPos = rig.Position;
        rig.Run(10f, () =>
        {
            rig.Cruise(10f);
            // Summing wrapped differences keeps the count right when the heading passes its seam:
            // from 359 to 1 adds 2 degrees, not -358.
            turned += MathUtil.Wrap180(rig.Heading - last);
            last = rig.Heading;
            path += Vector3.Distance(rig.Position, lastPos);
            lastPos = rig.Position;
        });
        Assert.True(turned > 90f, $"heading grew by {turned} degrees (clockwise)");
        // Arc length over angle in radians gives the radius. At 10 km/h the bus covers about 28 m
        // in 10 s, so a 12 m circle turns it by some 133 degrees.
        float radius = path / (turned * MathUtil.Deg2Rad);
        Assert.InRange(radius, 10f, 14f);

        // At speed the same full lock gives a much wider arc.
        var fast = new BusRig().Ready();
        fast.RunUntil(() => fast.Vehicle.SpeedKmh >= 60f, 40f, () => fast.Vehicle.Throttle = 1f);
        fast.Vehicle.Steer = 1f;
        float fastTurn = 0, fastPath = 0, fastLast = fast.Heading;
        var fastPos = fast.Position;
        fast.Run(3f, () =>
        {
            fast.Cruise(60f);
            fastTurn += MathUtil.Wrap180(fast.Heading - fastLast);
            fastLast = fast.Heading;
            fastPath += Vector3.Distance(fast.Position, fastPos);
            fastPos = fast.Position;
        });
        // This check has to come first, because a turn of zero would make the radius below
        // infinite and let it pass.
        Assert.True(fastTurn > 0f);
        Assert.True(fastPath / (fastTurn * MathUtil.Deg2Rad) > 40f, "a fast bus turns in a wide arc");
    }

    [Fact]
    public void SidewaysSlipIsKilledByTheTyres()
    {
        var rig = new BusRig().Ready();
        rig.Body.Velocity = new Vector3(8f, 0, 0); // shoved sideways
        rig.Run(1f);
        Assert.True(rig.Vehicle.SpeedKmh < 0.5f, $"still sliding at {rig.Vehicle.SpeedKmh} km/h");
        // Unchecked, 8 m/s would carry the bus 8 m in this second.
        Assert.True(rig.Position.X < 6f, "the slide was stopped within a few metres");
    }

    [Fact]
    public void AKinematicBusIsNotPushedAndDrivesAgainWhenReleased()
    {
        var rig = new BusRig().Ready();
        rig.Body.IsKinematic = true;
        rig.Vehicle.Throttle = 1f;
        rig.Vehicle.Steer = 1f;
        rig.Run(3f);
        Assert.True(rig.Position.Length() < 0.001f, $"moved to {rig.Position}");
        Assert.Equal(0f, rig.Heading, 3);
        Assert.Equal(0f, rig.Vehicle.SpeedKmh);

        rig.Body.IsKinematic = false;
        rig.Vehicle.Steer = 0f;
        // The throttle was left at 1 while the body was kinematic, so releasing it is enough to
        // set off. Steer is zeroed so that the way shows in z alone.
        rig.Run(3f);
        Assert.True(rig.Position.Z > 2f);
    }

    [Fact]
    public void WheelsSteerAndSpinAndTheSteeringWheelTurnsWithTheInput()
    {
        var rig = new BusRig().Ready();
        var front = new GameObject(rig.World, "WheelFL", rig.Bus).Transform;
        var rear = new GameObject(rig.World, "WheelRL", rig.Bus).Transform;
        var wheel = new GameObject(rig.World, "SteeringWheel", rig.Bus).Transform;
        rig.Vehicle.FrontWheels.Add(front);
        rig.Vehicle.RearWheels.Add(rear);
        rig.Vehicle.SteeringWheel = wheel;
        rig.Vehicle.Steer = 0.3f; // a third of 270 degrees at the steering wheel
        rig.Run(1f, () => rig.Cruise(8f));

        // The front wheel's rolling axis (x) is turned right by the steering angle; the rear one's is not.
        var frontAxle = Vector3.Transform(Vector3.UnitX, front.LocalRotation);
        var rearAxle = Vector3.Transform(Vector3.UnitX, rear.LocalRotation);
        // A yaw of a degrees takes the x axis to (cos a, 0, -sin a), hence the minus sign. Spin
        // about the axle leaves this vector alone, so only the steering shows.
        float frontYaw = MathF.Atan2(-frontAxle.Z, frontAxle.X) * MathUtil.Rad2Deg;
        Assert.Equal(rig.Vehicle.SteerAngle, frontYaw, 1);
        Assert.InRange(rig.Vehicle.SteerAngle, 8.9f, 9.1f);
        Assert.Equal(1f, rearAxle.X, 3);
        Assert.NotEqual(Quaternion.Identity, rear.LocalRotation); // spinning about the axle
        // A right turn turns the steering wheel clockwise as the driver (looking along +z) sees it.
        var spoke = Vector3.Transform(Vector3.UnitY, wheel.LocalRotation);
        // 0.3 of 270 degrees is 81, which moves the top spoke to x = 0.99.
        Assert.True(spoke.X > 0.5f, $"top of the wheel moved right: {spoke}");
    }

    [Fact]
    public void BadInputsAreTamedAndABusWithoutABodyIsReportedOnce()
    {
        var rig = new BusRig().Ready();
        rig.Vehicle.Throttle = float.NaN;
        rig.Vehicle.Steer = 7f;
        rig.Vehicle.Brake = -2f;
        // NaN becomes 0, steer is held within -1 to 1 and the brake does not go below 0.
        Assert.Equal((0f, 1f, 0f), (rig.Vehicle.Throttle, rig.Vehicle.Steer, rig.Vehicle.Brake));

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var bare = new GameObject(rig.World, "Bare");
            var v = bare.AddComponent<VehicleController>();
            v.EngineRunning = true;
            v.Throttle = 1f;
            rig.Run(1f);
            Assert.Equal(0f, v.SpeedKmh);
            // The world ran for a whole second, so a single entry shows that the report is not
            // repeated each frame.
            Assert.Single(log.Entries, e => e.Message.Contains("Bare has no Rigidbody"));
        }
        finally
        {
            // The log is static, so a sink left in place would go on collecting during later
            // tests.
            Log.RemoveSink(log);
        }
    }
}

/*
 * Checks how a Rigidbody and its colliders move, turn, stop, teleport, and join or leave the
 * simulation. A test builds its own PhysicsScene, places objects, sets speeds or forces on the
 * body, runs frames of 1/60 s and then reads the pose back from the Transform or by a raycast. An
 * action given to Run or RunSeconds is called before each frame, not before each 50 Hz physics
 * step. The drawn pose trails the simulation slightly, so distances travelled are checked by
 * range, while a pose that must not change is compared exactly.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The PhysicsScene constructor clears
/// the static log sinks, so tests running side by side could disturb each other.
/// </summary>
[Collection("World")]
public sealed class BodyTests
{
    [Fact]
    public void KinematicBodyStopsDeadAndIgnoresForces()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 1.5f, 0));
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 0, 10);
        s.RunSeconds(0.5f);
        // 10 m/s for half a second is 5 m; the metre either way leaves room for the trailing pose.
        Assert.InRange(bus.Transform.Position.Z, 4f, 6f);
        Assert.Equal(1.5f, bus.Transform.Position.Y); // heights are for drawing and stay as set

        rb.IsKinematic = true;
        var stopped = bus.Transform.Position;
        // The push is repeated before every frame, so even one step that let force through to a
        // kinematic body would break the exact comparison below.
        s.RunSeconds(1f, () => rb.AddForce(new Vector3(0, 0, 50000)));
        Assert.Equal(stopped, bus.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(0f, rb.Speed);

        rb.IsKinematic = false;
        s.RunSeconds(1f);
        // Neither the 10 m/s from before the stop nor the forces pushed in while kinematic may be
        // released when the body turns dynamic again.
        Assert.Equal(stopped, bus.Transform.Position); // no stored speed comes back
        rb.Velocity = new Vector3(5, 0, 0);
        s.RunSeconds(1f);
        Assert.InRange(bus.Transform.Position.X, 4.5f, 5.5f);
    }

    [Theory]
    [InlineData(0f, 9.99f, 10.01f)]
    [InlineData(1f, 3.3f, 4.1f)]
    [InlineData(3f, 0.3f, 0.8f)]
    public void DragSlowsABody(float drag, float minSpeed, float maxSpeed)
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.Drag = drag;
        rb.Velocity = new Vector3(0, 0, 10);
        // Exponential decay gives 10 * e^-1, about 3.7 m/s, for drag 1 and 10 * e^-3, about 0.5
        // m/s, for drag 3. The ranges leave room for the error of stepping at 50 Hz.
        s.RunSeconds(1f);
        Assert.InRange(rb.Speed, minSpeed, maxSpeed);
    }

    [Fact]
    public void ForceAcceleratesByMassAndTimeScaleZeroFreezesEverything()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.Mass = 2000;
        // 4000 N on 2000 kg for one second: 2 m/s.
        s.RunSeconds(1f, () => rb.AddForce(new Vector3(4000 * 50f / 60f, 0, 0)));
        // The 50/60 factor is there because force is added 60 times a second but used up in 50
        // steps: 60 * 3333.3 N * 0.02 s = 4000 N s, which on 2000 kg is 2 m/s.
        Assert.InRange(rb.Velocity.X, 1.8f, 2.2f);

        s.World.TimeScale = 0;
        var at = bus.Transform.Position;
        s.RunSeconds(1f, () => rb.AddForce(new Vector3(100000, 0, 0)));
        // Exact equality also demands that the drawn pose stops at once instead of creeping on
        // towards the last simulated one.
        Assert.Equal(at, bus.Transform.Position);
    }

    [Fact]
    public void PositiveTurnRateTurnsRight()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.AngularDrag = 0;
        // Turn rates are in degrees per second, so one second at 90 makes a quarter turn. Angular
        // drag is zeroed first, or the rate would decay on the way.
        rb.AngularVelocity = 90;
        s.RunSeconds(1f);
        Assert.InRange(rb.AngularVelocity, 89.9f, 90.1f);
        var f = bus.Transform.Forward;
        // Forward swung from +z to +x: right, clockwise from above. The drawn pose trails the simulation by up to
        // one 50 Hz step (1.8 degrees at this rate).
        Assert.InRange(f.X, 0.99f, 1.01f);
        Assert.InRange(MathF.Abs(f.Y), 0f, 1e-4f);
        Assert.InRange(bus.Transform.EulerAngles.Y, 87.5f, 91f);

        var s2 = new PhysicsScene();
        var car = s2.Bus(Vector3.Zero);
        var rb2 = car.GetComponent<Rigidbody>()!;
        // Torque must have the same sign as the turn rate: a positive one also turns right. A
        // fresh scene keeps the first turn out of the reading.
        s2.RunSeconds(0.2f, () => rb2.AddTorque(5000));
        Assert.True(rb2.AngularVelocity > 1f);
        Assert.InRange(car.Transform.EulerAngles.Y, 0.01f, 90f);
    }

    [Fact]
    public void ForwardPushOnTheRightSideTurnsLeft()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(5, 0, 5));
        var rb = bus.GetComponent<Rigidbody>()!;
        // The point of attack is worked out anew each frame, 1 m along world x from the bus. It
        // stays on that side as the bus turns, because the offset is not rotated with it.
        s.RunSeconds(0.2f, () => rb.AddForceAtPosition(new Vector3(0, 0, 5000), bus.Transform.Position + new Vector3(1, 0, 0)));
        Assert.True(rb.AngularVelocity < -1f, $"turn rate {rb.AngularVelocity}");
        Assert.True(rb.Velocity.Z > 0.5f);
        // Wrapped to -180..180 so that a small left turn reads as, say, -10 and not 350.
        Assert.InRange(MathUtil.Wrap180(bus.Transform.EulerAngles.Y), -90f, -0.01f);
    }

    [Fact]
    public void TeleportingTheTransformMovesTheBodyAndItCarriesOnFromThere()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        // A few frames first, so that the body is already in the simulation and the jump has to
        // move an existing one.
        s.Run(5);
        bus.Transform.Position = new Vector3(100, 2, 50);
        bus.Transform.Rotation = MathUtil.Yaw(90);
        rb.Velocity = new Vector3(1, 0, 0);
        s.RunSeconds(1f);

        var p = bus.Transform.Position;
        Assert.InRange(p.X, 100.9f, 101.1f);
        // Physics works on the ground plane: the height set by the teleport survives untouched,
        // and the rays below at height 0 still find the bus standing at 2.
        Assert.Equal(2f, p.Y);
        Assert.InRange(p.Z, 49.99f, 50.01f);
        // Turned 90 degrees, the 4 m length lies along x (99 to 103): unturned it would end at x = 102.
        Assert.False(s.Physics.Raycast(new Vector3(103.5f, 0, 40), Vector3.UnitZ, 20, out _));
        Assert.True(s.Physics.Raycast(new Vector3(102.5f, 0, 40), Vector3.UnitZ, 20, out var hit));
        Assert.Same(bus, hit.Collider.GameObject);
        // The 2 m width now lies along z, from 49 to 51, so the ray from z = 40 meets the near
        // side after 9 m.
        Assert.InRange(hit.Distance, 8.9f, 9.1f);
    }

    [Fact]
    public void A_body_moved_before_its_colliders_are_attached_keeps_them_on_it()
    {
        // A scene starts with the bus's body made where the scene built it; its start point then moves it in
        // the same frame as its collider first joins the simulation.
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(-500, 0, -500));
        var rb = bus.GetComponent<Rigidbody>()!;
        bus.Transform.Position = new Vector3(100, 0, 10);
        s.Run(3);
        Assert.True(s.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, 20, out var hit));
        Assert.Same(bus, hit.Collider.GameObject);
        // The bus reaches 2 m ahead of its centre at z = 10, so the near face is at 8. A collider
        // left behind at the old place would not be hit here at all.
        Assert.InRange(hit.Distance, 7.9f, 8.1f);

        // The next move lands where it is asked, and the bus turns about its own middle.
        bus.Transform.Position = new Vector3(0, 0, 30);
        bus.Transform.Rotation = Quaternion.Identity;
        rb.AngularVelocity = 30;
        // Six frames at 30 degrees a second turn the bus by about 3 degrees. If its collider sat
        // off centre on the body, the turn would swing the position away from (0, 30).
        s.Run(6);
        var p = bus.Transform.Position;
        Assert.InRange(p.X, -0.01f, 0.01f);
        Assert.InRange(p.Z, 29.99f, 30.01f);
    }

    [Fact]
    public void DeactivatingAnObjectRemovesItsBodyAndReactivatingRestoresIt()
    {
        var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 0, 10), new Vector3(20, 3, 1), trigger: false);
        var bus = s.Bus(Vector3.Zero);
        s.Run(2);
        // The wall has no Rigidbody but still counts as a body.
        Assert.Equal(2, s.Physics.BodyCount);
        // The ray starts inside the bus and reports the wall, so a collider that contains the
        // start point is passed over.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, out var hit));
        Assert.Same(wall, hit.Collider.GameObject);

        wall.SetActive(false);
        // No frame is run between the switch and the count: deactivation has to take the body out
        // at once.
        Assert.Equal(1, s.Physics.BodyCount);
        Assert.False(s.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, 50, out _));
        var rb = bus.GetComponent<Rigidbody>()!;
        s.RunSeconds(2f, () => rb.Velocity = new Vector3(0, 0, 10));
        Assert.True(bus.Transform.Position.Z > 15, "the bus drives through where the wall was");
        Assert.Empty(PhysicsScene.EventsOf(bus));

        bus.SetActive(false);
        Assert.Equal(0, s.Physics.BodyCount);
        wall.SetActive(true);
        // Again no frame in between: the query must already see the reactivated wall.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, out _));
        Assert.Equal(1, s.Physics.BodyCount);
    }

    [Fact]
    public void ColliderAddedBeforeTheRigidbodyStillBelongsToIt()
    {
        var s = new PhysicsScene();
        var go = new GameObject(s.World, "Late");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(0, 0, 2);
        s.RunSeconds(1f);
        // One body, not two: the collider that came first must not keep a static body of its own
        // once the Rigidbody arrives.
        Assert.Equal(1, s.Physics.BodyCount);
        Assert.InRange(go.Transform.Position.Z, 1.9f, 2.1f);
    }

    [Fact]
    public void ChildColliderMovedOnItsBodyIsFoundWhereItNowIs()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var mirror = new GameObject(s.World, "Mirror", bus);
        mirror.AddComponent<SphereCollider>().Radius = 0.5f;
        s.Run(3);
        // Moved only after the collider has joined the body, so its shape has to be placed again
        // on a body that itself stays put.
        mirror.Transform.LocalPosition = new Vector3(10, 0, 0);
        s.Run(3);
        Assert.True(s.Physics.Raycast(new Vector3(10, 0, -20), Vector3.UnitZ, 40, out var hit));
        Assert.Same(mirror, hit.Collider.GameObject);
        // The circle covers x from 0 to 10, touching the bus (up to x = 1) and the mirror (from
        // 9.5). They share one body, yet the result lists colliders, hence 2.
        Assert.Equal(2, s.Physics.OverlapCircle(new Vector3(5, 0, 0), 5f).Count);
    }
}

/// <summary>
/// Frames at 60 Hz do not line up with steps at 50 Hz, so the drawn position is blended between
/// simulated ones. These tests check that the blend is even, and that it is dropped on a teleport.
/// </summary>
[Collection("World")]
public sealed class InterpolationTests
{
    [Fact]
    public void A_body_at_constant_speed_is_drawn_moving_evenly_at_sixty_frames_a_second()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 0, 12);
        // Lets the motion settle before the frames are measured one by one.
        s.RunSeconds(0.5f);
        var steps = new List<float>();
        float last = bus.Transform.Position.Z;
        for (int i = 0; i < 30; i++)
        {
            s.World.Step(1f / 60);
            steps.Add(bus.Transform.Position.Z - last);
            last = bus.Transform.Position.Z;
        }
        // 12 m/s at 60 frames a second is 0.2 m a frame; without interpolation frames alternate 0.24 and 0.
        Assert.All(steps, d => Assert.InRange(d, 0.19f, 0.21f));
    }

    [Fact]
    public void A_teleported_body_does_not_smear_back_across_the_jump()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 0, 10);
        s.RunSeconds(0.3f);
        bus.Transform.Position = new Vector3(500, 0, 500);
        for (int i = 0; i < 5; i++)
        {
            s.World.Step(1f / 60);
            // The speed is along z only, so x must read 500 from the first frame on. Blending from
            // the old pose would show some value between 0 and 500.
            Assert.InRange(bus.Transform.Position.X, 499.9f, 500.1f);
        }
    }
}

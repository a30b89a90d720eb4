/*
 * Checks when a solid contact is reported and what the report carries. Bodies are driven into a
 * wall or into each other by speed or force, and the ContactRecorder on either object logs a "hit"
 * for each collision that begins. A contact that lasts must stay at one entry; a new one needs the
 * bodies to part first.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

[Collection("World")]
public sealed class CollisionTests
{
    [Fact]
    public void PushingAgainstAWallBeginsOneCollisionUntilTheBodiesPartAndTouchAgain()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 0, 0));
        var rb = bus.GetComponent<Rigidbody>()!;
        var wall = s.Box("Wall", new Vector3(0, 0, 10), new Vector3(20, 3, 1), trigger: false, tag: "Parking_Fail");
        var busLog = bus.GetComponent<ContactRecorder>()!;
        rb.Velocity = new Vector3(0, 0, 8);

        // The front starts at z = 2 and the wall at 9.5, so 7.5 m at 8 m/s brings the hit after
        // about 0.94 s.
        s.RunSeconds(1.5f);
        Assert.Equal(new[] { "hit:Wall" }, busLog.Events);
        s.RunSeconds(3f, () => rb.AddForce(new Vector3(0, 0, 20000)));

        Assert.Equal(new[] { "hit:Wall" }, busLog.Events);
        Assert.Equal(new[] { "hit:Bus" }, PhysicsScene.EventsOf(wall));
        Assert.InRange(bus.Transform.Position.Z, 7f, 7.6f); // front face against the wall's near face at 9.5
        var hit = busLog.Collisions[0];
        Assert.Equal("Parking_Fail", hit.Tag);
        Assert.Same(wall.Transform, hit.Transform);
        Assert.InRange(hit.RelativeVelocity.Z, -8.5f, -7.5f); // the wall comes at the bus
        Assert.InRange(hit.Point.Z, 9f, 10f);

        // Backing off opens a gap, which ends the contact without logging anything; only then can
        // the next push count as a second hit.
        s.RunSeconds(1f, () => rb.Velocity = new Vector3(0, 0, -3));
        Assert.Single(busLog.Events);
        s.RunSeconds(3f, () => rb.AddForce(new Vector3(0, 0, 20000)));
        Assert.Equal(new[] { "hit:Wall", "hit:Wall" }, busLog.Events);
        Assert.Equal(new[] { "hit:Bus", "hit:Bus" }, PhysicsScene.EventsOf(wall));
    }

    [Fact]
    public void TwoBodiesCollideAndBothHearIt()
    {
        var s = new PhysicsScene();
        var a = s.Bus(new Vector3(0, 0, 0), "Bus");
        var b = s.Bus(new Vector3(0, 0, 10), "Car");
        b.Tag = "Traffic_Cars";
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 10);
        // The gap between the two is 6 m, closed in about 0.6 s.
        s.RunSeconds(1.5f);
        Assert.Equal(new[] { "hit:Car" }, PhysicsScene.EventsOf(a));
        Assert.Equal(new[] { "hit:Bus" }, PhysicsScene.EventsOf(b));
        Assert.True(b.GetComponent<Rigidbody>()!.Velocity.Z > 1f, "the struck car is pushed along");
    }
}

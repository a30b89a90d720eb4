/*
 * Checks that a kinematic body taken out of the broad phase because nothing is near still behaves
 * as if it were there. The tests wait until ParkedCount shows the car as parked, then query it,
 * move it by its transform or make it dynamic. They look at the recorded events to see that no
 * trigger or collision was missed.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

/// <summary>Kinematic bodies far from anything that can touch them leave the broad phase; nothing may notice.</summary>
[Collection("World")]
public sealed class ParkingTests
{
    /// <summary>
    /// Box alone gives a static object; the kinematic Rigidbody added here makes it a body that can
    /// be parked.
    /// </summary>
    private static GameObject Car(PhysicsScene s, string name, Vector3 at)
    {
        var car = s.Box(name, at, new Vector3(2, 2, 4), trigger: false, tag: "Traffic_Cars");
        car.AddComponent<Rigidbody>().IsKinematic = true;
        return car;
    }

    [Fact]
    public void A_far_kinematic_body_is_parked_yet_found_by_rays_overlaps_and_triggers_and_rejoins_before_a_hit()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var car = Car(s, "Car", new Vector3(300, 0, 0));
        var zone = s.Box("Zone", new Vector3(300, 0, 40), new Vector3(10, 3, 10), trigger: true);
        s.Run(20);
        Assert.Equal(1, s.Physics.ParkedCount);

        Assert.True(s.Physics.Raycast(new Vector3(300, 0, -20), Vector3.UnitZ, 50, out var hit));
        Assert.Same(car, hit.Collider.GameObject);
        Assert.Contains(s.Physics.OverlapCircle(new Vector3(301, 0, 0), 1), c => c.GameObject == car);

        // Driven by its transform into a trigger volume and out again, as traffic is.
        s.Run(60, () => car.Transform.Position += new Vector3(0, 0, 1));
        // At 1 m a frame the car has passed the zone (z 35 to 45) within the first 60 frames. The
        // further 40 take it to z = 100, far enough to be parked again.
        s.Run(40, () => car.Transform.Position += new Vector3(0, 0, 1));
        Assert.Equal(new[] { "enter:Car", "exit:Car" }, PhysicsScene.EventsOf(zone));
        Assert.Equal(1, s.Physics.ParkedCount);

        // Brought up to the bus: back in the broad phase in time for the collision.
        car.Transform.Position = new Vector3(0, 0, 60);
        s.Run(5);
        // 120 frames of half a metre bring the car from z = 60 onto the bus at the origin.
        s.Run(120, () => car.Transform.Position += new Vector3(0, 0, -0.5f));
        Assert.Equal(0, s.Physics.ParkedCount);
        Assert.Contains("hit:Car", PhysicsScene.EventsOf(bus));
    }

    [Fact]
    public void A_parked_body_made_dynamic_rejoins_at_once()
    {
        var s = new PhysicsScene();
        s.Bus(new Vector3(0, 0, -500));
        var car = Car(s, "Car", Vector3.Zero);
        var wall = s.Box("Wall", new Vector3(0, 0, 4), new Vector3(10, 3, 1), trigger: false);
        s.Run(20);
        Assert.Equal(1, s.Physics.ParkedCount);

        var body = car.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.Velocity = new Vector3(0, 0, 5);
        s.Run(1);
        Assert.Equal(0, s.Physics.ParkedCount);
        // The car's front is at z = 2 and the wall begins at 3.5: at 5 m/s the hit comes after 0.3
        // s.
        s.Run(60);
        Assert.Contains("hit:Car", PhysicsScene.EventsOf(wall));
        Assert.True(car.Transform.Position.Z < 3.5f, "the car went through the wall");
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

[Collection("World")]
public sealed class AllocationTests
{
    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        var rear = new GameObject(s.World, "Rear", bus);
        rear.Transform.LocalPosition = new Vector3(0, 0, -3);
        rear.AddComponent<SphereCollider>();
        // A heavy crate rather than a wall: the simulation's own continuous collision against static bodies
        // allocates a little per step, which is not ours to remove.
        var crate = s.Bus(new Vector3(0, 0, 4.2f), "Crate");
        crate.GetComponent<Rigidbody>()!.Mass = 1e6f;
        s.Box("Zone", new Vector3(0, 0, 0), new Vector3(10, 3, 10), trigger: true);
        for (int i = 0; i < 20; i++)
            s.Box("Block" + i, new Vector3(50 + i * 5, 0, 0), new Vector3(2, 3, 2), trigger: i % 2 == 0);
        var physics = s.Physics;
        // Pushing the crate while inside the zone: a live contact and a live overlap every step.
        void Step()
        {
            rb.AddForce(new Vector3(0, 0, 5000));
            rb.AddTorque(1);
            physics.FixedStep(World.FixedDeltaTime);
        }
        for (int i = 0; i < 100; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, physics.ContactCount); // bus-crate, bus-zone, crate-zone
        Assert.Equal(0L, allocated);
    }
}

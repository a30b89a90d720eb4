using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

/// <summary>The continuous collision check runs only in steps where something is within a dynamic body's reach,
/// so a fast body still cannot pass through a thin wall, while a body beside a wall allocates nothing.</summary>
[Collection("World")]
public sealed class ContinuousTests
{
    [Fact]
    public void AFastBallStopsAtAThinWallInsteadOfPassingThrough()
    {
        var s = new PhysicsScene();
        var ball = new GameObject(s.World, "Ball");
        ball.AddComponent<Rigidbody>().Velocity = new Vector3(0, 0, 80);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<ContactRecorder>();
        // 80 m/s covers 1.6 m a step: without the check the 40 cm ball jumps the 10 cm wall between two steps.
        s.Box("Wall", new Vector3(0, 0, 15.3f), new Vector3(20, 3, 0.1f), trigger: false);
        for (int i = 0; i < 30; i++) s.Physics.FixedStep(World.FixedDeltaTime);

        Assert.True(ball.Transform.Position.Z < 15.3f, $"the ball ended at z {ball.Transform.Position.Z}, past the wall");
        Assert.Contains("hit:Wall", PhysicsScene.EventsOf(ball));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void ABodyBesideAWallItDoesNotTouchAllocatesNothing(float speed)
    {
        var s = new PhysicsScene();
        var bus = s.Bus(Vector3.Zero);
        var rb = bus.GetComponent<Rigidbody>()!;
        // 15 cm from the body's side: close enough for the simulation to keep a contact between the two (their
        // boxes overlap), farther than the body goes in a step.
        s.Box("Kerb", new Vector3(1.3f, 0, 0), new Vector3(0.3f, 0.2f, 60), trigger: false);
        var physics = s.Physics;
        void Step()
        {
            rb.Velocity = new Vector3(0, 0, speed);
            physics.FixedStep(World.FixedDeltaTime);
        }
        for (int i = 0; i < 50; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(HasSimulationContact(physics), "the simulation keeps no contact between the body and the kerb");
        Assert.Equal(0, physics.ContactCount);
        Assert.Equal(0L, allocated);
        Assert.False(physics.ContinuousChecked);
    }

    private static bool HasSimulationContact(PhysicsSystem physics)
    {
        var head = physics.Simulation.ContactList;
        return head.Next != null && head.Next != head;
    }
}

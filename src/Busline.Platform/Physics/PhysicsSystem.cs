namespace Busline.Platform;

/// <summary>The world's physics: bodies and colliders on the ground plane, stepped at 50 Hz.</summary>
public sealed partial class PhysicsSystem : IWorldSystem
{
    /// <summary>The physics system of a world (created on first use).</summary>
    public static PhysicsSystem Of(World world)
    {
        var s = world.GetSystem<PhysicsSystem>();
        if (s != null) return s;
        s = new PhysicsSystem(world);
        world.AddSystem(s);
        return s;
    }

    private readonly World world;

    private PhysicsSystem(World world) => this.world = world;

    internal void Add(Collider c) { }
    internal void Remove(Collider c) { }
    internal void Add(Rigidbody b) { }
    internal void Remove(Rigidbody b) { }
}

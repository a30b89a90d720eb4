namespace Busline.Platform;

/// <summary>An engine service that a world makes for itself on first use (<see cref="World.GetOrAddSystem{T}"/>):
/// state that belongs to one world lives in it, never in a process-wide static, so a dropped world can be
/// collected with everything it registered.</summary>
public interface IWorldService<TSelf> : IWorldSystem where TSelf : class, IWorldService<TSelf>
{
    /// <summary>Makes the service for <paramref name="world"/> (called once per world).</summary>
    static abstract TSelf Create(World world);
}

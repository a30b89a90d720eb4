using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>The red-phase walls of a world's traffic lights, so traffic can look for an active one ahead without
/// searching the scene. Each light adds its wall when it starts; a scene load forgets them all.</summary>
public sealed class RedPhaseWalls : IWorldService<RedPhaseWalls>
{
    private readonly List<GameObject> walls = new();

    private RedPhaseWalls()
    {
    }

    static RedPhaseWalls IWorldService<RedPhaseWalls>.Create(World world) => new();

    /// <summary>Every wall known, active or not.</summary>
    public IReadOnlyList<GameObject> All => walls;

    /// <summary>Adds a wall once.</summary>
    public void Add(GameObject wall)
    {
        if (!walls.Contains(wall)) walls.Add(wall);
    }

    void IWorldSystem.SceneUnloading() => walls.Clear();
}

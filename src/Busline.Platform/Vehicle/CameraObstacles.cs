using System.Numerics;

namespace Busline.Platform;

/// <summary>The world's scenery that is solid to cameras: the grids of every active <see cref="SolidToCamera"/>.
/// A world without any has none, and every line of sight is clear.</summary>
public sealed class CameraObstacles : IWorldSystem
{
    private readonly List<SolidToCamera> sets = new();

    /// <summary>The world's obstacles, created and added to the world on first use.</summary>
    public static CameraObstacles Of(World world)
    {
        var existing = world.GetSystem<CameraObstacles>();
        if (existing != null) return existing;
        var created = new CameraObstacles();
        world.AddSystem(created);
        return created;
    }

    /// <summary>True when some active scenery is solid to cameras.</summary>
    public bool Any => sets.Count > 0;

    internal void Add(SolidToCamera set)
    {
        if (!sets.Contains(set)) sets.Add(set);
    }

    internal void Remove(SolidToCamera set) => sets.Remove(set);

    /// <summary>As <see cref="CameraObstacleGrid.Holds(Vector3, float, Predicate{CameraObstacle})"/>, over every active grid.</summary>
    public bool Holds(Vector3 point, float radius, Predicate<CameraObstacle>? which = null)
    {
        for (int i = 0; i < sets.Count; i++)
            if (sets[i].Grid?.Holds(point, radius, which) == true) return true;
        return false;
    }

    /// <summary>As <see cref="CameraObstacleGrid.Cast"/>, over every active grid: the first contact of a sphere of
    /// <paramref name="radius"/> moving from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Cast(Vector3 from, Vector3 to, float radius, out float fraction)
    {
        fraction = 1f;
        bool hit = false;
        for (int i = 0; i < sets.Count; i++)
        {
            var grid = sets[i].Grid;
            if (grid != null && grid.Cast(from, to, radius, out float f) && f < fraction)
            {
                fraction = f;
                hit = true;
            }
        }
        return hit;
    }
}

namespace Busline.Game.Content;

/// <summary>Drawing layers of the driving scene: the minimap camera draws only the ground and its own markers,
/// the driver's cameras draw everything but the minimap markers.</summary>
public static class SceneLayers
{
    /// <summary>Ordinary objects.</summary>
    public const int Default = 0;

    /// <summary>Ground, roads and the parking ground: seen by every camera.</summary>
    public const int Ground = 8;

    /// <summary>Markers drawn only on the minimap (the bus arrow, later the route line).</summary>
    public const int Minimap = 9;

    /// <summary>Culling mask of the minimap camera.</summary>
    public const int MinimapMask = (1 << Ground) | (1 << Minimap);

    /// <summary>Culling mask of the driver's cameras: all layers but the minimap markers.</summary>
    public const int DriverMask = ~(1 << Minimap);
}

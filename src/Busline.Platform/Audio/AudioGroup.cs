namespace Busline.Platform;

/// <summary>The player's volume that a sound follows besides the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Everything that is not music: the bus, the road, the city, the interface.</summary>
    Effects,

    /// <summary>Music.</summary>
    Music,
}

namespace Busline.Platform;

/// <summary>The current world's master volume and pause; the state belongs to the world
/// (<see cref="AudioRegistry"/>), so a new world starts at full volume, not paused.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1 (clamped; NaN is 0).</summary>
    public static float Volume
    {
        get => World.Current.GetOrAddSystem<AudioRegistry>().Volume;
        set => World.Current.GetOrAddSystem<AudioRegistry>().Volume = value;
    }

    /// <summary>True holds every source where it is: nothing is heard and no clip advances.</summary>
    public static bool Pause
    {
        get => World.Current.GetOrAddSystem<AudioRegistry>().Paused;
        set => World.Current.GetOrAddSystem<AudioRegistry>().Paused = value;
    }
}

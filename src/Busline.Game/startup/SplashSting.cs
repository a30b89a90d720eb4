using Busline.Platform;

namespace Busline.Game.Startup;

/// <summary>Plays the splash screen's sting once, as soon as the sounds can be heard (they are made while the game
/// starts), so it is heard whole; a game that has not got its sounds within <see cref="Latest"/> seconds (or has no
/// sound at all) plays it then.</summary>
public sealed class SplashSting : Component
{
    /// <summary>Real seconds after the splash appears at the latest.</summary>
    public const float Latest = 2f;

    /// <summary>Real seconds after the sounds are ready: the badge has settled.</summary>
    public const float AfterReady = 0.15f;

    private double shownAt = -1, readyAt = -1;

    /// <summary>The sting.</summary>
    public AudioSource? Source;

    protected override void Update()
    {
        if (Source == null || Source.PlayCount > 0) return;
        double now = World.RealTime;
        if (shownAt < 0) shownAt = now;
        if (readyAt < 0 && World.GetOrAddSystem<AudioRegistry>().HostReady) readyAt = now;
        if ((readyAt >= 0 && now - readyAt >= AfterReady) || now - shownAt >= Latest) Source.Play();
    }
}

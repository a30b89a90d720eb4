using Busline.Platform;

namespace Busline.Game.Startup;

/// <summary>Plays the splash screen's sting once, a moment after the badge shows: the sounds are made while the
/// game starts, and the moment lets them be ready so the sting is heard whole.</summary>
public sealed class SplashSting : Component
{
    /// <summary>Real seconds after the splash appears.</summary>
    public const float Delay = 0.7f;

    private double shownAt = -1;

    /// <summary>The sting.</summary>
    public AudioSource? Source;

    protected override void Update()
    {
        if (Source == null) return;
        if (shownAt < 0) shownAt = World.RealTime;
        if (World.RealTime - shownAt < Delay || Source.PlayCount > 0) return;
        Source.Play();
    }
}

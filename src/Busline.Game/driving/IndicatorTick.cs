using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Keeps the indicator sound in step with the lamps: while it plays, it starts its tick-tock again at
/// every new flash of the vehicle's flasher, so the tick comes as the lamps light.</summary>
public sealed class IndicatorTick : Component
{
    private float lastPhase = float.MaxValue;

    /// <summary>The indicator sound (the level controller plays and stops it).</summary>
    public AudioSource? Source;

    /// <summary>The bus, whose flasher is the clock.</summary>
    public VehicleController? Vehicle;

    protected override void LateUpdate()
    {
        if (Source == null || Vehicle == null) return;
        float phase = Vehicle.IndicatorFlashPhase;
        // A phase that went back means a new flash began this frame (the cycle wrapped, or a switch restarted it).
        bool newFlash = phase < lastPhase;
        lastPhase = phase;
        if (newFlash && Source.IsPlaying && !AudioListener.Pause) Source.Play();
    }
}

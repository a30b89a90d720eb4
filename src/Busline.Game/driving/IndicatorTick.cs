using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Keeps the indicator sound in step with the lamps: while it plays, it starts its tick-tock again at
/// every new flash of the vehicle's flasher, so the tick comes as the lamps light. The relay is heard on the side
/// that signals: left of the driver for the left indicator, right for the right, in the middle for the hazards.</summary>
public sealed class IndicatorTick : Component
{
    /// <summary>Where the hazards' tick comes from (bus-local): the middle of the dashboard.</summary>
    public static readonly Vector3 Centre = new(-0.4f, 1.9f, 5.4f);

    /// <summary>Metres either side of the driver (who sits left of the middle) the left and right ticks come from.</summary>
    public const float Side = 0.9f;

    private float lastPhase = float.MaxValue;

    /// <summary>The indicator sound (the level controller plays and stops it).</summary>
    public AudioSource? Source;

    /// <summary>The bus, whose flasher is the clock.</summary>
    public VehicleController? Vehicle;

    /// <summary>Where the tick of an indicator state comes from, bus-local (1 right, 2 left, else the middle).</summary>
    public static Vector3 PlaceFor(int state) => state switch
    {
        1 => new Vector3(-0.7f + Side, Centre.Y, Centre.Z),
        2 => new Vector3(-0.7f - Side, Centre.Y, Centre.Z),
        _ => Centre,
    };

    protected override void LateUpdate()
    {
        if (Source == null || Vehicle == null) return;
        if (Source.Transform.Parent != null) Source.Transform.LocalPosition = PlaceFor(Vehicle.IndicatorState);
        float phase = Vehicle.IndicatorFlashPhase;
        // A phase that went back means a new flash began this frame (the cycle wrapped, or a switch restarted it).
        bool newFlash = phase < lastPhase;
        lastPhase = phase;
        if (newFlash && Source.IsPlaying && !AudioListener.Pause) Source.Play();
    }
}

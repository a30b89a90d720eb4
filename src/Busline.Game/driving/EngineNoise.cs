using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Raises the engine sound's pitch with the bus's speed.</summary>
public sealed class EngineNoise : Component
{
    /// <summary>The engine loop.</summary>
    public AudioSource? Source;

    /// <summary>The bus.</summary>
    public VehicleController? Vehicle;

    protected override void LateUpdate()
    {
        if (Source == null || Vehicle == null) return;
        Source.Pitch = 0.75f + Math.Clamp(Vehicle.SpeedKmh, 0, 100) / 70f;
    }
}

using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>A traffic car heard from where it is: its engine note rises with its speed and falls quiet as it
/// waits; the mixer places it by the camera (louder close by, to its side, higher coming and lower going, so a
/// passing car swells and drops).</summary>
public sealed class CarNoise : Component
{
    /// <summary>The car's engine, a looping spatial source on the car.</summary>
    public AudioSource? Source;

    /// <summary>The car.</summary>
    public TrafficCar? Car;

    /// <summary>The car's own pitch at cruising speed, so no two cars sound alike.</summary>
    public float Tone = 1f;

    protected override void Start()
    {
        if (Source == null) return;
        Source.Loop = true;
        Source.Play();
    }

    protected override void LateUpdate()
    {
        if (Source == null || Car == null) return;
        float share = Math.Clamp(Car.Speed / MathF.Max(1f, Car.Cruise), 0f, 1.3f);
        Source.Pitch = Tone * (0.7f + 0.4f * share);
        Source.Volume = 0.22f + 0.45f * MathF.Min(1f, share);
    }
}

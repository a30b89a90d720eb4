using System.Numerics;

namespace Busline.Platform;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    /// <summary>World position in metres.</summary>
    public Vector3 Position;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Current size (diameter in metres).</summary>
    public float Size;

    /// <summary>Current colour.</summary>
    public Color Color;

    /// <summary>Game seconds since the particle was emitted.</summary>
    public float Age;

    /// <summary>Game seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

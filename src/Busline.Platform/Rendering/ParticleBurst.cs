namespace Busline.Platform;

/// <summary>A number of particles emitted at once, <paramref name="Time"/> game seconds into each cycle of a
/// playing <see cref="ParticleSystem"/>.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

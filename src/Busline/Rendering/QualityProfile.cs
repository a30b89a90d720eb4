namespace Busline.Desktop.Rendering;

/// <summary>
/// What one quality level costs: the fraction of the window's resolution the 3D view is drawn at, whether it is
/// drawn straight into the multisampled window (antialiased), how far moving objects and small scenery are drawn
/// (fractions of the camera's far clip), and the share of particles drawn.
/// </summary>
public sealed record QualityProfile(int Level, float RenderScale, bool Antialiased, float DetailDistance, float SmallObjectDistance, float ParticleShare)
{
    /// <summary>Objects whose bounding radius is below this many metres count as small scenery.</summary>
    public const float SmallRadius = 1.5f;

    /// <summary>The profile of a quality level (clamped to 0..2).</summary>
    public static QualityProfile For(int level) => Math.Clamp(level, 0, 2) switch
    {
        0 => new QualityProfile(0, 0.55f, false, 0.5f, 0.25f, 0.35f),
        1 => new QualityProfile(1, 0.8f, false, 0.75f, 0.5f, 0.65f),
        _ => new QualityProfile(2, 1f, true, 1f, 1f, 1f),
    };
}

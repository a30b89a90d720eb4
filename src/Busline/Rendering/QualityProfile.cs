namespace Busline.Desktop.Rendering;

/// <summary>
/// What one quality level costs: the fraction of the window's resolution the 3D view is drawn at, whether the
/// window is multisampled (antialiased), how far the view reaches (a fraction of the camera's far clip; the fog
/// ends there, so nothing pops), the on-screen size in pixels below which a moving or unmerged object is skipped,
/// the share of particles drawn, and whether textures blend two mipmap levels (trilinear) or take the nearest.
/// </summary>
public sealed record QualityProfile(int Level, float RenderScale, bool Antialiased, float DetailDistance, float SmallObjectPixels, float ParticleShare, bool Trilinear)
{
    // Medium draws the view at the window's own size: under a software rasteriser, drawing at 80 % into a texture
    // and stretching that over the window cost more than the pixels it saved (the HUD's first draw also had to
    // wait for the whole view). Low still saves most of the pixels, which is what a machine with few cores needs.
    private static readonly QualityProfile[] Levels =
    [
        new(0, 0.55f, false, 0.5f, 2f, 0.35f, false),
        new(1, 1f, false, 0.75f, 1.5f, 0.65f, false),
        new(2, 1f, true, 1f, 0.75f, 1f, true),
    ];

    /// <summary>The profile of a quality level (clamped to 0..2); the same object every time.</summary>
    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, 2)];
}

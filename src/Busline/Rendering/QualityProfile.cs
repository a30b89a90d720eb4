namespace Busline.Desktop.Rendering;

/// <summary>
/// What one quality level costs: the fraction of the window's resolution the 3D view is drawn at, whether the
/// window is multisampled (antialiased), how far the view reaches (a fraction of the camera's far clip; the fog
/// ends there, so nothing pops), the on-screen size in pixels below which a moving or unmerged object is skipped,
/// the share of particles drawn, whether textures blend two mipmap levels (trilinear) or take the nearest; and the
/// light and shadow: how far from the camera soft ground shadows are drawn and how round their outlines are, the
/// sun's shadow map (texels across, 0 for none, and the metres either side of its middle it covers), and how many
/// point and spot lights (lamps, headlights) light the view at once.
/// </summary>
public sealed record QualityProfile(int Level, float RenderScale, bool Antialiased, float DetailDistance, float SmallObjectPixels, float ParticleShare, bool Trilinear)
{
    /// <summary>Metres from the camera within which ground shadows are drawn.</summary>
    public float ShadowReach { get; init; }

    /// <summary>Corners of a round ground shadow's outline near the camera.</summary>
    public int ShadowSegments { get; init; }

    /// <summary>Texels across the sun's shadow map; 0 draws none (the ground shadows then reach away from the sun).</summary>
    public int ShadowMapSize { get; init; }

    /// <summary>Metres either side of the shadow map's middle.</summary>
    public float ShadowMapHalfSize { get; init; }

    /// <summary>The most point and spot lights drawn at once.</summary>
    public int MaxLights { get; init; }

    // Medium draws the view at the window's own size: under a software rasteriser, drawing at 80 % into a texture
    // and stretching that over the window cost more than the pixels it saved (the HUD's first draw also had to
    // wait for the whole view). Low still saves most of the pixels, which is what a machine with few cores needs.
    // Every light a draw takes costs every pixel it shades (about 10 ms of processor time a frame each at medium):
    // low and medium light none per pixel and keep the painted pools and headlight throw; high lights four.
    private static readonly QualityProfile[] Levels =
    [
        new(0, 0.55f, false, 0.5f, 2f, 0.35f, false) { ShadowReach = 55, ShadowSegments = 8, MaxLights = 0 },
        new(1, 1f, false, 0.75f, 1.5f, 0.65f, false) { ShadowReach = 85, ShadowSegments = 10, MaxLights = 0 },
        new(2, 1f, true, 1f, 0.75f, 1f, true) { ShadowReach = 110, ShadowSegments = 12, ShadowMapSize = 2048, ShadowMapHalfSize = 70, MaxLights = 4 },
    ];

    /// <summary>The profile of a quality level (clamped to 0..2); the same object every time.</summary>
    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, 2)];
}

using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// A sky drawn behind everything by a camera that clears with the sky: a vertical gradient from
/// <see cref="GroundColor"/> below the horizon through <see cref="HorizonColor"/> to <see cref="TopColor"/>, a sun
/// disc (the moon at night) towards <see cref="SunDirection"/>, and stars when <see cref="IsNight"/>.
/// </summary>
public sealed class SkyMaterial : Material
{
    private Color topColor = new(0.25f, 0.5f, 0.9f);
    private Color horizonColor = new(0.75f, 0.85f, 0.95f);
    private Color groundColor = new(0.35f, 0.35f, 0.33f);
    private Color sunColor = new(1f, 0.95f, 0.8f);
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(0.3f, 0.6f, 0.5f));
    private float sunSize = 0.04f;
    private bool isNight;

    /// <summary>Creates a day sky.</summary>
    public SkyMaterial(string name = "Sky") : base(name) => Unlit = true;

    private SkyMaterial(SkyMaterial source) : base(source)
    {
        topColor = source.topColor;
        horizonColor = source.horizonColor;
        groundColor = source.groundColor;
        sunColor = source.sunColor;
        sunDirection = source.sunDirection;
        sunSize = source.sunSize;
        isNight = source.isNight;
    }

    /// <summary>Colour straight up.</summary>
    public Color TopColor { get => topColor; set => Set(ref topColor, value); }

    /// <summary>Colour at the horizon.</summary>
    public Color HorizonColor { get => horizonColor; set => Set(ref horizonColor, value); }

    /// <summary>Colour below the horizon.</summary>
    public Color GroundColor { get => groundColor; set => Set(ref groundColor, value); }

    /// <summary>Colour of the sun (or moon) disc.</summary>
    public Color SunColor { get => sunColor; set => Set(ref sunColor, value); }

    /// <summary>Unit direction from the viewer towards the sun (or moon); a zero vector is stored as straight up.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set => Set(ref sunDirection, value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitY);
    }

    /// <summary>Angular radius of the disc in radians (clamped to 0..0.5).</summary>
    public float SunSize { get => sunSize; set => Set(ref sunSize, Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 0.5f)); }

    /// <summary>True draws stars and a moon instead of the sun.</summary>
    public bool IsNight { get => isNight; set => Set(ref isNight, value); }

    /// <inheritdoc/>
    public override Material Clone() => new SkyMaterial(this);
}

namespace Busline.Platform;

/// <summary>The lighting environment of one world, read and written through <see cref="RenderSettings"/>: sky,
/// ambient light and fog. It lasts as long as its world; scene builders set what their scene needs.</summary>
public sealed class RenderEnvironment
{
    private float ambientIntensity = 1f;
    private float fogStart;
    private float fogEnd;

    /// <summary>The sky drawn by cameras that clear with the sky; null clears with the camera's colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Multiplier of the ambient colour (day about 1, night lower); negative or NaN is stored as 0.</summary>
    public float AmbientIntensity
    {
        get => ambientIntensity;
        set => ambientIntensity = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>Light that reaches every surface regardless of the directional light.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.5f);

    /// <summary>True mixes far surfaces towards <see cref="FogColor"/>.</summary>
    public bool FogEnabled { get; set; }

    /// <summary>The colour distant surfaces fade to.</summary>
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.85f);

    /// <summary>Distance in metres where fog begins; 0 lets the host pick a fraction of the far clip.</summary>
    public float FogStart { get => fogStart; set => fogStart = float.IsNaN(value) || value < 0 ? 0 : value; }

    /// <summary>Distance in metres where fog is complete; 0 means the camera's far clip distance.</summary>
    public float FogEnd { get => fogEnd; set => fogEnd = float.IsNaN(value) || value < 0 ? 0 : value; }
}

using Busline.Game.Content;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// Dresses the showroom set for the sky it is under: after dark the ambient light is lower and the buildings show
/// their night facades with lit windows; by day, the day facades and full ambient light. It looks at the sky once
/// per frame and acts only when the sky changes.
/// </summary>
public sealed class ShowroomLighting : Component
{
    /// <summary>The set's facade materials with the facade design each wears.</summary>
    public List<(Material Material, int Variant)> Facades = new();

    /// <summary>Ambient intensity by day.</summary>
    public float DayAmbient = 1f;

    /// <summary>Ambient intensity at night.</summary>
    public float NightAmbient = 0.72f;

    private Material? seenSky;
    private bool applied;

    protected override void LateUpdate()
    {
        var sky = RenderSettings.Skybox;
        if (applied && ReferenceEquals(sky, seenSky)) return;
        applied = true;
        seenSky = sky;
        bool night = NightLights.SkyIsNight;
        RenderSettings.AmbientIntensity = night ? NightAmbient : DayAmbient;
        foreach (var (material, variant) in Facades) material.MainTexture = TextureLibrary.Facade(variant, night);
    }
}

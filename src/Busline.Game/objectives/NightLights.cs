using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>
/// Shows the night glow of the street (lamp light pools and halos, lit windows) only while the sky is a night sky,
/// and lights the lamp heads with it. The level controller picks the sky in its own start, so the first check
/// happens in the first late update; after that a reference comparison per frame notices a change of sky.
/// </summary>
public sealed class NightLights : Component
{
    /// <summary>The objects that appear after dark.</summary>
    public List<GameObject> Glow = new();

    private Material? seenSky;
    private bool checkedOnce;

    /// <summary>True when the world's sky is a night sky.</summary>
    public static bool SkyIsNight => RenderSettings.Skybox is SkyMaterial { IsNight: true };

    protected override void LateUpdate()
    {
        var sky = RenderSettings.Skybox;
        if (checkedOnce && ReferenceEquals(sky, seenSky)) return;
        checkedOnce = true;
        seenSky = sky;
        Apply(SkyIsNight);
    }

    /// <summary>Switches the glow objects and the shared lamp materials to night or day.</summary>
    public void Apply(bool night)
    {
        SceneMaterials.ApplyTimeOfDay(night);
        foreach (var go in Glow)
            if (go.ActiveSelf != night) go.SetActive(night);
    }
}

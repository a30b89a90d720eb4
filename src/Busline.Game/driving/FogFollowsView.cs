using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Lays the fog towards the far clip distance of the camera it sits on, in the colour of the sky's
/// horizon, so the far edge of the drawn world fades instead of cutting off.</summary>
public sealed class FogFollowsView : Component
{
    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || !cam.IsActiveAndEnabled) return;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogEnd = cam.FarClip * 0.98f;
        RenderSettings.FogStart = cam.FarClip * 0.45f;
        if (RenderSettings.Skybox is SkyMaterial sky) RenderSettings.FogColor = sky.HorizonColor;
    }
}

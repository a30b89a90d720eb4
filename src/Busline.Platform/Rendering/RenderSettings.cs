namespace Busline.Platform;

/// <summary>The current world's lighting environment (sky, ambient light, fog). The state belongs to the world
/// (<see cref="RenderRegistry.Environment"/>), so a new world starts from the defaults.</summary>
public static class RenderSettings
{
    private static RenderEnvironment Env => World.Current.GetOrAddSystem<RenderRegistry>().Environment;

    /// <summary>The sky material, or null.</summary>
    public static Material? Skybox { get => Env.Skybox; set => Env.Skybox = value; }

    /// <summary>Ambient multiplier, 1 by default.</summary>
    public static float AmbientIntensity { get => Env.AmbientIntensity; set => Env.AmbientIntensity = value; }

    /// <summary>Ambient colour.</summary>
    public static Color AmbientColor { get => Env.AmbientColor; set => Env.AmbientColor = value; }

    /// <summary>Fog colour.</summary>
    public static Color FogColor { get => Env.FogColor; set => Env.FogColor = value; }

    /// <summary>Whether fog is drawn.</summary>
    public static bool FogEnabled { get => Env.FogEnabled; set => Env.FogEnabled = value; }

    /// <summary>Fog start distance in metres (0: the host's default).</summary>
    public static float FogStart { get => Env.FogStart; set => Env.FogStart = value; }

    /// <summary>Fog end distance in metres (0: the camera's far clip).</summary>
    public static float FogEnd { get => Env.FogEnd; set => Env.FogEnd = value; }
}

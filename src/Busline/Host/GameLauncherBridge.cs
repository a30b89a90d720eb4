using Busline.Game;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>The game's entry points the host uses: registering the scenes and starting a level directly.</summary>
public static class GameLauncherBridge
{
    /// <summary>Registers the game's scenes with the world.</summary>
    public static void RegisterScenes(World world) => GameLauncher.RegisterScenes(world);

    /// <summary>Starts a level: mode number, level number, time of day (1 day, 2 night), autopilot. False when
    /// the level's scene failed to build (the reason is in the log).</summary>
    public static bool Play(World world, int mode, int level, int skybox, bool autopilot) =>
        GameLauncher.Play(world, mode, level, skybox, autopilot) != null;
}

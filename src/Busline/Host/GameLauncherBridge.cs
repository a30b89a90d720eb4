using System.Reflection;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>
/// Reaches the game's launcher, Busline.Game.GameLauncher, which registers the scenes and starts a level. It is
/// looked up at run time so this host builds and runs (showing the gallery) while the game's scenes are not
/// yet part of the build.
/// </summary>
public sealed class GameLauncherBridge
{
    private readonly MethodInfo? register;
    private readonly MethodInfo? play;

    public GameLauncherBridge()
    {
        var type = typeof(Busline.Game.GameStatics).Assembly.GetType("Busline.Game.GameLauncher");
        register = type?.GetMethod("RegisterScenes", BindingFlags.Public | BindingFlags.Static, [typeof(World)]);
        play = type?.GetMethod("Play", BindingFlags.Public | BindingFlags.Static,
            [typeof(World), typeof(int), typeof(int), typeof(int), typeof(bool)]);
    }

    /// <summary>True when the game registers its scenes.</summary>
    public bool CanRegister => register != null;

    /// <summary>True when the game can start a level directly.</summary>
    public bool CanPlay => play != null;

    /// <summary>Registers the game's scenes with the world.</summary>
    public void RegisterScenes(World world) => Invoke(register, world);

    /// <summary>Starts a level: mode number, level number, time of day (0 day, 1 night), autopilot.</summary>
    public void Play(World world, int mode, int level, int skybox, bool autopilot) =>
        Invoke(play, world, mode, level, skybox, autopilot);

    private static void Invoke(MethodInfo? method, params object[] args)
    {
        if (method == null) return;
        try
        {
            method.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

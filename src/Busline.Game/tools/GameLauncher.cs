using Busline.Game.Ads;
using Busline.Game.Data;
using Busline.Game.Driving;
using Busline.Game.Menu;
using Busline.Game.Scenes;
using Busline.Game.Startup;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Tools;

/// <summary>
/// Registers the scenes and starts the game where a flag or a test asks: at the splash as a player does, straight
/// at the menu, or straight in a level as the menu does when a level button is pressed (the --play flag).
/// </summary>
public static class GameLauncher
{
    /// <summary>Registers the scenes of the build: the splash (build index 0), "Start" (1), the menu "main" (2)
    /// and "game" (3).</summary>
    public static void RegisterScenes(World w)
    {
        w.RegisterScene(SplashSceneBuilder.SceneName, SplashSceneBuilder.BuildIndex, SplashSceneBuilder.Build);
        w.RegisterScene(StartSceneBuilder.SceneName, StartSceneBuilder.BuildIndex, StartSceneBuilder.Build);
        w.RegisterScene(MenuSceneBuilder.SceneName, MenuSceneBuilder.BuildIndex, MenuSceneBuilder.Build);
        w.RegisterScene(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, GameSceneBuilder.Build);
    }

    /// <summary>Makes sure the services that outlive scenes exist and opens the menu now, as the start-up chain
    /// does at its end. Returns the menu controller; a scene that fails to build throws
    /// <see cref="SceneBuildException"/>.</summary>
    public static main? OpenMenu(World w)
    {
        EnsureServices(w);
        if (!w.RegisteredScenes.Any(s => s.Name == MenuSceneBuilder.SceneName)) RegisterScenes(w);
        w.LoadSceneNow(MenuSceneBuilder.SceneName);
        return w.FindFirst<main>();
    }

    /// <summary>
    /// Selects level <paramref name="level"/> of mode <paramref name="modno"/> (1 short, 2 long, 3 parking, 4
    /// traffic-rule lesson) at the time of day <paramref name="skybox"/> (1 day, 2 night), makes sure the services
    /// that outlive scenes exist, and loads "game" now. With <paramref name="autopilot"/> the bus then drives the
    /// level's route by itself. Returns the level controller of the new scene; a scene that fails to build throws
    /// <see cref="SceneBuildException"/>.
    /// </summary>
    public static game? Play(World w, int modno, int level, int skybox, bool autopilot)
    {
        // As the menu does: one level number is meaningful, the others are 0.
        Selection.Current.Select(modno, level);
        Selection.Current.Sky = skybox;
        EnsureServices(w);
        if (!w.RegisteredScenes.Any(s => s.Name == GameSceneBuilder.SceneName)) RegisterScenes(w);
        w.LoadSceneNow(GameSceneBuilder.SceneName);
        var ctl = w.FindFirst<game>();
        if (ctl != null && autopilot) ctl.GameObject.AddComponent<Autopilot>();
        return ctl;
    }

    /// <summary>Drives every level with the autopilot, or with <paramref name="guideOnly"/> with the driver that
    /// sees only the screen, without a window (the --verify-levels flag), printing a line per level and a summary;
    /// returns the exit code: 0 when all levels were completed, 1 otherwise.</summary>
    public static int VerifyLevels(bool guideOnly = false)
    {
        int completed = LevelVerifier.Run(Console.Out, guideOnly: guideOnly);
        return completed == LevelCatalog.Shipped.All.Count ? 0 : 1;
    }

    /// <summary>Creates the services that survive scene loads, once, as the start-up scene does: the ad manager on
    /// the engine's ad network, the connectivity watch, the consent gate and the remote switches.</summary>
    public static void EnsureServices(World w) => AdServices.Ensure(w);
}

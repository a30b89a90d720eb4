using System.Numerics;
using Busline.Game.Ads;
using Busline.Game.Content;
using Busline.Game.State;

namespace Busline.Game.Startup;

/// <summary>
/// Lays out the splash scene, the first of the build: the Busline badge over the backdrop, and the splash timer
/// <see cref="Splashtostart"/> that loads "Start". The services that live for the whole run (the ad manager with
/// its network, the remote switches, the consent gate and the connectivity watch) are created here, so they
/// exist long before the start screen asks for the app-open ad.
/// </summary>
public static class SplashSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "Splash";

    /// <summary>The scene's build index: the first scene of the build.</summary>
    public const int BuildIndex = 0;

    /// <summary>Builds the scene into the world (called by the world's scene load).</summary>
    public static void Build(World world)
    {
        AdServices.Ensure(world);
        // The download probe belongs to the first scene: once a run, as the game starts.
        AdServices.Probe(world);
        var canvas = StartupScreens.Backdrop(world, "SplashCanvas");
        StartupScreens.Badge(canvas, new Vector2(0, -30), 240, tagline: true);
        UiKit.Label(canvas, "Version", "v" + App.Version, 16, Anchor.BottomRight, new Vector2(-18, -12), new Vector2(200, 24),
            new Color(1, 1, 1, 0.6f), TextAnchor.MiddleRight);
        var splash = new GameObject(world, "Splash");
        splash.AddComponent<Splashtostart>();
        var sting = splash.AddComponent<AudioSource>();
        sting.Clip = SoundClips.Named(SoundClips.Splash);
        sting.Group = AudioGroup.Music;
        sting.Volume = SoundSettings.Music;
        splash.AddComponent<SplashSting>().Source = sting;
    }
}

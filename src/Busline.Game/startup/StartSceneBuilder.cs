using System.Numerics;
using Busline.Game.Ads;
using Busline.Game.Content;

namespace Busline.Game.Startup;

/// <summary>
/// Lays out the scene "Start": the badge, a loading percentage that runs for the scene's five seconds, a driving
/// tip typed out under it, and the start timer <see cref="startt"/> that sets the frame rate, asks for the
/// app-open ad and loads the menu. The run's services are made here too when the game was started past the
/// splash; a second copy of any of them removes itself.
/// </summary>
public static class StartSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "Start";

    /// <summary>The scene's build index.</summary>
    public const int BuildIndex = 1;

    /// <summary>Builds the scene into the world (called by the world's scene load).</summary>
    public static void Build(World world)
    {
        AdServices.Ensure(world);
        var canvas = StartupScreens.Backdrop(world, "StartCanvas");
        StartupScreens.Badge(canvas, new Vector2(0, -90), 180, tagline: false);

        var percent = UiKit.Label(canvas, "Percent", "1%", 34, Anchor.Center, new Vector2(0, 130), new Vector2(300, 48), bold: true);
        var counter = percent.GameObject.AddComponent<newwaitloading>();
        counter.numberText = percent;
        counter.duration = startt.FirstWait + startt.SecondWait;
        UiKit.Label(canvas, "Loading", "LOADING", 16, Anchor.Center, new Vector2(0, 164), new Vector2(300, 24),
            new Color(0.8f, 0.85f, 0.95f), bold: true);

        var tipBox = UiKit.Panel(canvas, "TipBox", Anchor.Bottom, new Vector2(0, -40), new Vector2(900, 64), UiKit.PanelColor, 18);
        tipBox.RaycastTarget = false;
        var tip = UiKit.Label(tipBox.GameObject, "Tip", StartupScreens.NextTip(), 20, Anchor.Center, Vector2.Zero, new Vector2(860, 56),
            new Color(0.95f, 0.96f, 1f), TextAnchor.MiddleLeft);
        // A plain label: typed out again and again for as long as the screen stands.
        tip.RichText = false;
        var typing = tip.GameObject.AddComponent<Typee_Write>();
        typing.timeBtwChars = 0.03f;
        typing.leadingChar = "_";

        new GameObject(world, "Start").AddComponent<startt>();
    }
}

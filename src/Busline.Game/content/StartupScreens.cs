using System.Numerics;

namespace Busline.Game.Content;

/// <summary>The look shared by the splash and "Start" screens: the backdrop filling the window, dimmed, and the
/// Busline badge with the game's name.</summary>
public static class StartupScreens
{
    /// <summary>Driving tips typed out on the start screen while the game gets ready, one per visit.</summary>
    public static readonly string[] Tips =
    [
        "Tip: stop inside the bus stop's box, then open the door for your passengers.",
        "Tip: signal before every turn in the lessons; Q and E work the indicators.",
        "Tip: keep under 50 km/h where the speed limit lesson says so.",
        "Tip: parking courses allow two touches; the third ends the attempt.",
        "Tip: the clock keeps running while you pause, so plan your stops.",
        "Tip: watch the minimap's green line: it shows the way to the finish.",
    ];

    private static int tipsShown;

    /// <summary>The next tip of the run (they take turns).</summary>
    public static string NextTip() => Tips[tipsShown++ % Tips.Length];

    /// <summary>A full-window canvas with the backdrop and a dimming layer; returns the canvas.</summary>
    public static GameObject Backdrop(World world, string name)
    {
        var canvas = UiKit.Canvas(world, name, 0);
        var bg = UiKit.Fill(canvas, "Backdrop").AddComponent<Image>();
        bg.Sprite = Sprite.FromTexture(StartupArt.Backdrop());
        bg.RaycastTarget = false;
        bg.BleedToWindow = true;
        var dim = UiKit.Fill(canvas, "Dim").AddComponent<Image>();
        dim.Sprite = Sprite.Solid;
        dim.Color = new Color(0.02f, 0.03f, 0.08f, 0.35f);
        dim.RaycastTarget = false;
        dim.BleedToWindow = true;
        return canvas;
    }

    /// <summary>The badge and the game's name, centred at <paramref name="position"/> from the centre.</summary>
    public static void Badge(GameObject canvas, Vector2 position, float size, bool tagline)
    {
        var group = UiKit.Group(canvas, "Badge", Anchor.Center, position, new Vector2(720, size + 150));
        var logo = UiKit.Icon(group, "Logo", Sprite.FromTexture(StartupArt.Logo()), Anchor.Top, Vector2.Zero, new Vector2(size, size));
        logo.PreserveAspect = true;
        UiKit.Label(group, "Title", "BUSLINE", size * 0.32f, Anchor.Top, new Vector2(0, size + 8), new Vector2(720, size * 0.4f), bold: true);
        if (tagline)
            UiKit.Label(group, "Tagline", "City routes  ·  Highway runs  ·  Parking  ·  Traffic lessons", 20, Anchor.Top,
                new Vector2(0, size + 8 + size * 0.4f), new Vector2(720, 30), new Color(0.86f, 0.9f, 0.98f));
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>Builds the controls card of the driving screen: the keys of the bus in two columns, how the mouse
/// works, and the button that dismisses it. It sits on a canvas of its own above the panels, so the pause
/// panel can call it up over itself.</summary>
public static class ControlsCardBuilder
{
    private static readonly (string[] Keys, string Text)[] Driving =
    [
        (["W", "\u2191"], "Drive"),
        (["S", "\u2193"], "Brake, then reverse"),
        (["A", "D"], "Steer (or \u2190 \u2192)"),
        (["Space"], "Brake"),
        (["G"], "Gear: N, D, R"),
        (["Enter"], "Start the engine"),
        (["O"], "Open the door at a stop"),
    ];

    private static readonly (string[] Keys, string Text)[] OnTheRoad =
    [
        (["Q", "E"], "Indicators"),
        (["X"], "Hazard lights"),
        (["H"], "Horn"),
        (["L"], "Headlights"),
        (["C"], "Inside or outside view"),
        (["Esc"], "Pause"),
    ];

    /// <summary>Creates the card (closed until its component's start decides).</summary>
    public static ControlsCard Build(World world, KeyCaps caps)
    {
        var canvas = UiKit.Canvas(world, "ControlsCard", 11);
        var component = canvas.AddComponent<ControlsCard>();
        var (screen, card) = UiKit.Dialog(canvas, "controls_card", new Vector2(700, 462), new Color(0, 0, 0, 0.45f));
        UiKit.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(700, 8), UiKit.Accent, 4);
        UiKit.Label(card, "Title", "HOW TO DRIVE", 32, Anchor.Top, new Vector2(0, 22), new Vector2(640, 42), bold: true);
        Column(card, "Drive", "DRIVING", Driving, 40);
        Column(card, "Road", "ON THE ROAD", OnTheRoad, 370);
        UiKit.Label(card, "Mouse", "Mouse: click the buttons on the screen; drag the road to look around. " +
            "The ? button or F1 brings this card back.", 17, Anchor.Top, new Vector2(0, 332), new Vector2(640, 46), new Color(1, 1, 1, 0.8f));
        var ok = UiKit.TextButton(card, "GotIt", "GOT IT", UiKit.Go, Anchor.Bottom, new Vector2(0, -22), new Vector2(240, 52), "icon.check");
        ok.IsConfirmButton = true;
        ok.IsBackButton = true;
        ok.OnClick.AddListener(component.Close);
        caps.Add(UiKit.KeyCap(ok.GameObject, "Enter"));
        screen.SetActive(false);
        component.Card = screen;
        return component;
    }

    private static void Column(GameObject card, string name, string title, (string[] Keys, string Text)[] rows, float left)
    {
        var column = UiKit.Group(card, name, Anchor.TopLeft, new Vector2(left, 78), new Vector2(300, 252));
        UiKit.Label(column, "Heading", title, 16, Anchor.TopLeft, Vector2.Zero, new Vector2(300, 22), UiKit.Gold, TextAnchor.MiddleLeft, true);
        for (int i = 0; i < rows.Length; i++)
        {
            var (keys, text) = rows[i];
            var row = UiKit.Group(column, "Row", Anchor.TopLeft, new Vector2(0, 28 + i * 32), new Vector2(300, 28));
            float x = 0;
            foreach (var key in keys)
            {
                float width = key.Length <= 1 ? 30 : 14 + key.Length * 11;
                var cap = UiKit.Group(row, "Key", Anchor.Left, new Vector2(x, 0), new Vector2(width, 26));
                UiKit.KeyCapFace(cap, key, width, 26, 16);
                x += width + 6;
            }
            UiKit.Label(row, "Text", text, 18, Anchor.Left, new Vector2(MathF.Max(x, 76) + 8, 0), new Vector2(220, 28), align: TextAnchor.MiddleLeft);
        }
    }
}

using System.Numerics;
using Busline.Game.Driving;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>Builds the controls card of the driving screen: the player's keys (or, once a pad is in use, its
/// buttons) for the bus in two columns, following the bindings, how the mouse or the pad works, and the button
/// that dismisses it. It sits on a canvas of its own above the panels, so the pause panel can call it up over
/// itself.</summary>
public static class ControlsCardBuilder
{
    private static readonly (InputAction[] Actions, string Text)[] Driving =
    [
        ([InputAction.Throttle], "Drive"),
        ([InputAction.Brake], "Brake, then reverse"),
        ([InputAction.SteerLeft, InputAction.SteerRight], "Steer"),
        ([InputAction.Handbrake], "Handbrake"),
        ([InputAction.Gear], "Gear: N, D, R"),
        ([InputAction.EngineStart], "Start the engine"),
        ([InputAction.Door], "Open the door at a stop"),
    ];

    private static readonly (InputAction[] Actions, string Text)[] OnTheRoad =
    [
        ([InputAction.IndicatorLeft, InputAction.IndicatorRight], "Indicators"),
        ([InputAction.Hazards], "Hazard lights"),
        ([InputAction.Horn], "Horn"),
        ([InputAction.Lights], "Headlights"),
        ([InputAction.View], "Inside or outside view"),
        ([InputAction.Camera], "Camera distance"),
        ([InputAction.Pause], "Pause"),
    ];

    /// <summary>The card's line on the mouse, and the one on a pad.</summary>
    public const string MouseLine = "Mouse: click the buttons on the screen; drag the road to look around. The ? button or F1 brings this card back.",
        PadLine = "Gamepad: the right stick looks around; Start pauses, A presses and B goes back on every panel.";

    /// <summary>The mouse line of the menu's card, where the main menu's button calls it up.</summary>
    public const string MenuMouseLine = "Mouse: click the buttons on the screen; drag the road to look around. HOW TO DRIVE or F1 brings this card back.";

    /// <summary>Creates the card (closed until its component's start decides); <paramref name="mouseLine"/> is its
    /// line on the mouse while the keyboard is in use.</summary>
    public static ControlsCard Build(World world, KeyCaps caps, string mouseLine = MouseLine)
    {
        var canvas = UiKit.Canvas(world, "ControlsCard", 11);
        // The keys drive under the card: a new player tries them with it still up, and it gives way as the bus moves.
        canvas.GetComponent<Canvas>()!.Navigation = UiNavigation.Beside;
        var component = canvas.AddComponent<ControlsCard>();
        var (screen, card) = UiKit.Dialog(canvas, "controls_card", new Vector2(760, 462), new Color(0, 0, 0, 0.45f));
        UiKit.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(760, 8), UiKit.Accent, 4);
        UiKit.Label(card, "Title", "HOW TO DRIVE", 32, Anchor.Top, new Vector2(0, 22), new Vector2(640, 42), bold: true);
        var keys = canvas.AddComponent<ControlsCardKeys>();
        Column(card, keys, "Drive", "DRIVING", Driving, 30);
        Column(card, keys, "Road", "ON THE ROAD", OnTheRoad, 396);
        keys.MouseText = mouseLine;
        keys.Line = UiKit.Label(card, "Mouse", mouseLine, 17, Anchor.Top, new Vector2(0, 332), new Vector2(680, 46), new Color(1, 1, 1, 0.8f));
        var ok = UiKit.TextButton(card, "GotIt", "GOT IT", UiKit.Go, Anchor.Bottom, new Vector2(0, -22), new Vector2(240, 52), "icon.check");
        ok.IsConfirmButton = true;
        ok.IsBackButton = true;
        ok.OnClick.AddListener(component.Close);
        caps.Add(UiKit.KeyCap(ok.GameObject, "Enter"));
        screen.SetActive(false);
        component.Card = screen;
        return component;
    }

    private static void Column(GameObject card, ControlsCardKeys keys, string name, string title, (InputAction[] Actions, string Text)[] rows, float left)
    {
        var column = UiKit.Group(card, name, Anchor.TopLeft, new Vector2(left, 78), new Vector2(340, 252));
        UiKit.Label(column, "Heading", title, 16, Anchor.TopLeft, Vector2.Zero, new Vector2(340, 22), UiKit.Gold, TextAnchor.MiddleLeft, true);
        for (int i = 0; i < rows.Length; i++)
        {
            var (actions, text) = rows[i];
            var row = UiKit.Group(column, actions[0].ToString(), Anchor.TopLeft, new Vector2(0, 28 + i * 32), new Vector2(340, 28));
            var caps = UiKit.Group(row, "Keys", Anchor.Left, Vector2.Zero, new Vector2(160, 28), new Vector2(0, 0.5f));
            var label = UiKit.Label(row, "Text", text, 18, Anchor.Left, new Vector2(84, 0), new Vector2(250, 28), align: TextAnchor.MiddleLeft);
            keys.Add(actions, caps, label);
        }
    }

    /// <summary>Lays out the caps of one row of the card: the names given, side by side from the left, each in a
    /// key's or a pad button's look; returns where the row's text begins.</summary>
    public static float LayOut(GameObject caps, IReadOnlyList<(string Name, PadInput Pad)> names, bool keyboard)
    {
        for (int i = caps.Transform.Children.Count - 1; i >= 0; i--) caps.Transform.Children[i].GameObject.Destroy();
        float x = 0;
        foreach (var (name, pad) in names)
        {
            float width = KeyCaps.Width(name, keyboard) + 2;
            var cap = UiKit.Group(caps, "Key", Anchor.Left, new Vector2(x, 0), new Vector2(width, 26), new Vector2(0, 0.5f));
            UiKit.KeyCapFace(cap, name, width, 26, 16);
            var binding = cap.AddComponent<KeyCapBinding>();
            binding.Key = name;
            binding.Pad = pad;
            KeyCaps.Style(cap, keyboard, pad);
            x += width + 6;
        }
        return MathF.Max(x, 76) + 8;
    }
}

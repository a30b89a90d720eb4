/*
 * Lays out the key-binding dialog in code and hands its parts to a ControlsScreen component, which
 * handles everything that happens afterwards. Build creates the canvas, the component and the
 * card, then one row per InputAction with its cells registered through SetCell, then the sliders,
 * the background switch, the status line and the buttons. Header, Cell and Sensitivity are layout
 * helpers without state. Headings and cells take their columns from the same width constants, so
 * they stay aligned. The dialog comes back hidden and shows the stored bindings once the caller
 * runs Open.
 */
using System.Numerics;
using Busline.Game.Content;
using Busline.Game.Content.Ui;
using Busline.Game.Menu;
using Busline.Platform;

namespace Busline.Game.Controls;

/// <summary>
/// Builds the Controls screen on a canvas of its own above every panel and card (the menu and the driving scene
/// both have it): a card with the table of actions in two halves (the action, its two keys, its pad input), the two
/// sensitivity sliders, the background switch, the line that says what to do or what is wrong, and the buttons
/// that reset everything and go back. Cell paths: "ControlsScreen/controls_screen/Card/Rows/Horn/Key1", ".../Key2",
/// ".../Pad".
/// </summary>
public static class ControlsScreenBuilder
{
    /// <summary>The canvas's sort order: over the panels (10) and the controls card (11).</summary>
    public const int SortOrder = 12;

    /// <summary>
    /// The two halves fill the width exactly: 30 + 560 + 50 + 560 = 1200. The height is fixed and
    /// does not follow the number of actions.
    /// </summary>
    private static readonly Vector2 CardSize = new(1200, 676);
    /// <summary>
    /// RowHeight is the step from one row to the next; the row's own group is 6 less, which leaves
    /// the gap. FirstRow lies below the headings, which run from 86 to 110.
    /// </summary>
    private const float HalfWidth = 560, RowHeight = 44, FirstRow = 118;
    /// <summary>
    /// With two key slots a row takes 196 + 8 + 104 + 8 + 104 + 8 + 118 = 546, which must stay
    /// within HalfWidth.
    /// </summary>
    private const float ActionWidth = 196, KeyWidth = 104, PadWidth = 118, Gap = 8;

    /// <summary>Creates the screen, hidden.</summary>
    public static ControlsScreen Build(World world)
    {
        var canvas = UiKit.Canvas(world, "ControlsScreen", SortOrder);
        // The component sits on the canvas and not on the dialog that it shows and hides, so
        // hiding the dialog does not disable it. That is why Close itself ends a pending wait.
        var ctl = canvas.AddComponent<ControlsScreen>();
        var (screen, card) = UiKit.Dialog(canvas, "controls_screen", CardSize, new Color(0, 0, 0, 0.6f));
        MenuUi.OpaqueCard(card);
        UiKit.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(CardSize.X - 40, 8), UiKit.Accent, 4).RaycastTarget = false;
        UiKit.Label(card, "Title", "CONTROLS", 34, Anchor.Top, new Vector2(0, 18), new Vector2(600, 44), bold: true);
        var (back, _) = UiKit.IconButton(card, "BackButton", "icon.arrow.left", "", Anchor.TopLeft, new Vector2(24, 16), 52, UiKit.Neutral);
        back.IsBackButton = true;
        back.OnClick.AddListener(ctl.Close);

        var rows = UiKit.Group(card, "Rows", Anchor.TopLeft, Vector2.Zero, CardSize);
        // Rounds up, so an odd count puts the extra row on the left: 15 actions would give 8 rows
        // on the left and 7 on the right.
        int half = ((int)InputAction.Count + 1) / 2;
        for (int side = 0; side < 2; side++) Header(rows, 30 + side * (HalfWidth + 50));
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var action = (InputAction)i;
            // i / half picks the side and i % half the row. With half = 8, action 8 gets left = 30
            // + 610 = 640 and y = 118, the top of the right half.
            float left = 30 + (i / half) * (HalfWidth + 50);
            float y = FirstRow + (i % half) * RowHeight;
            // The enum's own name becomes the object name and so part of the cell's path; renaming
            // an InputAction member changes that path.
            var row = UiKit.Group(rows, action.ToString(), Anchor.TopLeft, new Vector2(left, y), new Vector2(HalfWidth, RowHeight - 6));
            UiKit.Label(row, "Action", InputBindings.ActionName(action), 18, Anchor.Left, Vector2.Zero, new Vector2(ActionWidth, 34),
                align: TextAnchor.MiddleLeft, bold: true);
            // x walks along the row: 204 for the first key, 316 for the second, and it is left at
            // 428 for the pad cell. Header computes the same three offsets.
            float x = ActionWidth + Gap;
            for (int slot = 0; slot < InputBindings.KeySlots; slot++)
            {
                // SetCell stores the button under its action and slot and makes a click start the
                // wait for a new key. The cell starts blank; ShowAll writes the binding's name
                // into it.
                ctl.SetCell(action, slot, Cell(row, "Key" + (slot + 1), x, KeyWidth));
                x += KeyWidth + Gap;
            }
            ctl.SetCell(action, ControlsScreen.PadSlot, Cell(row, "Pad", x, PadWidth));
        }

        // The options start 14 below the last row, so each further row moves them down by 44. The
        // status line and the lower buttons hang from the card's bottom edge instead, so check
        // CardSize when actions are added.
        float optionsY = FirstRow + half * RowHeight + 14;
        (ctl.StickSlider, ctl.StickValue) = Sensitivity(card, "StickSteering", "Stick steering", 30, optionsY,
            StickCurve.MinSensitivity, StickCurve.MaxSensitivity, ctl.StickChanged);
        (ctl.DragSlider, ctl.DragValue) = Sensitivity(card, "CameraDrag", "Mouse camera drag", 30 + HalfWidth + 50, optionsY,
            InputBindings.MinCameraDrag, InputBindings.MaxCameraDrag, ctl.DragChanged);

        var background = UiKit.Group(card, "Background", Anchor.TopLeft, new Vector2(30, optionsY + 56), new Vector2(HalfWidth, 48));
        UiKit.Label(background, "Label", "Keep running in the background", 18, Anchor.Left, Vector2.Zero, new Vector2(380, 40),
            align: TextAnchor.MiddleLeft, bold: true);
        // The off picture is just the starting look. ShowAll swaps the sprite according to
        // World.RunInBackground, so both sprites must be handed over below.
        var (toggle, toggleImage) = MenuUi.Switch(background, "Switch", Anchor.Right, new Vector2(-40, 0), MenuPictures.SwitchOff);
        toggle.OnClick.AddListener(ctl.ToggleBackground);
        ctl.BackgroundSwitch = toggleImage;
        ctl.SwitchOn = MenuPictures.SwitchOn;
        ctl.SwitchOff = MenuPictures.SwitchOff;
        UiKit.Label(card, "Kept", "Esc always goes back and pauses, F1 shows the controls card, F11 switches fullscreen.", 15,
            Anchor.TopLeft, new Vector2(30 + HalfWidth + 50, optionsY + 56), new Vector2(HalfWidth, 48), MenuUi.Dim, TextAnchor.MiddleLeft);

        // The component rewrites this text through ShowStatus with the prompt, the refusal, the
        // conflict or the hint.
        ctl.Status = UiKit.Label(card, "Status", ControlsScreen.Hint, 17, Anchor.BottomLeft, new Vector2(30, -28), new Vector2(640, 48),
            UiKit.Gold, TextAnchor.MiddleLeft, true);
        var reset = UiKit.TextButton(card, "ResetButton", "RESET TO DEFAULTS", UiKit.Neutral, Anchor.BottomRight, new Vector2(-240, -26),
            new Vector2(250, 52), "icon.restart", 18);
        reset.OnClick.AddListener(ctl.ResetToDefaults);
        var done = UiKit.TextButton(card, "DoneButton", "DONE", UiKit.Go, Anchor.BottomRight, new Vector2(-30, -26), new Vector2(190, 52), "icon.check", 20);
        done.OnClick.AddListener(ctl.Close);

        // Hidden first and handed over last: while ctl.Screen is null, IsOpen is false and a click
        // on a cell starts no wait.
        screen.SetActive(false);
        ctl.Screen = screen;
        return ctl;
    }

    /// <summary>
    /// Draws one half's headings at the offsets Build uses for the cells. It names exactly two key
    /// columns, so a change of InputBindings.KeySlots needs a matching change here.
    /// </summary>
    private static void Header(GameObject rows, float left)
    {
        var header = UiKit.Group(rows, "Header", Anchor.TopLeft, new Vector2(left, 86), new Vector2(HalfWidth, 24));
        UiKit.Label(header, "Action", "ACTION", 14, Anchor.Left, Vector2.Zero, new Vector2(ActionWidth, 22), UiKit.Gold, TextAnchor.MiddleLeft, true);
        UiKit.Label(header, "Key1", "KEY", 14, Anchor.Left, new Vector2(ActionWidth + Gap, 0), new Vector2(KeyWidth, 22), UiKit.Gold, bold: true);
        UiKit.Label(header, "Key2", "KEY 2", 14, Anchor.Left, new Vector2(ActionWidth + KeyWidth + 2 * Gap, 0), new Vector2(KeyWidth, 22), UiKit.Gold, bold: true);
        UiKit.Label(header, "Pad", "GAMEPAD", 14, Anchor.Left, new Vector2(ActionWidth + 2 * KeyWidth + 3 * Gap, 0), new Vector2(PadWidth, 22), UiKit.Gold, bold: true);
    }

    /// <summary>
    /// The text is left empty because ControlsScreen owns it. ShowAll looks for a child called
    /// "Label" in the button and also recolours the button's face for waiting and conflict.
    /// </summary>
    private static Button Cell(GameObject row, string name, float x, float width) =>
        UiKit.TextButton(row, name, "", UiKit.Neutral, Anchor.Left, new Vector2(x, 0), new Vector2(width, 36), fontSize: 18, radius: 8);

    /// <summary>
    /// Builds a label, a slider and a figure in one row and returns the last two, so that the
    /// component can refresh them. The changed callback gets the new value whenever the slider
    /// reports one.
    /// </summary>
    private static (Slider, Text) Sensitivity(GameObject card, string name, string label, float left, float y, float min, float max, Action<float> changed)
    {
        var row = UiKit.Group(card, name, Anchor.TopLeft, new Vector2(left, y), new Vector2(HalfWidth, 48));
        UiKit.Label(row, "Label", label, 18, Anchor.Left, Vector2.Zero, new Vector2(ActionWidth, 40), align: TextAnchor.MiddleLeft, bold: true);
        var track = UiKit.Panel(row, "Slider", Anchor.Left, new Vector2(ActionWidth + Gap + 10, 0), new Vector2(250, 12), new Color(1, 1, 1, 0.22f), 6);
        var slider = track.GameObject.AddComponent<Slider>();
        // The fill starts with no width because the slider sizes it through FillRect, set below.
        var fill = UiKit.Panel(track.GameObject, "Fill", Anchor.Left, Vector2.Zero, new Vector2(0, 12), UiKit.Accent, 6);
        var knob = UiKit.Panel(track.GameObject, "Handle", Anchor.Center, Vector2.Zero, new Vector2(28, 28), Color.White, 14);
        // Neither the fill nor the knob takes the pointer, so a press on them goes to the track,
        // which carries the Slider.
        fill.RaycastTarget = false;
        knob.RaycastTarget = false;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = RectTransform.Of(fill.GameObject);
        slider.HandleRect = RectTransform.Of(knob.GameObject);
        // Set without notifying and before the listener is added, because changed writes to the
        // settings file and building the screen must not overwrite the player's value. Open puts
        // the stored sensitivity in.
        slider.SetValueWithoutNotify(1f);
        slider.OnValueChanged.AddListener(changed);
        // The track ends at 214 + 250 = 464 and the knob reaches 14 past its centre, to 478 at
        // full travel, so the figure at 480 just clears it.
        var figure = UiKit.Label(row, "Value", "1.0\u00d7", 18, Anchor.Left, new Vector2(ActionWidth + Gap + 276, 0), new Vector2(70, 40),
            align: TextAnchor.MiddleLeft, bold: true);
        return (slider, figure);
    }
}

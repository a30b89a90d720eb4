using System.Numerics;
using Busline.Platform;
using K = Busline.Platform.Key;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public sealed class NavigationTests
{
    private static void Press(UiScene s, K key) => UiDriver.PressKey(s.World, key);

    private static void Pad(UiScene s, PadButton button)
    {
        s.World.Input.PadConnected = true;
        s.World.Input.SetPadButton(button, true);
        s.Frame();
        s.World.Input.SetPadButton(button, false);
        s.Frame();
    }

    private static string? Focused(UiScene s) => s.Ui.Navigator.Focused?.GameObject.Name;

    // A grid of three columns and two rows, and a wide button under it.
    private static (UiScene, List<string>) Grid()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
                s.Button($"B{r}{c}", 300 + c * 200, 200 + r * 120, 150, 80, clicks: clicks);
        s.Button("Wide", 300, 480, 550, 60, clicks: clicks);
        s.Frame();
        return (s, clicks);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_widget_that_way_the_first_key_only_shows_the_ring_and_Enter_presses()
    {
        var (s, clicks) = Grid();
        Assert.False(s.Ui.Navigator.RingVisible);
        Press(s, K.Down);
        Assert.Equal(("B00", true), (Focused(s), s.Ui.Navigator.RingVisible));
        var moves = new (K Key, string To)[]
        {
            (K.Right, "B01"), (K.Right, "B02"), (K.Right, "B02"), // nothing further right
            (K.Down, "B12"), (K.Down, "Wide"), (K.Up, "B11"), // straight above the wide one's middle
            (K.Left, "B10"), (K.Up, "B00"),
        };
        foreach (var (key, to) in moves)
        {
            Press(s, key);
            Assert.Equal(to, Focused(s));
        }
        Press(s, K.Enter);
        Assert.Equal(["B00"], clicks);
        // The pointer takes over: the ring goes, the focus stays for the next key.
        s.World.Input.PointerPosition = new Vector2(5, 5);
        s.Frame();
        s.World.Input.PointerPosition = new Vector2(40, 40);
        s.Frame();
        Assert.False(s.Ui.Navigator.RingVisible);
        Assert.Equal("B00", Focused(s));
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_and_Shift_Tab_goes_back()
    {
        var (s, _) = Grid();
        Press(s, K.Tab);
        var order = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            Press(s, K.Tab);
            order.Add(Focused(s));
        }
        Assert.Equal(["B01", "B02", "B10", "B11", "B12", "Wide", "B00"], order);
        s.World.Input.SetKey(K.LeftShift, true);
        Press(s, K.Tab);
        Assert.Equal("Wide", Focused(s));
    }

    [Fact]
    public void A_dialog_with_a_shade_keeps_the_focus_on_itself_takes_the_keys_and_gives_the_focus_back_when_it_closes()
    {
        var (s, clicks) = Grid();
        Press(s, K.Down);
        Press(s, K.Right);
        Assert.Equal("B01", Focused(s));
        Assert.False(s.World.Input.UiHasInput); // a screen without a shade: the game's keys stay the game's

        var dialog = s.Panel("Dialog");
        var ok = s.Button("Ok", 500, 300, 120, 60, dialog, clicks);
        var back = s.Button("Cancel", 660, 300, 120, 60, dialog, clicks);
        back.IsBackButton = true;
        ok.IsConfirmButton = true;
        s.Frame();
        Assert.Equal("Ok", Focused(s));  // the ring that showed goes straight to the dialog's confirm button
        Assert.True(s.Ui.Navigator.Modal);
        Assert.True(s.World.Input.UiHasInput);
        Assert.Equal(["Cancel", "Ok"], s.Ui.Navigator.Scope.Select(c => c.GameObject.Name).Order());
        Press(s, K.Left);
        Assert.Equal("Ok", Focused(s));  // nothing of the grid under the shade
        Pad(s, PadButton.B);             // the pad's B goes back
        Assert.Equal(["Cancel"], clicks);
        dialog.SetActive(false);
        s.Frame();
        Assert.Equal("B01", Focused(s));
        Pad(s, PadButton.A);
        Assert.Equal(["Cancel", "B01"], clicks);
    }

    [Fact]
    public void The_focus_comes_back_to_the_opener_however_many_widgets_the_screen_over_it_had_visited()
    {
        // The Controls screen has some fifty cells: a player who walks them all still comes back to its button.
        var s = new UiScene();
        s.Button("Top", 100, 60);
        s.Button("Opener", 100, 140);
        s.Frame();
        Press(s, K.Down);
        Press(s, K.Down);
        Assert.Equal("Opener", Focused(s));
        var screen = s.Panel("Screen");
        for (int i = 0; i < 60; i++) s.Button("Cell" + i, 40 + i % 10 * 120, 40 + i / 10 * 90, 100, 60, screen);
        s.Frame();
        for (int i = 0; i < 60; i++) Press(s, K.Tab);
        screen.SetActive(false);
        s.Frame();
        Assert.Equal("Opener", Focused(s));
    }

    [Fact]
    public void Covered_disabled_and_advertising_widgets_are_passed_over_and_canvases_can_opt_out()
    {
        var s = new UiScene();
        var a = s.Button("A", 100, 100);
        var covered = s.Button("Covered", 300, 100);
        var cover = new GameObject(s.World, "Lock", s.CanvasObject);
        RectTransform.Of(cover).SetRect(290, 90, 120, 70);
        cover.AddComponent<Image>();
        var off = s.Button("Off", 500, 100);
        off.Interactable = false;
        var offer = s.Button("Offer", 700, 100);
        offer.FocusOnlyByChoice = true;
        s.Frame();
        Press(s, K.Right);
        Assert.Equal("A", Focused(s));
        Press(s, K.Right);
        Assert.Equal("Offer", Focused(s)); // reached by moving there, past the covered and the disabled one

        // A canvas whose keys drive takes no focus; one for the pointer alone takes it only under a shade.
        s.Canvas.Navigation = UiNavigation.None;
        s.Frame();
        Assert.Empty(s.Ui.Navigator.Scope);
        s.Canvas.Navigation = UiNavigation.ModalOnly;
        s.Frame();
        Assert.Empty(s.Ui.Navigator.Scope);
        var shade = s.Panel("Shade");
        s.Button("InShade", 100, 300, parent: shade);
        s.Frame();
        Assert.Equal(["InShade"], s.Ui.Navigator.Scope.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Sideways_the_focus_goes_to_the_wide_neighbour_level_with_it_not_a_narrow_one_that_only_grazes_its_corner()
    {
        // A portrait grid's last cell, and beside it a wide name box level with it over a short age box lower down
        // (the profile screen's layout): the age box's middle is nearer, the name box is the one beside it.
        var s = new UiScene();
        s.Button("Cell", 480, 280, 90, 90);
        s.Button("Name", 620, 280, 200, 46);
        s.Button("Age", 620, 366, 94, 46);
        s.Frame();
        Press(s, K.Down);
        Assert.Equal("Cell", Focused(s));
        Press(s, K.Right);
        Assert.Equal("Name", Focused(s));
        Press(s, K.Down);
        Assert.Equal("Age", Focused(s));
        Press(s, K.Left);
        Assert.Equal("Cell", Focused(s));
    }

    [Fact]
    public void A_card_the_driving_keys_pass_under_takes_Enter_and_Esc_but_not_the_arrows_unless_a_screen_under_it_is_modal()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        var under = s.Button("Under", 100, 100, clicks: clicks);
        var cardCanvas = new GameObject(s.World, "CardCanvas");
        var canvas = cardCanvas.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        canvas.Navigation = UiNavigation.Beside;
        var shade = s.Panel("Shade", cardCanvas);
        var ok = s.Button("GotIt", 500, 300, 120, 60, shade, clicks);
        ok.IsConfirmButton = true;
        ok.IsBackButton = true;
        s.Frame();

        Assert.Equal(["GotIt"], s.Ui.Navigator.Scope.Select(c => c.GameObject.Name));
        Assert.True(s.Ui.Navigator.Passing);
        Assert.False(s.Ui.Navigator.Modal);
        s.World.Input.SetKey(K.Up, true);
        s.Frame();
        Assert.False(s.World.Input.UiHasInput); // the throttle's arrow drives under the card, and moves no focus
        Assert.False(s.Ui.Navigator.RingVisible);
        s.World.Input.SetKey(K.Up, false);
        s.Frame();
        Press(s, K.Enter);
        Assert.Equal(["GotIt"], clicks);

        // Over a screen that covers the window (a pause panel) the card is modal as that screen is.
        s.Panel("Pause");
        s.Frame();
        Assert.True(s.Ui.Navigator.Modal);
        Assert.True(s.World.Input.UiHasInput);
        Press(s, K.Down);
        Assert.Equal("GotIt", Focused(s));
        Assert.DoesNotContain(under, s.Ui.Navigator.Scope);
    }

    [Fact]
    public void A_focused_slider_moves_a_twentieth_with_left_and_right_and_typing_on_a_focused_text_box_begins_its_edit()
    {
        var s = new UiScene();
        var go = new GameObject(s.World, "Slider", s.CanvasObject);
        RectTransform.Of(go).SetRect(100, 100, 300, 20);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.Value = 0.5f;
        var fieldGo = new GameObject(s.World, "Field", s.CanvasObject);
        RectTransform.Of(fieldGo).SetRect(100, 200, 300, 50);
        fieldGo.AddComponent<Image>();
        var field = fieldGo.AddComponent<InputField>();
        s.Button("Go", 100, 300, 300, 50);
        s.Frame();
        Press(s, K.Down);
        Assert.Equal("Slider", Focused(s));
        Press(s, K.Right);
        Press(s, K.Right);
        Press(s, K.Left);
        Assert.Equal(0.55f, slider.Value, 3);
        Press(s, K.Down);
        Assert.Equal("Field", Focused(s));
        UiDriver.Type(s.World, "Kim");
        Assert.True(field.IsFocused);
        Assert.Equal("Kim", field.Text);
        Press(s, K.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("Field", Focused(s));
        // Tab out of an edit goes on to the next widget, though it is no text box.
        UiDriver.Type(s.World, "!");
        Assert.True(field.IsFocused);
        Press(s, K.Tab);
        Assert.False(field.IsFocused);
        Assert.Equal(("Kim!", "Go"), (field.Text, Focused(s)));
    }

    [Fact]
    public void Holding_an_arrow_repeats_after_a_pause_and_the_stick_moves_like_the_d_pad()
    {
        var s = new UiScene();
        for (int i = 0; i < 8; i++) s.Button("R" + i, 100, 40 + i * 80, 200, 60);
        s.Frame();
        Press(s, K.Down);
        s.World.Input.SetKey(K.Down, true);
        for (int i = 0; i < 30; i++) s.Frame(); // half a second: the first step and one repeat
        s.World.Input.SetKey(K.Down, false);
        s.Frame();
        Assert.Equal("R2", Focused(s));
        s.World.Input.PadConnected = true;
        s.World.Input.SetPadAxis(PadAxis.LeftY, 0.9f);
        s.Frame();
        s.World.Input.SetPadAxis(PadAxis.LeftY, 0f);
        s.Frame();
        Assert.Equal("R3", Focused(s));
    }

    [Fact]
    public void An_action_presses_its_button_only_when_a_click_would_reach_it_and_one_press_is_one_click()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        var pause = s.Button("Pause", 20, 20, clicks: clicks);
        var press = s.CanvasObject.AddComponent<ActionButton>();
        press.Target = pause;
        press.Action = InputAction.Pause;
        s.Frame();
        Press(s, K.P);
        Assert.Equal(["Pause"], clicks);

        // Under a panel the action does nothing; the panel's own button with the same action takes it, once.
        var panel = s.Panel("Panel");
        var resume = s.Button("Resume", 500, 300, parent: panel, clicks: clicks);
        var again = panel.AddComponent<ActionButton>();
        again.Target = resume;
        again.Action = InputAction.Pause;
        s.Frame();
        Press(s, K.P);
        Assert.Equal(["Pause", "Resume"], clicks);
        // While a control is being rebound, nothing acts on the keys.
        s.Ui.InputCaptured = true;
        Press(s, K.P);
        Assert.Equal(2, clicks.Count);
    }
}

/*
 * Checks how buttons turn pointer and key input into clicks, states and image looks. Each test
 * builds its own UiScene, runs one frame, then sends input through UiDriver or UiScene.Pointer and
 * reads the outcome from the button or from a list that click listeners fill. The order of that
 * list shows which button took which input.
 */
using Busline.Platform;
using Busline.Tests.Platform.Diagnostics;

namespace Busline.Tests.Platform.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in "World".
/// </summary>
[Collection("World")]
public class ButtonTests
{
    [Fact]
    public void Listeners_run_in_order_and_one_that_throws_is_logged_without_stopping_the_rest()
    {
        using var log = new LogCapture();
        var s = new UiScene();
        var b = s.Button("Play", 100, 100);
        var calls = new List<int>();
        b.OnClick.AddListener(() => calls.Add(1));
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Kept in a variable because RemoveListener below needs this same delegate; the same
        // lambda written again would be another one.
        Action third = () => calls.Add(3);
        b.OnClick.AddListener(third);
        b.OnClick.AddListener(() => calls.Add(4));
        s.Frame();

        UiDriver.Click(s.World, "Canvas/Play");
        Assert.Equal([1, 3, 4], calls);
        // Single also fails on a second error, so one throw must give exactly one log entry,
        // naming both the button's path and the exception's message.
        var error = Assert.Single(log.Errors);
        Assert.Contains("Canvas/Play", error);
        Assert.Contains("boom", error);

        b.OnClick.RemoveListener(third);
        UiDriver.Click(s.World, "Canvas/Play");
        // The second click appends only 1 and 4 to the earlier 1, 3, 4.
        Assert.Equal([1, 3, 4, 1, 4], calls);
    }

    [Fact]
    public void Clicks_work_while_the_game_stands_still()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        s.Button("Resume", 100, 100, clicks: clicks);
        // Set before the first frame, so GameTime can be compared with exactly 0 at the end.
        s.World.TimeScale = 0;
        s.Frame();

        UiDriver.Click(s.World, "Canvas/Resume");
        // No button here is marked as a back button, so Escape must add nothing to the list.
        UiDriver.PressKey(s.World, Key.Escape);
        Assert.Equal(["Resume"], clicks);
        Assert.Equal(0, s.World.GameTime);
    }

    [Fact]
    public void State_follows_hover_press_and_interactable_and_drives_the_image_look()
    {
        var s = new UiScene();
        var b = s.Button("B", 100, 100);
        var image = b.GetComponent<Image>()!;
        image.Sprite = Sprite.Panel("button", 8);
        b.HighlightedSprite = Sprite.Panel("button.hover", 8);
        b.PressedSprite = Sprite.Panel("button.down", 8);
        s.Frame();

        Assert.Equal(ButtonState.Normal, b.State);
        Assert.Equal(Sprite.Panel("button", 8), image.ActiveSprite);
        // The button covers x 100 to 200 and y 100 to 150, so this point is its centre and (500,
        // 500) is well outside.
        s.Pointer(new(150, 125), false);
        Assert.Equal(ButtonState.Highlighted, b.State);
        Assert.Equal("button.hover", image.ActiveSprite!.Name);
        s.Pointer(new(150, 125), true);
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.Equal("button.down", image.ActiveSprite!.Name);
        Assert.Equal(b.PressedColor, image.Tint);
        // Sliding off with the pointer still down separates the two properties: IsPressed holds
        // until the release, while State already falls back to Normal.
        s.Pointer(new(500, 500), true);
        Assert.True(b.IsPressed);
        Assert.Equal(ButtonState.Normal, b.State);
        s.Pointer(new(500, 500), false);
        Assert.False(b.IsPressed);
        // No frame runs after this, so the tint must follow at once. The look returns to the
        // image's own sprite, not the hover or pressed one.
        b.Interactable = false;
        Assert.Equal(b.DisabledColor, image.Tint);
        Assert.Equal("button", image.ActiveSprite!.Name);
    }

    [Fact]
    public void A_held_button_stays_pressed_over_frames_and_clicks_on_release()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        var pedal = s.Button("Pedal", 100, 100, clicks: clicks);
        s.Frame();

        UiDriver.Press(s.World, "Canvas/Pedal", frames: 5);
        Assert.True(pedal.IsPressed);
        Assert.Equal(ButtonState.Pressed, pedal.State);
        Assert.Empty(clicks);
        UiDriver.Release(s.World);
        Assert.False(pedal.IsPressed);
        Assert.Equal(["Pedal"], clicks);
    }

    [Fact]
    public void Escape_and_enter_click_the_topmost_active_back_and_confirm_buttons()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        s.Button("MenuBack", 10, 10, clicks: clicks).IsBackButton = true;
        s.Button("MenuOk", 10, 100, clicks: clicks).IsConfirmButton = true;
        var dialog = s.Panel("Dialog");
        s.Button("DialogBack", 300, 10, parent: dialog, clicks: clicks).IsBackButton = true;
        s.Button("Other", 300, 100, parent: dialog, clicks: clicks);
        s.Frame();

        // The dialog is added last and lies on top, so Escape goes to DialogBack. It holds no
        // confirm button, so Enter reaches MenuOk beneath it.
        UiDriver.PressKey(s.World, Key.Escape);
        UiDriver.PressKey(s.World, Key.Enter);
        dialog.SetActive(false);
        UiDriver.PressKey(s.World, Key.Escape);
        Assert.Equal(["DialogBack", "MenuOk", "MenuBack"], clicks);

        // A disabled back button on top swallows Escape rather than letting it reach the one below.
        dialog.SetActive(true);
        s.World.Find("Canvas/Dialog/DialogBack")!.GetComponent<Button>()!.Interactable = false;
        UiDriver.PressKey(s.World, Key.Escape);
        Assert.Equal(3, clicks.Count);
    }
}

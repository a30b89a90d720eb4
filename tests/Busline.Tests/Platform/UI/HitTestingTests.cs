/*
 * Checks which widget receives a click when graphics overlap, and how a press is tracked until its
 * release. The tests build a UiScene whose buttons add their names to a list, then compare that
 * list, in order, with the expected clicks. Input goes in two ways: UiScene.Pointer sets the raw
 * pointer state and steps one frame, so a click takes a press call and a release call, while
 * UiDriver.Click aims at an object by path and throws InvalidOperationException when that object
 * cannot be hit.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not run in
/// parallel with other classes marked World.
/// </summary>
[Collection("World")]
public class HitTestingTests
{
    [Fact]
    public void The_topmost_graphic_takes_the_click_later_siblings_children_and_higher_canvases_on_top()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        s.Button("Early", 100, 100, 200, 100, clicks: clicks);
        s.Button("Late", 150, 120, 200, 100, clicks: clicks);
        // Child coordinates count from Parent's top-left corner, so Child covers x 650 to 700 and
        // y 150 to 200, with (675, 175) at its centre.
        var parent = s.Button("Parent", 600, 100, 200, 200, clicks: clicks);
        s.Button("Child", 50, 50, 50, 50, parent: parent.GameObject, clicks: clicks);
        s.Frame();

        s.Pointer(new Vector2(200, 150), true);
        s.Pointer(new Vector2(200, 150), false);   // overlap of Early and Late
        s.Pointer(new Vector2(120, 110), true);
        s.Pointer(new Vector2(120, 110), false);   // only Early
        s.Pointer(new Vector2(675, 175), true);
        s.Pointer(new Vector2(675, 175), false);   // Child over Parent
        Assert.Equal(["Late", "Early", "Child"], clicks);

        // Between canvases the sort order decides, whatever the creation order.
        var overlayObj = new GameObject(s.World, "Overlay");
        var overlay = overlayObj.AddComponent<Canvas>();
        overlay.SortOrder = 5;
        s.Button("Cover", 100, 100, 300, 200, parent: overlayObj, clicks: clicks);
        // Overlay was created later, yet 10 against its 5 puts this canvas in front and Late can
        // be clicked. At 0 the order flips: Cover spans x 100 to 400 and y 100 to 300, hides Late
        // completely, and the driver refuses the click.
        s.Canvas.SortOrder = 10;
        s.Frame();
        UiDriver.Click(s.World, "Canvas/Late");
        s.Canvas.SortOrder = 0;
        Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Late"));
        UiDriver.Click(s.World, "Overlay/Cover");
        Assert.Equal(["Late", "Early", "Child", "Late", "Cover"], clicks);
    }

    [Fact]
    public void Inactive_panels_disabled_graphics_and_non_raycast_graphics_let_the_pointer_through()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        s.Button("Below", 100, 100, 200, 100, clicks: clicks);
        var panel = s.Panel("Panel");
        s.Button("OnPanel", 100, 100, 200, 100, parent: panel, clicks: clicks);
        s.Frame();

        UiDriver.Click(s.World, "Canvas/Panel/OnPanel");
        panel.SetActive(false);
        var ex = Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Panel/OnPanel"));
        Assert.Contains("inactive", ex.Message);
        // The player's pointer on the same spot reaches the button below instead.
        s.Pointer(new Vector2(200, 150), true);
        s.Pointer(new Vector2(200, 150), false);
        Assert.Equal(["OnPanel", "Below"], clicks);

        panel.SetActive(true);
        // Shield is the last sibling and stretches over the whole canvas, so it catches the
        // pointer ahead of Panel and its button until one of its two switches is turned off.
        var shield = s.Panel("Shield");
        Assert.Throws<InvalidOperationException>(() => UiDriver.Click(s.World, "Canvas/Below"));
        shield.GetComponent<Image>()!.RaycastTarget = false;
        UiDriver.Click(s.World, "Canvas/Panel/OnPanel");
        // Raycasting goes back on first, so that the disabled image alone accounts for the next
        // click getting through.
        shield.GetComponent<Image>()!.RaycastTarget = true;
        shield.GetComponent<Image>()!.Enabled = false;
        UiDriver.Click(s.World, "Canvas/Panel/OnPanel");
        Assert.Equal(["OnPanel", "Below", "OnPanel", "OnPanel"], clicks);
    }

    [Fact]
    public void A_label_on_a_button_and_an_icon_child_click_the_button()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        var b = s.Button("Play", 100, 100, 200, 80, clicks: clicks);
        var label = new GameObject(s.World, "Label", b.GameObject);
        RectTransform.Stretch(label);
        label.AddComponent<Text>().Value = "Play";
        var icon = new GameObject(s.World, "Icon", b.GameObject);
        // The icon covers x 105 to 135 and y 125 to 155 and comes after the label, so it is the
        // graphic hit there. Neither child has a Button of its own; the click has to reach the one
        // on their parent.
        RectTransform.Place(icon, Anchor.Left, Anchor.Left, new Vector2(5, 0), new Vector2(30, 30));
        icon.AddComponent<Image>().Sprite = Sprite.Icon("icon.arrow.left");
        s.Frame();

        UiDriver.Click(s.World, "Canvas/Play/Label");
        UiDriver.Click(s.World, "Canvas/Play/Icon");
        Assert.Equal(["Play", "Play"], clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_widget()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        s.Button("A", 100, 100, clicks: clicks);
        s.Button("B", 300, 100, clicks: clicks);
        s.Frame();

        s.Pointer(new Vector2(150, 125), true);
        s.Pointer(new Vector2(350, 125), false);   // pressed on A, released on B
        s.Pointer(new Vector2(600, 500), true);
        s.Pointer(new Vector2(150, 125), false);   // pressed on nothing, released on A
        Assert.Empty(clicks);
        s.Pointer(new Vector2(150, 125), true);
        s.Pointer(new Vector2(360, 130), true);    // wander off and back while held
        s.Pointer(new Vector2(160, 130), false);
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void Losing_the_window_during_a_press_releases_it_without_a_click()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        var b = s.Button("A", 100, 100, clicks: clicks);
        s.Frame();

        s.Pointer(new Vector2(150, 125), true);
        // Without this check the last assertions could pass for a press that never registered.
        Assert.True(b.IsPressed);
        s.World.SetFocus(false);
        s.World.Input.ReleaseAll();
        s.Frame();
        s.World.SetFocus(true);
        s.Frame();
        Assert.False(b.IsPressed);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_press_and_does_nothing()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        s.Button("Below", 100, 100, clicks: clicks);
        // Top has the same rectangle as Below and is created later, so a press that fell through
        // would put Below in the list.
        var top = s.Button("Top", 100, 100, clicks: clicks);
        top.Interactable = false;
        s.Frame();

        UiDriver.Click(s.World, "Canvas/Top");
        Assert.Empty(clicks);
        Assert.Equal(ButtonState.Disabled, top.State);
        top.Interactable = true;
        UiDriver.Click(s.World, "Canvas/Top");
        Assert.Equal(["Top"], clicks);
    }

    [Fact]
    public void Pointer_over_ui_is_set_over_widgets_and_for_the_whole_of_a_press_that_began_on_one()
    {
        var s = new UiScene();
        s.Button("A", 100, 100);
        s.Frame();

        s.Pointer(new Vector2(600, 500), false);
        Assert.False(s.Ui.PointerOverUi);
        s.Pointer(new Vector2(150, 125), false);
        Assert.True(s.Ui.PointerOverUi);
        // The flag follows where the press began, not where the pointer is now: it holds over
        // empty space until the release.
        s.Pointer(new Vector2(150, 125), true);
        s.Pointer(new Vector2(600, 500), true);
        Assert.True(s.Ui.PointerOverUi);
        s.Pointer(new Vector2(600, 500), false);
        Assert.False(s.Ui.PointerOverUi);
        s.Pointer(new Vector2(600, 500), true);
        s.Pointer(new Vector2(150, 125), true);   // a drive press that wanders over a widget stays a drive press
        Assert.False(s.Ui.PointerOverUi);
        Assert.Null(s.Ui.PressedObject);
    }
}

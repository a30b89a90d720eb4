/*
 * Checks the mapping between window pixels and canvas units at several window sizes. The first
 * theory compares scale, offset and visible rect with worked values and converts points both ways.
 * The second places anchored buttons and clicks them at window positions computed independently of
 * the canvas. The last test covers a window of zero size.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class CanvasScalingTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 1000 x 800 that is 0.78125,
    /// so the reference area is 562.5 pixels high and half of the spare 237.5 gives the offset
    /// 118.75. Divided by the scale, that is 152 units above the area, and the full height becomes
    /// 800 / 0.78125 = 1024.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, 0, 0, 0, 0, 1280, 720)]
    [InlineData(640, 360, 0.5, 0, 0, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 1.5, 0, 0, 0, 0, 1280, 720)]
    [InlineData(1000, 800, 0.78125, 0, 118.75, 0, -152, 1280, 1024)]
    [InlineData(2560, 720, 1, 640, 0, -640, 0, 2560, 720)]
    public void Scale_keeps_the_reference_area_whole_and_centred_and_the_rect_covers_the_window(
        float w, float h, float scale, float ox, float oy, float rx, float ry, float rw, float rh)
    {
        var s = new UiScene(w, h);
        var c = s.Canvas;
        Assert.Equal(scale, c.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), c.Offset);
        AssertRect(new Rect(rx, ry, rw, rh), c.Rect);
        // The canvas rect maps exactly onto the window.
        Assert.Equal(Vector2.Zero, c.CanvasToScreen(c.Rect.Position));
        Assert.Equal(new Vector2(w, h), c.CanvasToScreen(new Vector2(c.Rect.XMax, c.Rect.YMax)));
        var p = new Vector2(123.5f, 456.25f);
        // The round trip multiplies and divides by the scale, so it is compared to three decimals
        // rather than exactly.
        Assert.Equal(p.X, c.ScreenToCanvas(c.CanvasToScreen(p)).X, 3);
        Assert.Equal(p.Y, c.ScreenToCanvas(c.CanvasToScreen(p)).Y, 3);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    [InlineData(2560, 1080)]
    public void Corner_anchored_buttons_stick_to_their_window_corners_and_click_there(float w, float h)
    {
        var s = new UiScene(w, h);
        var clicks = new List<string>();
        var topRight = new GameObject(s.World, "TopRight", s.CanvasObject);
        // Y grows downwards, so (-20, 20) moves inwards from the top right corner, just as (20,
        // -20) does from the bottom left.
        RectTransform.Place(topRight, Anchor.TopRight, new Vector2(-20, 20), new Vector2(100, 50));
        topRight.AddComponent<Image>();
        topRight.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("TopRight"));
        var bottomLeft = new GameObject(s.World, "BottomLeft", s.CanvasObject);
        RectTransform.Place(bottomLeft, Anchor.BottomLeft, new Vector2(20, -20), new Vector2(100, 50));
        bottomLeft.AddComponent<Image>();
        bottomLeft.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("BottomLeft"));
        s.Frame();

        // Each centre lies a 20-unit margin plus half the 100 x 50 size from its corner. At 640 x
        // 360, k is 0.5 and the top right centre is (605, 22.5).
        float k = MathF.Min(w / 1280, h / 720);
        var topRightCentre = new Vector2(w - (20 + 50) * k, (20 + 25) * k);
        var bottomLeftCentre = new Vector2((20 + 50) * k, h - (20 + 25) * k);
        AssertNear(topRightCentre, UiDriver.ScreenPointOf(s.World, "Canvas/TopRight"));
        AssertNear(bottomLeftCentre, UiDriver.ScreenPointOf(s.World, "Canvas/BottomLeft"));

        RawClick(s, topRightCentre);
        RawClick(s, bottomLeftCentre);
        // Inside the 20-unit margin between the button and the corner: nothing.
        RawClick(s, new Vector2(w - 10 * k, 10 * k));
        Assert.Equal(["TopRight", "BottomLeft"], clicks);
    }

    [Fact]
    public void A_minimised_window_keeps_the_layout_finite()
    {
        var s = new UiScene(0, 0);
        var b = s.Button("B", 10, 10);
        s.Frame();
        // The plain ratio would be 0 here, and converting back to canvas units would divide by it,
        // so the scale must stay above zero.
        Assert.True(float.IsFinite(s.Canvas.Scale) && s.Canvas.Scale > 0);
        var r = b.GetComponent<Image>()!.Rect;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y));
    }

    /// <summary>
    /// Press and release each get their own frame, so the scene sees both changes. The pointer is
    /// left up, ready for the next call.
    /// </summary>
    private static void RawClick(UiScene s, Vector2 screen)
    {
        s.World.Input.PointerPosition = screen;
        s.World.Input.PointerDown = true;
        s.Frame();
        s.World.Input.PointerDown = false;
        s.Frame();
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}

/*
 * Checks the rectangles that RectTransform works out from anchor, pivot, position, size, margins
 * and scale, in canvas units with y growing downwards. Each test builds objects under a UiScene
 * canvas and reads Rect without stepping a frame, so the value has to be current at the moment it
 * is read.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class RectTransformTests
{
    /// <summary>
    /// The corner is the anchor point plus position minus pivot times size. Centre with (30, -40)
    /// gives x 640 + 30 - 50 = 620 and y 360 - 40 - 25 = 295; in the last row the top edge hangs
    /// from the bottom anchor at 720 - 100 = 620.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor, pivot, position, size -> rect in a 1280x720 canvas
        { Anchor.TopLeft, Anchor.TopLeft, new(10, 20), new(100, 50), new(10, 20, 100, 50) },
        { Anchor.Center, Anchor.Center, new(0, 0), new(100, 50), new(590, 335, 100, 50) },
        { Anchor.Center, Anchor.Center, new(30, -40), new(100, 50), new(620, 295, 100, 50) },
        { Anchor.TopRight, Anchor.TopRight, new(-10, 10), new(100, 50), new(1170, 10, 100, 50) },
        { Anchor.BottomRight, Anchor.BottomRight, new(-10, -10), new(100, 50), new(1170, 660, 100, 50) },
        { Anchor.Bottom, Anchor.Top, new(0, -100), new(200, 40), new(540, 620, 200, 40) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Place_puts_the_pivot_at_the_anchor_plus_position(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var s = new UiScene();
        var go = new GameObject(s.World, "X", s.CanvasObject);
        var rt = RectTransform.Place(go, anchor, pivot, position, size);
        Assert.Equal(expected, rt.Rect);
    }

    [Fact]
    public void Stretch_with_margins_and_nested_layout_follow_the_parent()
    {
        var s = new UiScene();
        var panel = new GameObject(s.World, "Panel", s.CanvasObject);
        var prt = RectTransform.Place(panel, Anchor.Center, Anchor.Center, Vector2.Zero, new Vector2(400, 300));
        var inner = new GameObject(s.World, "Inner", panel);
        // Panel spans x 440 to 840 and y 210 to 510. Margins run left, top, right, bottom, so the
        // width is 400 - 10 - 30 and the height 300 - 20 - 40.
        var irt = RectTransform.Stretch(inner, new Margins(10, 20, 30, 40));
        Assert.Equal(new Rect(450, 230, 360, 240), irt.Rect);

        // An object without a rect transform passes its parent's rectangle on.
        var group = new GameObject(s.World, "Group", panel);
        var leaf = new GameObject(s.World, "Leaf", group);
        var lrt = RectTransform.Place(leaf, Anchor.BottomRight, Anchor.BottomRight, Vector2.Zero, new Vector2(50, 50));
        Assert.Equal(new Rect(790, 460, 50, 50), lrt.Rect);

        // Changing the parent after a read is seen by the child (the cached rect is not stale).
        prt.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Rect(350, 230, 560, 240), irt.Rect);
        Assert.Equal(new Rect(890, 460, 50, 50), lrt.Rect);

        // Re-parenting too.
        inner.Transform.SetParent(s.CanvasObject.Transform, false);
        Assert.Equal(new Rect(10, 20, 1240, 660), irt.Rect);

        // The window too.
        s.World.Input.ScreenSize = new Vector2(2560, 720);
        // The canvas stays 720 high and grows by 640 on each side, so its left edge is at -640 and
        // the inner one at -630.
        Assert.Equal(new Rect(-630, 20, 2520, 660), irt.Rect);
    }

    [Fact]
    public void Local_scale_scales_about_the_pivot()
    {
        var s = new UiScene();
        var go = new GameObject(s.World, "X", s.CanvasObject);
        var rt = RectTransform.Place(go, Anchor.TopLeft, Anchor.Center, new Vector2(100, 100), new Vector2(40, 20));
        go.Transform.LocalScale = new Vector3(2, 3, 1);
        // The pivot stays at (100, 100) and the scaled size is 80 by 60, so the corner lies at 100
        // - 40 and 100 - 30.
        Assert.Equal(new Rect(60, 70, 80, 60), rt.Rect);
    }
}

/*
 * Covers what graphics compute before anything is drawn: the filled part of an Image, the styled
 * runs of a Text, and the order in which a scene's graphics are listed. The tests set properties
 * and read the derived values back; only the draw order test runs a frame first.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class GraphicTests
{
    /// <summary>
    /// 150 / 120 is 1.25 and clamps to 1. NaN needs its own row because an ordinary clamp by
    /// comparison would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(150f / 120f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_and_the_filled_rect_follows_the_method(float set, float expected)
    {
        var s = new UiScene();
        var go = new GameObject(s.World, "Gauge", s.CanvasObject);
        RectTransform.Of(go).SetRect(100, 100, 200, 40);
        var image = go.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
        Assert.Equal(new Rect(100, 100, 200 * expected, 40), image.FilledRect);
        image.FillMethod = FillMethod.Vertical;
        // Vertical fill rises from the bottom edge at 140: an amount of 0.25 gives a height of 10
        // starting at y 130.
        Assert.Equal(new Rect(100, 140 - 40 * expected, 200, 40 * expected), image.FilledRect);
    }

    [Fact]
    public void Text_runs_follow_the_rich_text_switch_and_the_value()
    {
        var s = new UiScene();
        var text = new GameObject(s.World, "Label", s.CanvasObject).AddComponent<Text>();
        text.Value = "<b>5</b> km/h";
        Assert.Equal([new TextRun("5", Bold: true), new TextRun(" km/h")], text.Runs);
        Assert.Equal("5 km/h", text.PlainText);
        text.RichText = false;
        Assert.Equal([new TextRun("<b>5</b> km/h")], text.Runs);
        // Null is accepted as a value and yields no runs instead of throwing.
        text.Value = null!;
        Assert.Empty(text.Runs);
        Assert.False(text.RaycastTarget);
    }

    [Fact]
    public void Draw_order_lists_active_graphics_back_to_front_across_canvases()
    {
        var s = new UiScene();
        var back = s.Panel("Back");
        s.Panel("Front");
        var hidden = s.Panel("Hidden");
        hidden.SetActive(false);
        var overlayObj = new GameObject(s.World, "Overlay");
        overlayObj.AddComponent<Canvas>().SortOrder = 1;
        s.Panel("Top", overlayObj);
        // Added last, yet expected straight after Back, because children are listed with their
        // parent before the next sibling.
        s.Panel("Child", back);
        s.Frame();

        var list = new List<Graphic>();
        s.Ui.CollectDrawOrder(list);
        Assert.Equal(["Canvas/Back", "Canvas/Back/Child", "Canvas/Front", "Overlay/Top"], list.Select(g => g.GameObject.Path));
        Assert.Equal(2, s.Ui.Canvases.Count);
        // The canvas with the higher SortOrder comes last, matching its place at the front of the
        // draw order.
        Assert.Equal(overlayObj, s.Ui.Canvases[^1].GameObject);
    }
}

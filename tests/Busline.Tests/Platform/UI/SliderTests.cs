/*
 * Checks how a slider keeps its value in range, reports changes and follows the pointer.
 * MakeSlider builds one with a fill and a handle, and the tests either set properties directly or
 * use UiDriver.Drag, then read Value, the recorded OnValueChanged calls and the child rectangles.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class SliderTests
{
    /// <summary>
    /// The track covers x 100 to 500, which the drag figures depend on. The range is set before a
    /// caller can add a listener, so the setup leaves nothing in the recorded values.
    /// </summary>
    private static Slider MakeSlider(UiScene s, float min, float max)
    {
        var go = new GameObject(s.World, "Slider", s.CanvasObject);
        RectTransform.Of(go).SetRect(100, 100, 400, 40);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        var fill = new GameObject(s.World, "Fill", go);
        slider.FillRect = RectTransform.Stretch(fill);
        fill.AddComponent<Image>();
        var handle = new GameObject(s.World, "Handle", go);
        var hrt = RectTransform.Of(handle);
        hrt.SizeDelta = new Vector2(20, 0);
        handle.AddComponent<Image>();
        slider.HandleRect = hrt;
        return slider;
    }

    /// <summary>
    /// The half rounds up: 4.5 gives 5, where rounding to even would give 4. Infinity ends at the
    /// maximum, and NaN, which fails both range comparisons and would slip through a plain clamp,
    /// becomes the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false, 5, 5)]
    [InlineData(0, 10, false, -3, 0)]
    [InlineData(0, 10, false, 42, 10)]
    [InlineData(2, 8, true, 4.4, 4)]
    [InlineData(2, 8, true, 4.5, 5)]
    [InlineData(2, 8, true, 100, 8)]
    [InlineData(0, 1, false, float.PositiveInfinity, 1)]
    [InlineData(0, 1, false, float.NaN, 0)]
    public void Value_is_clamped_to_the_range_and_rounded_with_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        var s = new UiScene();
        var slider = MakeSlider(s, min, max);
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Value_changed_fires_only_on_a_change_including_a_narrowed_range()
    {
        var s = new UiScene();
        var slider = MakeSlider(s, 0, 10);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 4;
        slider.Value = 4;
        slider.Value = 12;
        slider.Value = 15;   // still clamped to 10: no change
        slider.MaxValue = 6; // re-clamps
        slider.SetValueWithoutNotify(1);
        // The entries come from 4, from 12 clamped to 10, and from the range narrowed to 6; the
        // repeat, the 15 and the silent set add none.
        Assert.Equal([4f, 10f, 6f], seen);
        Assert.Equal(1, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_rect_sets_the_value_and_moves_fill_and_handle()
    {
        var s = new UiScene(640, 360);
        var slider = MakeSlider(s, 0, 200);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        s.Frame();

        // The value is (x - 100) / 400 of the range of 200: pressing at 200 gives 50, ending at
        // 400 gives 150, and the fill is then 0.75 * 400 = 300 wide.
        UiDriver.Drag(s.World, "Canvas/Slider", new Vector2(200, 120), new Vector2(400, 120), frames: 4);
        Assert.Equal(150, slider.Value, 3);
        Assert.Equal(50, seen[0], 3);            // the press itself jumps to the pointer
        Assert.Equal(new Rect(100, 100, 300, 40), slider.FillRect!.Rect);
        Assert.Equal(400, slider.HandleRect!.Rect.Center.X, 3);

        // Past the end clamps; a non-interactable slider ignores the pointer.
        UiDriver.Drag(s.World, "Canvas/Slider", new Vector2(300, 120), new Vector2(900, 120), frames: 2);
        Assert.Equal(200, slider.Value);
        slider.Interactable = false;
        // If heeded, this drag would end at (110 - 100) / 400 * 200 = 5.
        UiDriver.Drag(s.World, "Canvas/Slider", new Vector2(150, 120), new Vector2(110, 120), frames: 2);
        Assert.Equal(200, slider.Value);
    }
}

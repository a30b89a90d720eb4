/*
 * Checks press, drag and release handling, both through DragArea's events and through handler
 * interfaces on a component. Each test places a target on a UiScene canvas, runs one frame, then
 * moves the pointer with UiDriver or frame by frame with UiScene.Pointer. Positions and deltas are
 * canvas units, whatever the window size.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Tests.Platform.Diagnostics;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class DragTests
{
    /// <summary>Records every pointer event it receives.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// One list takes all kinds of event, so a test can compare their order across handlers as
        /// well as their values.
        /// </summary>
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.Position}");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        /// <summary>
        /// Logs where the press began, not where the pointer was when the drag was recognised.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.PressPosition}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Delta}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"end {e.Position}");
    }

    [Fact]
    public void Drag_area_reports_deltas_in_canvas_units_on_a_scaled_window()
    {
        var s = new UiScene(640, 360);   // half scale: one window pixel is two canvas units
        var go = new GameObject(s.World, "Wheel", s.CanvasObject);
        RectTransform.Of(go).SetRect(100, 100, 300, 300);
        var area = go.AddComponent<DragArea>();
        var deltas = new List<Vector2>();
        var ends = new List<Vector2>();
        area.OnDrag.AddListener(e => deltas.Add(e.Delta));
        area.OnEndDrag.AddListener(e => ends.Add(e.Position));
        s.Frame();

        // The whole way is (80, -40) canvas units, so each of 4 frames moves (20, -10). In window
        // pixels that would be only (10, -5), which is how a missing conversion would show.
        UiDriver.Drag(s.World, "Canvas/Wheel", new Vector2(200, 200), new Vector2(280, 160), frames: 4);
        Assert.Equal(4, deltas.Count);
        Assert.All(deltas, d => Assert.Equal(new Vector2(20, -10), d));
        Assert.Equal([new Vector2(280, 160)], ends);
        Assert.False(area.IsHeld);
        Assert.False(area.IsDragging);
    }

    [Fact]
    public void Handlers_on_a_parent_get_press_drag_and_release_in_order_and_a_still_press_is_a_click()
    {
        var s = new UiScene();
        var pad = new GameObject(s.World, "Pad", s.CanvasObject);
        RectTransform.Of(pad).SetRect(0, 0, 400, 400);
        var rec = pad.AddComponent<Recorder>();
        var knob = new GameObject(s.World, "Knob", pad);
        RectTransform.Of(knob).SetRect(100, 100, 100, 100);
        // Knob has an image but no handler, so a press on it has to find its way up to the
        // Recorder on Pad.
        knob.AddComponent<Image>();
        s.Frame();

        s.Pointer(new Vector2(150, 150), true);
        s.Pointer(new Vector2(151, 150), true);    // below the drag threshold
        // The first drag reports (20, -10), counted from the press at (150, 150) and not from
        // (151, 150), so the small move before the threshold is not lost.
        s.Pointer(new Vector2(170, 140), true);
        // The release frame still yields its drag of (20, 0) before the up. The click comes too,
        // despite the drag, and precedes the end.
        s.Pointer(new Vector2(190, 140), false);   // the last move arrives with the release
        Assert.Equal(
            ["down <150, 150>", "begin <150, 150>", "drag <20, -10>", "drag <20, 0>", "up", "click", "end <190, 140>"],
            rec.Events);

        rec.Events.Clear();
        // The press lands on (150, 150), the middle of Knob's 100 by 100 rectangle at (100, 100).
        UiDriver.Click(s.World, "Canvas/Pad/Knob");
        Assert.Equal(["down <150, 150>", "up", "click"], rec.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_gesture_goes_on()
    {
        using var log = new LogCapture();
        var s = new UiScene();
        var go = new GameObject(s.World, "Area", s.CanvasObject);
        RectTransform.Of(go).SetRect(0, 0, 400, 400);
        var area = go.AddComponent<DragArea>();
        area.OnBeginDrag.AddListener(_ => throw new InvalidOperationException("bad begin"));
        var drags = 0;
        area.OnDrag.AddListener(_ => drags++);
        s.Frame();

        // All 3 frames must still report a drag although the begin listener threw.
        UiDriver.Drag(s.World, "Canvas/Area", new Vector2(100, 100), new Vector2(200, 100), frames: 3);
        Assert.Equal(3, drags);
        Assert.Contains(log.Errors, e => e.Contains("bad begin"));
    }
}

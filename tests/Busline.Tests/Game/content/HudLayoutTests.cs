/*
 * Checks the driving screen as the player sees it, in pixels, at several window sizes. Drive
 * launches a level, starts the engine and picks a steering style; the tests then read the canvases
 * it leaves behind. For the overlap test, ActiveTree lists the visible objects, IsWidget picks
 * those that count, Footprint turns each into screen rectangles and Overlap compares them in
 * pairs. The other tests compare the minimap camera's viewport with its frame, and follow the look
 * of pending buttons and the key caps through a rebinding and a change to the pad.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.content;

[Collection("World")]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Objects that take up room on the screen but are to be counted by name, whether or not they
    /// carry one of the control components IsWidget looks for.
    /// </summary>
    private static readonly string[] Named = ["Speedometer", "time_img", "CameraDistance", "TiltHint", "Frame"];

    /// <summary>
    /// Preferences and window size are set before the launch, so the screen is built with them. The
    /// rate-us panel is hidden and the engine started by a real click, then 1.7 s pass before the
    /// steering style is applied. The last two frames let the layout settle before it is measured.
    /// </summary>
    private static (HeadlessWorld Hw, game Ctl) Drive(Vector2 window, int steering, int throttlePref)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        hw.Store.SetInt("ControlsCard", 1);
        hw.Store.SetInt("slider", throttlePref);
        hw.World.Input.ScreenSize = window;
        var ctl = GameLauncher.Play(hw.World, 1, 1, 1, false)!;
        hw.Frames(2);
        ctl.Rateus_Panel!.SetActive(false);
        UiDriver.Click(hw.World, "HUD/enguinestart_btn");
        hw.Run(1.7);
        ctl.Canvess!.GetComponent<TouchControls>()!.ApplySteeringStyle(steering);
        hw.Frames(2);
        return (hw, ctl);
    }

    // A widget's footprint on the screen: its own rectangle and those of its images, with each label's text
    // (roughly as wide as its letters, not its whole box).
    private static List<Rect> Footprint(GameObject obj)
    {
        var canvas = Canvas.Of(obj)!;
        var rects = new List<Rect> { canvas.CanvasToScreen(RectTransform.RectOf(obj)) };
        foreach (var g in obj.GetComponentsInChildren<Graphic>())
        {
            var box = canvas.CanvasToScreen(g.Rect);
            if (g is Text t)
            {
                // Text below its minimum size grows away from the side it is aligned to; a line longer than the
                // box wraps; the letters sit in the grown box as the alignment says.
                float px = MathF.Max(t.FontSize * canvas.Scale, t.MinPixelSize);
                // For example, size 20 at canvas scale 0.5 is 10 px; with a minimum of 12 px the
                // text is drawn at 12 and the box grows by 12 / 10 = 1.2.
                var grown = t.Grown(box, px / (t.FontSize * canvas.Scale));
                // A letter is taken as 0.62 of the text height, so ten letters at 12 px make about
                // 74 px. A line wider than the box is taken to fill the box's whole height.
                float line = t.PlainText.Length * px * 0.62f;
                float w = MathF.Min(line, grown.Width), h = line > grown.Width ? grown.Height : px * 1.2f;
                // The alignment values run row by row, three to a row: value 5 gives column 2 and
                // row 1, the right edge at middle height.
                int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
                float x = col switch { 0 => grown.X, 1 => grown.Center.X - w / 2, _ => grown.XMax - w };
                float y = row switch { 0 => grown.Y, 1 => grown.Center.Y - h / 2, _ => grown.YMax - h };
                box = new Rect(x, y, w, h);
            }
            rects.Add(box);
        }
        return rects;
    }

    /// <summary>
    /// Forgives one pixel of rounding: if a ends at 100, a box starting at 99 only touches it,
    /// while one starting at 98 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    /// <summary>
    /// Yields a parent before its children and drops the whole branch below an inactive object. The
    /// overlap test relies on that order to meet an outer widget first.
    /// </summary>
    private static IEnumerable<GameObject> ActiveTree(GameObject root)
    {
        if (!root.ActiveInHierarchy) yield break;
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in ActiveTree(child.GameObject))
                yield return o;
    }

    private static bool IsWidget(GameObject o) =>
        o.GetComponent<Button>() != null || o.GetComponent<HoldButton>() != null || o.GetComponent<Slider>() != null
        || o.GetComponent<SteeringWheelControl>() != null || Named.Contains(o.Name);

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void No_widget_of_the_driving_screen_overlaps_another_in_any_steering_or_throttle_style(int width, int height)
    {
        var window = new Vector2(width, height);
        // Two throttle settings times three steering styles, each in a fresh world, so no style
        // inherits the layout of the one before.
        foreach (int throttle in new[] { 1, 2 })
            for (int steering = 0; steering < 3; steering++)
            {
                var (hw, _) = Drive(window, steering, throttle);
                var widgets = new List<(string Path, List<Rect> Rects)>();
                foreach (var canvasName in new[] { "HUD", "Canvess", "MiniMap/MinimapFrame" })
                {
                    var root = hw.World.Find(canvasName)!;
                    foreach (var o in ActiveTree(root))
                    {
                        // A widget inside one already listed is skipped, as the outer footprint
                        // holds its graphics and the two would overlap by design. The added slash
                        // keeps a sibling whose name merely begins the same from being taken for a
                        // child.
                        if (!IsWidget(o) || widgets.Any(w => o.Path.StartsWith(w.Path + "/"))) continue;
                        widgets.Add((o.Path, Footprint(o)));
                    }
                }
                string style = $"{width}x{height}, steering {steering}, throttle {throttle}";
                // Makes sure the steering style really took effect; otherwise the same layout
                // could be checked three times.
                Assert.Contains(widgets, w => w.Path.EndsWith(steering switch { 0 => "SteerLeft", 1 => "TiltHint", _ => "SteeringWheel" }));
                foreach (var (path, rects) in widgets)
                    foreach (var r in rects)
                        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{path} leaves the window at {style}: {r}");
                for (int i = 0; i < widgets.Count; i++)
                    for (int j = i + 1; j < widgets.Count; j++)
                    {
                        var (a, ra) = widgets[i];
                        var (b, rb) = widgets[j];
                        foreach (var x in ra)
                            foreach (var y in rb)
                                Assert.False(Overlap(x, y), $"{a} {x} overlaps {b} {y} at {style}");
                    }
            }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_minimap_draws_exactly_into_its_frame(int width, int height)
    {
        var (hw, ctl) = Drive(new Vector2(width, height), 0, 1);
        var frame = hw.World.Find("MiniMap/MinimapFrame/Frame")!;
        var r = Canvas.Of(frame)!.CanvasToScreen(RectTransform.RectOf(frame));
        var v = ctl.MiniMap!.GetComponent<Camera>()!.Viewport;
        // The viewport is held in fractions of the window, so it is scaled to pixels to compare it
        // with the frame.
        var drawn = new Rect(v.X * width, v.Y * height, v.Width * width, v.Height * height);
        Assert.Equal(r.X, drawn.X, 0.5f);
        Assert.Equal(r.Y, drawn.Y, 0.5f);
        Assert.Equal(r.Width, drawn.Width, 0.5f);
        Assert.Equal(r.Height, drawn.Height, 0.5f);
        // The frame must also end 20 canvas units from the window's right edge, whatever the
        // scale.
        Assert.Equal(width - 20 * Canvas.ScaleFor(new Vector2(width, height)), r.XMax, 0.5f);
    }

    [Fact]
    public void Buttons_waiting_for_their_handlers_look_and_act_disabled_and_key_caps_follow_the_device_and_the_bindings()
    {
        var (hw, ctl) = Drive(new Vector2(1280, 720), 0, 1);
        foreach (var pending in hw.World.FindAll<UnboundHandler>(includeInactive: true))
        {
            var button = pending.GetComponent<Button>()!;
            Assert.False(button.Interactable);
            // The target graphic is left out; what is drawn on top of it, such as a label or icon,
            // must be dimmed too.
            Assert.All(button.GameObject.GetComponentsInChildren<Graphic>(true).Where(g => g != button.TargetGraphic),
                g => Assert.True(g.DisplayColor.A < 0.5f, $"{g.GameObject.Path} of a pending button is drawn bright"));
        }
        var caps = hw.World.Find("HUD")!.GetComponent<KeyCaps>()!.Caps;
        Assert.Contains(caps, c => c.Transform.Parent!.GameObject.Name == "Hazard");
        Assert.All(caps, c => Assert.True(c.ActiveSelf));
        // Finds a cap by the button it sits on. Single throws if a button has no cap or has two.
        string Cap(string button) => caps.Single(c => c.Transform.Parent!.GameObject.Name == button).Find("Key")!.GetComponent<Text>()!.Value;
        Assert.Equal(("X", "H", "Esc"), (Cap("Hazard"), Cap("Horn"), Cap("PauseButton")));

        // A rebinding shows at once.
        hw.World.Input.Bindings.SetKey(InputAction.Horn, 0, Key.J);
        hw.Frame();
        Assert.Equal("J", Cap("Horn"));

        // Once the pad is used the caps name its buttons; the cap of a key the pad has no button for goes.
        hw.World.Input.PadConnected = true;
        hw.World.Input.SetPadButton(PadButton.A, true);
        hw.Frames(2);
        Assert.Equal(("Back", "A", "Start"), (Cap("Hazard"), Cap("Horn"), Cap("PauseButton")));
        Assert.False(caps.Single(c => c.Transform.Parent!.GameObject.Name == "HelpButton").ActiveSelf);
        // Only the help button's cap may go; the others must stay and change their text.
        Assert.Equal(caps.Count - 1, caps.Count(c => c.ActiveSelf));
    }
}

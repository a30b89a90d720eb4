using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The keyboard's and a pad's focus, one per <see cref="UiSystem"/>. Each frame it finds the widgets the focus may
/// visit (the scope): going down the root canvases from the top, the buttons, sliders and text boxes that are
/// active, enabled and interactable; a graphic that catches the pointer over the whole window (the shade of a
/// panel, card or dialog) covers everything under it, so the scope is what lies above the topmost such cover, and
/// the screen is then modal (<see cref="Modal"/>): its keys are the UI's and nothing drives. A canvas's
/// <see cref="Canvas.Navigation"/> can leave it out or let only its covered screens count. Of the scope the focus
/// only visits what a click at its centre would reach (not covered by another widget, inside the window).
/// <para>The arrows, Tab (Shift+Tab back), the pad's d-pad and left stick move the focus to the nearest widget
/// that way (held, they repeat); Enter or the pad's A presses the focused widget (a text box begins its edit, and
/// typing on a focused text box begins it too); the pad's B presses the topmost back button, as Esc does. A
/// focused slider moves a twentieth of its range with left and right. The ring round the focused widget
/// (<see cref="RingVisible"/>) shows from the first of these keys until the pointer moves. When the focused widget
/// goes (its screen closed), the focus returns to the last focused widget still there, else goes to the screen's
/// button marked <see cref="Button.FocusFirst"/>, else its confirm button, else its first widget in reading order
/// that is not a back button.</para>
/// </summary>
public sealed class UiNavigator
{
    private const float RepeatDelay = 0.42f;
    private const float RepeatInterval = 0.1f;
    private const float StickPush = 0.5f;
    // Distinct widgets, most recent last: more than any screen has, so one walked from end to end (the Controls
    // screen has some fifty) does not push out the widget that opened it.
    // Distinct widgets, most recent last: more than any screen has, so one walked from end to end (the Controls
    // screen has some fifty) does not push out the widget that opened it.
    private const int HistoryLength = 256;

    private readonly World world;
    private readonly UiSystem ui;
    private readonly List<Component> scope = new();
    private readonly List<Component> history = new();
    private Component? focused;
    private int heldDirection = -1;
    private float heldFor;
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    internal UiNavigator(World world, UiSystem ui)
    {
        this.world = world;
        this.ui = ui;
    }

    /// <summary>True while the topmost screen covers the window (a panel or card): its keys are the UI's.</summary>
    public bool Modal { get; private set; }

    /// <summary>True while the topmost screen is one the driving keys pass under (<see cref="UiNavigation.Beside"/>).</summary>
    public bool Passing { get; private set; }

    /// <summary>The widgets the focus may visit this frame (before the reach test), top canvas first.</summary>
    public IReadOnlyList<Component> Scope => scope;

    /// <summary>The focused button, slider or text box, or null.</summary>
    public Component? Focused => focused;

    /// <summary>True while the focus ring shows: from a navigation key or pad input until the pointer moves.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>Focuses a widget of the scope (a test, or a screen that wants its own first focus); false when it
    /// is not one the focus may visit now.</summary>
    public bool Focus(Component widget)
    {
        Collect();
        if (!scope.Contains(widget) || !ui.IsReachable(widget)) return false;
        MoveTo(widget);
        return true;
    }

    /// <summary>Once a frame, before the keyboard's default keys: finds the scope and handles the navigation keys;
    /// true when it used the frame's Enter or Esc, so the defaults (confirm, back) must not act on them.</summary>
    internal bool Update(InputState input)
    {
        // The widgets of a scene that has gone are let go of at once, so the history keeps no old scene alive.
        history.RemoveAll(static c => c.GameObject.IsDestroyed);
        if (focused != null && focused.GameObject.IsDestroyed) focused = null;
        Collect();
        input.UiHasInput = Modal;
        FollowPointer(input);
        if (scope.Count == 0)
        {
            heldDirection = -1;
            return false;
        }
        if (focused != null && !Visitable(focused))
        {
            // The screen changed under the focus: a ring that shows goes on at once to the new screen's widget, and
            // the focus comes back here when this screen does.
            Remember(focused);
            focused = null;
        }
        // A ring that shows always rests somewhere: on the new screen's widget, or as soon as one can take it.
        if (focused == null && RingVisible) focused = Restore() ?? Default();

        // Under a card the bus drives past, the arrows and the d-pad are the driving's.
        bool fresh = false;
        int direction = Passing && !Modal ? -1 : HeldDirection(input, out fresh);
        bool move = Repeat(direction, fresh);
        bool tab = input.GetKeyDown(Key.Tab);
        bool enter = input.GetKeyDown(Key.Enter);
        bool padA = input.PadConnected && input.GetPadButtonDown(PadButton.A);
        bool padB = input.PadConnected && input.GetPadButtonDown(PadButton.B);

        if (move || tab)
        {
            UseNavigationInputs(input);
            bool wasVisible = RingVisible && focused != null;
            RingVisible = true;
            if (focused == null) focused = Restore() ?? Default();
            else if (wasVisible)
            {
                if (tab) MoveTo(Next(focused, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1) ?? focused);
                else if (focused is Slider slider && direction >= 2) Step(slider, direction == 3 ? 1 : -1);
                else MoveTo(Nearest(focused, direction) ?? focused);
            }
            return false;
        }
        if (focused is InputField typedInto && RingVisible && input.TypedCharacters.Count > 0)
        {
            typedInto.Focus();
            typedInto.HandleKeyboard(input);
            return true;
        }
        if ((enter && RingVisible) || padA)
        {
            if (enter) input.UseKey(Key.Enter);
            if (padA) input.UsePadButton(PadButton.A);
            focused ??= Restore() ?? Default();
            RingVisible = true;
            if (focused != null) Press(focused);
            return enter;
        }
        if (padB)
        {
            input.UsePadButton(PadButton.B);
            ui.TopmostButton(static b => b.IsBackButton)?.Click();
        }
        return false;
    }

    /// <summary>The focused widget's place for the ring, when the ring shows: its canvas, its rectangle in canvas
    /// units and the corner radius of its face.</summary>
    public bool TryGetRing(out Canvas canvas, out Rect rect, out float cornerRadius)
    {
        canvas = null!;
        rect = default;
        cornerRadius = 0;
        var widget = focused;
        if (!RingVisible || widget == null || widget.GameObject.IsDestroyed || !widget.IsActiveAndEnabled) return false;
        var c = Canvas.Of(widget.GameObject);
        if (c == null) return false;
        canvas = c;
        rect = RectTransform.RectOf(widget.GameObject);
        var face = widget is Button b ? b.TargetGraphic : widget.GameObject.GetComponent<Image>();
        // A face without a sprite of its own is drawn by the host (an advertisement's buttons): a pill.
        cornerRadius = face?.ActiveSprite is { Kind: SpriteKind.Panel } sprite ? MathF.Min(sprite.CornerRadius, MathF.Min(rect.Width, rect.Height) / 2)
            : face?.ActiveSprite == null ? MathF.Min(rect.Width, rect.Height) / 2 : 4;
        return true;
    }

    // ---- the scope ----

    private void Collect()
    {
        scope.Clear();
        Modal = false;
        Passing = false;
        var list = ui.Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            if (canvas.Navigation == UiNavigation.None || !canvas.IsActiveAndEnabled) continue;
            int start = scope.Count;
            bool covered = false;
            Walk(canvas.GameObject, canvas.Rect, start, ref covered);
            if (covered)
            {
                // A card the driving keys pass under is modal only over another screen that covers the window.
                Passing = canvas.Navigation == UiNavigation.Beside;
                Modal = !Passing || CoveredBelow(i - 1);
                return;
            }
            if (canvas.Navigation is UiNavigation.ModalOnly or UiNavigation.Beside) scope.RemoveRange(start, scope.Count - start);
        }
    }

    // Whether a canvas from index <paramref name="from"/> down has a screen covering the window.
    private bool CoveredBelow(int from)
    {
        var list = ui.Canvases;
        for (int i = from; i >= 0; i--)
        {
            var canvas = list[i];
            if (canvas.Navigation == UiNavigation.None || !canvas.IsActiveAndEnabled) continue;
            int start = scope.Count;
            bool covered = false;
            Walk(canvas.GameObject, canvas.Rect, start, ref covered);
            scope.RemoveRange(start, scope.Count - start);
            if (covered) return true;
        }
        return false;
    }

    // In drawing order: an object's own graphics, then its children. A cover hides what this canvas drew before it.
    private void Walk(GameObject obj, Rect canvasRect, int start, ref bool covered)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.Components;
        bool cover = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g and not DragArea && g.Enabled && g.RaycastTarget && IsCover(g, canvasRect))
            {
                cover = true;
                break;
            }
        if (cover)
        {
            scope.RemoveRange(start, scope.Count - start);
            covered = true;
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button or Slider or InputField && IsInteractable(comps[i])) scope.Add(comps[i]);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, canvasRect, start, ref covered);
    }

    // A stretched graphic as big as the canvas: a shade, a backdrop, a cover that takes every press (a drag surface
    // under the widgets is for the pointer, not a screen over them).
    private static bool IsCover(Graphic g, Rect canvasRect)
    {
        var rt = g.GameObject.GetComponent<RectTransform>();
        if (rt == null || rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One) return false;
        var r = rt.Rect;
        return r.X <= canvasRect.X + 1 && r.Y <= canvasRect.Y + 1 && r.XMax >= canvasRect.XMax - 1 && r.YMax >= canvasRect.YMax - 1;
    }

    private static bool IsInteractable(Component c) => c.Enabled && c switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        InputField f => f.Interactable,
        _ => false,
    };

    private bool Visitable(Component c) => !c.GameObject.IsDestroyed && IsInteractable(c) && scope.Contains(c) && ui.IsReachable(c);

    // ---- choosing ----

    private Component? Restore()
    {
        for (int i = history.Count - 1; i >= 0; i--)
        {
            // Widgets of a scene gone are let go of.
            if (history[i].GameObject.IsDestroyed) history.RemoveAt(i);
            else if (Visitable(history[i])) return history[i];
        }
        return null;
    }

    private Component? Default()
    {
        Component? first = null, firstBack = null, confirm = null;
        foreach (var c in scope)
        {
            if (!ui.IsReachable(c) || c is Button { FocusOnlyByChoice: true }) continue;
            if (c is Button { FocusFirst: true }) return c;
            if (c is Button { IsConfirmButton: true })
            {
                confirm ??= c;
                continue;
            }
            if (c is Button { IsBackButton: true })
            {
                if (firstBack == null || ReadsBefore(c, firstBack)) firstBack = c;
                continue;
            }
            if (first == null || ReadsBefore(c, first)) first = c;
        }
        return confirm ?? first ?? firstBack;
    }

    private void MoveTo(Component widget)
    {
        if (widget == focused) return;
        if (focused != null) Remember(focused);
        focused = widget;
    }

    private void Remember(Component widget)
    {
        history.Remove(widget);
        history.Add(widget);
        if (history.Count > HistoryLength) history.RemoveAt(0);
    }

    // The widget next in reading order (top to bottom, left to right), wrapping round.
    private Component? Next(Component from, int step)
    {
        Component? best = null, wrap = null;
        foreach (var c in scope)
        {
            if (c == from || !ui.IsReachable(c)) continue;
            bool after = step > 0 ? ReadsBefore(from, c) : ReadsBefore(c, from);
            if (after && (best == null || (step > 0 ? ReadsBefore(c, best) : ReadsBefore(best, c)))) best = c;
            if (wrap == null || (step > 0 ? ReadsBefore(c, wrap) : ReadsBefore(wrap, c))) wrap = c;
        }
        return best ?? wrap;
    }

    private bool ReadsBefore(Component a, Component b)
    {
        var ra = ScreenRect(a);
        var rb = ScreenRect(b);
        float row = MathF.Min(ra.Height, rb.Height) * 0.5f;
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > row) return dy < 0;
        return ra.Center.X < rb.Center.X;
    }

    // The nearest widget that lies that way (0 up, 1 down, 2 left, 3 right): the distance along the way, plus twice
    // the gap across it (none where the two overlap across it), so a widget straight ahead wins over one as near off
    // to the side, and the next row's nearest widget over one two rows on.
    private Component? Nearest(Component from, int direction)
    {
        var r = ScreenRect(from);
        var d = direction switch { 0 => new Vector2(0, -1), 1 => new Vector2(0, 1), 2 => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        Component? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var c in scope)
        {
            if (c == from || !ui.IsReachable(c)) continue;
            var rc = ScreenRect(c);
            // Only what begins past the middle of the focused widget lies that way (a tall neighbour whose middle
            // is a little lower is beside it, not under it).
            bool past = direction switch { 0 => rc.YMax < r.Center.Y, 1 => rc.Y > r.Center.Y, 2 => rc.XMax < r.Center.X, _ => rc.X > r.Center.X };
            if (!past) continue;
            var v = rc.Center - r.Center;
            // How far it is that way from edge to edge: a wide neighbour's middle lies further off than a narrow
            // one's, though both begin as near.
            float along = MathF.Max(0f, direction switch { 0 => r.Y - rc.YMax, 1 => rc.Y - r.YMax, 2 => r.X - rc.XMax, _ => rc.X - r.XMax });
            bool vertical = direction <= 1;
            float gap = vertical
                ? MathF.Max(0f, MathF.Max(rc.X - r.XMax, r.X - rc.XMax))
                : MathF.Max(0f, MathF.Max(rc.Y - r.YMax, r.Y - rc.YMax));
            float across = MathF.Abs(vertical ? v.X : v.Y);
            float score = along + 2f * gap + 0.5f * across + 0.05f * Vector2.Dot(v, d);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static Rect ScreenRect(Component c)
    {
        var canvas = Canvas.Of(c.GameObject);
        var r = RectTransform.RectOf(c.GameObject);
        return canvas == null ? r : canvas.CanvasToScreen(r);
    }

    private static void Press(Component widget)
    {
        switch (widget)
        {
            case Button b: b.Click(); break;
            case InputField f: f.Focus(); break;
        }
    }

    private static void Step(Slider slider, int sign)
    {
        float range = slider.MaxValue - slider.MinValue;
        float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f;
        slider.Value += sign * step;
    }

    // ---- the inputs ----

    // Moving the mouse hands the screen back to the pointer; a click moves the focus to what it pressed.
    private void FollowPointer(InputState input)
    {
        var p = input.PointerPosition;
        bool moved = !float.IsNaN(lastPointer.X) && Vector2.DistanceSquared(p, lastPointer) > 4f;
        lastPointer = p;
        if (moved || input.PointerPressed) RingVisible = false;
        if (!input.PointerPressed || scope.Count == 0) return;
        for (var t = ui.PressedObject?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button or Slider or InputField && scope.Contains(comps[i]))
                {
                    MoveTo(comps[i]);
                    return;
                }
        }
    }

    // The way held now (0 up, 1 down, 2 left, 3 right, -1 none); fresh when a key or d-pad button of it went down
    // this frame (a second tap between two frames still counts).
    private static int HeldDirection(InputState input, out bool fresh)
    {
        fresh = false;
        for (int d = 0; d < 4; d++)
        {
            var key = d switch { 0 => Key.Up, 1 => Key.Down, 2 => Key.Left, _ => Key.Right };
            var pad = d switch { 0 => PadButton.DpadUp, 1 => PadButton.DpadDown, 2 => PadButton.DpadLeft, _ => PadButton.DpadRight };
            if (input.GetKeyDown(key) || (input.PadConnected && input.GetPadButtonDown(pad)))
            {
                fresh = true;
                return d;
            }
        }
        for (int d = 0; d < 4; d++)
        {
            var key = d switch { 0 => Key.Up, 1 => Key.Down, 2 => Key.Left, _ => Key.Right };
            var pad = d switch { 0 => PadButton.DpadUp, 1 => PadButton.DpadDown, 2 => PadButton.DpadLeft, _ => PadButton.DpadRight };
            if (input.GetKey(key) || (input.PadConnected && input.GetPadButton(pad))) return d;
        }
        if (!input.PadConnected) return -1;
        var stick = input.GetStick(true);
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickPush) return -1;
        if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X)) return stick.Y < 0 ? 0 : 1;
        return stick.X < 0 ? 2 : 3;
    }

    private bool Repeat(int direction, bool fresh)
    {
        if (direction < 0)
        {
            heldDirection = -1;
            return false;
        }
        if (fresh || direction != heldDirection)
        {
            heldDirection = direction;
            heldFor = 0f;
            return true;
        }
        heldFor += world.UnscaledDeltaTime;
        if (heldFor < RepeatDelay) return false;
        heldFor -= RepeatInterval;
        return true;
    }

    // The keys and buttons that moved the focus are the UI's this frame, not the actions bound to them.
    private static void UseNavigationInputs(InputState input)
    {
        input.UseKey(Key.Up);
        input.UseKey(Key.Down);
        input.UseKey(Key.Left);
        input.UseKey(Key.Right);
        input.UseKey(Key.Tab);
        input.UsePadButton(PadButton.DpadUp);
        input.UsePadButton(PadButton.DpadDown);
        input.UsePadButton(PadButton.DpadLeft);
        input.UsePadButton(PadButton.DpadRight);
    }
}

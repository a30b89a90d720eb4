using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The UI's part of the frame, one per world. In <see cref="BeforeUpdate"/> it reads the world's input (pointer in
/// window pixels, press and release, keys, typed characters) and routes it: the topmost active, enabled
/// raycast-target graphic under the pointer is hit (root canvases by <see cref="Canvas.SortOrder"/>, then hierarchy
/// order: children above their parent, later siblings above earlier ones). Each event goes to the nearest object,
/// from the hit object up through its parents, that has an enabled handler for it. A click is a press and a release
/// over the same click handler. A press that has moved <see cref="DragThreshold"/> pixels begins a drag on the
/// nearest drag handler. The focused input field takes the keyboard; otherwise Escape clicks the topmost active back
/// button and Enter the topmost active confirm button; the <see cref="Navigator"/> moves a focus over the screens
/// with the arrows, Tab and a pad. Nothing here reads game time, so the UI works at time scale 0.
/// </summary>
public sealed class UiSystem : IWorldService<UiSystem>
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private List<Canvas> sorted = new();
    private readonly List<GameObject> hovered = new();
    private readonly List<GameObject> chainScratch = new();
    private bool sortedDirty = true;

    private bool pressActive;
    private PointerEventData? press;
    private GameObject? downTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private Vector2 pressScreen;
    private Vector2 lastDragPosition;
    private bool dragging;

    private UiSystem(World world)
    {
        this.world = world;
        Navigator = new UiNavigator(world, this);
    }

    /// <summary>The keyboard's and a pad's focus over the screens.</summary>
    public UiNavigator Navigator { get; }

    /// <summary>True while something reads the raw keys and pad buttons itself (a control being rebound): the UI
    /// routes none of them, moves no focus and the driving controls read nothing.</summary>
    public bool InputCaptured { get; set; }

    /// <summary>True when a click at the centre of the widget would reach it now: it is active and enabled, its
    /// centre lies in the window, and the topmost graphic there is its own or one of its children's.</summary>
    public bool IsReachable(Component widget)
    {
        if (widget.GameObject == null || widget.GameObject.IsDestroyed || !widget.IsActiveAndEnabled) return false;
        var canvas = Canvas.Of(widget.GameObject);
        if (canvas == null) return false;
        var centre = canvas.CanvasToScreen(RectTransform.RectOf(widget.GameObject).Center);
        var size = world.Input.ScreenSize;
        if (centre.X < 0 || centre.Y < 0 || centre.X > size.X || centre.Y > size.Y) return false;
        for (var t = Raycast(centre)?.Transform; t != null; t = t.Parent)
            if (t.GameObject == widget.GameObject) return true;
        return false;
    }

    static UiSystem IWorldService<UiSystem>.Create(World world) => new UiSystem(world);

    /// <summary>How far (window pixels) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 4;

    /// <summary>The active root canvases in drawing order (lowest sort order first; equal orders by creation).
    /// The list returned is not changed afterwards: a re-sort (after a sort order or parent changed) makes a new
    /// one, so the host may iterate it while asking other questions.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (!SortedIsCurrent())
            {
                var fresh = new List<Canvas>(canvases.Count);
                foreach (var c in canvases)
                    if (c.IsRoot) fresh.Add(c);
                fresh.Sort(CompareCanvases);
                sorted = fresh;
            }
            return sorted;
        }
    }

    private static int CompareCanvases(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    private bool SortedIsCurrent()
    {
        if (sortedDirty) { sortedDirty = false; return false; }
        int roots = 0;
        foreach (var c in canvases)
            if (c.IsRoot) roots++;
        if (roots != sorted.Count) return false;
        for (int i = 0; i < sorted.Count; i++)
        {
            if (!sorted[i].IsRoot) return false;
            if (i > 0 && CompareCanvases(sorted[i - 1], sorted[i]) > 0) return false;
        }
        return true;
    }

    /// <summary>Without a press: true when the pointer is over a raycast-target graphic. During a press: true when
    /// the press began on one, wherever the pointer is now. Driving controls ignore the pointer while it is set.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The object whose graphic is under the pointer this frame, or null.</summary>
    public GameObject? HoveredObject { get; private set; }

    /// <summary>The object that took the current press, or null.</summary>
    public GameObject? PressedObject => pressActive ? press?.PointerPress : null;

    /// <summary>The input field being edited, or null.</summary>
    public InputField? FocusedField { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
        sortedDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        sortedDirty = true;
    }

    internal void SetFocusedField(InputField field)
    {
        if (FocusedField == field) return;
        var previous = FocusedField;
        FocusedField = field;
        previous?.EndEdit();
    }

    internal void ClearFocusedField(InputField field)
    {
        if (FocusedField == field) FocusedField = null;
    }

    /// <summary>The topmost raycast-target graphic at a window position, or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        var list = Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitIn(canvas.GameObject, canvas.ScreenToCanvas(screenPosition));
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? HitIn(GameObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i].GameObject, point);
            if (hit != null) return hit;
        }
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.Enabled)
            {
                var r = g.Rect;
                if (r.Width > 0 && r.Height > 0 && r.Contains(point)) return g;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with the active, enabled graphics of every root canvas in drawing
    /// order (back to front).</summary>
    public void CollectDrawOrder(List<Graphic> into)
    {
        into.Clear();
        // Index loops: every frame, and a foreach over the read-only lists boxes an enumerator per object.
        var list = Canvases;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled) Collect(list[i].GameObject, into);
    }

    private static void Collect(GameObject obj, List<Graphic> into)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled) into.Add(g);
        foreach (var child in obj.Transform.Children) Collect(child.GameObject, into);
    }

    /// <summary>The topmost active, enabled button matching the filter, in drawing order, or null.</summary>
    public Button? TopmostButton(Func<Button, bool> filter)
    {
        var list = Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsActiveAndEnabled) continue;
            var b = TopmostIn(list[i].GameObject, filter);
            if (b != null) return b;
        }
        return null;
    }

    private static Button? TopmostIn(GameObject obj, Func<Button, bool> filter)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var b = TopmostIn(children[i].GameObject, filter);
            if (b != null) return b;
        }
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Button button && button.Enabled && filter(button)) return button;
        return null;
    }

    /// <summary>Routes this frame's pointer and keyboard input.</summary>
    public void BeforeUpdate()
    {
        var input = world.Input;
        var screen = input.PointerPosition;
        var hit = Raycast(screen);
        var hitObject = hit?.GameObject;
        var canvas = hit?.Canvas ?? (pressActive ? press!.Canvas : null) ?? TopCanvas();
        HoveredObject = hitObject;

        UpdateHover(hitObject, screen, canvas);

        // Losing the window mid-press releases the pointer; that release must not count as a click.
        if (pressActive && !world.HasFocus) CancelPress(screen);

        if (input.PointerPressed && world.HasFocus) BeginPress(hitObject, screen, canvas);
        else if (pressActive && input.PointerDown) MovePress(screen);
        else if (pressActive && !input.PointerDown) EndPress(screen);

        // During a press the answer is where the press began, so a drag across the HUD is not cut in half.
        PointerOverUi = pressActive ? press!.Hit != null : hitObject != null;

        HandleKeyboard(input);
    }

    /// <summary>The window lost focus: a press in progress is let go without a click, since the release the window
    /// will report is not the player's (a held world runs no frame in which to notice).</summary>
    public void FocusChanged(bool hasFocus)
    {
        if (!hasFocus && pressActive) CancelPress(world.Input.PointerPosition);
    }

    /// <summary>A scene is going away: a press in progress is released without a click and the edit of the focused
    /// field ends, so widgets that survive the load are not left held or focused.</summary>
    public void SceneUnloading()
    {
        if (pressActive) CancelPress(world.Input.PointerPosition);
        FocusedField?.EndEdit();
    }

    private Canvas? TopCanvas()
    {
        var list = Canvases;
        return list.Count == 0 ? null : list[^1];
    }

    private PointerEventData MakeData(Vector2 screen, Canvas? canvas, GameObject? hit)
    {
        var p = canvas?.ScreenToCanvas(screen) ?? screen;
        return new PointerEventData { Position = p, PressPosition = p, ScreenPosition = screen, Hit = hit, Canvas = canvas };
    }

    private void UpdateHover(GameObject? hitObject, Vector2 screen, Canvas? canvas)
    {
        chainScratch.Clear();
        for (var t = hitObject?.Transform; t != null; t = t.Parent) chainScratch.Add(t.GameObject);
        PointerEventData? data = null;
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var o = hovered[i];
            if (chainScratch.Contains(o)) continue;
            hovered.RemoveAt(i);
            if (o.IsDestroyed) continue;
            data ??= MakeData(screen, canvas, hitObject);
            Execute<IPointerExitHandler>(o, data, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = chainScratch.Count - 1; i >= 0; i--)
        {
            var o = chainScratch[i];
            if (hovered.Contains(o)) continue;
            hovered.Add(o);
            data ??= MakeData(screen, canvas, hitObject);
            Execute<IPointerEnterHandler>(o, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private void BeginPress(GameObject? hitObject, Vector2 screen, Canvas? canvas)
    {
        var data = MakeData(screen, canvas, hitObject);
        downTarget = FindHandler<IPointerDownHandler>(hitObject);
        clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        dragTarget = FindDragHandler(hitObject);
        data.PointerPress = downTarget ?? clickTarget;
        data.PointerDrag = dragTarget;
        press = data;
        pressActive = true;
        pressScreen = screen;
        lastDragPosition = data.Position;
        dragging = false;

        // A press anywhere but on the field being edited ends its edit.
        if (FocusedField != null && (clickTarget == null || clickTarget != FocusedField.GameObject)) FocusedField.EndEdit();

        if (downTarget != null) Execute<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d));
    }

    private void MovePress(Vector2 screen)
    {
        var data = press!;
        data.ScreenPosition = screen;
        data.Position = data.Canvas?.ScreenToCanvas(screen) ?? screen;
        data.Delta = Vector2.Zero;
        if (dragTarget == null) return;
        if (!dragging && Vector2.Distance(screen, pressScreen) >= DragThreshold)
        {
            dragging = true;
            data.Dragging = true;
            Execute<IBeginDragHandler>(dragTarget, data, static (h, d) => h.OnBeginDrag(d));
        }
        if (dragging) SendDrag(data);
    }

    private void SendDrag(PointerEventData data)
    {
        if (dragTarget == null || data.Position == lastDragPosition) return;
        data.Delta = data.Position - lastDragPosition;
        lastDragPosition = data.Position;
        Execute<IDragHandler>(dragTarget, data, static (h, d) => h.OnDrag(d));
        data.Delta = Vector2.Zero;
    }

    private void EndPress(Vector2 screen)
    {
        var data = press!;
        data.ScreenPosition = screen;
        data.Position = data.Canvas?.ScreenToCanvas(screen) ?? screen;
        data.Delta = Vector2.Zero;
        // Movement in the frame of the release still belongs to the drag.
        if (dragging) SendDrag(data);
        pressActive = false;

        if (downTarget != null) Execute<IPointerUpHandler>(downTarget, data, static (h, d) => h.OnPointerUp(d));
        var releaseHit = Raycast(screen)?.GameObject;
        data.Hit = releaseHit;
        if (clickTarget != null && FindHandler<IPointerClickHandler>(releaseHit) == clickTarget)
            Execute<IPointerClickHandler>(clickTarget, data, static (h, d) => h.OnPointerClick(d));
        if (dragging && dragTarget != null)
        {
            data.Dragging = false;
            Execute<IEndDragHandler>(dragTarget, data, static (h, d) => h.OnEndDrag(d));
        }
        dragging = false;
        downTarget = clickTarget = dragTarget = null;
    }

    private void CancelPress(Vector2 screen)
    {
        var data = press!;
        data.ScreenPosition = screen;
        data.Position = data.Canvas?.ScreenToCanvas(screen) ?? screen;
        data.Delta = Vector2.Zero;
        pressActive = false;
        if (downTarget != null) Execute<IPointerUpHandler>(downTarget, data, static (h, d) => h.OnPointerUp(d));
        if (dragging && dragTarget != null)
        {
            data.Dragging = false;
            Execute<IEndDragHandler>(dragTarget, data, static (h, d) => h.OnEndDrag(d));
        }
        dragging = false;
        downTarget = clickTarget = dragTarget = null;
    }

    private void HandleKeyboard(InputState input)
    {
        if (InputCaptured)
        {
            input.UiHasInput = true;
            return;
        }
        var field = FocusedField;
        if (field != null && (!field.IsActiveAndEnabled || !field.Interactable))
        {
            field.EndEdit();
            field = FocusedField;
        }
        if (field != null)
        {
            if (input.GetKeyDown(Key.Tab))
            {
                var next = NextField(field);
                field.EndEdit();
                // A player following the ring goes on to the next widget, whatever it is, as the ring's Tab does.
                if (Navigator.RingVisible && Navigator.Focused == field) Navigator.Update(input);
                else next?.Focus();
                return;
            }
            // Enter and Escape end the edit and are used up: they do not also click a confirm or back button.
            // Nor does a key while the field is being edited, nor does it drive.
            input.UiHasInput = true;
            field.HandleKeyboard(input);
            return;
        }
        if (Navigator.Update(input)) return;
        // A key that pressed a button is used up: an action bound to it does not also act in the same frame.
        if (input.GetKeyDown(Key.Escape))
        {
            if (TopmostButton(static b => b.IsBackButton)?.Click() == true) input.UseKey(Key.Escape);
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            if (TopmostButton(static b => b.IsConfirmButton)?.Click() == true) input.UseKey(Key.Enter);
        }
    }

    private InputField? NextField(InputField current)
    {
        var fields = new List<InputField>();
        foreach (var canvas in Canvases)
            if (canvas.IsActiveAndEnabled)
                fields.AddRange(canvas.GameObject.GetComponentsInChildren<InputField>().Where(static f => f.Enabled && f.Interactable));
        if (fields.Count < 2) return null;
        int i = fields.IndexOf(current);
        return fields[(i + 1) % fields.Count];
    }

    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static GameObject? FindDragHandler(GameObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDragHandler or IBeginDragHandler or IEndDragHandler && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler) continue;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                world.Faults.Report(c, typeof(T).Name, e);
            }
        }
    }
}

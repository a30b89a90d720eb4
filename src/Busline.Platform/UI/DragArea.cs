namespace Busline.Platform;

/// <summary>
/// An area that reports pointer drags (an on-screen steering wheel, a camera orbit pad). Invisible by default
/// (clear colour) but it catches the pointer. Events carry canvas units.
/// </summary>
public sealed class DragArea : Graphic, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Creates a clear drag area.</summary>
    public DragArea() => Color = Color.Clear;

    /// <summary>Whether drags are reported.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pointer went down on the area.</summary>
    public UiEvent<PointerEventData> OnPress { get; } = new();

    /// <summary>The pointer was released after a press on the area.</summary>
    public UiEvent<PointerEventData> OnRelease { get; } = new();

    /// <summary>The press moved far enough to be a drag.</summary>
    public UiEvent<PointerEventData> OnBeginDrag { get; } = new();

    /// <summary>The pointer moved during a drag; <see cref="PointerEventData.Delta"/> is the movement.</summary>
    public UiEvent<PointerEventData> OnDrag { get; } = new();

    /// <summary>The drag ended with the release.</summary>
    public UiEvent<PointerEventData> OnEndDrag { get; } = new();

    /// <summary>True between a press on the area and its release.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True during a drag.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The last pointer data seen (null before the first press).</summary>
    public PointerEventData? LastEvent { get; private set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!Interactable) return;
        IsHeld = true;
        LastEvent = e;
        OnPress.Invoke(e);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!IsHeld) return;
        IsHeld = false;
        LastEvent = e;
        OnRelease.Invoke(e);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (!Interactable) return;
        IsDragging = true;
        LastEvent = e;
        OnBeginDrag.Invoke(e);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        LastEvent = e;
        OnDrag.Invoke(e);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        LastEvent = e;
        OnEndDrag.Invoke(e);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        var path = GameObject.Path;
        OnPress.Context = $"OnPress of drag area {path}";
        OnRelease.Context = $"OnRelease of drag area {path}";
        OnBeginDrag.Context = $"OnBeginDrag of drag area {path}";
        OnDrag.Context = $"OnDrag of drag area {path}";
        OnEndDrag.Context = $"OnEndDrag of drag area {path}";
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsHeld = false;
        IsDragging = false;
    }
}

namespace Busline.Platform;

/// <summary>
/// A clickable widget. A click (press and release over the button, or the Escape / Enter key for a back / confirm
/// button) calls <see cref="OnClick"/> when the button is <see cref="Interactable"/>; a button that is not
/// interactable still catches the pointer through its graphic, so the press goes no further, but does nothing.
/// The button's state picks the sprite and tint of its <see cref="TargetGraphic"/> (the image on the same object
/// unless set). The pointer reaches the button through a raycast-target graphic on its object or a child, usually
/// its image.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private Image? targetGraphic;
    private Sprite? normalSprite, highlightedSprite, pressedSprite, disabledSprite;
    private Color normalColor = Color.White;
    private Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    private Color pressedColor = new(0.75f, 0.75f, 0.75f);
    private Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>Whether clicks do anything. Changing it updates the look at once.</summary>
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; RefreshLook(); }
    }

    /// <summary>Called on every click of an interactable, active button; listeners run in order.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The image whose sprite and tint follow the state; by default the image on the same object.</summary>
    public Image? TargetGraphic
    {
        get => targetGraphic ??= GameObject?.GetComponent<Image>();
        set
        {
            var old = TargetGraphic;
            if (old != null && old != value)
            {
                old.OverrideSprite = null;
                old.Tint = Color.White;
            }
            targetGraphic = value;
            RefreshLook();
        }
    }

    /// <summary>Sprite at rest (null: the image's own sprite).</summary>
    public Sprite? NormalSprite { get => normalSprite; set { normalSprite = value; RefreshLook(); } }

    /// <summary>Sprite under the pointer (null: the normal sprite).</summary>
    public Sprite? HighlightedSprite { get => highlightedSprite; set { highlightedSprite = value; RefreshLook(); } }

    /// <summary>Sprite while held (null: the highlighted sprite).</summary>
    public Sprite? PressedSprite { get => pressedSprite; set { pressedSprite = value; RefreshLook(); } }

    /// <summary>Sprite when not interactable (null: the normal sprite).</summary>
    public Sprite? DisabledSprite { get => disabledSprite; set { disabledSprite = value; RefreshLook(); } }

    /// <summary>Tint at rest.</summary>
    public Color NormalColor { get => normalColor; set { normalColor = value; RefreshLook(); } }

    /// <summary>Tint under the pointer.</summary>
    public Color HighlightedColor { get => highlightedColor; set { highlightedColor = value; RefreshLook(); } }

    /// <summary>Tint while held.</summary>
    public Color PressedColor { get => pressedColor; set { pressedColor = value; RefreshLook(); } }

    /// <summary>Tint when not interactable.</summary>
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; RefreshLook(); } }

    /// <summary>True while the pointer is over the button (or one of its children).</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The topmost active back button is clicked when Escape is pressed.</summary>
    public bool IsBackButton { get; set; }

    /// <summary>The keyboard's and a pad's focus goes here first when its screen comes up (before the confirm
    /// button): the way out of an advertisement rather than its offer.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The focus never lands here by itself when a screen comes up, only when the player moves it here:
    /// an advertisement's offer.</summary>
    public bool FocusOnlyByChoice { get; set; }

    /// <summary>The topmost active confirm button is clicked when Enter is pressed (and no input field is being
    /// edited).</summary>
    public bool IsConfirmButton { get; set; }

    /// <summary>The state the button is drawn in.</summary>
    public ButtonState State =>
        !interactable ? ButtonState.Disabled
        : IsPressed && IsHovered ? ButtonState.Pressed
        : IsHovered ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>Clicks the button as the player would: calls <see cref="OnClick"/> when it is active, enabled and
    /// interactable. Returns whether it did.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !interactable) return false;
        OnClick.Invoke();
        return true;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        RefreshLook();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        RefreshLook();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        RefreshLook();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        RefreshLook();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        OnClick.Context = $"OnClick of button {GameObject.Path}";
        RefreshLook();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        RefreshLook();
    }

    private void RefreshLook()
    {
        var image = TargetGraphic;
        if (image == null) return;
        switch (State)
        {
            case ButtonState.Disabled:
                image.OverrideSprite = disabledSprite ?? normalSprite;
                image.Tint = disabledColor;
                break;
            case ButtonState.Pressed:
                image.OverrideSprite = pressedSprite ?? highlightedSprite ?? normalSprite;
                image.Tint = pressedColor;
                break;
            case ButtonState.Highlighted:
                image.OverrideSprite = highlightedSprite ?? normalSprite;
                image.Tint = highlightedColor;
                break;
            default:
                image.OverrideSprite = normalSprite;
                image.Tint = normalColor;
                break;
        }
    }
}

namespace Busline.Platform;

/// <summary>
/// A touch button that is held rather than clicked (pedals, steering buttons): <see cref="IsHeld"/> is true from
/// the pointer going down on it until that press is released, even if the pointer slides off meanwhile, as a
/// thumb on a pedal does. Hiding or disabling the button lets go of it.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool held;

    /// <summary>Whether the button takes presses. Making it non-interactable lets go of it.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) Release();
        }
    }

    private bool interactable = true;

    /// <summary>True while a press that began on this button lasts.</summary>
    public bool IsHeld => held && IsActiveAndEnabled;

    /// <summary>Raised when the button goes down.</summary>
    public event Action? Pressed;

    /// <summary>Raised when the button is let go (released, hidden, disabled).</summary>
    public event Action? Released;

    /// <summary>Holds the button down, as a press does.</summary>
    public void Press()
    {
        if (held || !interactable || !IsActiveAndEnabled) return;
        held = true;
        Pressed?.Invoke();
    }

    /// <summary>Lets go of the button.</summary>
    public void Release()
    {
        if (!held) return;
        held = false;
        Released?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Press();

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Release();

    protected internal override void OnDisable() => Release();
}

using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>Shows a hint beside a button for as long as the button cannot be pressed (a profile screen's button
/// that waits for a picture), so the player sees why it does nothing.</summary>
public sealed class DisabledHint : Component
{
    public Button? Button;
    public GameObject? Hint;

    protected override void Update()
    {
        if (Button != null && Hint != null && Hint.ActiveSelf == Button.Interactable) Hint.SetActive(!Button.Interactable);
    }
}

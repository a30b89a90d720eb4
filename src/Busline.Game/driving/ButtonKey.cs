namespace Busline.Game.Driving;

/// <summary>A key that presses an on-screen button, as a click on it would: only while the button is shown,
/// interactable and not covered by anything drawn over it (a panel up over the driving screen takes the key as it
/// would take the click). The door button's key O is one.</summary>
public sealed class ButtonKey : Component
{
    /// <summary>The button the key presses.</summary>
    public Button? Target;

    /// <summary>The key.</summary>
    public Key Key = Key.O;

    protected override void Update()
    {
        var button = Target;
        if (button == null || !World.Input.GetKeyDown(Key)) return;
        if (!button.IsActiveAndEnabled || !button.Interactable) return;
        var canvas = Canvas.Of(button.GameObject);
        if (canvas == null) return;
        var centre = canvas.CanvasToScreen(RectTransform.RectOf(button.GameObject).Center);
        var hit = World.GetOrAddSystem<UiSystem>().Raycast(centre);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == button.GameObject)
            {
                button.Click();
                return;
            }
    }
}

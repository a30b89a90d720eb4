namespace Busline.Platform;

/// <summary>
/// Presses an on-screen button when the player's binding of an action is pressed, as a click on the button would:
/// only while a click at the button's centre would reach it (shown, interactable, nothing drawn over it), so a
/// panel up over the screen takes the action as it would take the click. The press is used up
/// (<see cref="InputState.UseAction"/>), so one press never presses two buttons. Nothing while a control is
/// being rebound.
/// </summary>
public sealed class ActionButton : Component
{
    /// <summary>The button the action presses.</summary>
    public Button? Target { get; set; }

    /// <summary>The action.</summary>
    public InputAction Action { get; set; }

    protected internal override void Update()
    {
        var button = Target;
        var input = World.Input;
        if (button == null || !button.Interactable || !input.ActionPressed(Action)) return;
        var ui = World.GetOrAddSystem<UiSystem>();
        if (ui.InputCaptured || !ui.IsReachable(button)) return;
        input.UseAction(Action);
        button.Click();
    }
}

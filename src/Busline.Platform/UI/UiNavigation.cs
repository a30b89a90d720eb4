namespace Busline.Platform;

/// <summary>How the keyboard's and a pad's focus treat a root canvas (<see cref="Canvas.Navigation"/>).</summary>
public enum UiNavigation
{
    /// <summary>Its buttons, sliders and text boxes take the focus (menu screens).</summary>
    Full,

    /// <summary>Only what lies on a screen that covers the whole window (a panel or card with its shade) takes the
    /// focus; the rest of the canvas is for the pointer (a small prompt over the road while the bus drives).</summary>
    ModalOnly,

    /// <summary>As <see cref="ModalOnly"/>, but a screen of it that covers the window lets the driving keys through
    /// (a card over the road that gives way when the bus drives off): Tab, Enter, Esc and the pad's A and B work its
    /// buttons, while the arrows and the d-pad stay the driving's. Over another covering screen it is modal as
    /// that one is.</summary>
    Beside,

    /// <summary>Nothing on it takes the focus and its covers count for nothing (the driving screen's controls,
    /// whose keys drive the bus).</summary>
    None,
}

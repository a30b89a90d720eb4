using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Lights an on-screen button while what it switches is on: its face takes a tint of the lamp's colour
/// and its icon shines in that colour, flashing with the bus's indicator lamps where it switches one.</summary>
public sealed class ButtonLamp : Component
{
    /// <summary>Whether what the button switches is on.</summary>
    public Func<bool>? On;

    /// <summary>Whether the lamp is lit at this moment (the flash of an indicator); null: lit whenever on.</summary>
    public Func<bool>? Lit;

    /// <summary>The button's face.</summary>
    public Image? Face;

    /// <summary>The button's icon.</summary>
    public Image? Icon;

    /// <summary>The lamp's colour.</summary>
    public Color LampColor = Color.White;

    private Color offFace;
    private Color offIcon;
    private int shown = -1;

    /// <summary>Adds the look to a button, keeping its present colours as the off look.</summary>
    public static ButtonLamp Attach(Button button, Image icon, Func<bool> on, Func<bool>? lit, Color lampColor)
    {
        var lamp = button.GameObject.AddComponent<ButtonLamp>();
        lamp.On = on;
        lamp.Lit = lit;
        lamp.Face = button.TargetGraphic as Image;
        lamp.Icon = icon;
        lamp.LampColor = lampColor;
        return lamp;
    }

    protected override void Start()
    {
        offFace = Face?.Color ?? Color.White;
        offIcon = Icon?.Color ?? Color.White;
    }

    protected override void LateUpdate()
    {
        bool on = On?.Invoke() == true;
        bool lit = on && (Lit?.Invoke() ?? true);
        int state = (on ? 1 : 0) + (lit ? 2 : 0);
        if (state == shown) return;
        shown = state;
        if (Face != null)
            Face.Color = on ? Color.Lerp(offFace, LampColor.WithAlpha(offFace.A), 0.35f) : offFace;
        if (Icon != null) Icon.Color = lit ? LampColor : offIcon;
    }
}

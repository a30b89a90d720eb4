using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Shows the steering style in force on the steering button (buttons, tilt or wheel), and in the tilt
/// style the hint that the mouse steers.</summary>
public sealed class SteeringStyleIcon : Component
{
    private static readonly Sprite[] Icons = { Sprite.Icon("icon.steer.buttons"), Sprite.Icon("icon.steer.tilt"), Sprite.Icon("icon.steer.wheel") };

    /// <summary>The touch controls whose style is shown.</summary>
    public TouchControls? Controls;

    /// <summary>The button's icon.</summary>
    public Image? Icon;

    /// <summary>The hint shown in the tilt style in place of steering widgets (optional).</summary>
    public GameObject? TiltHint;

    protected override void LateUpdate()
    {
        if (Controls == null || Icon == null) return;
        int style = Controls.SteeringStyle;
        if (style >= 0 && style < Icons.Length) Icon.Sprite = Icons[style];
        if (TiltHint != null && TiltHint.ActiveSelf != (style == 1)) TiltHint.SetActive(style == 1);
    }
}

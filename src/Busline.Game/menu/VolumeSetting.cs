using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>One of the player's saved sound settings on a settings control: a volume slider (master, music or
/// effects) shows the saved value and saves every change, or a switch turns mono output on and off. The music
/// slider is also the menu's own music slider, whose <see cref="Volumeslider"/> moves the music as it goes; this
/// only remembers the value. The file is written when the settings card closes.</summary>
public sealed class VolumeSetting : Component
{
    /// <summary>Which setting.</summary>
    public enum Kind
    {
        /// <summary>The master volume.</summary>
        Master,

        /// <summary>The music volume.</summary>
        Music,

        /// <summary>The effects volume.</summary>
        Effects,

        /// <summary>Mono output (a switch).</summary>
        Mono,
    }

    /// <summary>The setting this control shows.</summary>
    public Kind Setting;

    /// <summary>The slider of a volume.</summary>
    public Slider? Slider;

    /// <summary>The switch's image, showing <see cref="On"/> or <see cref="Off"/>.</summary>
    public Image? SwitchImage;

    /// <summary>The switch's sprites.</summary>
    public Sprite? On, Off;

    protected override void Start()
    {
        if (Slider != null)
        {
            Slider.SetValueWithoutNotify(Value);
            Slider.OnValueChanged.AddListener(v => Value = v);
        }
        ShowSwitch();
    }

    /// <summary>The mono switch's click: mono output on or off.</summary>
    public void ToggleMono()
    {
        SoundSettings.Mono = !SoundSettings.Mono;
        ShowSwitch();
    }

    protected override void OnDisable() => Settings.Save();

    /// <summary>The saved value of the volume this slider shows.</summary>
    public float Value
    {
        get => Setting switch
        {
            Kind.Master => SoundSettings.Master,
            Kind.Music => SoundSettings.Music,
            Kind.Effects => SoundSettings.Effects,
            _ => 0,
        };
        set
        {
            switch (Setting)
            {
                case Kind.Master: SoundSettings.Master = value; break;
                case Kind.Music: SoundSettings.Music = value; break;
                case Kind.Effects: SoundSettings.Effects = value; break;
            }
        }
    }

    /// <summary>Shows the saved mono choice on the switch.</summary>
    public void ShowSwitch()
    {
        if (SwitchImage != null) SwitchImage.Sprite = SoundSettings.Mono ? On : Off;
    }
}

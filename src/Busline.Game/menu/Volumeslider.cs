using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>Sets the volume of one sound source from a slider, on every change; the value is not saved.</summary>
public sealed class Volumeslider : Component
{
    public Slider? volumeSlider;
    public AudioSource? audioSource;

    protected override void Start() => volumeSlider?.OnValueChanged.AddListener(_ => ChangeVolume());

    /// <summary>Puts the slider's current value on the sound source.</summary>
    public void ChangeVolume()
    {
        if (audioSource != null && volumeSlider != null) audioSource.Volume = volumeSlider.Value;
    }
}

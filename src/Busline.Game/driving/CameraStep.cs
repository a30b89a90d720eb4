using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>The camera-distance action (V, the right stick's press) steps the camera-distance slider through near,
/// middle and far, as the player could drag it; the slider moves the camera.</summary>
public sealed class CameraStep : Component
{
    /// <summary>The camera-distance slider.</summary>
    public Slider? Slider;

    /// <summary>The distances stepped through, in the slider's units, nearest first.</summary>
    public float[] Stops = [9f, 16f, 23f];

    protected override void Update()
    {
        var input = World.Input;
        var slider = Slider;
        if (slider == null || Stops.Length == 0 || input.UiHasInput || !input.ActionPressed(InputAction.Camera)) return;
        if (!slider.IsActiveAndEnabled || World.GetOrAddSystem<UiSystem>().InputCaptured) return;
        input.UseAction(InputAction.Camera);
        // The next stop further out, back to the nearest from the farthest.
        float next = Stops[0];
        foreach (var stop in Stops)
            if (stop > slider.Value + 0.5f)
            {
                next = stop;
                break;
            }
        slider.Value = next;
    }
}

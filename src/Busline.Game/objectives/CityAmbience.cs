using Busline.Game.Driving;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>The world round the bus heard: a bed of distant traffic (quieter at night, on the highway and on the
/// parking ground), birds by day, and wind with tyre roar that rises with the bus's speed (muffled in the
/// driver's seat).</summary>
public sealed class CityAmbience : Component
{
    /// <summary>Distant traffic.</summary>
    public AudioSource? City;

    /// <summary>Birds, by day.</summary>
    public AudioSource? Birds;

    /// <summary>Wind and tyre roar.</summary>
    public AudioSource? Wind;

    /// <summary>The bus, whose speed drives the wind.</summary>
    public VehicleController? Vehicle;

    /// <summary>The level controller, whose view (inside or out) muffles the wind.</summary>
    public game? Level;

    private float wind;

    /// <summary>Volume of the traffic bed for a mode by day and by night.</summary>
    public static float CityVolume(int mode, bool night) => (mode == 2 ? 0.22f : mode == 3 ? 0.3f : 0.42f) * (night ? 0.55f : 1f);

    /// <summary>Volume of the birds for a mode by day and by night (none at night).</summary>
    public static float BirdsVolume(int mode, bool night) => night ? 0f : mode == 2 ? 0.08f : 0.14f;

    protected override void Start()
    {
        var selection = Selection.Current;
        bool night = selection.Sky == 2;
        Begin(City, CityVolume(selection.Mode, night));
        Begin(Birds, BirdsVolume(selection.Mode, night));
        Begin(Wind, 0f);
    }

    protected override void LateUpdate()
    {
        if (Wind == null || Vehicle == null) return;
        float kmh = Vehicle.SpeedKmh;
        float wanted = Smooth((kmh - 15f) / 75f) * 0.55f * (Level != null && Level.cameracount == 1 ? 0.55f : 1f);
        wind += (wanted - wind) * MathF.Min(1f, World.UnscaledDeltaTime / 0.25f);
        Wind.Volume = wind;
        Wind.Pitch = 0.8f + 0.45f * MathF.Min(kmh, 100f) / 100f;
    }

    private static void Begin(AudioSource? source, float volume)
    {
        if (source == null) return;
        source.Loop = true;
        source.Volume = volume;
        if (volume > 0 || !source.IsPlaying) source.Play();
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}

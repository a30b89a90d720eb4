using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Makes the drivetrain heard in four looping layers, blended by engine speed and load: idle, pulling at
/// low and at high engine speed, and the overrun of engine braking with the throttle closed in gear. Each layer is
/// pitched by the engine speed over the speed it was made at. They fade in as the engine catches after the starter
/// and fade out, with the run-down sound, when it stops. With the throttle closed the engine speed heard may only
/// climb slowly, so a downshift while braking to a stop is a gentle rise, not a blip.</summary>
public sealed class EngineNoise : Component
{
    /// <summary>Seconds over which the loops come in after the engine catches.</summary>
    public const float CatchFade = 0.35f;

    /// <summary>Seconds over which the loops go when the engine stops.</summary>
    public const float StopFade = 0.2f;

    /// <summary>Engine speed heard at idle.</summary>
    public const float IdleRpm = 650f;

    /// <summary>Highest engine speed heard.</summary>
    public const float TopRpm = 2300f;

    /// <summary>Rpm per second the engine heard may climb with the throttle closed (a downshift while braking).</summary>
    public const float CoastingRise = 450f;

    private const float RpmRise = 3500f; // rpm per second the flywheel can gain under throttle
    private const float RpmFall = 2500f; // and lose, so a gear change sweeps rather than jumps
    private const float LoadTime = 0.12f; // seconds for the load to follow the pedal

    private float rpm;
    private float load;
    private float overrun;
    private float level;
    private bool running;

    /// <summary>The idle layer.</summary>
    public AudioSource? Idle;

    /// <summary>Pulling at low engine speed.</summary>
    public AudioSource? Low;

    /// <summary>Pulling at high engine speed.</summary>
    public AudioSource? High;

    /// <summary>The overrun (engine braking).</summary>
    public AudioSource? Overrun;

    /// <summary>The run-down, played once when the engine stops.</summary>
    public AudioSource? Shutdown;

    /// <summary>The bus.</summary>
    public VehicleController? Vehicle;

    /// <summary>The engine speed heard now.</summary>
    public float HeardRpm => rpm;

    /// <summary>The load heard now, 0..1 (the throttle in gear, eased).</summary>
    public float HeardLoad => load;

    /// <summary>The sum of the layers' volumes now (before the listener's and the player's volumes).</summary>
    public float Loudness => (Idle?.Volume ?? 0) + (Low?.Volume ?? 0) + (High?.Volume ?? 0) + (Overrun?.Volume ?? 0);

    protected override void LateUpdate()
    {
        if (Vehicle == null) return;
        // Real time, as the sound plays: the loops keep their shape while the game stands still.
        float dt = World.UnscaledDeltaTime;
        bool on = Vehicle.EngineRunning;
        if (on && !running)
        {
            rpm = IdleRpm;
            load = overrun = level = 0;
            Idle?.Play();
            Low?.Play();
            High?.Play();
            Overrun?.Play();
        }
        else if (!on && running && level > 0 && Shutdown != null)
        {
            Shutdown.Pitch = Math.Clamp(rpm / IdleRpm, 1f, 1.5f);
            Shutdown.Play();
        }
        running = on;

        level = on ? MathF.Min(1f, level + dt / CatchFade) : MathF.Max(0f, level - dt / StopFade);
        if (!on && level == 0)
        {
            Idle?.Stop();
            Low?.Stop();
            High?.Stop();
            Overrun?.Stop();
            return;
        }

        // The engine works when it drives the bus: throttle in a gear, not against the brake. Coasting in gear it
        // is on the overrun; in neutral or at a standstill it idles.
        bool inGear = on && Vehicle.CurrentGear != 0;
        float wanted = inGear && Vehicle.Brake < 0.05f ? Vehicle.Throttle : 0f;
        float ease = 1f - MathF.Exp(-dt / LoadTime);
        load += (wanted - load) * ease;
        float target = on ? Math.Clamp(Vehicle.EngineRpm, IdleRpm, TopRpm) : rpm;
        float rise = load > 0.2f ? RpmRise : CoastingRise;
        rpm = target > rpm ? MathF.Min(target, rpm + rise * dt) : MathF.Max(target, rpm - RpmFall * dt);
        overrun += ((inGear && wanted == 0f ? 1f : 0f) - overrun) * ease;

        // Idle fades out as the engine speeds up; pulling crosses from the low layer to the high one with equal
        // power; the overrun comes in above a fast idle.
        float idleShare = 1f - Smooth((rpm - 700f) / 450f);
        float across = Smooth((rpm - 1100f) / 800f) * MathF.PI / 2f;
        float speed = Math.Clamp((rpm - IdleRpm) / (TopRpm - IdleRpm), 0f, 1f);
        float body = level * (0.28f + 0.24f * speed);
        float pulling = load * (1f - overrun);
        float coasting = 1f - pulling;
        Set(Idle, SoundClips.EngineIdleRpm, body * idleShare * (1f - 0.45f * pulling));
        Set(Low, SoundClips.EngineLowRpm, body * 1.7f * pulling * MathF.Cos(across));
        Set(High, SoundClips.EngineHighRpm, body * 1.7f * pulling * MathF.Sin(across));
        // Above a fast idle the overrun layer carries the engine whenever it is not pulling (engine braking in gear,
        // or revving in neutral), as the idle layer cannot be pitched that high.
        Set(Overrun, SoundClips.EngineOffRpm, body * 0.68f * coasting * (1f - idleShare));
    }

    private void Set(AudioSource? layer, float madeAt, float volume)
    {
        if (layer == null) return;
        layer.Pitch = rpm / madeAt;
        layer.Volume = volume;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}

using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Makes the drivetrain heard: once the engine runs, its running loop and its load loop follow the engine
/// speed in pitch, and the throttle and speed in loudness and roughness; they fade in as the engine catches
/// after the starter and fade out, with the run-down sound, when it stops.</summary>
public sealed class EngineNoise : Component
{
    /// <summary>Seconds over which the loops come in after the engine catches.</summary>
    public const float CatchFade = 0.35f;

    /// <summary>Seconds over which the loops go when the engine stops.</summary>
    public const float StopFade = 0.2f;

    private const float IdleRpm = 650f;
    private const float TopRpm = 2300f;
    private const float RpmRise = 3500f; // rpm per second the flywheel can gain
    private const float RpmFall = 2500f; // and lose, so a gear change sweeps rather than jumps
    private const float LoadTime = 0.12f; // seconds for the load to follow the pedal

    private float rpm;
    private float load;
    private float level;
    private bool running;

    /// <summary>The running loop (idle and coasting).</summary>
    public AudioSource? Idle;

    /// <summary>What load adds, played beside <see cref="Idle"/>.</summary>
    public AudioSource? Load;

    /// <summary>The run-down, played once when the engine stops.</summary>
    public AudioSource? Shutdown;

    /// <summary>The bus.</summary>
    public VehicleController? Vehicle;

    /// <summary>Loudness of the running loop now, 0..1 (before the listener's volume).</summary>
    public float IdleVolume => Idle?.Volume ?? 0;

    /// <summary>Loudness of the load loop now, 0..1.</summary>
    public float LoadVolume => Load?.Volume ?? 0;

    protected override void LateUpdate()
    {
        if (Vehicle == null) return;
        // Real time, as the sound plays: the loops keep their shape while the game stands still.
        float dt = World.UnscaledDeltaTime;
        bool on = Vehicle.EngineRunning;
        if (on && !running)
        {
            rpm = IdleRpm;
            load = 0;
            level = 0;
            Idle?.Play();
            Load?.Play();
        }
        else if (!on && running && level > 0)
        {
            if (Shutdown != null)
            {
                Shutdown.Pitch = Math.Clamp(rpm / IdleRpm, 1f, 1.5f);
                Shutdown.Play();
            }
        }
        running = on;

        level = on ? MathF.Min(1f, level + dt / CatchFade) : MathF.Max(0f, level - dt / StopFade);
        if (!on && level == 0)
        {
            Idle?.Stop();
            Load?.Stop();
            return;
        }

        float target = on ? Math.Clamp(Vehicle.EngineRpm, IdleRpm, TopRpm) : rpm;
        rpm = target > rpm ? MathF.Min(target, rpm + RpmRise * dt) : MathF.Max(target, rpm - RpmFall * dt);
        // The engine works when it drives the bus: throttle in a gear. Coasting, braking or in neutral it idles.
        float wanted = on && Vehicle.CurrentGear != 0 ? Vehicle.Throttle : 0f;
        load += (wanted - load) * (1f - MathF.Exp(-dt / LoadTime));

        float speed = Math.Clamp((rpm - IdleRpm) / (TopRpm - IdleRpm), 0f, 1f);
        float pitch = rpm / SoundClips.EngineReferenceRpm;
        float body = level * (0.32f + 0.14f * speed) * (1f + 0.2f * load);
        if (Idle != null)
        {
            Idle.Pitch = pitch;
            Idle.Volume = body;
        }
        if (Load != null)
        {
            Load.Pitch = pitch;
            Load.Volume = level * load * (0.24f + 0.14f * speed);
        }
    }
}

using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// The game's sounds by name, with the length each is made at. The executable synthesises the samples for exactly
/// these names; a clip of any other name plays as silence.
/// </summary>
public static class SoundClips
{
    /// <summary>The engine running, as heard at idle and coasting; loop it, pitch it by the engine speed over
    /// <see cref="EngineReferenceRpm"/>.</summary>
    public const string Engine = "engine";

    /// <summary>What the engine adds under load (roar, rasp, knock); loop it beside <see cref="Engine"/> at the same
    /// pitch and raise its volume with the load.</summary>
    public const string EngineLoad = "engine_load";

    /// <summary>The starter cranking until the engine catches and settles at idle (1.5 s), then fading while the
    /// running loop takes over.</summary>
    public const string EngineStart = "engine_start";

    /// <summary>The engine running down from idle to a standstill.</summary>
    public const string EngineStop = "engine_stop";

    /// <summary>The engine speed at which the engine loops are made: pitch 1 plays them at this speed.</summary>
    public const float EngineReferenceRpm = 900f;

    /// <summary>The highest pitch the engine loops are made to be played at without losing their top (no part of
    /// them folds back above half the sample rate up to this pitch).</summary>
    public const float EngineMaxPitch = 2.6f;

    /// <summary>The bus horn.</summary>
    public const string Horn = "horn";

    /// <summary>The door's pneumatic hiss.</summary>
    public const string Door = "door";

    /// <summary>Beeping while reversing.</summary>
    public const string ReverseBeep = "reverse_beep";

    /// <summary>Indicator tick as the lamps light and tock as they go dark, one flash long; loop it, and start it
    /// again at each flash to keep it in step with the lamps.</summary>
    public const string Indicator = "indicator";

    /// <summary>Air-brake release.</summary>
    public const string Airbrake = "airbrake";

    /// <summary>Button click.</summary>
    public const string Click = "click";

    /// <summary>Rain; loop it.</summary>
    public const string Rain = "rain";

    /// <summary>Warning: three urgent beeps.</summary>
    public const string Warning = "warning";

    /// <summary>The last ten seconds of the clock: a beep at each second, the last three higher and longer.
    /// Start it as the clock shows ten seconds left.</summary>
    public const string Countdown = "countdown";

    /// <summary>A collision; play it at a volume that follows the force of the impact.</summary>
    public const string Crash = "crash";

    /// <summary>Coin reward.</summary>
    public const string Coin = "coin";

    /// <summary>Background music; loop it.</summary>
    public const string Music = "music";

    /// <summary>The two-note chime that asks the driver to open the door at a stop.</summary>
    public const string StopChime = "stop_chime";

    private static readonly Dictionary<string, float> DefaultLengths = new(StringComparer.Ordinal)
    {
        [Engine] = 2f, [EngineLoad] = 2f, [EngineStart] = 1.9f, [EngineStop] = 1.3f, [Horn] = 0.7f, [Door] = 1.2f,
        [ReverseBeep] = 1f, [Indicator] = VehicleController.IndicatorFlashPeriod, [Airbrake] = 0.9f, [Click] = 0.08f,
        [Rain] = 4f, [Warning] = 0.7f, [Countdown] = 10f, [Crash] = 1.2f, [Coin] = 0.6f, [Music] = 16f, [StopChime] = 1.4f,
    };

    /// <summary>Every name the host synthesises.</summary>
    public static IReadOnlyCollection<string> KnownNames => DefaultLengths.Keys;

    /// <summary>True when the host synthesises a sound for that name.</summary>
    public static bool IsKnown(string name) => DefaultLengths.ContainsKey(name);

    /// <summary>A clip of a known name with the length the host synthesises it at (1 second for an unknown name).</summary>
    public static AudioClip Named(string name) => new(name, DefaultLengths.TryGetValue(name, out var l) ? l : 1f);
}

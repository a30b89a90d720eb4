using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// The game's sounds by name, with the length each is made at. The executable synthesises the samples for exactly
/// these names; a clip of any other name plays as silence.
/// </summary>
public static class SoundClips
{
    /// <summary>The running engine at idle, made at <see cref="EngineIdleRpm"/>: the first of the engine's layers,
    /// which the engine sound blends by engine speed and load. Loop each layer and pitch it by the engine speed over
    /// the speed it is made at.</summary>
    public const string Engine = "engine";

    /// <summary>The engine pulling at low engine speed (made at <see cref="EngineLowRpm"/>).</summary>
    public const string EngineLow = "engine_low";

    /// <summary>The engine pulling hard at high engine speed (made at <see cref="EngineHighRpm"/>): roar, rasp and
    /// knock.</summary>
    public const string EngineHigh = "engine_high";

    /// <summary>The engine on the overrun, braking the bus with the throttle closed (made at
    /// <see cref="EngineOffRpm"/>): a hollow, softer note with the exhaust's burble.</summary>
    public const string EngineOff = "engine_off";

    /// <summary>The starter cranking until the engine catches and settles at idle (1.5 s), then fading while the
    /// running loop takes over.</summary>
    public const string EngineStart = "engine_start";

    /// <summary>The engine running down from idle to a standstill.</summary>
    public const string EngineStop = "engine_stop";

    /// <summary>Engine speed at which <see cref="Engine"/> is made. Each layer's speed is a multiple of 60 rpm, so
    /// every order of the engine (the camshaft's at a 120th of it) fits its two-second loop a whole number of times.</summary>
    public const float EngineIdleRpm = 660f;

    /// <summary>Engine speed at which <see cref="EngineLow"/> is made.</summary>
    public const float EngineLowRpm = 1080f;

    /// <summary>Engine speed at which <see cref="EngineHigh"/> is made.</summary>
    public const float EngineHighRpm = 1920f;

    /// <summary>Engine speed at which <see cref="EngineOff"/> is made.</summary>
    public const float EngineOffRpm = 1500f;

    /// <summary>The highest pitch an engine layer is made to be played at without losing its top (no part of it
    /// folds back above half the sample rate up to this pitch).</summary>
    public const float EngineMaxPitch = 2.2f;

    /// <summary>The bus horn: the pair of horns sounding up to pitch, a steady tone that loops (its sustain region)
    /// for as long as the horn is held, and the tone dying away once it is let go.</summary>
    public const string Horn = "horn";

    /// <summary>Where the horn's steady tone begins, in seconds.</summary>
    public const float HornSustainStart = 0.12f;

    /// <summary>Length of the horn's steady tone, in seconds: its notes are whole multiples of 10 Hz, so the tone
    /// repeats exactly after a tenth of a second, and a horn let go ends within that.</summary>
    public const float HornSustainLength = 0.1f;

    /// <summary>The door's pneumatic hiss.</summary>
    public const string Door = "door";

    /// <summary>Beeping while reversing.</summary>
    public const string ReverseBeep = "reverse_beep";

    /// <summary>Indicator tick as the lamps light and tock as they go dark, one flash long; loop it, and start it
    /// again at each flash to keep it in step with the lamps.</summary>
    public const string Indicator = "indicator";

    /// <summary>Air-brake release.</summary>
    public const string Airbrake = "airbrake";

    /// <summary>The parking brake set at a standstill: a hard blast of air and the brake chambers settling.</summary>
    public const string ParkingBrake = "parking_brake";

    /// <summary>The bus kneeling at a stop: air let out of the front suspension, a falling hiss and a soft
    /// clunk as it settles (played a little higher as it rises again).</summary>
    public const string Kneel = "kneel";

    /// <summary>One footstep of a passenger (play it per step, its pitch varied a little).</summary>
    public const string Footstep = "footstep";

    /// <summary>The ticket machine's beep as a passenger's ticket is read.</summary>
    public const string Ticket = "ticket";

    /// <summary>The city far off: a bed of distant traffic; loop it.</summary>
    public const string City = "city";

    /// <summary>Birds in the trees by day; loop it.</summary>
    public const string Birds = "birds";

    /// <summary>Wind and tyre roar of a bus at speed; loop it, louder and higher with speed.</summary>
    public const string Wind = "wind";

    /// <summary>A traffic car's engine; loop it on the car, pitched by its speed.</summary>
    public const string CarEngine = "car_engine";

    /// <summary>The splash screen's short sting (short enough to end before the splash does).</summary>
    public const string Splash = "splash";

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

    /// <summary>The menu's music, the first piece; <see cref="MusicPieces"/> lists them all.</summary>
    public const string Music = "music";

    /// <summary>The menu's second piece.</summary>
    public const string MusicB = "music_b";

    /// <summary>The menu's third piece.</summary>
    public const string MusicC = "music_c";

    /// <summary>The menu's pieces, in the order they are played.</summary>
    public static readonly IReadOnlyList<string> MusicPieces = [Music, MusicB, MusicC];

    /// <summary>The two-note chime that asks the driver to open the door at a stop.</summary>
    public const string StopChime = "stop_chime";

    private static readonly Dictionary<string, float> DefaultLengths = new(StringComparer.Ordinal)
    {
        [Engine] = 2f,
        [EngineLow] = 2f,
        [EngineHigh] = 2f,
        [EngineOff] = 2f,
        [EngineStart] = 1.9f,
        [EngineStop] = 1.3f,
        [Horn] = HornSustainStart + HornSustainLength + 0.16f,
        [Door] = 1.2f,
        [ReverseBeep] = 1f,
        [Indicator] = VehicleController.IndicatorFlashPeriod,
        [Airbrake] = 0.9f,
        [Click] = 0.08f,
        [Rain] = 4f,
        [Warning] = 0.7f,
        [Countdown] = 10f,
        [Crash] = 1.2f,
        [Coin] = 0.6f,
        [StopChime] = 1.4f,
        [ParkingBrake] = 1.1f,
        [Kneel] = 1.6f,
        [Footstep] = 0.16f,
        [Ticket] = 0.2f,
        [City] = 16f,
        [Birds] = 12f,
        [Wind] = 4f,
        [CarEngine] = 1f,
        [Splash] = 1.8f,
        [Music] = 16f,
        [MusicB] = 24f,
        [MusicC] = 19.2f,
    };

    /// <summary>Every name the host synthesises.</summary>
    public static IReadOnlyCollection<string> KnownNames => DefaultLengths.Keys;

    /// <summary>True when the host synthesises a sound for that name.</summary>
    public static bool IsKnown(string name) => DefaultLengths.ContainsKey(name);

    /// <summary>A clip of a known name with the length the host synthesises it at (1 second for an unknown name),
    /// with its sustain region where it has one.</summary>
    public static AudioClip Named(string name) => name == Horn
        ? new(name, DefaultLengths[Horn], HornSustainStart, HornSustainStart + HornSustainLength)
        : new(name, DefaultLengths.TryGetValue(name, out var l) ? l : 1f);

    /// <summary>A clip's sustain region in whole samples at a sample rate, as the host makes and plays it.</summary>
    public static (int Start, int End) SustainSamples(string name, int sampleRate)
    {
        var clip = Named(name);
        int start = (int)MathF.Round(clip.LoopStart * sampleRate);
        return (start, start + (int)MathF.Round((clip.LoopEnd - clip.LoopStart) * sampleRate));
    }
}

using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// The game's sounds by name, with the length each is made at. The executable synthesises the samples for exactly
/// these names; a clip of any other name plays as silence.
/// </summary>
public static class SoundClips
{
    /// <summary>Engine hum; loop it and drive its pitch from the speed.</summary>
    public const string Engine = "engine";

    /// <summary>The bus horn.</summary>
    public const string Horn = "horn";

    /// <summary>The door's pneumatic hiss.</summary>
    public const string Door = "door";

    /// <summary>Beeping while reversing.</summary>
    public const string ReverseBeep = "reverse_beep";

    /// <summary>Indicator tick.</summary>
    public const string Indicator = "indicator";

    /// <summary>Air-brake release.</summary>
    public const string Airbrake = "airbrake";

    /// <summary>Button click.</summary>
    public const string Click = "click";

    /// <summary>Rain; loop it.</summary>
    public const string Rain = "rain";

    /// <summary>Warning tone.</summary>
    public const string Warning = "warning";

    /// <summary>Crash.</summary>
    public const string Crash = "crash";

    /// <summary>Coin reward.</summary>
    public const string Coin = "coin";

    /// <summary>Background music; loop it.</summary>
    public const string Music = "music";

    private static readonly Dictionary<string, float> DefaultLengths = new(StringComparer.Ordinal)
    {
        [Engine] = 1f, [Horn] = 0.8f, [Door] = 1.2f, [ReverseBeep] = 0.5f, [Indicator] = 0.35f, [Airbrake] = 0.9f,
        [Click] = 0.08f, [Rain] = 2f, [Warning] = 0.6f, [Crash] = 1f, [Coin] = 0.5f, [Music] = 16f,
    };

    /// <summary>Every name the host synthesises.</summary>
    public static IReadOnlyCollection<string> KnownNames => DefaultLengths.Keys;

    /// <summary>True when the host synthesises a sound for that name.</summary>
    public static bool IsKnown(string name) => DefaultLengths.ContainsKey(name);

    /// <summary>A clip of a known name with the length the host synthesises it at (1 second for an unknown name).</summary>
    public static AudioClip Named(string name) => new(name, DefaultLengths.TryGetValue(name, out var l) ? l : 1f);
}

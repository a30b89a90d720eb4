using Busline.Platform;

namespace Busline.Game.State;

/// <summary>
/// The player's volumes, kept in the settings file's "sound" section (not in the preference store, whose keys
/// the sound on/off switches "gamesound" and "mainsound" keep): master (everything), music (the music's own
/// volume, which the menu's music slider sets), effects (everything but music), each 0..1, and mono output. They
/// multiply with the on/off switches and the listener's volume; they never replace them.
/// </summary>
public static class SoundSettings
{
    /// <summary>The settings file's section.</summary>
    public const string Section = "sound";

    /// <summary>Key of the master volume.</summary>
    public const string MasterKey = "master";

    /// <summary>Key of the music volume.</summary>
    public const string MusicKey = "music";

    /// <summary>Key of the effects volume.</summary>
    public const string EffectsKey = "effects";

    /// <summary>Key of mono output (true: both channels alike).</summary>
    public const string MonoKey = "mono";

    /// <summary>The music volume of a fresh install: the menu's tune sits a little under the game.</summary>
    public const float DefaultMusic = 0.8f;

    /// <summary>Master volume, 0..1 (1 when unset).</summary>
    public static float Master
    {
        get => Settings.File.GetFloat(Section, MasterKey, 1f, 0f, 1f);
        set => Settings.File.Set(Section, MasterKey, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Music volume, 0..1 (<see cref="DefaultMusic"/> when unset).</summary>
    public static float Music
    {
        get => Settings.File.GetFloat(Section, MusicKey, DefaultMusic, 0f, 1f);
        set => Settings.File.Set(Section, MusicKey, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Effects volume, 0..1 (1 when unset).</summary>
    public static float Effects
    {
        get => Settings.File.GetFloat(Section, EffectsKey, 1f, 0f, 1f);
        set => Settings.File.Set(Section, EffectsKey, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>True when the output is mono (false when unset).</summary>
    public static bool Mono
    {
        get => Settings.File.GetBool(Section, MonoKey, false);
        set => Settings.File.Set(Section, MonoKey, value);
    }

    /// <summary>What a source of a group gets of the player's volumes (music's own level is its source's volume).</summary>
    public static float GroupGain(AudioGroup group) => group == AudioGroup.Music ? 1f : Effects;
}

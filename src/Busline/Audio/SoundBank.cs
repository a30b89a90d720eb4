using Raylib_cs;
using Busline.Game.Content;

namespace Busline.Desktop.Audio;

/// <summary>
/// Every clip of the catalogue, synthesised once at start-up: the samples as 16-bit PCM for streamed voices,
/// and a raylib sound with a few aliases per clip for one-shots that overlap.
/// </summary>
public sealed unsafe class SoundBank : IDisposable
{
    private const int AliasesPerClip = 4;

    private readonly Dictionary<string, short[]> pcm = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Sound>> aliases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextAlias = new(StringComparer.Ordinal);

    /// <summary>Synthesises the catalogue (needs an initialised audio device).</summary>
    public SoundBank()
    {
        foreach (var name in SoundClips.KnownNames)
        {
            var samples = SoundSynth.Generate(name);
            if (samples == null) continue;
            var data = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++) data[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
            pcm[name] = data;
            fixed (short* p = data)
            {
                var wave = new Wave { SampleCount = (uint)data.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                var sound = Raylib.LoadSoundFromWave(wave);
                sounds[name] = sound;
                var list = new List<Sound> { sound };
                for (int k = 1; k < AliasesPerClip; k++) list.Add(Raylib.LoadSoundAlias(sound));
                aliases[name] = list;
            }
        }
    }

    /// <summary>The PCM samples of a clip, or null for an unknown name.</summary>
    public short[]? Samples(string name) => pcm.TryGetValue(name, out var d) ? d : null;

    /// <summary>Plays a clip once over whatever else plays (unknown names are silent).</summary>
    public void PlayOnce(string name, float volume, float pitch)
    {
        if (!aliases.TryGetValue(name, out var list)) return;
        int i = nextAlias.TryGetValue(name, out var k) ? k : 0;
        nextAlias[name] = (i + 1) % list.Count;
        var s = list[i];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0, 1));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 3f));
        Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        foreach (var list in aliases.Values)
            for (int k = 1; k < list.Count; k++) Raylib.UnloadSoundAlias(list[k]);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        aliases.Clear();
        sounds.Clear();
    }
}

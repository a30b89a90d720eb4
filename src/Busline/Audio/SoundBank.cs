using Busline.Game.Content;

namespace Busline.Desktop.Audio;

/// <summary>Every clip of the catalogue, synthesised once at start-up at the mixer's sample rate (the clips are
/// made side by side on the thread pool).</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, float[]> clips = new(StringComparer.Ordinal);

    /// <summary>Synthesises the catalogue at <paramref name="sampleRate"/>.</summary>
    public SoundBank(int sampleRate)
    {
        SampleRate = sampleRate;
        var names = SoundClips.KnownNames.ToArray();
        var made = new float[]?[names.Length];
        Parallel.For(0, names.Length, i => made[i] = SoundSynth.Generate(names[i], sampleRate));
        for (int i = 0; i < names.Length; i++)
            if (made[i] is { } data) clips[names[i]] = data;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples of a clip, or null for an unknown name.</summary>
    public float[]? Samples(string name) => clips.TryGetValue(name, out var d) ? d : null;
}

using Busline.Game.Content;

namespace Busline.Desktop.Audio;

/// <summary>Every clip of the catalogue, synthesised once at start-up at the mixer's sample rate (the clips are
/// made side by side on the thread pool).</summary>
public sealed class SoundBank
{
    /// <summary>A clip's samples and its sustain region in samples (the whole clip when it has none).</summary>
    public sealed record Clip(float[] Samples, int LoopStart, int LoopEnd);

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);

    /// <summary>Synthesises the catalogue at <paramref name="sampleRate"/>.</summary>
    public SoundBank(int sampleRate)
    {
        SampleRate = sampleRate;
        var names = SoundClips.KnownNames.ToArray();
        var made = new float[]?[names.Length];
        Parallel.For(0, names.Length, i => made[i] = SoundSynth.Generate(names[i], sampleRate));
        for (int i = 0; i < names.Length; i++)
            if (made[i] is { } data) clips[names[i]] = Wrap(names[i], data, sampleRate);
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples of a clip, or null for an unknown name.</summary>
    public float[]? Samples(string name) => clips.TryGetValue(name, out var d) ? d.Samples : null;

    /// <summary>The clip of a name, or null for an unknown name.</summary>
    public Clip? Get(string name) => clips.TryGetValue(name, out var d) ? d : null;

    /// <summary>A clip of samples with the catalogue's sustain region for that name, in whole samples: the synthesis
    /// makes the region repeat after exactly its length in samples.</summary>
    internal static Clip Wrap(string name, float[] data, int sampleRate)
    {
        var named = SoundClips.Named(name);
        if (!named.HasSustain) return new Clip(data, 0, data.Length);
        var (start, end) = SoundClips.SustainSamples(name, sampleRate);
        return new Clip(data, Math.Clamp(start, 0, data.Length - 1), Math.Clamp(end, start + 1, data.Length));
    }
}

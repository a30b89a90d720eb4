using Busline.Game.Content;

namespace Busline.Desktop.Audio;

/// <summary>Every clip of the catalogue, synthesised once at start-up at the mixer's sample rate (the clips are
/// made side by side on the thread pool). The music takes most of the time; a bank that makes it later has
/// every other sound ready first and adds the music when it is done (it is first needed in the menu, seconds
/// later), so the game is heard sooner.</summary>
public sealed class SoundBank
{
    /// <summary>A clip's samples, kept as 16-bit values (half the memory of floats, and far below what is heard),
    /// and its sustain region in samples (the whole clip when it has none).</summary>
    public sealed record Clip(short[] Samples, int LoopStart, int LoopEnd)
    {
        /// <summary>What a 16-bit sample is worth, full scale being 1.</summary>
        public const float Scale = 1f / 32767f;

        /// <summary>A clip of float samples in -1..1.</summary>
        public static Clip Of(float[] samples, int loopStart, int loopEnd)
        {
            var s = new short[samples.Length];
            for (int i = 0; i < s.Length; i++) s[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            return new Clip(s, loopStart, loopEnd);
        }
    }

    private readonly Dictionary<string, Clip> clips;
    private volatile Dictionary<string, Clip>? music;

    /// <summary>Synthesises the catalogue at <paramref name="sampleRate"/>; with <paramref name="musicLater"/>
    /// everything but the music, which follows on the thread pool (<see cref="MusicReady"/>).</summary>
    public SoundBank(int sampleRate, bool musicLater = false)
    {
        SampleRate = sampleRate;
        var pieces = SoundClips.MusicPieces.ToHashSet(StringComparer.Ordinal);
        var names = SoundClips.KnownNames.ToArray();
        // A quarter of the cores (three at most), and two for the music: the scene is being built and drawn for the first time
        // meanwhile, and its first frame must not wait for the music.
        int half = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        clips = Make(musicLater ? names.Where(n => !pieces.Contains(n)).ToArray() : names, sampleRate, musicLater ? half : -1);
        if (!musicLater) return;
        var later = names.Where(pieces.Contains).ToArray();
        MusicReady = Task.Run(() => music = Make(later, sampleRate, Math.Min(2, half)));
    }

    /// <summary>Done once the music is in (at once for a bank made whole).</summary>
    public Task MusicReady { get; } = Task.CompletedTask;

    private static Dictionary<string, Clip> Make(string[] names, int sampleRate, int parallelism)
    {
        // Each clip is kept as 16-bit values as soon as it is made, so its floats are garbage at once.
        var made = new Clip?[names.Length];
        Parallel.For(0, names.Length, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, i =>
        {
            if (SoundSynth.Generate(names[i], sampleRate) is { } data) made[i] = Wrap(names[i], data, sampleRate);
        });
        var result = new Dictionary<string, Clip>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
            if (made[i] is { } clip) result[names[i]] = clip;
        return result;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The clip of a name, or null for an unknown name (or music not made yet).</summary>
    public Clip? Get(string name) => clips.TryGetValue(name, out var d) ? d : music is { } m && m.TryGetValue(name, out d) ? d : null;

    /// <summary>A clip of samples with the catalogue's sustain region for that name, in whole samples: the synthesis
    /// makes the region repeat after exactly its length in samples.</summary>
    internal static Clip Wrap(string name, float[] data, int sampleRate)
    {
        var named = SoundClips.Named(name);
        if (!named.HasSustain) return Clip.Of(data, 0, data.Length);
        var (start, end) = SoundClips.SustainSamples(name, sampleRate);
        return Clip.Of(data, Math.Clamp(start, 0, data.Length - 1), Math.Clamp(end, start + 1, data.Length));
    }
}

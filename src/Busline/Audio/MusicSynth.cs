using static Busline.Desktop.Audio.SynthKit;

namespace Busline.Desktop.Audio;

/// <summary>
/// The menu's music, three pieces of 32 beats each with a plucked bass, a soft pad, a bell-like arpeggio, a
/// whistled tune and a light kick and shaker: an easy-going one at 120 beats a minute over C, G, A minor and F, a
/// slower, warmer one at 80 over A minor, F, C and G, and a bright one at 100 over F, G, E minor and A minor. They
/// are played one after another, so each begins with its first note and ends by fading to silence; every partial
/// stays below half the sample rate.
/// </summary>
internal static class MusicSynth
{
    private sealed record Piece(float Beat, int[][] Chords, (float At, float Beats, int Note)[] Tune, float Kick);

    // The tunes, as (beat, length in beats, note) over the 32 beats of a piece.
    private static readonly Piece First = new(0.5f, [[48, 52, 55], [43, 47, 50], [45, 48, 52], [41, 45, 48]],
    [
        (0, 1, 76), (1, 1, 79), (2, 2, 81), (4, 1.5f, 79), (5.5f, 0.5f, 76), (6, 2, 74),
        (8, 1, 74), (9, 1, 79), (10, 2, 83), (12, 1.5f, 81), (13.5f, 0.5f, 79), (14, 2, 79),
        (16, 1, 76), (17, 1, 81), (18, 2, 84), (20, 1.5f, 83), (21.5f, 0.5f, 81), (22, 2, 76),
        (24, 1, 77), (25, 1, 76), (26, 1, 74), (27, 1, 72), (28, 3, 74),
    ], 0.45f);

    private static readonly Piece Second = new(0.75f, [[45, 48, 52], [41, 45, 48], [48, 52, 55], [43, 47, 50]],
    [
        (0, 2, 76), (2, 1, 74), (3, 1, 72), (4, 3, 71), (7, 1, 69),
        (8, 2, 72), (10, 1, 74), (11, 1, 76), (12, 4, 77),
        (16, 2, 79), (18, 1, 77), (19, 1, 76), (20, 3, 74), (23, 1, 72),
        (24, 2, 71), (26, 1, 72), (27, 1, 74), (28, 4, 76),
    ], 0.3f);

    private static readonly Piece Third = new(0.6f, [[41, 45, 48], [43, 47, 50], [40, 43, 47], [45, 48, 52]],
    [
        (0, 1, 81), (1, 0.5f, 79), (1.5f, 0.5f, 77), (2, 2, 76), (4, 1, 77), (5, 1, 79), (6, 2, 81),
        (8, 1, 83), (9, 1, 81), (10, 2, 79), (12, 1.5f, 74), (13.5f, 0.5f, 76), (14, 2, 79),
        (16, 1, 76), (17, 1, 79), (18, 2, 83), (20, 1, 81), (21, 1, 79), (22, 2, 76),
        (24, 1, 72), (25, 1, 74), (26, 1, 76), (27, 1, 79), (28, 3, 81),
    ], 0.4f);

    /// <summary>The piece of a catalogue name, <paramref name="n"/> samples long (its 32 beats).</summary>
    public static float[] Piece1(int n, int sr, Random rng) => Loop(n, sr, rng, First);

    /// <summary>The second piece.</summary>
    public static float[] Piece2(int n, int sr, Random rng) => Loop(n, sr, rng, Second);

    /// <summary>The third piece.</summary>
    public static float[] Piece3(int n, int sr, Random rng) => Loop(n, sr, rng, Third);

    private static float[] Loop(int n, int sr, Random rng, Piece piece)
    {
        float beatSeconds = piece.Beat;
        var chords = piece.Chords;
        var s = new float[n];
        float limit = MathF.Min(9000f, Limit(sr));
        int beats = (int)(n / (beatSeconds * sr));
        for (int c = 0; c < beats / 8; c++)
        {
            var chord = chords[c % chords.Length];
            float at = c * 8 * beatSeconds;
            foreach (var m in chord) Note(s, sr, limit, at, 8 * beatSeconds, m, Pad, 0.10f);
            for (int b = 0; b < 8; b++)
            {
                int root = chord[0] - 12;
                Note(s, sr, limit, at + b * beatSeconds, beatSeconds * 0.9f, b % 4 == 3 ? root + 7 : root, Bass, b % 2 == 0 ? 0.34f : 0.24f);
                for (int e = 0; e < 2; e++)
                {
                    int step = b * 2 + e;
                    int note = chord[step % 3] + 24 + (step % 8 >= 6 ? 12 : 0);
                    Note(s, sr, limit, at + (b + e * 0.5f) * beatSeconds, beatSeconds * 0.45f, note, Pluck, 0.09f);
                }
            }
        }
        foreach (var (beat, length, note) in piece.Tune) Note(s, sr, limit, beat * beatSeconds, length * beatSeconds, note, Whistle, 0.16f);
        var shaker = White(n, rng);
        HighPass(shaker, sr, 4000);
        LowPass(shaker, sr, MathF.Min(7000f, limit), 2);
        for (int b = 0; b < beats; b++)
        {
            Kick(s, sr, b * beatSeconds, b % 2 == 0 ? piece.Kick : piece.Kick * 0.45f);
            int from = (int)((b + 0.5f) * beatSeconds * sr), len = (int)(0.12f * sr);
            for (int k = 0; k < len && from + k < n; k++) s[from + k] += 0.05f * shaker[from + k] * Strike((float)k / sr, 0.006f, 0.03f);
        }
        // The pieces follow one another rather than loop: the last bar rings out and fades to silence.
        int fade = Math.Min(n, (int)(1.2f * sr));
        for (int i = n - fade; i < n; i++) s[i] *= Smooth((float)(n - 1 - i) / fade);
        Normalise(s, 0.8f);
        scratch = null;
        return s;
    }

    [ThreadStatic]
    private static float[]? scratch;

    private delegate float Timbre(int harmonic, float hz);

    private static float Pad(int h, float hz) => h > 6 ? 0 : 1f / (h * h) * (h == 1 ? 1f : 0.7f);

    private static float Bass(int h, float hz) => h > 4 ? 0 : h == 1 ? 1f : 0.4f / h;

    private static float Pluck(int h, float hz) => h % 2 == 0 || h > 7 ? 0 : 1f / (h * h);

    private static float Whistle(int h, float hz) => h == 1 ? 1f : h == 2 ? 0.12f : 0;

    // A note of a timbre, cut at the piece's end; the envelope suits the timbre.
    private static void Note(float[] s, int sr, float limit, float at, float length, int midi, Timbre timbre, float level)
    {
        int n = s.Length;
        float f = Hz(midi);
        bool sustained = timbre == Pad || timbre == Whistle;
        float tail = sustained ? 0.25f : 0.6f;
        int from = (int)(at * sr), count = (int)((length + tail) * sr);
        // One working buffer per thread for all the notes of a piece: a new array per note was most of the
        // memory the start-up's synthesis took.
        if (scratch == null || scratch.Length < count) scratch = new float[Math.Max(count, scratch?.Length * 2 ?? 0)];
        var tone = scratch;
        Array.Clear(tone, 0, count);
        for (int h = 1; h <= 12; h++)
        {
            float a = timbre(h, f * h);
            if (a == 0) continue;
            if (timbre == Whistle)
                Sweep(tone, sr, t => h * f * (1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * Smooth(t / 0.3f)), _ => a, h, limit, 0, count);
            else Sine(tone, sr, f * h, a, 0.7f * h, limit, 0, count);
        }
        for (int k = 0; k < count; k++)
        {
            float u = (float)k / sr;
            float env = timbre == Pad ? Env(u, 0.35f, 0.6f, length + tail)
                : timbre == Whistle ? Env(u, 0.04f, 0.2f, length + tail) * (0.85f + 0.15f * MathF.Exp(-u / 0.2f))
                : Strike(u, 0.006f, timbre == Bass ? 0.35f : 0.16f) * Env(u, 0, 0.05f, length + tail);
            if (from + k >= n) break;
            s[from + k] += level * env * tone[k];
        }
    }

    private static void Kick(float[] s, int sr, float at, float level)
    {
        int n = s.Length, from = (int)(at * sr), count = (int)(0.25f * sr);
        double p = 0;
        for (int k = 0; k < count; k++)
        {
            float u = (float)k / sr;
            if (from + k >= n) break;
            s[from + k] += level * MathF.Sin((float)p) * Strike(u, 0.002f, 0.07f) * Env(u, 0, 0.05f, 0.25f);
            p += Tau * (48.0 + 70.0 * Math.Exp(-u / 0.03)) / sr;
        }
    }
}

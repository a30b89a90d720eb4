using Busline.Game.Content;

namespace Busline.Desktop.Audio;

/// <summary>
/// Makes the samples of every sound of the catalogue (mono floats in -1..1 at <see cref="SampleRate"/>), so the
/// game ships no sound files. Looping sounds are made to join their start without a click: their tones repeat a
/// whole number of times and their noise is cross-faded over the seam.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second.</summary>
    public const int SampleRate = 22050;

    private const float Tau = MathF.PI * 2f;

    /// <summary>The samples of a named sound with the length the engine gives it; null for an unknown name.</summary>
    public static float[]? Generate(string name)
    {
        var length = SoundClips.Named(name).Length;
        int n = Math.Max(1, (int)(length * SampleRate));
        var rng = new Random(name.Length * 7919 + name[0]);
        float[]? s = name switch
        {
            "engine" => Engine(n, rng),
            "horn" => Horn(n),
            "door" => Door(n, rng),
            "reverse_beep" => Beep(n),
            "indicator" => Tick(n, rng),
            "airbrake" => Airbrake(n, rng),
            "click" => Click(n),
            "rain" => Rain(n, rng),
            "warning" => Warning(n),
            "crash" => Crash(n, rng),
            "coin" => Coin(n),
            "music" => Music(n),
            _ => null,
        };
        if (s != null) Normalise(s, 0.9f);
        return s;
    }

    private static float T(int i) => (float)i / SampleRate;

    private static float Env(float t, float attack, float release, float length) =>
        Math.Clamp(t / attack, 0, 1) * Math.Clamp((length - t) / release, 0, 1);

    private static float[] Engine(int n, Random rng)
    {
        var s = new float[n];
        var noise = LowNoise(n, rng, 0.08f);
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            // Whole-hertz partials repeat exactly once a second, the loop's length.
            float firing = 0.5f + 0.5f * MathF.Sin(Tau * 30 * t);
            s[i] = 0.55f * MathF.Sin(Tau * 45 * t) + 0.3f * MathF.Sin(Tau * 90 * t + 0.4f)
                   + 0.16f * MathF.Sin(Tau * 135 * t + 1.1f) + 0.1f * MathF.Sin(Tau * 180 * t)
                   + 0.25f * firing * MathF.Sin(Tau * 60 * t) + 0.35f * noise[i];
        }
        return s;
    }

    private static float[] Horn(int n)
    {
        var s = new float[n];
        float len = T(n);
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            float v = 0;
            foreach (var f in new[] { 349f, 440f })
                for (int h = 1; h <= 7; h += 2) v += MathF.Sin(Tau * f * h * t) / h;
            s[i] = v * Env(t, 0.02f, 0.08f, len);
        }
        return s;
    }

    private static float[] Door(int n, Random rng)
    {
        var s = new float[n];
        var hiss = HighNoise(n, rng);
        float len = T(n);
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            float hissEnv = Env(t, 0.03f, 0.35f, 0.95f) * (t < 0.95f ? 1 : 0);
            float thunk = t > 0.92f ? MathF.Exp(-(t - 0.92f) * 30) * MathF.Sin(Tau * 70 * (t - 0.92f)) : 0;
            s[i] = hiss[i] * hissEnv * 0.6f + thunk * 0.9f * Env(t, 0.001f, 0.02f, len);
        }
        return s;
    }

    private static float[] Beep(int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            float on = t < 0.25f ? Env(t, 0.005f, 0.01f, 0.25f) : 0;
            s[i] = on * (MathF.Sin(Tau * 1000 * t) + 0.3f * MathF.Sin(Tau * 3000 * t));
        }
        return s;
    }

    private static float[] Tick(int n, Random rng)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            float e = MathF.Exp(-t * 260);
            s[i] = e * (0.7f * MathF.Sin(Tau * 1800 * t) + 0.5f * ((float)rng.NextDouble() * 2 - 1));
            if (t > 0.175f) s[i] += 0.5f * MathF.Exp(-(t - 0.175f) * 300) * MathF.Sin(Tau * 1300 * (t - 0.175f));
        }
        return s;
    }

    private static float[] Airbrake(int n, Random rng)
    {
        var s = new float[n];
        var hiss = HighNoise(n, rng);
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            s[i] = hiss[i] * Math.Clamp(t / 0.01f, 0, 1) * MathF.Exp(-t * 4.5f);
        }
        return s;
    }

    private static float[] Click(int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            s[i] = MathF.Exp(-t * 90) * MathF.Sin(Tau * 1400 * t) * Math.Clamp(t / 0.001f, 0, 1);
        }
        return s;
    }

    private static float[] Rain(int n, Random rng)
    {
        var s = LowNoise(n, rng, 0.35f);
        var hiss = HighNoise(n, rng);
        for (int i = 0; i < n; i++) s[i] = s[i] * 0.6f + hiss[i] * 0.25f;
        // Drops: short bright ticks at random.
        for (int d = 0; d < 90; d++)
        {
            int at = rng.Next(Math.Max(1, n - 300));
            float f = 2000 + (float)rng.NextDouble() * 3000;
            for (int k = 0; k < 300 && at + k < n; k++)
                s[at + k] += 0.35f * MathF.Exp(-k / 40f) * MathF.Sin(Tau * f * k / SampleRate);
        }
        return s;
    }

    private static float[] Warning(int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            int part = (int)(t / 0.15f);
            float f = part % 2 == 0 ? 880 : 660;
            float local = t - part * 0.15f;
            float v = MathF.Sign(MathF.Sin(Tau * f * t)) * 0.5f + MathF.Sin(Tau * f * t) * 0.5f;
            s[i] = v * Env(local, 0.005f, 0.02f, 0.15f);
        }
        return s;
    }

    private static float[] Crash(int n, Random rng)
    {
        var s = new float[n];
        var noise = LowNoise(n, rng, 0.5f);
        var partials = Enumerable.Range(0, 6).Select(_ => 400 + (float)rng.NextDouble() * 2500).ToArray();
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            float thump = MathF.Exp(-t * 14) * MathF.Sin(Tau * 55 * t);
            float metal = 0;
            foreach (var f in partials) metal += MathF.Sin(Tau * f * t) * MathF.Exp(-t * (3 + f / 600));
            s[i] = (noise[i] * MathF.Exp(-t * 6) * 1.2f + thump * 1.1f + metal * 0.12f) * Math.Clamp(t / 0.003f, 0, 1);
        }
        return s;
    }

    private static float[] Coin(int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            float f = t < 0.08f ? 988 : 1319;
            float local = t < 0.08f ? t : t - 0.08f;
            float decay = t < 0.08f ? 1 : MathF.Exp(-local * 7);
            float square = MathF.Sign(MathF.Sin(Tau * f * t)) * 0.35f + MathF.Sin(Tau * f * t) * 0.65f;
            s[i] = square * decay * Math.Clamp(local / 0.003f, 0, 1) * Math.Clamp((T(n) - t) / 0.05f, 0, 1);
        }
        return s;
    }

    private static float[] Music(int n)
    {
        // Four chords of four seconds: C, G, A minor, F, with a bass, a soft pad and an arpeggio on eighths.
        var s = new float[n];
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);
        float len = T(n);
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            int ci = Math.Min(3, (int)(t / 4f));
            var chord = chords[ci];
            float ct = t - ci * 4f;
            float v = 0;
            float padEnv = Env(ct, 0.4f, 0.4f, 4f);
            foreach (var m in chord) v += 0.12f * padEnv * MathF.Sin(Tau * Hz(m) * t);
            float beat = ct % 0.5f;
            v += 0.3f * MathF.Exp(-beat * 5) * MathF.Sin(Tau * Hz(chord[0] - 24) * t) * Env(ct, 0.01f, 0.05f, 4f);
            int step = (int)(ct / 0.25f);
            float at = ct - step * 0.25f;
            int note = chord[step % 3] + 12 + (step % 8 >= 6 ? 12 : 0);
            float tri = 2f / MathF.PI * MathF.Asin(MathF.Sin(Tau * Hz(note) * t));
            v += 0.16f * tri * MathF.Exp(-at * 9) * Math.Clamp(at / 0.004f, 0, 1);
            s[i] = v * Math.Clamp((len - t) / 0.01f, 0, 1) * Math.Clamp(t / 0.01f, 0, 1);
        }
        return s;
    }

    private static float[] LowNoise(int n, Random rng, float smoothing)
    {
        int fade = Math.Min(n / 4, SampleRate / 20);
        var s = new float[n + fade];
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y += (((float)rng.NextDouble() * 2 - 1) - y) * smoothing;
            s[i] = y;
        }
        return Fold(s, n);
    }

    private static float[] HighNoise(int n, Random rng)
    {
        int fade = Math.Min(n / 4, SampleRate / 20);
        var s = new float[n + fade];
        float prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float w = (float)rng.NextDouble() * 2 - 1;
            s[i] = w - prev * 0.85f;
            prev = w;
        }
        return Fold(s, n);
    }

    // Makes a loop of n samples from a longer run: the run's tail is faded into its head, so the last sample
    // of the loop flows into the first exactly as the run flowed on.
    private static float[] Fold(float[] run, int n)
    {
        int fade = run.Length - n;
        var s = new float[n];
        Array.Copy(run, s, n);
        for (int i = 0; i < fade; i++)
        {
            float a = (float)i / fade;
            s[i] = run[i] * a + run[n + i] * (1 - a);
        }
        return s;
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}

namespace Busline.Desktop.Audio;

/// <summary>
/// The building blocks of the synthesised sounds. Tones are sums of sine partials, each made only while its
/// frequency stays below <see cref="Limit"/> (and faded out as it nears it), so no harmonic ever folds back
/// from above half the sample rate. Noise is shaped by biquad filters. Loops are made seamless by fading a
/// longer run's tail into its head.
/// </summary>
internal static class SynthKit
{
    public const float Tau = MathF.PI * 2f;

    // A turn in doubles: phases are counted in it, since the float turn is a little long and a loop of whole cycles
    // would not quite meet itself at its seam.
    private const double Turn = Math.PI * 2.0;

    /// <summary>The highest frequency a partial may have at a sample rate: a margin below half the rate.</summary>
    public static float Limit(int sampleRate) => 0.45f * sampleRate;

    /// <summary>How much of a partial at <paramref name="hz"/> is kept under <paramref name="limit"/>: all of it up
    /// to 80 % of the limit, then less and less, none at the limit.</summary>
    public static float Keep(float hz, float limit)
    {
        float a = MathF.Abs(hz);
        if (a >= limit) return 0f;
        float knee = 0.8f * limit;
        return a <= knee ? 1f : (limit - a) / (limit - knee);
    }

    /// <summary>Adds a sine of constant frequency from sample <paramref name="from"/> for
    /// <paramref name="count"/> samples, its phase counted from sample 0; nothing above the limit.</summary>
    public static void Sine(float[] s, int sampleRate, float hz, float amp, float phase, float limit, int from = 0, int count = -1)
    {
        amp *= Keep(hz, limit);
        if (amp == 0f) return;
        if (count < 0) count = s.Length - from;
        int end = Math.Min(s.Length, from + count);
        // A rotating phasor: one complex multiply per sample, kept in doubles so a long clip stays in tune.
        double w = Turn * hz / sampleRate;
        double c = Math.Cos(w), sn = Math.Sin(w);
        double p0 = phase + w * from;
        double re = Math.Cos(p0), im = Math.Sin(p0);
        for (int i = from; i < end; i++)
        {
            s[i] += (float)(im * amp);
            double r = re * c - im * sn;
            im = re * sn + im * c;
            re = r;
            if ((i & 1023) == 0)
            {
                double m = 1.0 / Math.Sqrt(re * re + im * im);
                re *= m;
                im *= m;
            }
        }
    }

    /// <summary>Adds a sine whose frequency (Hz) and amplitude follow the given functions of time, its phase
    /// integrated sample by sample so a sweep is continuous; faded wherever it nears the limit.</summary>
    public static void Sweep(float[] s, int sampleRate, Func<float, float> hz, Func<float, float> amp, float phase, float limit, int from = 0, int count = -1)
    {
        if (count < 0) count = s.Length - from;
        int end = Math.Min(s.Length, from + count);
        double p = phase;
        for (int i = from; i < end; i++)
        {
            float t = (float)i / sampleRate;
            float f = hz(t);
            s[i] += (float)Math.Sin(p) * amp(t) * Keep(f, limit);
            p += Turn * f / sampleRate;
            // Kept within one turn: a sine of a large angle loses its precision to noise.
            if (p > Turn) p -= Math.Floor(p / Turn) * Turn;
        }
    }

    /// <summary>A smooth envelope: rises over <paramref name="attack"/> and falls over the last
    /// <paramref name="release"/> seconds of <paramref name="length"/> (raised-cosine edges, 0 outside).</summary>
    public static float Env(float t, float attack, float release, float length)
    {
        if (t <= 0 || t >= length) return 0f;
        float a = attack > 0 ? Smooth(t / attack) : 1f;
        float r = release > 0 ? Smooth((length - t) / release) : 1f;
        return a * r;
    }

    /// <summary>0 to 1 along a raised cosine for x from 0 to 1 (clamped).</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }

    /// <summary>An attack that rises smoothly over <paramref name="attack"/> seconds, then an exponential decay
    /// with time constant <paramref name="decay"/>.</summary>
    public static float Strike(float t, float attack, float decay) =>
        t <= 0 ? 0f : Smooth(t / attack) * MathF.Exp(-MathF.Max(0, t - attack) / decay);

    /// <summary>White noise in -1..1.</summary>
    public static float[] White(int n, Random rng)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (float)(rng.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>Noise of <paramref name="n"/> samples that loops without a seam: a longer run is shaped by
    /// <paramref name="shape"/> (filters) and its tail is faded into its head.</summary>
    public static float[] LoopNoise(int n, int sampleRate, Random rng, Action<float[]> shape)
    {
        int fade = Math.Min(n / 4, sampleRate / 10);
        var run = White(n + fade, rng);
        shape(run);
        var s = new float[n];
        Array.Copy(run, s, n);
        for (int i = 0; i < fade; i++)
        {
            float a = (float)i / fade;
            // Equal-power cross-fade: two unrelated noises keep their loudness through the seam.
            s[i] = run[i] * MathF.Sin(a * MathF.PI / 2) + run[n + i] * MathF.Cos(a * MathF.PI / 2);
        }
        return s;
    }

    /// <summary>Filters in place with a low-pass biquad (Butterworth at q 0.707) run <paramref name="order2"/>
    /// times, 12 dB per octave each.</summary>
    public static void LowPass(float[] s, int sampleRate, float hz, int order2 = 1, float q = 0.7071f)
    {
        for (int k = 0; k < order2; k++) Biquad(s, Coefficients(sampleRate, hz, q, 0));
    }

    /// <summary>Filters in place with a high-pass biquad run <paramref name="order2"/> times.</summary>
    public static void HighPass(float[] s, int sampleRate, float hz, int order2 = 1, float q = 0.7071f)
    {
        for (int k = 0; k < order2; k++) Biquad(s, Coefficients(sampleRate, hz, q, 1));
    }

    /// <summary>Filters in place with a band-pass biquad (0 dB at the centre).</summary>
    public static void BandPass(float[] s, int sampleRate, float hz, float q)
    {
        Biquad(s, Coefficients(sampleRate, hz, q, 2));
    }

    // RBJ cookbook biquads: kind 0 low-pass, 1 high-pass, 2 band-pass.
    private static (float b0, float b1, float b2, float a1, float a2) Coefficients(int sampleRate, float hz, float q, int kind)
    {
        hz = Math.Clamp(hz, 1f, 0.49f * sampleRate);
        double w = Tau * hz / sampleRate, cw = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case 0: b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = b0; break;
            case 1: b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        return ((float)(b0 / a0), (float)(b1 / a0), (float)(b2 / a0), (float)(-2 * cw / a0), (float)((1 - alpha) / a0));
    }

    private static void Biquad(float[] s, (float b0, float b1, float b2, float a1, float a2) k)
    {
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i];
            float y = k.b0 * x + k.b1 * x1 + k.b2 * x2 - k.a1 * y1 - k.a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            s[i] = y;
        }
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A MIDI note's frequency in Hz (69 is A at 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

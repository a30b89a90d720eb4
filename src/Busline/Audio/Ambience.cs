using static Busline.Desktop.Audio.SynthKit;

namespace Busline.Desktop.Audio;

/// <summary>The sounds of the world round the bus, all seamless loops: the city far off, birds, wind and tyre
/// roar, and a traffic car's engine.</summary>
internal static class Ambience
{
    private static float T(int i, int sr) => (float)i / sr;

    // Distant traffic: a low roar of many engines and tyres that swells and ebbs, with the hum of the city.
    public static float[] City(int n, int sr, Random rng)
    {
        var roar = LoopNoise(n, sr, rng, r =>
        {
            LowPass(r, sr, 320, 2);
            HighPass(r, sr, 35);
        });
        var tyres = LoopNoise(n, sr, rng, r =>
        {
            BandPass(r, sr, 900, 0.6f);
            LowPass(r, sr, 2500, 2);
        });
        Normalise(roar, 1f);
        Normalise(tyres, 1f);
        float len = T(n, sr);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Swells whose periods divide the loop, so it joins without a seam.
            float t = T(i, sr);
            float swell = 0.7f + 0.2f * MathF.Sin(Tau * t / len) + 0.1f * MathF.Sin(Tau * 3 * t / len + 1f);
            // Cars passing nearer now and then: never all gone, or the bed pumps at the loop's own rhythm.
            float pass = 0.6f + 0.25f * MathF.Sin(Tau * 3 * t / len + 2f) + 0.1f * MathF.Sin(Tau * 7 * t / len + 0.4f);
            s[i] = swell * roar[i] + 0.35f * pass * tyres[i];
        }
        Normalise(s, 0.7f);
        return s;
    }

    // Birds in the trees: little trills and single calls at random, written round the loop's end into its start.
    public static float[] Birds(int n, int sr, Random rng)
    {
        var s = new float[n];
        float limit = MathF.Min(9000f, Limit(sr));
        int calls = (int)(1.6f * n / sr);
        for (int c = 0; c < calls; c++)
        {
            int at = rng.Next(n);
            // Kept below 4 kHz and soft-edged: far-off birds, not a whistle in the ear.
            float f0 = 2100f + 1300f * (float)rng.NextDouble();
            int notes = 1 + rng.Next(4);
            float level = 0.3f + 0.7f * (float)rng.NextDouble();
            float gap = 0.06f + 0.05f * (float)rng.NextDouble();
            bool falling = rng.NextDouble() < 0.5;
            for (int k = 0; k < notes; k++)
            {
                float dur = 0.05f + 0.06f * (float)rng.NextDouble();
                int from = at + (int)(k * gap * sr), count = (int)(dur * sr);
                double p = rng.NextDouble() * Tau;
                for (int j = 0; j < count; j++)
                {
                    float u = T(j, sr) / dur;
                    float f = f0 * (falling ? 1.15f - 0.25f * u : 0.9f + 0.25f * u);
                    float keep = Keep(f, limit);
                    s[(from + j) % n] += level * keep * MathF.Sin((float)p) * MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);
                    p += Tau * (double)f / sr;
                }
            }
        }
        Normalise(s, 0.6f);
        return s;
    }

    // The rush of air round a moving bus and the roar of its tyres, gusting a little.
    public static float[] Wind(int n, int sr, Random rng)
    {
        var air = LoopNoise(n, sr, rng, r =>
        {
            LowPass(r, sr, 900, 2);
            HighPass(r, sr, 60);
        });
        var tyres = LoopNoise(n, sr, rng, r =>
        {
            BandPass(r, sr, 420, 0.8f);
            LowPass(r, sr, 1800, 1);
        });
        Normalise(air, 1f);
        Normalise(tyres, 1f);
        float len = T(n, sr);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            float gust = 0.75f + 0.15f * MathF.Sin(Tau * t / len) + 0.1f * MathF.Sin(Tau * 2 * t / len + 0.7f);
            s[i] = gust * air[i] + 0.6f * tyres[i];
        }
        Normalise(s, 0.75f);
        return s;
    }

    // A small petrol car cruising at 1,800 rpm: four cylinders fire twice a turn (60 Hz), with the orders of the
    // crank between them and the hiss of its tyres. Every order is a multiple of 15 Hz, so the second loops whole.
    public static float[] CarEngine(int n, int sr, Random rng)
    {
        var s = new float[n];
        float limit = MathF.Min(3500f, Limit(sr) / 2f);
        const float Order = 15f;
        for (int k = 1; k * Order < limit; k++)
        {
            float hz = k * Order;
            float amp = k % 4 == 0 ? 1f / MathF.Pow(k / 4f, 0.9f) * (1f + MathF.Exp(-MathF.Pow((hz - 300f) / 200f, 2)))
                : 0.12f / MathF.Sqrt(k) * MathF.Exp(-hz / 600f);
            Sine(s, sr, hz, amp, (float)(rng.NextDouble() * Tau), limit);
        }
        var tyres = LoopNoise(n, sr, rng, r =>
        {
            BandPass(r, sr, 1100, 0.7f);
            LowPass(r, sr, limit, 2);
        });
        Normalise(tyres, 1f);
        Normalise(s, 1f);
        for (int i = 0; i < n; i++) s[i] = 0.75f * s[i] + 0.35f * tyres[i];
        Normalise(s, 0.8f);
        return s;
    }
}

using static Busline.Desktop.Audio.SynthKit;

namespace Busline.Desktop.Audio;

/// <summary>The sounds of a bus stop besides the door: the parking brake at a standstill, the kneeling hiss,
/// footsteps and the ticket machine.</summary>
internal static class StopSounds
{
    private static float T(int i, int sr) => (float)i / sr;

    // The valve's clack, then a hard blast of air that dies away as the chambers fill.
    public static float[] ParkingBrake(int n, int sr, Random rng)
    {
        var s = White(n, rng);
        HighPass(s, sr, 900);
        LowPass(s, sr, MathF.Min(4200f, Limit(sr) * 0.9f), 3);
        var clack = White(n, rng);
        BandPass(clack, sr, 2200, 2f);
        LowPass(clack, sr, MathF.Min(5000f, Limit(sr) * 0.9f), 1);
        float len = T(n, sr);
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            float blast = t < 0.18f ? 1f : MathF.Exp(-(t - 0.18f) / 0.2f);
            s[i] = s[i] * Smooth(t / 0.012f) * blast * Env(t, 0, 0.2f, len) + 1.2f * clack[i] * Strike(t, 0.003f, 0.008f);
        }
        Normalise(s, 0.85f);
        return s;
    }

    // Air let out of the front suspension: a hiss that falls in pitch as the pressure drops, and a soft clunk as
    // the body settles on its stops.
    public static float[] Kneel(int n, int sr, Random rng)
    {
        float len = T(n, sr);
        var high = White(n, rng);
        HighPass(high, sr, 1200);
        LowPass(high, sr, MathF.Min(3300f, Limit(sr) * 0.9f), 3);
        var low = White(n, rng);
        BandPass(low, sr, 650, 0.7f);
        LowPass(low, sr, 1800, 2); // a band-pass alone leaves a white top
        var s = new float[n];
        const float Settle = 1.3f;
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            float fall = Math.Clamp(t / Settle, 0f, 1f);
            float air = Env(t, 0.08f, 0.35f, Settle + 0.05f);
            s[i] = air * (0.4f * high[i] * (1f - 0.8f * fall) + 0.9f * low[i] * (0.4f + 0.6f * fall));
            float u = t - Settle;
            if (u > 0) s[i] += 0.9f * Strike(u, 0.005f, 0.05f) * MathF.Sin(Tau * (70f - 20f * u) * u) * Env(u, 0, 0.08f, len - Settle);
        }
        Normalise(s, 0.8f);
        return s;
    }

    // A shoe on the bus's step: the heel's thud and scuff, then the sole's lighter tap.
    public static float[] Footstep(int n, int sr, Random rng)
    {
        var s = new float[n];
        var scuff = White(n, rng);
        BandPass(scuff, sr, 1400, 1.2f);
        LowPass(scuff, sr, 2800, 2);
        float len = T(n, sr);
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            float heel = Strike(t, 0.005f, 0.025f), sole = Strike(t - 0.055f, 0.005f, 0.018f);
            s[i] = (heel + 0.5f * sole) * (0.9f * MathF.Sin(Tau * 95f * t) + 0.6f * scuff[i]) * Env(t, 0, 0.03f, len);
        }
        Normalise(s, 0.8f);
        return s;
    }

    // The validator reads a ticket: a tiny click and a clean high beep.
    public static float[] Ticket(int n, int sr)
    {
        var s = new float[n];
        float limit = Limit(sr);
        const float From = 0.02f, Beep = 0.12f;
        int from = (int)(From * sr), count = (int)(Beep * sr);
        Sine(s, sr, 2400f, 1f, 0, limit, from, count);
        Sine(s, sr, 7200f, 0.08f, 0, limit, from, count);
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            s[i] = s[i] * Env(t - From, 0.004f, 0.01f, Beep) + 0.3f * Strike(t, 0.0005f, 0.002f) * MathF.Sin(Tau * 1300f * t);
        }
        Normalise(s, 0.7f);
        return s;
    }
}

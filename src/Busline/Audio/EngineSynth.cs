using Busline.Game.Content;
using static Busline.Desktop.Audio.SynthKit;

namespace Busline.Desktop.Audio;

/// <summary>
/// The bus's six-cylinder diesel: it fires three times a revolution, so its note is the engine speed over 20
/// (33 Hz at idle), with the orders of the crank and camshaft around it for the
/// uneven beat of a real engine, and a band-limited knock at every firing. The running loops keep below half
/// the sample rate even when played at <see cref="SoundClips.EngineMaxPitch"/>; the start and the stop sweep
/// the engine speed sample by sample.
/// </summary>
internal static class EngineSynth
{
    private const float IdleRpm = 650f;
    private const float TopHz = 2800f;

    /// <summary>The running engine at idle: a rounded, beating note with a soft diesel tick.</summary>
    public static float[] Idle(int n, int sr, Random rng)
    {
        const float Rpm = SoundClips.EngineIdleRpm;
        var s = new float[n];
        float limit = LoopLimit(sr);
        Orders(s, sr, rng, limit, Rpm, h => 1f / MathF.Pow(h, 1.0f) * (1f + 1.2f * Bump(h * Firing(Rpm), 420, 260)), 0.22f, 0.07f);
        AddKnock(s, sr, rng, limit, Rpm, 1500, 0.17f, 0.0035f);
        AddRumble(s, sr, rng, 0.18f);
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>Pulling at low engine speed: a fuller, harder note than idle, with some roar and a firm knock.</summary>
    public static float[] Low(int n, int sr, Random rng)
    {
        const float Rpm = SoundClips.EngineLowRpm;
        var s = new float[n];
        float limit = LoopLimit(sr);
        Orders(s, sr, rng, limit, Rpm, h => 0.9f / MathF.Pow(h, 0.85f) * (1f + 1.4f * Bump(h * Firing(Rpm), 520, 320)), 0.26f, 0.09f);
        AddRoar(s, sr, rng, limit, Rpm, 560, 0.45f);
        AddKnock(s, sr, rng, limit, Rpm, 1300, 0.24f, 0.0045f);
        AddRumble(s, sr, rng, 0.14f);
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>Pulling hard at high engine speed: a bright roar with a strong rasp and knock at every firing.</summary>
    public static float[] High(int n, int sr, Random rng)
    {
        const float Rpm = SoundClips.EngineHighRpm;
        var s = new float[n];
        float limit = LoopLimit(sr);
        Orders(s, sr, rng, limit, Rpm, h => 0.8f / MathF.Pow(h, 0.8f) * (1f + 1.2f * Bump(h * Firing(Rpm), 750, 450)), 0.3f, 0.1f);
        AddRoar(s, sr, rng, limit, Rpm, 700, 0.9f);
        AddKnock(s, sr, rng, limit, Rpm, 1200, 0.28f, 0.005f);
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>On the overrun (engine braking): the firings all but gone, a hollow low note, the exhaust's
    /// burble and the whine of the driveline.</summary>
    public static float[] Off(int n, int sr, Random rng)
    {
        const float Rpm = SoundClips.EngineOffRpm;
        var s = new float[n];
        float limit = LoopLimit(sr);
        Orders(s, sr, rng, limit, Rpm, h => 0.7f / MathF.Pow(h, 1.5f) * (1f + 0.8f * Bump(h * Firing(Rpm), 230, 140)), 0.16f, 0.06f);
        // The driveline's whine: a high order of the engine, so it keeps time with the loop.
        float cam = Rpm / 120f;
        Sine(s, sr, 47 * cam, 0.035f, 0.3f, limit);
        Sine(s, sr, 94 * cam, 0.012f, 1.1f, limit);
        // Burble: a soft pop at some of the firings, the same ones in every turn of the loop.
        var pops = LoopNoise(n, sr, rng, r =>
        {
            BandPass(r, sr, 380, 0.9f);
            LowPass(r, sr, limit * 0.5f, 2);
        });
        float firing = Firing(Rpm);
        int firings = (int)MathF.Round(firing * n / sr);
        var strength = new float[firings];
        for (int k = 0; k < firings; k++) strength[k] = rng.NextDouble() < 0.35 ? 0.4f + 0.6f * (float)rng.NextDouble() : 0.08f;
        for (int i = 0; i < n; i++)
        {
            float phase = (float)i / sr * firing;
            int k = Math.Min(firings - 1, (int)phase);
            s[i] += 0.5f * pops[i] * strength[k] * Pulse(phase - MathF.Floor(phase), firing, 0.002f, 0.012f);
        }
        AddRumble(s, sr, rng, 0.12f);
        Normalise(s, 0.85f);
        return s;
    }

    /// <summary>The starter turns the engine over with a whine and the chug of each compression, the engine
    /// catches at about 1 s, flares and settles at idle by 1.5 s, then the sound fades for the running loop.</summary>
    public static float[] Start(int n, int sr, Random rng)
    {
        var s = new float[n];
        float len = (float)n / sr;
        float limit = MathF.Min(TopHz, Limit(sr));
        const float Catch = 0.95f;
        // The starter turns the crank at about 200 rpm; its pinion (nine teeth, ten times the crank's speed)
        // whines at about 300 Hz.
        float Crank(float t) => 170f + 40f * Smooth(t / 0.3f) + 30f * Smooth((t - Catch) / 0.1f);
        float Rpm(float t) => t < Catch
            ? Crank(t)
            : IdleRpm + (1150f - IdleRpm) * Smooth((t - Catch) / 0.12f) * MathF.Exp(-MathF.Max(0, t - Catch - 0.12f) / 0.16f) + (210f - IdleRpm) * MathF.Exp(-(t - Catch) / 0.03f);
        var whine = new float[n];
        for (int h = 1; h <= 5; h++)
        {
            int k = h;
            Sweep(whine, sr, t => k * Crank(t) / 60f * 90f, t => 0.35f / k, (float)rng.NextDouble() * Tau, limit);
        }
        float crankPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sr;
            crankPhase += Crank(t) / 60f * 3f / sr;
            float compression = 0.5f + 0.5f * MathF.Cos(Tau * crankPhase);
            float starter = Env(t, 0.06f, 0.12f, Catch + 0.12f);
            s[i] += whine[i] * starter * (0.55f + 0.45f * compression) * 0.6f;
            // The chug of each compression stroke against the starter.
            s[i] += 0.5f * starter * MathF.Sin(Tau * 55f * t) * MathF.Pow(compression, 6);
        }
        // The engine firing from the catch on.
        float Running(float t) => Smooth((t - Catch + 0.02f) / 0.06f) * Env(t, 0.001f, 0.4f, len);
        Firings(s, sr, rng, limit, Rpm, t => Running(t) * (1f + 0.6f * Smooth((t - Catch) / 0.1f) * MathF.Exp(-MathF.Max(0, t - Catch - 0.1f) / 0.25f)));
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>The engine runs down from idle, slower and slower, and rocks to a stop with a soft thud.</summary>
    public static float[] Stop(int n, int sr, Random rng)
    {
        var s = new float[n];
        float len = (float)n / sr;
        float limit = MathF.Min(TopHz, Limit(sr));
        const float Down = 0.95f;
        float Rpm(float t) => IdleRpm * MathF.Pow(MathF.Max(0, 1f - t / Down), 1.4f) + 20f;
        Firings(s, sr, rng, limit, Rpm, t => Env(t, 0.005f, 0.35f, Down + 0.05f) * (0.6f + 0.4f * MathF.Max(0, 1f - t / Down)));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sr - Down + 0.08f;
            if (t > 0) s[i] += 0.55f * Strike(t, 0.006f, 0.07f) * MathF.Sin(Tau * (48f - 10f * t) * t) * Env(t, 0, 0.05f, len);
        }
        Normalise(s, 0.8f);
        return s;
    }

    private static float Firing(float rpm) => rpm / 20f;

    private static float LoopLimit(int sr) => MathF.Min(TopHz, Limit(sr) / SoundClips.EngineMaxPitch);

    // Intake and exhaust roar, breathing with the firings.
    private static void AddRoar(float[] s, int sr, Random rng, float limit, float rpm, float centre, float level)
    {
        int n = s.Length;
        float firing = Firing(rpm);
        var roar = LoopNoise(n, sr, rng, r =>
        {
            BandPass(r, sr, centre, 0.6f);
            LowPass(r, sr, limit * 0.6f, 3);
        });
        for (int i = 0; i < n; i++)
        {
            float phase = (float)i / sr * firing;
            s[i] += level * roar[i] * (0.45f + 0.55f * Pulse(phase - MathF.Floor(phase), firing, 0.003f, 0.006f));
        }
    }

    private static float Bump(float hz, float centre, float width) => MathF.Exp(-MathF.Pow((hz - centre) / width, 2));

    // Every order of the camshaft (a seventh and a half of a hertz at the reference speed) below the limit:
    // the firing harmonics (every sixth order) carry the note, the crank and cam orders between them the beat.
    private static void Orders(float[] s, int sr, Random rng, float limit, float rpm, Func<int, float> firingAmp, float crankAmp, float camAmp)
    {
        float cam = rpm / 120f;
        for (int k = 1; k * cam < limit; k++)
        {
            float hz = k * cam;
            float amp = k % 6 == 0 ? firingAmp(k / 6)
                : k % 2 == 0 ? crankAmp / MathF.Sqrt(k / 2f) * Bump(hz, 0, 700)
                : camAmp / MathF.Sqrt(k) * Bump(hz, 0, 450);
            if (amp < 1e-4f) continue;
            Sine(s, sr, hz, amp, (float)(rng.NextDouble() * Tau), limit);
        }
    }

    // The firing harmonics of an engine whose speed changes: each partial's phase follows the speed.
    private static void Firings(float[] s, int sr, Random rng, float limit, Func<float, float> rpm, Func<float, float> level)
    {
        int n = s.Length;
        var f0 = new float[n];
        var amp = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sr;
            f0[i] = Firing(rpm(t));
            amp[i] = level(t);
        }
        for (int h = 1; h <= 60; h++)
        {
            float a = 1f / MathF.Pow(h, 0.8f);
            double p = rng.NextDouble() * Tau;
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                float hz = f0[i] * h;
                float keep = Keep(hz, limit);
                if (keep > 0)
                {
                    s[i] += MathF.Sin((float)p) * a * amp[i] * keep * (1f + 1.2f * Bump(hz, 450, 300));
                    any = true;
                }
                p += Tau * (double)hz / sr;
                if (p > Tau) p -= Tau;
            }
            if (!any) break;
        }
        // A knock at each firing, however fast they come.
        var knock = White(n, rng);
        BandPass(knock, sr, 1600, 1.1f);
        LowPass(knock, sr, limit * 0.85f, 3);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float hz = f0[i];
            phase += hz / sr;
            float local = (float)(phase - Math.Floor(phase));
            s[i] += 0.3f * knock[i] * amp[i] * Pulse(local, hz, 0.0008f, 0.004f);
        }
    }

    // The sharp clatter of diesel combustion: band-limited noise struck at every firing of the loop.
    private static void AddKnock(float[] s, int sr, Random rng, float limit, float rpm, float centre, float level, float decay)
    {
        int n = s.Length;
        var knock = LoopNoise(n, sr, rng, r =>
        {
            BandPass(r, sr, centre, 1.1f);
            LowPass(r, sr, limit * 0.7f, 3);
        });
        float firing = Firing(rpm);
        for (int i = 0; i < n; i++)
        {
            float phase = (float)i / sr * firing;
            s[i] += level * knock[i] * Pulse(phase - MathF.Floor(phase), firing, 0.002f, decay);
        }
    }

    private static void AddRumble(float[] s, int sr, Random rng, float level)
    {
        var rumble = LoopNoise(s.Length, sr, rng, r => LowPass(r, sr, 160, 2));
        Normalise(rumble, 1f);
        for (int i = 0; i < s.Length; i++) s[i] += level * rumble[i];
    }

    // One stroke's envelope at a place 0..1 in the firing period of a firing rate (Hz).
    private static float Pulse(float local, float hz, float attack, float decay) => Strike(local / MathF.Max(1f, hz), attack, decay);
}

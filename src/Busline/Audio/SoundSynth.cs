using Busline.Game.Content;
using static Busline.Desktop.Audio.SynthKit;

namespace Busline.Desktop.Audio;

/// <summary>
/// Makes the samples of every sound of the catalogue (mono floats in -1..1) at the device's sample rate, so the
/// game ships no sound files. Every tone is a sum of partials below half the sample rate; every sound begins
/// and ends at silence; looping sounds join their start without a seam.
/// </summary>
public static class SoundSynth
{
    /// <summary>The samples of a named sound, as long as the catalogue makes it; null for an unknown name.</summary>
    public static float[]? Generate(string name, int sampleRate)
    {
        if (!SoundClips.IsKnown(name)) return null;
        int n = Math.Max(1, (int)(SoundClips.Named(name).Length * sampleRate));
        // Each sound has its own fixed seed, so it sounds the same at every start.
        var rng = new Random(StableSeed(name));
        int sr = sampleRate;
        return name switch
        {
            SoundClips.Engine => EngineSynth.Idle(n, sr, rng),
            SoundClips.EngineLow => EngineSynth.Low(n, sr, rng),
            SoundClips.EngineHigh => EngineSynth.High(n, sr, rng),
            SoundClips.EngineOff => EngineSynth.Off(n, sr, rng),
            SoundClips.EngineStart => EngineSynth.Start(n, sr, rng),
            SoundClips.EngineStop => EngineSynth.Stop(n, sr, rng),
            SoundClips.Horn => Horn(n, sr),
            SoundClips.Door => Door(n, sr, rng),
            SoundClips.ReverseBeep => Beeper(n, sr),
            SoundClips.Indicator => Indicator(n, sr, rng),
            SoundClips.Airbrake => Airbrake(n, sr, rng),
            SoundClips.Click => Click(n, sr),
            SoundClips.Rain => Rain(n, sr, rng),
            SoundClips.Warning => Warning(n, sr),
            SoundClips.Countdown => Countdown(n, sr),
            SoundClips.Crash => Crash(n, sr, rng),
            SoundClips.Coin => Coin(n, sr),
            SoundClips.Music => MusicSynth.Piece1(n, sr, rng),
            SoundClips.MusicB => MusicSynth.Piece2(n, sr, rng),
            SoundClips.MusicC => MusicSynth.Piece3(n, sr, rng),
            SoundClips.StopChime => Chime(n, sr),
            SoundClips.ParkingBrake => StopSounds.ParkingBrake(n, sr, rng),
            SoundClips.Kneel => StopSounds.Kneel(n, sr, rng),
            SoundClips.Footstep => StopSounds.Footstep(n, sr, rng),
            SoundClips.Ticket => StopSounds.Ticket(n, sr),
            SoundClips.City => Ambience.City(n, sr, rng),
            SoundClips.Birds => Ambience.Birds(n, sr, rng),
            SoundClips.Wind => Ambience.Wind(n, sr, rng),
            SoundClips.CarEngine => Ambience.CarEngine(n, sr, rng),
            SoundClips.Splash => Splash(n, sr),
            _ => new float[n],
        };
    }

    private static int StableSeed(string name)
    {
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return h;
    }

    private static float T(int i, int sr) => (float)i / sr;

    // A city bus's electric horn pair, a major third apart (310 and 390 Hz: whole multiples of 10 Hz, so the
    // steady tone repeats after exactly a tenth of a second and can be held by looping it), brassy but rounded. It
    // bends up to pitch as the diaphragms start, holds its tone through the sustain region, and once let go sags a
    // little and dies away.
    private static float[] Horn(int n, int sr)
    {
        var s = new float[n];
        float limit = MathF.Min(5000f, Limit(sr));
        var (_, loopEnd) = SoundClips.SustainSamples(SoundClips.Horn, sr);
        float held = (float)loopEnd / sr, release = T(n, sr) - held;
        // The bend is over well before the steady tone begins, so every partial is periodic in it.
        float Bend(float t) => t < held ? -0.03f * (1f - Smooth(t / (0.8f * SoundClips.HornSustainStart))) : -0.02f * Smooth((t - held) / release);
        foreach (var (f, level) in new[] { (310f, 1f), (390f, 0.85f) })
        {
            for (int h = 1; h * f < limit; h++)
            {
                int k = h;
                float amp = level / k * (0.35f + Bump(k * f, 1500f, 700f)) * MathF.Exp(-k * f / 3000f);
                Sweep(s, sr, t => k * f * (1f + Bend(t)), _ => amp, 0.3f * k, limit);
            }
        }
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            float env = i < loopEnd ? Smooth(t / 0.018f) : Smooth(1f - (t - held) / release);
            s[i] *= env;
        }
        Normalise(s, 0.9f);
        return s;
    }

    // The splash screen's sting: a quick rising arpeggio of bells over a warm chord, and a bright note to end on.
    private static float[] Splash(int n, int sr)
    {
        var s = new float[n];
        float limit = Limit(sr);
        int[] notes = [60, 64, 67, 72];
        for (int k = 0; k < notes.Length; k++) Bell(s, sr, limit, 0.05f + 0.11f * k, Hz(notes[k]), 0.5f, 0.55f + 0.1f * k, bright: 0.5f);
        Bell(s, sr, limit, 0.5f, Hz(76), 0.6f, 1f, bright: 0.4f);
        var pad = new float[n];
        foreach (var m in new[] { 48, 55, 64 })
            for (int h = 1; h <= 5; h++) Sine(pad, sr, Hz(m) * h, 0.12f / (h * h), 0.4f * h, limit);
        float len = T(n, sr);
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            s[i] = (s[i] + pad[i] * Env(t, 0.3f, 0.8f, len)) * Env(t, 0.002f, 0.35f, len);
        }
        Normalise(s, 0.8f);
        return s;
    }

    // The pneumatic door: a rush of air as the valve opens, the hiss while the leaves swing, a rubber thud as
    // they meet the stops.
    private static float[] Door(int n, int sr, Random rng)
    {
        var s = new float[n];
        float len = T(n, sr);
        var hiss = White(n, rng);
        HighPass(hiss, sr, 700);
        // Steeply rolled off above the hiss's band: air through a valve, not white noise to the top of hearing.
        LowPass(hiss, sr, 2900, 3);
        var motion = White(n, rng);
        LowPass(motion, sr, 260, 2);
        Normalise(motion, 1f);
        const float Thud = 0.86f;
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            float air = Env(t, 0.02f, 0.45f, Thud + 0.1f) * (0.75f + 0.25f * MathF.Exp(-t / 0.08f));
            s[i] = 0.75f * hiss[i] * air + 0.25f * motion[i] * Env(t, 0.1f, 0.2f, Thud);
            float u = t - Thud;
            if (u > 0) s[i] += 0.8f * Strike(u, 0.004f, 0.06f) * MathF.Sin(Tau * (95f - 25f * u) * u) * Env(u, 0, 0.08f, len - Thud);
        }
        Normalise(s, 0.85f);
        return s;
    }

    // A reversing alarm: one beep a second, a pure tone with a little of its odd harmonics.
    private static float[] Beeper(int n, int sr)
    {
        var s = new float[n];
        float limit = Limit(sr);
        const float F = 1040f, On = 0.45f;
        int on = (int)(On * sr);
        Sine(s, sr, F, 1f, 0, limit, 0, on);
        Sine(s, sr, 3 * F, 0.12f, 0, limit, 0, on);
        for (int i = 0; i < on; i++) s[i] *= Env(T(i, sr), 0.008f, 0.012f, On);
        Normalise(s, 0.8f);
        return s;
    }

    // The indicator relay: a tick as the lamps light at the start, a softer, lower tock as they go dark half a
    // flash later.
    private static float[] Indicator(int n, int sr, Random rng)
    {
        var s = new float[n];
        float limit = Limit(sr);
        var grit = White(n, rng);
        BandPass(grit, sr, 1500, 1.5f);
        LowPass(grit, sr, 4000, 2);
        void Knock(float at, float f, float level)
        {
            int from = (int)(at * sr), count = (int)(0.05f * sr);
            var body = new float[n];
            Sine(body, sr, f, 1f, 0, limit, from, count);
            Sine(body, sr, f * 2.2f, 0.25f, 1f, limit, from, count);
            Sine(body, sr, f * 0.5f, 0.5f, 0.5f, limit, from, count);
            for (int i = from; i < Math.Min(n, from + count); i++)
            {
                float u = T(i - from, sr);
                s[i] += level * Strike(u, 0.0012f, 0.007f) * (body[i] + 0.6f * grit[i]) * Env(u, 0, 0.01f, 0.05f);
            }
        }
        Knock(0.002f, 1350f, 1f);
        Knock(n / 2f / sr + 0.002f, 980f, 0.7f);
        Normalise(s, 0.85f);
        return s;
    }

    // Air let out of the brake chambers: a sharp "pssht" that dies away.
    private static float[] Airbrake(int n, int sr, Random rng)
    {
        var s = White(n, rng);
        HighPass(s, sr, 600);
        LowPass(s, sr, 2200, 3);
        float len = T(n, sr);
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            // Full blast for a moment as the valve opens, then the pressure dies away.
            float blast = t < 0.12f ? 1f : MathF.Exp(-(t - 0.12f) / 0.22f);
            s[i] *= Smooth(t / 0.01f) * blast * Env(t, 0, 0.15f, len);
        }
        Normalise(s, 0.8f);
        return s;
    }

    private static float[] Click(int n, int sr)
    {
        var s = new float[n];
        float limit = Limit(sr);
        Sine(s, sr, 1250f, 1f, 0, limit);
        Sine(s, sr, 2500f, 0.25f, 0, limit);
        float len = T(n, sr);
        for (int i = 0; i < n; i++) s[i] *= Strike(T(i, sr), 0.0015f, 0.012f) * Env(T(i, sr), 0, 0.02f, len);
        Normalise(s, 0.6f);
        return s;
    }

    // Rain on the roof and the road: a soft wash with drops pattering through it, seamless as a loop.
    private static float[] Rain(int n, int sr, Random rng)
    {
        var wash = LoopNoise(n, sr, rng, r =>
        {
            LowPass(r, sr, 2600, 2);
            HighPass(r, sr, 250);
        });
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.55f * wash[i];
        float limit = MathF.Min(4500f, Limit(sr));
        int dropLength = (int)(0.03f * sr);
        for (int d = 0; d < 55 * n / sr; d++)
        {
            int at = rng.Next(n);
            float f = 900f + (float)rng.NextDouble() * 1800f;
            float level = 0.08f + 0.22f * (float)rng.NextDouble();
            for (int k = 0; k < dropLength; k++)
            {
                float u = T(k, sr);
                // A drop near the end wraps to the start, so the loop has no seam.
                s[(at + k) % n] += level * Strike(u, 0.0015f, 0.006f) * MathF.Sin(Tau * f * u * (1f + 2f * u)) * Keep(f * (1f + 4f * u), limit);
            }
        }
        Normalise(s, 0.75f);
        return s;
    }

    // Time running out: three urgent beeps, each a little higher.
    private static float[] Warning(int n, int sr)
    {
        var s = new float[n];
        float limit = MathF.Min(6000f, Limit(sr));
        const float Beep = 0.16f, Gap = 0.22f;
        for (int b = 0; b < 3; b++)
        {
            float f = 880f * MathF.Pow(2f, b / 12f);
            int from = (int)(b * Gap * sr), count = (int)(Beep * sr);
            var tone = new float[n];
            for (int h = 1; h <= 7; h += 2) Sine(tone, sr, f * h, 1f / (h * h), 0, limit, from, count);
            for (int i = from; i < Math.Min(n, from + count); i++) s[i] += tone[i] * Env(T(i - from, sr), 0.006f, 0.03f, Beep);
        }
        Normalise(s, 0.85f);
        return s;
    }

    // Ten seconds left: a short beep on each second, the last three a fifth higher and longer, so the ear
    // counts down with the clock.
    private static float[] Countdown(int n, int sr)
    {
        var s = new float[n];
        float limit = MathF.Min(6000f, Limit(sr));
        int seconds = Math.Max(1, n / sr);
        for (int k = 0; k < seconds; k++)
        {
            bool last = k >= seconds - 3;
            float f = last ? 1320f : 880f, beep = last ? 0.22f : 0.09f;
            int from = k * sr + (int)(0.002f * sr), count = (int)(beep * sr);
            var tone = new float[n];
            Sine(tone, sr, f, 1f, 0, limit, from, count);
            Sine(tone, sr, 2 * f, 0.15f, 0, limit, from, count);
            for (int i = from; i < Math.Min(n, from + count); i++) s[i] += tone[i] * Env(T(i - from, sr), 0.006f, 0.03f, beep) * (last ? 1f : 0.8f);
        }
        Normalise(s, 0.8f);
        return s;
    }

    // A collision: a heavy thud, the crunch of panels and a ring of loose metal. The caller scales its volume
    // with the force of the impact.
    private static float[] Crash(int n, int sr, Random rng)
    {
        var s = new float[n];
        float len = T(n, sr), limit = MathF.Min(7000f, Limit(sr));
        var crunch = White(n, rng);
        BandPass(crunch, sr, 900, 0.5f);
        LowPass(crunch, sr, limit * 0.8f, 2);
        Normalise(crunch, 1f);
        var metal = new float[n];
        for (int k = 0; k < 14; k++)
        {
            float f = 380f + (float)rng.NextDouble() * 3200f;
            float decay = 0.04f + 0.22f * (float)rng.NextDouble();
            var partial = new float[n];
            Sine(partial, sr, f, 1f, (float)rng.NextDouble() * Tau, limit);
            for (int i = 0; i < n; i++) metal[i] += partial[i] * MathF.Exp(-T(i, sr) / decay) / 14f;
        }
        for (int i = 0; i < n; i++)
        {
            float t = T(i, sr);
            float thud = Strike(t, 0.003f, 0.09f) * MathF.Sin(Tau * (70f - 30f * MathF.Min(t, 0.3f)) * t);
            // The crunch comes in a few bursts as the panels fold.
            float bursts = Strike(t, 0.002f, 0.05f) + 0.6f * Strike(t - 0.07f, 0.003f, 0.06f) + 0.35f * Strike(t - 0.16f, 0.003f, 0.08f);
            s[i] = (thud * 1.1f + crunch[i] * bursts * 0.9f + metal[i] * 0.5f * Smooth(t / 0.004f)) * Env(t, 0, 0.25f, len);
        }
        Normalise(s, 0.9f);
        return s;
    }

    // Two bright bell notes, a fourth apart.
    private static float[] Coin(int n, int sr)
    {
        var s = new float[n];
        float limit = Limit(sr);
        Bell(s, sr, limit, 0f, 988f, 0.09f, 0.8f, bright: 0.3f);
        Bell(s, sr, limit, 0.085f, 1319f, 0.22f, 1f, bright: 0.3f);
        float len = T(n, sr);
        for (int i = 0; i < n; i++) s[i] *= Env(T(i, sr), 0, 0.05f, len);
        Normalise(s, 0.7f);
        return s;
    }

    // A stop chime: "ding-dong", a major third falling.
    private static float[] Chime(int n, int sr)
    {
        var s = new float[n];
        float limit = Limit(sr);
        Bell(s, sr, limit, 0f, Hz(76), 0.45f, 1f);
        Bell(s, sr, limit, 0.5f, Hz(72), 0.55f, 0.9f);
        float len = T(n, sr);
        for (int i = 0; i < n; i++) s[i] *= Env(T(i, sr), 0, 0.1f, len);
        Normalise(s, 0.8f);
        return s;
    }

    // A struck bell: a few inharmonic partials, the higher ones dying first.
    internal static void Bell(float[] s, int sr, float limit, float at, float f, float decay, float level, float bright = 1f)
    {
        int from = (int)(at * sr);
        var partial = new float[s.Length];
        foreach (var (ratio, amp) in new[] { (1f, 1f), (2f, 0.35f), (3.01f, 0.18f), (4.2f, 0.08f) })
        {
            Array.Clear(partial);
            Sine(partial, sr, f * ratio, ratio == 1f ? amp : amp * bright, 0, limit, from);
            float d = decay / MathF.Pow(ratio, 0.6f);
            for (int i = from; i < s.Length; i++) s[i] += level * partial[i] * Strike(T(i - from, sr), 0.004f, d);
        }
    }

    private static float Bump(float hz, float centre, float width) => MathF.Exp(-MathF.Pow((hz - centre) / width, 2));
}

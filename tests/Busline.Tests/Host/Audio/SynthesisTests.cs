/*
 * Checks the synthesised sounds by measuring their samples: length, loudness, edges, loop seams
 * and the frequencies they hold. One test walks the known names at three rates, while the others
 * take chosen sounds or call SynthKit directly on a silent buffer. Power gives the strength of one
 * frequency in a stretch of samples; two tests scan it across the band and compare sums of it, so
 * their limits are ratios and do not depend on how loud a sound is.
 */
using Busline.Desktop.Audio;
using Busline.Game.Content;

namespace Busline.Tests.Host.Audio;

public sealed class SynthesisTests
{
    /// <summary>
    /// Names listed here are judged by the step at their seam; a known name left out must begin and
    /// end near zero instead, so a new looping sound belongs in this list.
    /// </summary>
    private static readonly string[] Loops = [SoundClips.Engine, SoundClips.EngineLow, SoundClips.EngineHigh, SoundClips.EngineOff, SoundClips.Rain,
        SoundClips.ReverseBeep, SoundClips.Indicator, SoundClips.City, SoundClips.Birds,
        SoundClips.Wind, SoundClips.CarEngine];

    // Power of the signal at a frequency (a single-bin DFT over the whole run).
    private static double Power(float[] s, int from, int count, double hz, int rate)
    {
        // w is the phase step per sample: 1000 Hz at a rate of 8000 gives about 0.785 radians,
        // eight samples to a cycle.
        double re = 0, im = 0, w = 2 * Math.PI * hz / rate;
        for (int i = 0; i < count; i++)
        {
            // The window fades both ends to nothing, so a tone that does not fit a whole number of
            // cycles stays near its own frequency and is not counted as power elsewhere.
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / count); // Hann window
            re += s[from + i] * win * Math.Cos(w * i);
            im += s[from + i] * win * Math.Sin(w * i);
        }
        // Dividing by the count squared makes runs of different lengths comparable: a steady sine
        // of amplitude 1 gives about 1/16.
        return (re * re + im * im) / ((double)count * count);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    [InlineData(22050)]
    public void Every_sound_is_made_at_its_length_is_heard_and_begins_ends_or_loops_without_a_jump(int rate)
    {
        foreach (var name in SoundClips.KnownNames)
        {
            var s = SoundSynth.Generate(name, rate);
            Assert.NotNull(s);
            Assert.Equal((int)(SoundClips.Named(name).Length * rate), s!.Length);
            Assert.All(s, v => Assert.InRange(v, -1f, 1f));
            Assert.True(s.Max(MathF.Abs) > 0.5f, $"{name} is nearly silent");
            // The seam is measured against the sound's own average step between neighbours: with a
            // step of 0.01 it may jump by almost 0.08. The fixed 0.02 leaves room for very smooth
            // sounds.
            float typical = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
            if (Loops.Contains(name))
                Assert.True(MathF.Abs(s[0] - s[^1]) < typical * 6 + 0.02f, $"{name} jumps by {MathF.Abs(s[0] - s[^1])} at its seam");
            else
            {
                Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} should begin and end at silence");
            }
        }
        Assert.Null(SoundSynth.Generate("no such sound", rate));
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    [InlineData(22050)]
    public void The_horns_steady_tone_repeats_exactly_so_it_can_be_held_by_looping_it(int rate)
    {
        var s = SoundSynth.Generate(SoundClips.Horn, rate)!;
        // The end is exclusive, and the start must be at least 64 because the loop below reads
        // that many samples before it.
        var (start, end) = SoundClips.SustainSamples(SoundClips.Horn, rate);
        float peak = s.Skip(start).Take(end - start).Max(MathF.Abs);
        Assert.True(peak > 0.5f, "the steady tone is at full level");
        // The steady tone before the region's start is the tone before its end: a loop from the end back to the
        // start joins the same waveform, without a seam.
        for (int k = 1; k <= 64; k++) Assert.True(MathF.Abs(s[end - k] - s[start - k]) < 1e-4f * peak, $"sample {k} before the loop point");
    }

    [Fact]
    public void A_partial_at_or_above_the_limit_is_left_out_and_a_sweep_fades_before_it_reaches_it()
    {
        const int Rate = 8000;
        float limit = SynthKit.Limit(Rate);
        var above = new float[Rate];
        // 5000 Hz is above half the rate, 4000 Hz, so the buffer must stay as silent as it was
        // created.
        SynthKit.Sine(above, Rate, 5000f, 1f, 0, limit);
        Assert.All(above, v => Assert.Equal(0f, v));

        // A chirp from 500 Hz to 7500 Hz: naively its top half would fold back down as a falling tone.
        var chirp = new float[Rate];
        // The sweep passes 4000 Hz at 0.5 s. The probe at 0.2 s hears about 1900 Hz, those at 0.6
        // s and 0.9 s would be 4700 Hz and 6800 Hz.
        SynthKit.Sweep(chirp, Rate, t => 500f + 7000f * t, _ => 1f, 0, limit);
        float LevelAt(float seconds) => chirp.Skip((int)(seconds * Rate)).Take(200).Max(MathF.Abs);
        Assert.True(LevelAt(0.2f) > 0.9f);
        Assert.Equal(0f, LevelAt(0.6f));
        Assert.Equal(0f, LevelAt(0.9f));
    }

    [Theory]
    [InlineData(SoundClips.Horn, 8000, new[] { 310f, 390f })]
    [InlineData(SoundClips.ReverseBeep, 6000, new[] { 1040f })]
    [InlineData(SoundClips.Warning, 11025, new[] { 880f, 932.33f, 987.77f })]
    public void A_tone_made_at_a_low_rate_has_only_its_own_harmonics_nothing_folded_back(string name, int rate, float[] fundamentals)
    {
        // At these rates the upper harmonics would pass half the rate; folded back they would land between the
        // harmonics below it.
        var s = SoundSynth.Generate(name, rate)!;
        // Skips the first 0.03 s, then takes 0.1 s. A window that long spreads a pure tone about
        // 20 Hz to each side, which the 45 Hz margin around each harmonic covers.
        int from = (int)(0.03f * rate), count = (int)(0.1f * rate);
        double total = 0, stray = 0;
        for (double hz = 50; hz < rate / 2.0; hz += 10)
        {
            double p = Power(s, from, count, hz, rate);
            total += p;
            bool harmonic = fundamentals.Any(f => Enumerable.Range(1, 60).Any(h => Math.Abs(hz - f * h) < 45));
            if (!harmonic) stray += p;
        }
        Assert.True(stray < total * 1e-4, $"{name}: {stray / total:E1} of the power lies off the harmonics");
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void The_engine_loops_keep_below_half_the_rate_up_to_their_highest_pitch(int rate)
    {
        // Played at a pitch p, everything above half the rate over p would fold back.
        double cut = rate / 2.0 / SoundClips.EngineMaxPitch;
        foreach (var name in new[] { SoundClips.Engine, SoundClips.EngineLow, SoundClips.EngineHigh, SoundClips.EngineOff })
        {
            var s = SoundSynth.Generate(name, rate)!;
            // A quarter of a second from the first sample is enough to tell the two bands apart.
            int count = rate / 4;
            double below = 0, above = 0;
            for (double hz = 20; hz < rate / 2.0; hz += 25)
            {
                double p = Power(s, 0, count, hz, rate);
                if (hz < cut) below += p;
                else above += p;
            }
            Assert.True(above < below * 1e-6, $"{name} at {rate} Hz: {above / below:E1} of its power lies above {cut:0} Hz");
        }
    }
}

using Busline.Desktop.Audio;

namespace Busline.Tests.Host.Audio;

public sealed class MixerTests
{
    private const int Rate = 44100;
    private const float Hz = 441f;

    // A cosine loop: it starts at its peak, so a voice that begins or ends without a fade jumps by its full height.
    private static readonly float[] Cosine = Enumerable.Range(0, 4400).Select(i => MathF.Cos(2 * MathF.PI * Hz * i / Rate)).ToArray(); // 44 whole periods

    private sealed class Rig
    {
        public readonly MixerCore Core = new(Rate);
        public readonly List<float> Out = new();
        public readonly List<VoiceRequest> Wanted = new();
        public readonly List<VoiceRequest> Shots = new();
        public bool Silenced, Paused;

        // One frame: the main thread's hand-over, then the device pulls the frame's samples in device periods.
        public void Frame(int samples = Rate / 60, int period = 441)
        {
            Core.Submit(Wanted, Shots, Silenced, Paused);
            Shots.Clear();
            var buffer = new float[period];
            for (int done = 0; done < samples; done += period)
            {
                var span = buffer.AsSpan(0, Math.Min(period, samples - done));
                Core.Render(span);
                Out.AddRange(span.ToArray());
            }
        }

        public void Frames(int n, int samples = Rate / 60)
        {
            for (int i = 0; i < n; i++) Frame(samples);
        }

        public void Source(int playCount, float gain, float pitch, bool paused = false, float[]? data = null, bool loop = true)
        {
            Wanted.Clear();
            Wanted.Add(new VoiceRequest(1, Whole(data ?? Cosine), playCount, loop, gain, pitch, paused));
        }

        public float MaxStep(int from = 1)
        {
            float max = 0;
            for (int i = Math.Max(1, from); i < Out.Count; i++) max = MathF.Max(max, MathF.Abs(Out[i] - Out[i - 1]));
            return max;
        }

        public float Rms(int from, int count) =>
            MathF.Sqrt(Out.Skip(from).Take(count).Select(v => v * v).Average());
    }

    private static SoundBank.Clip Whole(float[] d) => SoundBank.Clip.Of(d, 0, d.Length);

    // The steepest a cosine of this height gets between two samples at that pitch.
    private static float Slope(float gain, float pitch) => gain * 2 * MathF.PI * Hz * pitch / Rate;

    [Fact]
    public void A_voice_that_starts_stops_pauses_restarts_and_sweeps_in_pitch_never_jumps_beyond_its_waveform()
    {
        var r = new Rig();
        r.Source(1, 0.7f, 1f);
        r.Frames(10);
        // Pitch swept hard every frame, up to three times and down to a half, then the volume thrown about.
        foreach (var pitch in new[] { 3f, 0.5f, 2.2f, 1f, 3f, 3f, 0.7f })
        {
            r.Source(1, 0.7f, pitch);
            r.Frame();
        }
        foreach (var gain in new[] { 0.05f, 0.7f, 0f, 0.7f })
        {
            r.Source(1, gain, 1f);
            r.Frame();
        }
        r.Source(1, 0.7f, 1f, paused: true);
        r.Frames(3);
        r.Source(1, 0.7f, 1f);
        r.Frames(3);
        r.Source(2, 0.7f, 1f); // played again from the start while sounding
        r.Frames(3);
        r.Wanted.Clear(); // stopped
        r.Frames(3);

        Assert.True(r.Rms(0, r.Out.Count) > 0.2f, "the voice should be heard");
        float allowed = Slope(0.7f, 3f) * 1.05f;
        Assert.True(r.MaxStep() <= allowed, $"largest step {r.MaxStep():0.000}, the waveform allows {allowed:0.000}");
        Assert.Equal(0f, r.Out[^1]);
        Assert.Equal(0, r.Core.VoiceCount);
    }

    [Fact]
    public void A_one_shot_plays_once_to_its_end_and_holds_with_the_listener()
    {
        var r = new Rig();
        var shot = Enumerable.Range(0, Rate / 4).Select(i => MathF.Sin(2 * MathF.PI * Hz * i / Rate) * MathF.Sin(MathF.PI * i / (Rate / 4f))).ToArray();
        r.Shots.Add(new VoiceRequest(0, Whole(shot), 0, false, 1f, 1f, false));
        r.Frame();
        r.Paused = true;
        r.Frames(6);
        int held = r.Out.Count;
        r.Paused = false;
        r.Frames(30);
        // Heard in the first frame, silent while held, then the rest of it once, and nothing after.
        Assert.True(r.Rms(0, Rate / 60) > 0.05f);
        Assert.True(r.Rms(held - Rate / 60 * 5, Rate / 60 * 4) < 1e-6f);
        float heard = r.Out.Count(v => MathF.Abs(v) > 1e-4f);
        Assert.InRange(heard, shot.Length * 0.85f, shot.Length * 1.02f);
        Assert.Equal(0, r.Core.VoiceCount);
    }

    [Fact]
    public void A_clip_that_ended_is_not_started_again_while_its_source_still_reports_it_playing()
    {
        var r = new Rig();
        var beep = Enumerable.Range(0, Rate / 20).Select(i => MathF.Sin(MathF.PI * i / (Rate / 20f))).ToArray();
        r.Source(1, 1f, 1f, data: beep, loop: false);
        r.Frames(10);
        int heard = r.Out.Count(v => v > 1e-3f);
        Assert.InRange(heard, beep.Length * 0.9f, beep.Length * 1.02f);
    }

    [Fact]
    public void A_clip_played_again_while_it_still_sounds_starts_again_from_its_beginning()
    {
        // As a horn zone sounds the horn again on entry while the last blast still sounds: half a second of clip,
        // played again after a fifth of a second, is heard for 0.2 + 0.5 seconds, not 0.5.
        var r = new Rig();
        var blast = Enumerable.Repeat(0.5f, Rate / 2).ToArray();
        r.Source(1, 1f, 1f, data: blast, loop: false);
        r.Frames(12);
        r.Source(2, 1f, 1f, data: blast, loop: false);
        r.Frames(48);
        int heard = r.Out.Count(v => v > 1e-3f);
        Assert.InRange(heard, Rate * 0.68f, Rate * 0.72f);
    }

    [Fact]
    public void Slow_frames_and_a_hitch_do_not_starve_the_sound_and_a_minimised_or_stalled_game_is_silent_until_it_runs_again()
    {
        var r = new Rig();
        r.Source(1, 0.5f, 1f);
        r.Frames(10, samples: Rate / 20); // 20 frames a second
        r.Frame(samples: Rate * 3 / 10); // one frame of 0.3 s
        int minimised = r.Out.Count;
        r.Silenced = true;
        r.Frames(10, samples: Rate / 20);
        r.Silenced = false;
        r.Frames(10, samples: Rate / 20);
        int stalled = r.Out.Count;
        r.Frame(samples: Rate * 2); // the frame loop stops for 2 s, as a minimised window's buffer swap can
        r.Frames(10, samples: Rate / 20);

        // Every device period up to the minimise carries the tone; none is a gap.
        for (int at = 441 * 4; at + 441 <= minimised; at += 441) Assert.True(r.Rms(at, 441) > 0.2f, $"gap at sample {at}");
        Assert.True(r.Rms(minimised + Rate / 10, Rate / 4) < 1e-6f, "minimised should be silent");
        Assert.True(r.Rms(stalled - Rate / 4, Rate / 4) > 0.2f, "the sound comes back");
        Assert.True(r.Rms(stalled + Rate / 2, Rate) < 1e-6f, "a stalled game should be silent");
        Assert.True(r.Rms(r.Out.Count - Rate / 4, Rate / 4) > 0.2f, "and comes back with its frames");
        Assert.True(r.MaxStep() <= Slope(0.5f, 1f) * 1.05f, $"largest step {r.MaxStep()}, allowed {Slope(0.5f, 1f) * 1.05f}");
    }
}

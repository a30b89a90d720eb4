/*
 * Measures the left and right loudness of a HeardWorld to check panning, distance falloff, mono
 * output, indicator side, the rise after silence and the volume settings. Tests change a source or
 * a static setting, run some frames unmeasured so the mix settles, then measure and compare with
 * an earlier reading, mostly in decibels or as a share of full level. AudioListener and
 * SoundSettings are static, so the order of changes within a test matters, and the shared
 * collection keeps its tests from overlapping.
 */
using System.Numerics;
using Busline.Desktop.Audio;
using Busline.Game.Content;
using Busline.Game.Driving;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Tests.Host.Audio;

/// <summary>Where a sound is heard from, how the player's volumes act on it, and how the whole mix comes back
/// after a pause of all sound.</summary>
[Collection("World")]
public sealed class SpatialMixTests
{
    /// <summary>
    /// Loudness ratio in decibels: 2 gives about 6, 10 gives 20. The floor of 1e-9 turns a silent
    /// numerator into -180 instead of minus infinity.
    /// </summary>
    private static float Db(float ratio) => 20f * MathF.Log10(MathF.Max(ratio, 1e-9f));

    // A listener at the origin looking along +z (its right is +x), and a looping spatial source.
    private static (HeardWorld W, AudioSource Source) Scene(string clip = SoundClips.Rain)
    {
        using var w = new HeardWorld();
        var ear = new GameObject(w.World, "ears");
        ear.AddComponent<Camera>();
        var source = w.Source(clip, loop: true, volume: 0.8f);
        source.SpatialBlend = 1f;
        // The distances compared later, 4 and 16, both lie beyond this one, so falloff applies to
        // each: 2 / 4 = 0.5 against 2 / 16 = 0.125, a quarter of the level.
        source.MinDistance = 2f;
        source.MaxDistance = 60f;
        source.Play();
        w.Run(0.3);
        return (w, source);
    }

    private static (float Left, float Right) HeardAt(HeardWorld w, AudioSource source, Vector3 at)
    {
        source.Transform.Position = at;
        // These frames are run but not measured, so the glide from the previous position does not
        // leak into the reading.
        w.Run(0.2);
        return w.RunStereo(0.5);
    }

    [Fact]
    public void A_source_is_heard_on_its_side_quieter_with_distance_and_not_at_all_beyond_its_reach()
    {
        var (w, source) = Scene();
        var right = HeardAt(w, source, new Vector3(4, 0, 0));
        var left = HeardAt(w, source, new Vector3(-4, 0, 0));
        var ahead = HeardAt(w, source, new Vector3(0, 0, 4));
        var far = HeardAt(w, source, new Vector3(0, 0, 16));
        var gone = HeardAt(w, source, new Vector3(0, 0, 80));

        // 12 dB means the near ear gets about four times the amplitude of the far one.
        Assert.True(Db(right.Right / right.Left) > 12, $"to the right: {Db(right.Right / right.Left):0.0} dB right over left");
        Assert.True(Db(left.Left / left.Right) > 12, $"to the left: {Db(left.Left / left.Right):0.0} dB left over right");
        Assert.InRange(Db(ahead.Left / ahead.Right), -0.5f, 0.5f);
        // Inverse distance: four times as far is about 12 dB quieter.
        Assert.InRange(Db(far.Left / ahead.Left), -14f, -10f);
        // 80 is beyond the MaxDistance of 60. RMS values cannot be negative, so a zero sum means
        // both channels are silent.
        Assert.Equal(0f, gone.Left + gone.Right, 4);

        // Mono output: both channels alike wherever the source is.
        SoundSettings.Mono = true;
        // The same position as the first reading, so the two differ only by the mono setting.
        var mono = HeardAt(w, source, new Vector3(4, 0, 0));
        Assert.InRange(Db(mono.Left / mono.Right), -0.1f, 0.1f);
        // Equal channels alone would also pass if both had dropped to the faint left level. The
        // left must gain what stereo sent mainly to the right.
        Assert.True(mono.Left > right.Left);
    }

    [Fact]
    public void The_indicator_ticks_on_its_own_side_for_the_driver_and_in_the_middle_for_the_hazards()
    {
        using var w = new HeardWorld();
        var bus = new GameObject(w.World, "Bus");
        var vehicle = bus.AddComponent<VehicleController>();
        var seat = new GameObject(w.World, "in_camera", bus);
        // The camera is the listener here and sits 0.7 left of the bus's centre line, so the left
        // and right readings are not mirror images and have different limits below.
        seat.Transform.LocalPosition = new Vector3(-0.7f, 2.5f, 4.6f);
        seat.AddComponent<Camera>();
        var holder = new GameObject(w.World, "Sounds", bus);
        var relay = w.Source(SoundClips.Indicator, loop: true, volume: 0.8f, on: new GameObject(w.World, "indicatersound", holder));
        relay.SpatialBlend = 1f;
        // The seat is about 5.3 from the bus's origin, well inside this distance, so the sides are
        // told apart by direction rather than by falloff.
        relay.MinDistance = 16f;
        var tick = bus.AddComponent<IndicatorTick>();
        tick.Vehicle = vehicle;
        tick.Source = relay;
        relay.Play();

        (float Left, float Right) Signal(int state)
        {
            // The test sets only the indicator state, 1 for right, 2 for left and 3 for hazards;
            // the tick component has to place the sound.
            vehicle.SetIndicator(state);
            w.Run(0.2);
            return w.RunStereo(1.34); // two flashes
        }
        var rightSide = Signal(1);
        var leftSide = Signal(2);
        var hazards = Signal(3);
        Assert.True(Db(rightSide.Right / rightSide.Left) > 6, $"right: {Db(rightSide.Right / rightSide.Left):0.0} dB");
        Assert.True(Db(leftSide.Left / leftSide.Right) > 3, $"left: {Db(leftSide.Left / leftSide.Right):0.0} dB");
        // The off-centre seat rules out an exact balance, so the hazards only have to be less
        // one-sided than the left signal.
        Assert.True(MathF.Abs(Db(hazards.Left / hazards.Right)) < Db(leftSide.Left / leftSide.Right));
    }

    [Fact]
    public void Every_return_from_a_pause_of_all_sound_or_from_silence_rises_from_nothing_instead_of_jumping_back()
    {
        using var w = new HeardWorld();
        var rain = w.Source(SoundClips.Rain, loop: true, volume: 0.8f);
        rain.Play();
        float full = w.Run(0.8);
        // Integer division gives 44, an even number, so an offset of whole milliseconds from a
        // frame boundary starts on a left sample.
        const int Ms = HeardWorld.Rate * 2 / 1000; // interleaved samples in a millisecond

        foreach (var (pause, resume) in new (Action, Action)[]
        {
            (() => AudioListener.Pause = true, () => AudioListener.Pause = false),
            (() => AudioListener.Volume = 0, () => AudioListener.Volume = 1),
        })
        {
            pause();
            w.Run(0.1);
            Assert.Equal(0f, w.Run(0.4), 4);
            // Taken before resuming, so it marks the first sample rendered after the return and
            // the windows below count from there.
            int back = w.Heard.Count;
            resume();
            w.Run(0.8);
            // A few milliseconds after the return it is still nearly silent, a tenth of a second on it is rising,
            // and within the rise time it is back at full.
            Assert.True(w.Rms(back, 5 * Ms) < 0.08f * full, $"{w.Rms(back, 5 * Ms) / full:P0} of full within 5 ms");
            // Covers 90 to 110 ms after the return. The lower limit catches a rise that is too
            // slow, the upper one a jump straight back.
            float tenth = w.Rms(back + 90 * Ms, 20 * Ms);
            Assert.InRange(tenth, 0.1f * full, 0.6f * full);
            // Covers 450 to 650 ms, which ends inside the 0.8 s just run.
            Assert.InRange(w.Rms(back + 450 * Ms, 200 * Ms), 0.8f * full, 1.2f * full);
        }
    }

    [Fact]
    public void The_master_volume_acts_on_everything_and_the_effects_volume_on_all_but_music()
    {
        using var w = new HeardWorld();
        var rain = w.Source(SoundClips.Rain, loop: true, volume: 0.8f);
        var music = w.Source(SoundClips.Music, loop: true, volume: 0.8f);
        music.Group = AudioGroup.Music;
        rain.Play();
        // Each sound is measured alone as its own reference, since the two clips need not be
        // equally loud.
        float rainOnly = w.Run(1.0);
        rain.Stop();
        music.Play();
        float musicOnly = w.Run(1.0);

        SoundSettings.Effects = 0;
        float effectsOff = w.Run(0.5);
        Assert.InRange(effectsOff, musicOnly * 0.7f, musicOnly * 1.3f);
        music.Stop();
        rain.Play();
        w.Run(0.2);
        // Rain is playing again here, so the silence comes from the effects volume and not from a
        // stopped source.
        Assert.Equal(0f, w.Run(0.5), 4);

        SoundSettings.Effects = 1;
        SoundSettings.Master = 0.5f;
        // Lets the effects volume rise back and the master settle at half before the reading,
        // which should then be near 0.5 of the rain's reference.
        w.Run(0.5);
        Assert.InRange(w.Run(1.0), rainOnly * 0.4f, rainOnly * 0.6f);
    }
}

/*
 * Checks how an AudioSource keeps its play position as frames pass, without any sound being heard.
 * Source builds a world with frames of 1/50 s and one speaker, so clip lengths turn into whole
 * frame counts. Position follows real time, the source's own pause and the static AudioListener,
 * whose volume and pause are shared by the sources of a world. The last tests cover the registry
 * that lists active sources and one-shots.
 */
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Audio;

[Collection("World")]
public class AudioSourceTests
{
    private static (HeadlessWorld, AudioSource) Source(float length, bool loop = false)
    {
        var h = new HeadlessWorld(1f / 50f);
        var s = new GameObject(h.World, "speaker").AddComponent<AudioSource>();
        s.Clip = new AudioClip(SoundClips.Horn, length);
        s.Loop = loop;
        return (h, s);
    }

    [Fact]
    public void A_clip_stops_after_its_length_of_real_time_even_at_time_scale_zero()
    {
        var (h, s) = Source(1f);
        h.World.TimeScale = 0;
        s.Play();
        // 49 frames make 0.98 s, just short of the one-second clip; the next frame ends it and
        // sets Time back to zero.
        h.Frames(49);
        Assert.True(s.IsPlaying);
        h.Frame();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void The_listener_pause_holds_the_clip_which_then_plays_out_its_rest()
    {
        var (h, s) = Source(1f);
        s.Play();
        h.Run(0.5);
        AudioListener.Pause = true;
        h.Run(3.0);
        // A pause of the listener holds the position but still counts as playing, whereas Pause on
        // the source itself makes IsPlaying false.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 2);
        AudioListener.Pause = false;
        // 0.5 + 0.45 s is 0.95 s, still inside the clip; the further 0.1 s passes its end.
        h.Run(0.45);
        Assert.True(s.IsPlaying);
        h.Run(0.1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_play_restarts_from_zero()
    {
        var (h, s) = Source(0.4f, loop: true);
        s.Play();
        h.Run(1.0);
        Assert.True(s.IsPlaying);
        // 1.0 s is two whole loops of 0.4 s and 0.2 s of the third.
        Assert.Equal(0.2f, s.Time, 2);
        int count = s.PlayCount;
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(count + 1, s.PlayCount);
        s.Stop();
        h.Run(0.2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_and_unpause_of_one_source_and_disabling_stops_it()
    {
        var (h, s) = Source(1f);
        s.Play();
        h.Run(0.2);
        s.Pause();
        Assert.False(s.IsPlaying);
        h.Run(1.0);
        s.UnPause();
        Assert.Equal(0.2f, s.Time, 2);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Registry_lists_active_sources_and_the_listener_is_per_world()
    {
        var (h, s) = Source(1f);
        var reg = h.World.GetOrAddSystem<AudioRegistry>();
        Assert.Contains(s, reg.Sources);
        s.Enabled = false;
        Assert.Empty(reg.Sources);
        s.Enabled = true;
        AudioListener.Volume = 0.25f;
        s.Volume = 0.5f;
        // The listener's volume multiplies the source's: 0.25 * 0.5 = 0.125.
        Assert.Equal(0.125f, s.EffectiveVolume, 3);
        s.PlayOneShot(SoundClips.Named(SoundClips.Click));
        h.Frame();
        // A one-shot is listed after one frame and gone after the next, so whatever reads the list
        // has to do so each frame.
        Assert.Single(reg.OneShots);
        h.Frame();
        Assert.Empty(reg.OneShots);

        // Creating a world puts the static listener back to full volume and unpaused; the 0.25 set
        // above must not leak into it.
        _ = new HeadlessWorld();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.All(new[] { "engine", "horn", "door", "reverse_beep", "indicator", "airbrake", "click", "rain", "warning", "crash", "coin", "music" },
            n => Assert.True(SoundClips.IsKnown(n), n));
    }

    [Fact]
    public void Play_on_awake_starts_a_source_whose_clip_is_set_after_it_was_added()
    {
        var h = new HeadlessWorld();
        var s = new GameObject(h.World, "engine").AddComponent<AudioSource>();
        // These are set after AddComponent has returned, so playback has to wait for the first
        // frame to see them.
        s.PlayOnAwake = true;
        s.Loop = true;
        s.Clip = SoundClips.Named(SoundClips.Engine);
        h.Frame();
        Assert.True(s.IsPlaying);
    }
}

/*
 * Measures, as RMS loudness taken from a HeardWorld, how the listener and source controls and the
 * one-shot volume reach the mixed output. Each test records a reference level first and judges
 * later readings against it. AudioListener is static state, so the shared xUnit collection keeps
 * the other tests of that collection from running at the same time.
 */
using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Tests.Host.Audio;

[Collection("World")]
public sealed class AudioMixerTests
{
    [Fact]
    public void The_listener_volume_and_pause_the_sources_mute_and_pause_and_a_minimised_window_act_on_what_is_heard()
    {
        using var w = new HeardWorld();
        var rain = w.Source(SoundClips.Rain, loop: true, volume: 0.8f);
        rain.Play();
        float full = w.Run(0.5);
        Assert.True(full > 0.05f, $"rain should be heard ({full})");

        // Leaves out the first 0.1 s after the change so that a fade does not count, measures 0.3
        // s, then undoes the change and waits 0.2 s so the next check starts from the full level.
        float Settled(Action change, Action? undo = null)
        {
            change();
            w.Run(0.1);
            float level = w.Run(0.3);
            undo?.Invoke();
            w.Run(0.2);
            return level;
        }

        Assert.InRange(Settled(() => AudioListener.Volume = 0.5f, () => AudioListener.Volume = 1f), full * 0.4f, full * 0.6f);
        Assert.Equal(0f, Settled(() => AudioListener.Volume = 0f, () => AudioListener.Volume = 1f), 4);
        Assert.Equal(0f, Settled(() => AudioListener.Pause = true, () => AudioListener.Pause = false), 4);
        Assert.Equal(0f, Settled(() => rain.Mute = true, () => rain.Mute = false), 4);
        Assert.Equal(0f, Settled(rain.Pause, rain.UnPause), 4);
        Assert.Equal(0f, Settled(() => w.Minimised = true, () => w.Minimised = false), 4);
        Assert.InRange(w.Run(0.3), full * 0.8f, full * 1.2f);
        Assert.Equal(0f, Settled(rain.Stop), 4);
    }

    [Fact]
    public void A_crash_is_as_loud_as_the_impact_asks_and_plays_once()
    {
        using var w = new HeardWorld();
        var bus = w.Source(SoundClips.Crash);
        var clip = SoundClips.Named(SoundClips.Crash);
        bus.PlayOneShot(clip, 0.25f);
        float soft = w.Run(1.5);
        bus.PlayOneShot(clip, 1f);
        float hard = w.Run(1.5);
        Assert.True(soft > 0.005f);
        // Both windows last 1.5 s, so the RMS ratio follows the volumes: 1 / 0.25 = 4.
        Assert.InRange(hard / soft, 3.5f, 4.5f);
        Assert.Equal(0f, w.Run(0.5), 4);
    }
}

using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Host.Audio;

namespace Busline.Tests.Game.driving;

/// <summary>The horn sounds as long as it is held, from the key, the pad or the on-screen button, and the
/// reversing beeper sounds exactly while reverse is selected (as a bus's alarm is wired to its reverse gear).</summary>
[Collection("World")]
public sealed class HeldSoundsTests
{
    private const float Frame = 1f / 50f;

    private static (HeadlessWorld Hw, game Ctl) Driving()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        hw.Store.SetInt("ControlsCard", 1);
        var ctl = GameLauncher.Play(hw.World, 1, 1, 1, false)!;
        hw.Frames(2);
        ctl.Rateus_Panel!.SetActive(false);
        UiDriver.Click(hw.World, "HUD/enguinestart_btn", Frame);
        hw.Run(1.7);
        Assert.True(ctl.control_Btnss!.ActiveInHierarchy);
        return (hw, ctl);
    }

    // Seconds the horn source plays from the frame the hold begins, held for `hold` seconds.
    private static double HornSounds(HeadlessWorld hw, game ctl, double hold, Action press, Action release)
    {
        press();
        double start = hw.World.RealTime, held = start + hold;
        while (hw.World.RealTime < held)
        {
            hw.Frame();
            Assert.True(ctl.bushorn!.IsPlaying, $"the horn stopped while held, after {hw.World.RealTime - start:0.00} s");
        }
        release();
        while (ctl.bushorn!.IsPlaying && hw.World.RealTime < held + 5) hw.Frame();
        return hw.World.RealTime - start;
    }

    [Fact]
    public void The_horn_sounds_for_as_long_as_its_key_pad_button_or_on_screen_button_is_held_and_a_tap_gives_a_short_toot()
    {
        var (hw, ctl) = Driving();
        var input = hw.World.Input;
        var clip = ctl.bushorn!.Clip!;
        double tail = clip.LoopEnd - clip.LoopStart + (clip.Length - clip.LoopEnd);
        var ways = new (string Name, Action Press, Action Release)[]
        {
            ("key", () => input.SetKey(Key.H, true), () => input.SetKey(Key.H, false)),
            ("pad", () => { input.PadConnected = true; input.SetPadButton(PadButton.A, true); }, () => input.SetPadButton(PadButton.A, false)),
            ("button", () => UiDriver.Press(hw.World, "Canvess/control_Btnss/Horn", 1, Frame), () => UiDriver.Release(hw.World, Frame)),
        };
        foreach (var (name, press, release) in ways)
        {
            foreach (var hold in new[] { 1.5, 4.0 })
            {
                double sounded = HornSounds(hw, ctl, hold, press, release);
                Assert.True(sounded >= hold && sounded <= hold + tail + 3 * Frame, $"{name}: held {hold} s, sounded {sounded:0.00} s");
            }
            hw.Run(0.2);
        }

        // A tap (pressed and let go between two frames) still sounds the whole short toot.
        input.PressKey(Key.H);
        hw.Frame();
        input.SetKey(Key.H, false); // the next poll finds the key up
        Assert.True(ctl.bushorn.IsPlaying);
        hw.Run(clip.Length + 0.1);
        Assert.False(ctl.bushorn.IsPlaying);
    }

    [Fact]
    public void A_held_horn_is_heard_as_long_as_it_is_held_and_ends_within_its_release()
    {
        var w = new HeardWorld(1f / 60f);
        var horn = w.Source(SoundClips.Horn, volume: 0.75f);
        var clip = horn.Clip!;
        horn.Loop = true;
        horn.Play();
        w.Run(1.5);
        horn.Loop = false;
        w.Run(1.0);
        // Heard: every 10 ms window over a tenth of the horn's level, from the press on.
        const int Window = HeardWorld.Rate / 100;
        var levels = Enumerable.Range(0, w.Heard.Count / 2 / Window).Select(k => w.Rms(k * Window * 2, Window * 2)).ToList();
        float full = levels.Max();
        int first = levels.FindIndex(l => l > 0.1f * full), last = levels.FindLastIndex(l => l > 0.1f * full);
        double heard = (last - first + 1) / 100.0;
        Assert.InRange(heard, 1.5, 1.5 + clip.LoopEnd - clip.LoopStart + (clip.Length - clip.LoopEnd));
        // No gap while held: the tone loops without a dip.
        Assert.All(levels.Skip(first + 15).Take(130), l => Assert.True(l > 0.6f * full, $"a dip to {l / full:P0} while held"));
    }

    [Fact]
    public void The_reversing_beeper_sounds_exactly_while_reverse_is_selected_moving_or_standing()
    {
        var (hw, ctl) = Driving();
        var input = hw.World.Input;
        var beeper = ctl.busreverse!;
        Assert.False(beeper.IsPlaying);

        // S at a standstill selects reverse: the beeper starts, sounds while the bus backs up and while it stands
        // in reverse after S is let go.
        input.SetKey(Key.S, true);
        hw.Run(2.0);
        Assert.Equal(2, ctl.g!.Direction);
        Assert.True(ctl.eng!.ForwardSpeedKmh < -3f);
        Assert.True(beeper.IsPlaying);
        input.SetKey(Key.S, false);
        input.SetKey(Key.Space, true);
        hw.Run(2.0);
        input.SetKey(Key.Space, false);
        hw.Run(1.0);
        Assert.True(ctl.eng.SpeedKmh < 0.5f);
        Assert.True(beeper.IsPlaying, "reverse is still selected");

        // W at a standstill selects drive: the beeper stops; G steps to reverse (beeps) and on to neutral (stops).
        UiDriver.PressKey(hw.World, Key.W, Frame);
        hw.Run(0.3);
        Assert.Equal(1, ctl.g.Direction);
        Assert.False(beeper.IsPlaying);
        UiDriver.PressKey(hw.World, Key.G, Frame);
        Assert.Equal(2, ctl.g.Direction);
        Assert.True(beeper.IsPlaying);
        UiDriver.PressKey(hw.World, Key.G, Frame);
        Assert.Equal(0, ctl.g.Direction);
        Assert.False(beeper.IsPlaying);
    }
}

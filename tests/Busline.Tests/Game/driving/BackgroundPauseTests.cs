/*
 * Checks what losing the window's focus does to a running level, with RunInBackground off and then
 * on. Both tests start from Driving and sample the static Timer.timeLeft before the focus goes,
 * then compare it after a known stretch of time.
 */
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.driving;

[Collection("World")]
public sealed class BackgroundPauseTests
{
    /// <summary>
    /// Returns with W still held down, so a bus that stands still later is being held and has not
    /// merely lost its throttle.
    /// </summary>
    private static (HeadlessWorld Hw, game Ctl) Driving()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 30f);
        hw.Store.SetInt(PrefKeys.ControlsCard, 1);
        var ctl = GameLauncher.Play(hw.World, 1, 1, 1, false)!;
        Assert.True(hw.RunUntil(() => !TimeHolds.Of(hw.World).Any, 5));
        hw.Frames(2);
        ctl.Rateus_Panel!.SetActive(false);
        UiDriver.PressKey(hw.World, Key.Enter, hw.FrameLength);
        Assert.True(hw.RunUntil(() => ctl.t!.Started, 3));
        hw.World.Input.SetKey(Key.W, true);
        hw.Run(2);
        return (hw, ctl);
    }

    [Fact]
    public void Leaving_the_window_holds_the_level_clock_the_bus_and_the_sound_and_shows_the_pause_panel_on_return()
    {
        var (hw, ctl) = Driving();
        var w = hw.World;
        int clock = Timer.timeLeft;
        var body = ctl.GetComponent<Rigidbody>()!;
        var at = ctl.Transform.Position;

        w.SetFocus(false);
        // Steps 600 frames of 1/30 s one by one.
        for (int i = 0; i < 30 * 20; i++) hw.Frame(); // twenty seconds away
        Assert.Equal(clock, Timer.timeLeft);
        Assert.Equal(at, ctl.Transform.Position);
        Assert.True(ctl.pause_panel!.ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);

        // Back: the pause panel is up; paused, the clock runs as the pause's own rule says, and the bus stands.
        w.SetFocus(true);
        hw.Run(3);
        Assert.True(ctl.pause_panel.ActiveSelf);
        // Three seconds should take 3 off the clock, with one either way for where the tick falls:
        // from 100, anything from 96 to 98 passes.
        Assert.InRange(Timer.timeLeft, clock - 4, clock - 2);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Keeping_the_game_running_in_the_background_lets_the_level_go_on_without_pausing()
    {
        var (hw, ctl) = Driving();
        var w = hw.World;
        w.RunInBackground = true;
        int clock = Timer.timeLeft;
        w.SetFocus(false);
        hw.Run(5);
        Assert.False(ctl.pause_panel!.ActiveSelf);
        Assert.InRange(Timer.timeLeft, clock - 6, clock - 4);
        w.SetFocus(true);
        // An end panel up when the window is left: nothing to pause.
        w.RunInBackground = false;
        // The frame after this lets the level run once with the panel up before the focus goes.
        ctl.fail_panel!.SetActive(true);
        hw.Frame();
        w.SetFocus(false);
        Assert.False(ctl.pause_panel.ActiveSelf);
    }
}

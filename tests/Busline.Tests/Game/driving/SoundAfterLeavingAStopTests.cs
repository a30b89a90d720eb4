using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.driving;

/// <summary>A level left from the pause panel while passengers board: the boarding ends under the loading screen
/// and its objectives card pauses the sound, which must not carry into the scene that loads.</summary>
[Collection("World")]
public sealed class SoundAfterLeavingAStopTests
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData("RESTART", "game")]
    [InlineData("HOME", "main")]
    public void The_next_scene_starts_with_the_sound_going(string button, string scene)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        var w = hw.World;
        var ctl = GameLauncher.Play(w, 1, 1, 1, true)!;
        ctl.GetComponent<Autopilot>()!.PressStopButtons = false;
        hw.Frame();
        if (w.Find("ControlsCard/controls_card") is { ActiveSelf: true })
            UiDriver.Click(w, "ControlsCard/controls_card/Card/GotIt", Frame);
        Assert.True(hw.RunUntil(() => ctl.door_num == 1, 120), "the bus never reached the stop");
        UiDriver.Click(w, "HUD/door_btn", Frame);
        // Late in the boarding, so it ends within the five seconds of the way out.
        hw.Run(game.BoardingTime - 3);

        UiDriver.Click(w, "HUD/PauseButton", Frame);
        UiDriver.Click(w, "Panels/pause_panel/Card/" + button, Frame);
        int loads = w.SceneLoadCount;
        Assert.True(hw.RunUntil(() => ctl.Objectoves_panel!.ActiveSelf || w.SceneLoadCount > loads, 4));
        Assert.True(AudioListener.Pause, "the boarding ended under the loading screen and paused the sound");

        Assert.True(hw.RunUntil(() => w.SceneLoadCount > loads, 6));
        Assert.Equal(scene, w.ActiveScene!.Name);
        hw.Frames(2);
        Assert.False(AudioListener.Pause);
    }
}

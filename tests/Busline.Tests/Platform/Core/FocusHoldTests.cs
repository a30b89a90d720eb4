/*
 * Checks that a world whose window has lost focus stands still, unless RunInBackground is set. The
 * Ticker counts updates, focus calls and ticks of a real-time routine; the test compares those
 * counts and the world's clocks before, during and after the loss of focus.
 */
using System.Collections;
using Busline.Platform;

namespace Busline.Tests.Platform.Core;

[Collection("World")]
public sealed class FocusHoldTests
{
    private sealed class Ticker : Component
    {
        public int Updates, Focus, Ticks;

        protected internal override void Start() => StartRoutine(Tick());

        protected internal override void Update() => Updates++;

        protected internal override void OnApplicationFocus(bool hasFocus) => Focus++;

        private IEnumerator Tick()
        {
            while (true)
            {
                // Waits in real time, so a hold that stopped only game time would still let Ticks
                // grow.
                yield return new WaitForSecondsRealtime(0.5f);
                Ticks++;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_left_holds_the_world_in_every_clock_unless_it_keeps_running_in_the_background(bool runInBackground)
    {
        var world = new World { RunInBackground = runInBackground };
        var ticker = new GameObject(world, "Ticker").AddComponent<Ticker>();
        for (int i = 0; i < 60; i++) world.Step(1f / 60);
        var before = (world.GameTime, world.RealTime, world.FrameCount, ticker.Updates, ticker.Ticks);

        world.SetFocus(false);
        Assert.Equal(!runInBackground, world.IsHeld);
        for (int i = 0; i < 120; i++) world.Step(1f / 60);
        var during = (world.GameTime, world.RealTime, world.FrameCount, ticker.Updates, ticker.Ticks);
        // In the background 120 steps are 120 frames, and their two seconds bring further ticks.
        // When held, the same steps change none of the five values.
        if (runInBackground) Assert.True(during.FrameCount == before.FrameCount + 120 && during.Ticks > before.Ticks);
        else Assert.Equal(before, during);

        // Back in the window everything goes on from where it stood.
        world.SetFocus(true);
        Assert.False(world.IsHeld);
        world.Step(1f / 60);
        // One step gives one frame: the steps taken while held are not made up for.
        Assert.Equal(during.FrameCount + 1, world.FrameCount);
        // One call for leaving and one for coming back, so a held world is told about focus too.
        Assert.Equal(2, ticker.Focus);
    }
}

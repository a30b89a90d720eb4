/*
 * Checks the countdown of the timed modes against exact game times. Start selects a mode and
 * level, builds the driving fixture and enables the timer by hand, then hands back a Running whose
 * RunTo moves to a moment counted from that enabling. The tests read the shown clock and the
 * effects at zero, while two theories ask Timer.LevelTime directly without a world. The selection,
 * the time scale and the timer's clock are static, so a test begins by creating its world.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.driving;

[Collection("World")]
public class TimerTests
{
    /// <summary>A timed level with its timer enabled at game time <c>Started</c>.</summary>
    private sealed class Running
    {
        public required DrivingFixture F;
        /// <summary>
        /// Game time read after enabling but before the next frame, so the expected seconds count
        /// from the enabling itself.
        /// </summary>
        public required double Started;
        public string Shown => F.Timer.mint_txt!.Value + ":" + F.Timer.countdown!.Value;
        /// <summary>
        /// The argument is an offset from Started, not a further wait: RunTo(49) and then RunTo(50)
        /// lets one second pass.
        /// </summary>
        public void RunTo(double secondsAfterStart) => F.W.RunToGameTime(Started + secondsAfterStart);
    }

    private static Running Start(int mode, int level)
    {
        var w = GameTestWorld.Create();
        Selection.Current.Select(mode, level);
        var f = new DrivingFixture(w);
        w.Frame();
        f.Timer.Enabled = true;
        var started = w.World.GameTime;
        w.Frame();
        return new Running { F = f, Started = started };
    }

    [Fact]
    public void Short_level_1_counts_from_5_50()
    {
        var r = Start(1, 1);
        Assert.True(r.F.Timer.time_img!.ActiveSelf);
        Assert.Equal("5:50", r.Shown);
        r.RunTo(1);
        Assert.Equal("5:49", r.Shown);
        // The clock goes from 5:01 straight to 4:59 and never shows 5:00. The opening 50 seconds
        // therefore last 50 ticks, and each whole minute after them only 59.
        r.RunTo(49);
        Assert.Equal("5:01", r.Shown);
        r.RunTo(50);
        Assert.Equal("4:59", r.Shown);
    }

    /// <summary>
    /// Expiry is the level's seconds plus 59 for each of its minutes: 7:25 gives 25 + 59 * 7 = 438,
    /// and 3:10 gives 10 + 59 * 3 = 187.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 345)]   // 5:50 -> 50 + 59 * 5
    [InlineData(1, 6, 438)]   // 7:25
    [InlineData(1, 10, 517)]  // 8:45
    [InlineData(2, 1, 187)]   // 3:10
    [InlineData(2, 8, 355)]   // 6:01
    public void Runs_out_after_seconds_plus_59_per_minute(int mode, int level, int expirySeconds)
    {
        var r = Start(mode, level);
        var f = r.F;
        // A tenth of a second before the last tick the clock must still read 0:01 with the bus
        // free, which pins the failure to the tick that reaches zero.
        r.RunTo(expirySeconds - 0.1);
        Assert.False(f.Game.fail_panel!.ActiveSelf);
        Assert.False(f.Body.IsKinematic);
        Assert.Equal("0:01", r.Shown);

        r.RunTo(expirySeconds);
        Assert.Equal("0:00", r.Shown);
        Assert.True(f.Game.fail_panel.ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(0f, AudioListener.Volume);

        // The countdown is stopped: the clock stays at 0:00.
        r.RunTo(expirySeconds + 5);
        Assert.Equal(0, Timer.timeLeft);
        Assert.Equal(0, Timer.mint);
    }

    [Fact]
    public void Warning_sounds_at_0_10_not_at_1_10()
    {
        var r = Start(1, 1);
        var warning = r.F.Timer.audio1!;
        // 5:50 reaches 4:59 after 50 s and 1:59 after 50 + 59 * 3 = 227 s; 49 more ticks give 1:10
        // at 276 s. The seconds part is 10 here too, so a check of the seconds alone would sound
        // the warning.
        r.RunTo(276); // 1:10
        Assert.Equal("1:10", r.Shown);
        Assert.False(warning.ActiveSelf);
        r.RunTo(345 - 10.1);
        Assert.Equal("0:11", r.Shown);
        Assert.False(warning.ActiveSelf);
        r.RunTo(345 - 10);
        Assert.Equal("0:10", r.Shown);
        Assert.True(warning.ActiveSelf);
        r.RunTo(345 - 5);
        Assert.True(warning.ActiveSelf);
    }

    [Fact]
    public void A_timer_disabled_at_the_finish_never_fails()
    {
        var r = Start(2, 1);
        r.RunTo(187 - 3);
        Assert.Equal("0:03", r.Shown);
        r.F.Timer.Enabled = false;
        // Well past the 187 s expiry, so a countdown that kept running while disabled would have
        // failed the level by now.
        r.RunTo(187 + 10);
        Assert.False(r.F.Game.fail_panel!.ActiveSelf);
        Assert.False(r.F.Body.IsKinematic);
    }

    [Fact]
    public void Only_the_first_enabling_sets_the_clock()
    {
        var r = Start(1, 1);
        r.RunTo(5);
        r.F.Timer.Enabled = false;
        r.F.Timer.Enabled = true;
        // Five seconds have gone, so a clock set again by the second enabling would be back near
        // 5:50 instead of 5:45.
        r.F.W.Frame();
        Assert.Equal("5:45", r.Shown);
    }

    [Fact]
    public void Clock_runs_on_game_time()
    {
        var r = Start(1, 1);
        r.RunTo(10);
        Assert.Equal("5:40", r.Shown);
        // With the scale at 0 game time stands still, so the five seconds run next must not take a
        // tick off the clock.
        Time.Scale = 0;
        r.F.W.Run(5);
        Assert.Equal("5:40", r.Shown);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 5)]
    public void Untimed_modes_never_start_the_timer(int mode, int level)
    {
        var w = GameTestWorld.Create();
        Selection.Current.Select(mode, level);
        var f = new DrivingFixture(w);
        w.Frame();
        // Starting the engine is the step that must leave the timer off in modes 3 and 4. The 400
        // s that follow outlast the 345 s of short level 1.
        f.Game.engstart();
        w.RunToGameTime(400);
        Assert.False(f.Timer.Enabled);
        Assert.False(f.Timer.time_img!.ActiveSelf);
        Assert.False(f.Game.fail_panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1, 5, 50)]
    [InlineData(1, 6, 7, 25)]
    [InlineData(1, 7, 6, 40)] // shorter than level 6: the clock does not rise steadily
    [InlineData(1, 10, 8, 45)]
    [InlineData(2, 1, 3, 10)]
    [InlineData(2, 8, 6, 1)]
    [InlineData(2, 10, 7, 15)]
    public void Level_clock_comes_from_the_level_data(int mode, int level, int minutes, int seconds) =>
        Assert.Equal((minutes, seconds), Timer.LevelTime(mode, level));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 11)]
    [InlineData(3, 1)]
    [InlineData(4, 5)]
    public void Untimed_modes_and_levels_outside_the_table_have_no_clock(int mode, int level) =>
        Assert.Null(Timer.LevelTime(mode, level));
}

/*
 * Checks the loading percentage, first as the plain function LoadingPercent.At and then as shown
 * by the two counter components, newwaitloading and Numloadingtext. Counter puts one of them in a
 * new world beside a Text label and lets the caller wire it before any frame runs. The tests then
 * step the world and read the label. The two components differ in their clock, which the last test
 * brings out.
 */
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.startup;

[Collection("World")]
public class LoadingCounterTests
{
    /// <summary>
    /// Both half rows are needed: rounding halves up would give 51 in the first, and rounding them
    /// down would give 51 in the second.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 1f, 2f, 50)]  // 50.5 goes to the even 50
    [InlineData(0, 103, 1f, 2f, 52)]  // 51.5 goes to the even 52
    [InlineData(1, 100, 0f, 7f, 1)]   // the count never shows 0
    [InlineData(1, 100, 6.97f, 7f, 100)] // past 99.5 a counting frame already shows 100
    [InlineData(1, 100, 9f, 7f, 100)] // the fraction is clamped
    public void Percentage_rounds_half_to_even(int from, int to, float elapsed, float duration, int shown)
    {
        Assert.Equal(shown, LoadingPercent.At(from, to, elapsed, duration));
    }

    private static (HeadlessWorld W, Text Label) Counter<T>(float duration, Action<T, Text> wire) where T : Component, new()
    {
        var w = GameTestWorld.Create();
        var go = new GameObject(w.World, "Counter");
        var label = go.AddComponent<Text>();
        label.Value = "";
        wire(go.AddComponent<T>(), label);
        return (w, label);
    }

    [Fact]
    public void A_duration_of_zero_shows_one_hundred_on_the_first_frame()
    {
        var (w, label) = Counter<newwaitloading>(0, (c, t) => { c.numberText = t; c.duration = 0; });
        w.Frame();
        Assert.Equal("100%", label.Value);
        // A negative duration must act like zero and show the end value at once.
        var (w2, label2) = Counter<Numloadingtext>(0, (c, t) => { c.numberText = t; c.duration = -3; });
        w2.Frame();
        Assert.Equal("100%", label2.Value);
    }

    [Fact]
    public void The_count_climbs_with_game_time_and_holds_at_time_scale_zero()
    {
        var (w, label) = Counter<newwaitloading>(7, (c, t) => { c.numberText = t; c.duration = 7; });
        w.Frame();
        Assert.Equal("1%", label.Value);
        w.RunToGameTime(3.5);
        int half = int.Parse(label.Value.TrimEnd('%'));
        // Half of 7 s gives 1 + 99 * 0.5 = 50.5, shown as 50. One percent lasts about 0.07 s, so
        // the range leaves room for a frame that ends slightly late.
        Assert.InRange(half, 50, 52);
        w.World.TimeScale = 0;
        w.Frames(120);
        Assert.Equal($"{half}%", label.Value);
        w.World.TimeScale = 1;
        w.RunToGameTime(7.1);
        Assert.Equal("100%", label.Value);
    }

    [Fact]
    public void The_own_clock_counter_adds_each_frame_length_after_showing_it()
    {
        var (w, fresh) = Counter<newwaitloading>(0.2f, (c, t) => { c.numberText = t; c.duration = 0.2f; });
        var behind = new GameObject(w.World, "Behind");
        var label = behind.AddComponent<Text>();
        var own = behind.AddComponent<Numloadingtext>();
        own.numberText = label;
        own.duration = 0.2f;
        // Uneven frames show the difference: the game clock has the current frame's length in it, the own
        // clock only the lengths of the frames before.
        float[] frames = [0.1f, 0.08f, 0.02f, 0.05f];
        // Game time since the first frame runs 0, 0.08, 0.10, 0.15, while the own clock runs 0,
        // 0.10, 0.18, 0.20. On the second frame the labels therefore read 41% and 50%.
        float gameSince = 0, ownSince = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            w.World.Step(frames[i]);
            // The game-clock count starts from the first frame, so that frame's own length is left
            // out.
            if (i > 0) gameSince += frames[i];
            Assert.Equal(LoadingPercent.Label(LoadingPercent.At(1, 100, gameSince, 0.2f)), fresh.Value);
            Assert.Equal(LoadingPercent.Label(LoadingPercent.At(1, 100, ownSince, 0.2f)), label.Value);
            ownSince += frames[i];
        }
    }
}

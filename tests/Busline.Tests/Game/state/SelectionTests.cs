namespace Busline.Tests.Game.state;

// A selection of its own in each test: no world and no class-wide field is touched, so these run in parallel.
public class SelectionTests
{
    [Fact]
    public void Selecting_a_level_keeps_one_level_number_and_leaves_traffic_sky_and_reward()
    {
        var s = new Selection { Traffic = 1, Sky = 2, Reward = 3, TrafficEcho = 1 };
        s.Select(Selection.Highway, 6);
        s.Select(Selection.Parking, 4);

        Assert.Equal((Selection.Parking, 4), (s.Mode, s.Level));
        Assert.Equal((0, 0, 0), (s.LevelOf(Selection.City), s.LevelOf(Selection.Highway), s.LevelOf(Selection.Lesson)));
        Assert.Equal((1, 2, 3, 1), (s.Traffic, s.Sky, s.Reward, s.TrafficEcho));
    }

    [Theory]
    // mode, level -> the step, the level number after
    [InlineData(Selection.City, -2, LevelStep.Next, -1)]
    [InlineData(Selection.Lesson, 0, LevelStep.Next, 1)]
    [InlineData(Selection.Highway, 11, LevelStep.Menu, 11)]
    [InlineData(Selection.Lesson, 7, LevelStep.None, 7)]
    [InlineData(9, 3, LevelStep.None, 0)]
    public void A_number_outside_the_modes_range_is_kept_as_written_and_advances_by_the_same_table(int mode, int level, LevelStep step, int after)
    {
        var s = new Selection();
        s.Select(mode, level);
        Assert.Equal(mode, s.Mode);
        Assert.Equal(step, s.Advance());
        Assert.Equal(after, s.Level);
    }
}

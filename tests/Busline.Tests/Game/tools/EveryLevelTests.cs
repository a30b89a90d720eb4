/*
 * Has LevelVerifier drive each shipped level and holds the result to completion plus the rule of
 * its mode: time left on the clock, no parking hits or no coins lost.
 */
using Busline.Platform.Testing;

namespace Busline.Tests.Game.tools;

[Collection("World")]
public class EveryLevelTests
{
    /// <summary>
    /// Passes ids rather than level objects, so a failing case is named by its level; Single then
    /// also fails on a duplicate id.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelCatalog.Shipped.All) data.Add(level.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_drives_the_level_from_its_start_point_to_the_complete_panel_cleanly(string id)
    {
        var level = LevelCatalog.Shipped.All.Single(l => l.Id == id);
        _ = new HeadlessWorld();
        var run = LevelVerifier.Drive(level);

        Assert.True(run.Completed, $"{id}: {run.Why}");
        if (level.Mode is 1 or 2) Assert.True(run.ClockLeft > 0, $"{id} finished with the clock run out");
        if (level.Mode == 3) Assert.Equal(0, run.ParkingHits);
        if (level.Mode == 4) Assert.Equal(0, run.CoinsLost);
        GameStatics.ResetAll();
    }
}

using Busline.Platform;
using Xunit.Abstractions;

namespace Busline.Tests.Game.tools;

/// <summary>The first level of every mode, driven by the driver that sees only the screen, from a new player's
/// first start: fit for a new player when it finishes within the clock.</summary>
[Collection("World")]
public sealed class GuideDriverTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("short:1")]
    [InlineData("long:1")]
    [InlineData("parking:1")]
    [InlineData("traffic:1")]
    public void The_screen_only_driver_finishes_the_first_level_of_every_mode_within_the_clock(string id)
    {
        var level = LevelCatalog.Shipped.All.Single(l => l.Id == id);
        var saved = Prefs.Store;
        Prefs.Store = new PreferenceStore(null);
        try
        {
            var run = LevelVerifier.DriveByGuide(level);
            output.WriteLine(run.Line);
            Assert.True(run.Completed, run.Line);
            if (run.ClockTotal > 0) Assert.InRange(run.ClockUsed, 1, run.ClockTotal - 1);
        }
        finally
        {
            Prefs.Store = saved;
            GameStatics.ResetAll();
        }
    }

    [Theory]
    [InlineData("Turn left in 80 m", 80f)]
    [InlineData("Bus stop: 1.2 km", 1200f)]
    [InlineData("Bay: 6 m", 6f)]
    [InlineData("Straight on", float.PositiveInfinity)]
    public void The_driver_reads_the_figures_of_the_lines(string text, float metres) =>
        Assert.Equal(metres, GuideDriver.Metres(text));
}

/*
 * Checks the rules for saved progress and coins, the names of the save keys, and the reset of the
 * process-wide statics. The progress and coin tests create a world first and then work through
 * Prefs, comparing what Progress returns with what it stored. These classes share the statics, so
 * they sit in one xUnit collection, whose tests do not run in parallel with each other.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.state;

[Collection("World")]
public class ProgressTests
{
    /// <summary>
    /// The result is the larger of the stored value and level + 1: a stored 7 with level 3 gives
    /// max(7, 4) = 7, and a stored 8 with level 8 gives 9. A key with no value yet takes level + 1.
    /// </summary>
    [Theory]
    [InlineData("Slevels", null, 10, 11)]
    [InlineData("Traffic_levels", null, 5, 6)]
    [InlineData("Slevels", 7, 3, 7)]
    [InlineData("Llevels", 4, 10, 11)]
    [InlineData("plevels", 8, 8, 9)]
    [InlineData("plevels", 9, 8, 9)]
    public void Progress_is_raised_to_level_plus_1_and_never_lowered(string key, int? before, int level, int after)
    {
        GameTestWorld.Create();
        if (before is int b) Prefs.SetInt(key, b);
        Assert.Equal(after, Progress.Raise(key, level));
        Assert.Equal(after, Prefs.GetInt(key));
    }

    [Fact]
    public void Coins_may_go_below_zero_but_never_wrap()
    {
        GameTestWorld.Create();
        Prefs.SetInt("coins", 50);
        Assert.Equal(-50, Progress.AddCoins(-100));
        Assert.False(Progress.CanAfford(4000));
        Prefs.SetInt("coins", 4000);
        // A balance equal to the price is enough.
        Assert.True(Progress.CanAfford(4000));

        Prefs.SetInt("coins", int.MaxValue - 100);
        // Plain int addition would wrap to a large negative balance here, so the sum has to stop
        // at the top of the range.
        Assert.Equal(int.MaxValue, Progress.AddCoins(400));
        Assert.Equal(int.MaxValue, Prefs.GetInt("coins"));
    }

    [Fact]
    public void Keys_are_the_saved_format()
    {
        // The doubled letters belong to the saved format: a "fix" would lose every player's profile.
        Assert.Equal("Company_logoo", PrefKeys.CompanyLogo);
        Assert.Equal("Company_namee", PrefKeys.PlayerName);
        Assert.Equal("Company_logo", PrefKeys.PlayerPicture);
        Assert.Equal("PanelState", game.PanelPrefKey);
        // Mode 0 has no progress key, so callers must be ready for null.
        Assert.Equal(["Slevels", "Llevels", "plevels", "Traffic_levels", null],
            new[] { 1, 2, 3, 4, 0 }.Select(PrefKeys.ProgressKey));
        // Buses 2 and 5 have a key while 1 and 6, just outside them, give null.
        Assert.Equal([null, "bus2", "bus5", null], new[] { 1, 2, 5, 6 }.Select(PrefKeys.BusKey));
    }

    [Fact]
    public void Reset_zeroes_every_static()
    {
        main.shortlevelno = main.longlevelno = main.parking_Levelno = main.Traffic_Rule_LevelNo = 3;
        main.traffic = main.modno = main.skybox = 1;
        game.gameplay_traffic_check = game.skip_level_No = 2;
        Timer.timeLeft = Timer.mint = 4;
        Timer.isCmplt = true;
        AdManager2024.stopShowingAllAds = AdManager2024.stopShowingExtraAds = AdManager2024.stopExtra = AdManager2024.isAdmobInitialized = true;

        GameStatics.ResetAll();

        // Each field was set above zero, so even one that the reset missed would keep the sum from
        // being zero.
        Assert.Equal(0, main.shortlevelno + main.longlevelno + main.parking_Levelno + main.Traffic_Rule_LevelNo
            + main.traffic + main.modno + main.skybox + game.gameplay_traffic_check + game.skip_level_No
            + Timer.timeLeft + Timer.mint);
        Assert.False(Timer.isCmplt || AdManager2024.stopShowingAllAds || AdManager2024.stopShowingExtraAds
            || AdManager2024.stopExtra || AdManager2024.isAdmobInitialized);
        Assert.Null(AdManager2024.instance);
    }
}

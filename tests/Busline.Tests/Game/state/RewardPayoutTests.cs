/*
 * Checks what a rewarded ad pays and what it does to the scene and the time scale. The tests enter
 * an empty driving scene with time stopped, put a context number in the static skip_level_No, call
 * RewardPayout.Pay, then check preferences, selection or pending scene. The context picks the
 * payout: 1 skips the level, 2 pays a bonus by mode, 3 pays the menu's coins, 0 pays nothing. It
 * must be set before Pay, which reads it.
 */
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.state;

[Collection("World")]
public class RewardPayoutTests
{
    private static HeadlessWorld InDrivingScene()
    {
        var w = GameTestWorld.Create();
        // Empty builders are enough: no frame runs after Pay, so a requested scene stays readable
        // as PendingScene.
        w.World.RegisterScene("main", 2, _ => { });
        w.World.RegisterScene("game", 3, _ => { });
        w.Load("game");
        // Stopped here so that a scale of 1 afterwards proves Pay resumed time.
        Time.Scale = 0;
        return w;
    }

    [Theory]
    [InlineData(1, 800)]
    [InlineData(2, 1000)]
    [InlineData(3, 400)]
    [InlineData(4, 400)]
    [InlineData(0, 0)]
    public void Double_coins_by_mode(int mode, int bonus)
    {
        var w = InDrivingScene();
        Selection.Current.Select(mode, 1);
        game.skip_level_No = 2;
        Prefs.SetInt("coins", 100);
        // The ad's own amount only reaches the log: 10 coins here still pays 800 in mode 1.
        RewardPayout.Pay(new AdReward(10, "coins"));
        Assert.Equal(100 + bonus, Prefs.GetInt("coins"));
        Assert.Null(w.World.PendingScene);
        Assert.Equal(1f, Time.Scale);
        Assert.True(w.Logged("Rewarded ad granted a reward: 10 coins"));
    }

    [Fact]
    public void Menu_coins()
    {
        InDrivingScene();
        game.skip_level_No = 3;
        RewardPayout.Pay(new AdReward(1, "x"));
        Assert.Equal(500, Prefs.GetInt("coins"));
    }

    /// <summary>
    /// Stored progress only rises: skipping level 4 lifts Slevels from 3 to 5, while skipping level
    /// 2 leaves 8 alone. A null scene means no load is requested.
    /// </summary>
    [Theory]
    // mode, level, Slevels before, mode key before, expected Slevels, expected mode key, expected level, scene
    [InlineData(1, 4, 3, null, 5, null, 5, "game")]
    [InlineData(1, 2, 8, null, 8, null, 3, "game")]
    [InlineData(1, 10, 0, null, 11, null, 10, "main")]
    [InlineData(2, 10, 0, 4, 1, 11, 10, "main")]
    [InlineData(3, 7, 0, 0, 1, 8, 8, "game")]
    [InlineData(3, 11, 0, 0, 1, 12, 11, null)]
    [InlineData(4, 5, 0, 2, 1, 6, 5, "main")]
    [InlineData(4, 6, 0, 2, 1, 7, 6, null)]
    public void Level_skip(int mode, int level, int slevels, int? modeKeyBefore, int slevelsAfter, int? modeKeyAfter,
        int levelAfter, string? scene)
    {
        var w = InDrivingScene();
        Selection.Current.Select(mode, level);
        game.skip_level_No = 1;
        Prefs.SetInt("Slevels", slevels);
        var key = PrefKeys.ProgressKey(mode)!;
        if (mode != 1 && modeKeyBefore is int k) Prefs.SetInt(key, k);

        RewardPayout.Pay(new AdReward(1, "skip"));

        Assert.Equal(slevelsAfter, Prefs.GetInt("Slevels"));
        if (mode != 1) Assert.Equal(modeKeyAfter, Prefs.GetInt(key));
        Assert.Equal(levelAfter, Progress.CurrentLevel());
        Assert.Equal(scene, w.World.PendingScene?.Name);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Unknown_context_pays_nothing_but_resumes_time()
    {
        InDrivingScene();
        main.modno = 1;
        main.shortlevelno = 3;
        game.skip_level_No = 0;
        RewardPayout.Pay(new AdReward(1, "x"));
        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.Equal(0, Prefs.GetInt("Slevels"));
        Assert.Equal(3, main.shortlevelno);
        Assert.Equal(1f, Time.Scale);
    }
}

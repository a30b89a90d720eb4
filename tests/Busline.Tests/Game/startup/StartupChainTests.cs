using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.startup;

[Collection("World")]
public class StartupChainTests
{
    [Theory]
    [InlineData(4096, 0)] // exactly 4 GB is not above 4
    [InlineData(4097, 60)]
    [InlineData(3000, 0)]
    [InlineData(8192, 60)]
    public void Frame_rate_target_follows_memory_strictly_above_four_gigabytes(int mb, int target)
    {
        Assert.Equal(target, startt.FrameRateFor(mb));
    }

    [Fact]
    public void Splash_start_and_menu_are_requested_at_four_seven_and_nine_seconds()
    {
        var w = GameTestWorld.Create();
        // FrameRateFor gives 0 or 60 in the rows above, so -1 marks a target not yet set, whatever
        // memory the machine has.
        App.TargetFrameRate = -1;
        GameLauncher.RegisterScenes(w.World);
        var loads = new List<(string Scene, double At)>();
        // Subscribed before the first load so that the splash is entry 0, which makes Start entry
        // 1 and the menu entry 2.
        w.World.SceneLoaded += s => loads.Add((s.Name, w.World.GameTime));
        w.Load(SplashSceneBuilder.SceneName);
        Assert.NotNull(AdManager2024.instance);

        w.RunToGameTime(6.9);
        Assert.Equal(-1, App.TargetFrameRate);
        Assert.False(w.Logged("App open ad is not ready yet."));
        w.RunToGameTime(7.05);
        Assert.NotEqual(-1, App.TargetFrameRate);
        // No app-open ad has loaded, so asking for it is the logged no-op, and the chain goes on regardless.
        Assert.True(w.Logged("App open ad is not ready yet."));
        w.RunToGameTime(9.2);

        Assert.Equal(["Splash", "Start", "main"], loads.Select(l => l.Scene));
        Assert.InRange(loads[1].At, 4.0, 4.05);
        Assert.InRange(loads[2].At, 9.0, 9.05);
        // The ad manager made in the splash lives on through every load.
        Assert.False(AdManager2024.instance!.GameObject.IsDestroyed);
    }

    [Fact]
    public void Start_scene_sets_the_time_scale_and_counts_to_one_hundred_before_the_menu()
    {
        var w = GameTestWorld.Create();
        GameLauncher.RegisterScenes(w.World);
        // The services come with the first load; their consent step holds the game until it answers.
        w.Load(StartSceneBuilder.SceneName);
        Assert.True(w.Until(() => !TimeHolds.Of(w.World).Any));
        // A pause an earlier screen left (no hold) is lifted by the scene's start.
        w.World.TimeScale = 0;
        w.Load(StartSceneBuilder.SceneName);
        w.Frame();
        Assert.Equal(1f, w.World.TimeScale);
        var percent = w.Get("StartCanvas/Percent").GetComponent<Text>()!;
        Assert.Equal("1%", percent.Value);
        w.RunToGameTime(4.98);
        Assert.Equal("Start", w.World.ActiveScene!.Name);
        Assert.Equal("100%", percent.Value);
    }
}

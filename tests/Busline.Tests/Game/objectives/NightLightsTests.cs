using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.objectives;

[Collection("World")]
public sealed class NightLightsTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_street_glow_follows_the_sky_the_level_set_and_a_later_change_of_sky(int skybox, bool night)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var ctl = GameLauncher.Play(hw.World, 1, 1, skybox, false);
        Assert.NotNull(ctl);
        hw.Frames(2);
        var glow = hw.World.Find("Main_city/NightGlow");
        Assert.NotNull(glow);
        Assert.Equal(night, glow!.ActiveSelf);
        Assert.Equal(night, SceneMaterials.LampHead.IsEmissive);
        AssertNightLights(hw.World, night);

        // The other sky: the glow and the lamp heads go with it within a frame.
        RenderSettings.Skybox = night ? ctl!.Dayskybox : ctl!.Nightskybox;
        hw.Frames(1);
        Assert.Equal(!night, glow.ActiveSelf);
        Assert.Equal(!night, SceneMaterials.LampHead.IsEmissive);
        AssertNightLights(hw.World, !night);
    }

    // After dark every street lamp and every car's headlights light the road, and the facades' windows glow; by
    // day none of them does (the bus's headlights stay off until the player turns them on), so a day frame draws
    // no point or spot light at all.
    private static void AssertNightLights(World w, bool night)
    {
        var lights = w.GetOrAddSystem<RenderRegistry>().LocalLights;
        int lamps = lights.Count(l => l.Transform.Parent?.GameObject.Name == "LampLights");
        int cars = lights.Count(l => l.GameObject.Name == "Headlights");
        Assert.Equal(night ? CityGeometry.LampPlaces().Count() : 0, lamps);
        // Cars the level takes off the road (where a closure cuts their loop) light nothing.
        var traffic = w.Find("traffic")!.Transform;
        int onTheRoad = Enumerable.Range(0, traffic.ChildCount).Count(i => traffic.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(night ? onTheRoad : 0, cars);
        Assert.Equal(night ? lamps + cars : 0, lights.Count);
        Assert.All(Enumerable.Range(0, TextureLibrary.FacadeVariants), v => Assert.Equal(night, SceneMaterials.Facade(v).IsEmissive));
    }

    [Fact]
    public void The_builder_guess_is_corrected_when_the_sky_is_not_the_one_chosen()
    {
        // No time of day chosen: the level leaves the sky as built (day), so no glow even though nothing said day.
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var ctl = GameLauncher.Play(hw.World, 1, 1, 0, false);
        Assert.NotNull(ctl);
        var glow = hw.World.Find("Main_city/NightGlow")!;
        glow.SetActive(true);
        hw.Frames(2);
        Assert.False(glow.ActiveSelf);
    }
}

/*
 * Plays one whole visit by clicking: night, the purchase of bus 4, a mode, a level, the load into
 * "game", and the return to "main". It shows which choices cross a scene change and where they
 * live: mode, level and sky in statics of main, coins and ownership in Prefs, and the livery in
 * the shared BusMaterials.Body. Each step depends on the one before, so the order of clicks
 * matters.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class MenuJourneyTests
{
    [Fact]
    public void From_the_menu_through_night_the_fourth_bus_and_a_mode_to_a_level_and_home_again()
    {
        var f = MenuFixture.Open(() =>
        {
            // Bus 4 costs 8000, so 9000 leaves the 1000 checked after the purchase.
            Prefs.SetInt("coins", 9000);
            Prefs.SetInt("Slevels", 3);
        });
        f.Click("mainmenu_panel/PlayButton");
        f.Click("daynnight_panel/NightButton");
        // The showroom starts at bus 1, so three presses reach bus 4.
        for (int i = 0; i < 3; i++) f.Click("busslection_panel/rightbtn");
        Assert.Equal(4, f.Menu.busno);
        // Not owned yet: the buy button lies over the select button.
        var e = Assert.Throws<InvalidOperationException>(() => f.Click("busslection_panel/selectbtn"));
        Assert.Contains("buybtn", e.Message);
        f.Click("busslection_panel/buybtn");
        Assert.Equal((1, 1000), (Prefs.GetInt("bus4"), Prefs.GetInt("coins")));
        // The menu needs a frame after the purchase to clear the buy button away from the select
        // button.
        f.W.Frame();
        f.Click("busslection_panel/selectbtn");
        f.Click("mod_panel/Mode1");
        f.Click("Shortlevel_panel/Levels/Level3");

        // The loading sequence lasts seven seconds, so a limit of 8 leaves one to spare.
        Assert.True(f.W.RunUntil(() => f.World.ActiveScene?.Name == "game", 8));
        f.W.Frames(2);
        Assert.Equal((1, 3, 0, 0, 0), (main.modno, main.shortlevelno, main.longlevelno, main.parking_Levelno, main.Traffic_Rule_LevelNo));
        Assert.Equal((2, 0), (main.skybox, main.traffic));
        var ctl = f.World.FindFirst<game>()!;
        Assert.Same(BusMaterials.Livery(4), BusMaterials.Body.MainTexture);
        // The texture check alone would pass with no bus in the scene; this one proves that a
        // renderer under the controller uses the shared material.
        Assert.Contains(ctl.GameObject.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial == BusMaterials.Body);
        Assert.True(RenderSettings.Skybox is SkyMaterial { IsNight: true });

        // Home from the level (as the level flow does): the menu shows bus 1 again and the earned levels open.
        Prefs.SetInt("Slevels", 4);
        SceneManager.LoadScene("main");
        f.W.Frames(2);
        var menu = f.World.FindFirst<main>()!;
        // Owning bus 4 does not make it the starting choice, and the livery goes back with the
        // number.
        Assert.Equal(1, menu.busno);
        Assert.Same(BusMaterials.Livery(1), BusMaterials.Body.MainTexture);
        Assert.Equal((0, 0, 2), (main.modno, main.shortlevelno, main.skybox));
        menu.mainmenu_panel!.SetActive(false);
        menu.mod_panel!.SetActive(true);
        f.Click("mod_panel/Mode1");
        var overlays = menu.Shortlevel_panel!.GetComponent<Shortlevellock>()!.levels.Select(o => o!.ActiveSelf).ToArray();
        // Progress 4 opens levels 1 to 4, so the fifth overlay is the first still active.
        Assert.Equal([false, false, false, false, true], overlays.Take(5).ToArray());
        // Progress names the highest open level, so 4 means three are finished.
        Assert.Equal("3 / 10 done", f.Get("mod_panel/Mode1/Progress/Text").GetComponent<Text>()!.Value);
    }
}

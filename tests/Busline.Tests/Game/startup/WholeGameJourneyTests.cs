/*
 * Plays through the real user interface by clicking buttons and typing, with an autopilot doing
 * the driving. Launch stands for one start of the program: it clears the statics, opens a world on
 * the save file in dir and waits for the menu. The test calls it twice on the same folder, so
 * whatever the second menu shows has to come from disk. SavedInts reads that file directly between
 * the two runs, and Dispose removes the folder.
 */
using System.Text.Json;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.startup;

/// <summary>The game as a new player meets it, from the splash on a fresh data folder to a finished level and
/// back, then a second launch on the same folder.</summary>
[Collection("World")]
public sealed class WholeGameJourneyTests : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder and starts with no
    /// save.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "busline-journey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.ResetAll();
        // A missing folder also raises an IOException, so a test that failed before creating it
        // still cleans up quietly.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private HeadlessWorld Launch()
    {
        // A new run of the game: the process-wide fields start at zero, the save file is read from the folder.
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame, Path.Combine(dir, "prefs.json"));
        GameLauncher.RegisterScenes(hw.World);
        hw.Load(SplashSceneBuilder.SceneName);
        // The menu is due after about 9 s of game time, so the limit leaves some slack and a stuck
        // chain still ends in a clear failure.
        Assert.True(hw.RunUntil(() => hw.World.ActiveScene?.Name == "main", 15), "the start-up chain did not reach the menu");
        hw.Frame();
        return hw;
    }

    private static void Click(HeadlessWorld hw, string path) => UiDriver.Click(hw.World, path, Frame);

    private Dictionary<string, JsonElement> SavedInts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // Each element is cloned because the document is disposed on return, and reading an
        // uncloned element after that throws.
        return doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    [Fact]
    public void Splash_to_profile_to_menu_to_a_finished_level_and_home_and_the_next_launch_keeps_it_all()
    {
        Directory.CreateDirectory(dir);
        var hw = Launch();
        var menu = hw.World.FindFirst<main>()!;
        Assert.True(menu.company!.ActiveInHierarchy, "a fresh install opens on the profile screens");

        const string company = "MenuCanvas/company/Card/", flag = "MenuCanvas/Flag_Panel/Card/", player = "MenuCanvas/Player_profile_Panel/Card/";
        Click(hw, company + "Picture2");
        Click(hw, company + "CompanyName");
        // Type takes no path, so the click just before it has to put the focus on the name field.
        UiDriver.Type(hw.World, "Night Owl Lines");
        Click(hw, company + "Select_button");
        Click(hw, flag + "Picture1");
        Click(hw, flag + "Select_button");
        Click(hw, player + "Picture1");
        Click(hw, player + "PlayerName");
        UiDriver.Type(hw.World, "Kim");
        Click(hw, player + "Select_button");
        Assert.True(menu.mainmenu_panel!.ActiveInHierarchy);

        const string m = "MenuCanvas/Main_Menu/";
        Click(hw, m + "mainmenu_panel/PlayButton");
        Click(hw, m + "daynnight_panel/DayButton");
        Click(hw, m + "busslection_panel/selectbtn");
        Click(hw, m + "mod_panel/Mode1");
        Click(hw, m + "Shortlevel_panel/Levels/Level1");
        Assert.True(hw.RunUntil(() => hw.World.ActiveScene?.Name == "game", 8), "the level never loaded");
        // The mode and level buttons hand their choice to the game scene through these statics.
        Assert.Equal((1, 1), (main.modno, main.shortlevelno));

        var ctl = hw.World.FindFirst<game>()!;
        // The level was opened from the menu and not through GameLauncher.Play, so the autopilot
        // has to be added by hand.
        ctl.GameObject.AddComponent<Autopilot>();
        hw.Frame();
        // The controls card is dismissed only if it is showing, so the run works with or without
        // it.
        if (hw.World.Find("ControlsCard/controls_card") is { ActiveSelf: true })
            Click(hw, "ControlsCard/controls_card/Card/GotIt");
        Assert.True(hw.RunUntil(() => ctl.complete_panel!.ActiveSelf, 400), "the level was not completed");
        Assert.False(ctl.fail_panel!.ActiveSelf);
        Click(hw, "Panels/complete_panel/Card/HOME");
        Assert.True(hw.RunUntil(() => hw.World.ActiveScene?.Name == "main", 8), "home never loaded the menu");
        hw.Frames(2);
        Assert.Equal("400", hw.World.FindFirst<main>()!.coinstext!.Value);

        var saved = SavedInts();
        Assert.Equal(400, saved["coins"].GetInt32());
        // Finishing level 1 stores 1 + 1 = 2, the highest level now open.
        Assert.Equal(2, saved["Slevels"].GetInt32());
        Assert.Equal(1, saved["PanelOpened"].GetInt32());

        // The run ends (its store lets go of the folder); a second launch on the same folder goes straight to the
        // main menu, with the coins and the opened level.
        hw.Store.Dispose();
        // Launch clears the statics again, so nothing from the first run can reach this one
        // through memory.
        var again = Launch();
        var menu2 = again.World.FindFirst<main>()!;
        Assert.False(menu2.company!.ActiveInHierarchy);
        Assert.True(menu2.mainmenu_panel!.ActiveInHierarchy);
        Assert.Equal("400", menu2.coinstext!.Value);
        Assert.Equal(2, Prefs.GetInt("Slevels"));
        Assert.Equal("Night Owl Lines", Prefs.GetString("Company_name"));
        again.Store.Dispose();
    }
}

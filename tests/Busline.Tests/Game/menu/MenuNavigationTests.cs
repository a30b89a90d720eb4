/*
 * Checks the menu's panel switching, first handler by handler from a table, then through clicks on
 * the buttons. The table test finds handlers and panel fields of main by name through reflection,
 * so renaming one there means changing its row as well. The click tests follow what a choice
 * leaves behind: the sky, the sun and the mode number. A last test scans the scene for buttons
 * that lead nowhere.
 */
using System.Reflection;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class MenuNavigationTests
{
    // Handler, whether it clicks, whether it resets the showroom camera, the panel it hides, the panel it shows.
    public static TheoryData<string, bool, bool, string?, string?> Rows => new()
    {
        { "Play", true, false, "mainmenu_panel", "daynnight_panel" },
        { "daynighttomain", true, false, "daynnight_panel", "mainmenu_panel" },
        { "daytobusslection", true, true, "daynnight_panel", "busslection_panel" },
        { "nighttobusslection", true, true, "daynnight_panel", "busslection_panel" },
        { "bustodaynight", true, false, "busslection_panel", "daynnight_panel" },
        { "bustomod", true, false, "busslection_panel", "mod_panel" },
        { "modtobus", true, true, "mod_panel", "busslection_panel" },
        { "busslecttoads", true, false, "busslection_panel", "Ads_panel" },
        { "adstobusslection", true, true, "Ads_panel", "busslection_panel" },
        { "maintosettings", true, false, "mainmenu_panel", "settings_panel" },
        { "settingstomain", true, false, "settings_panel", "mainmenu_panel" },
        { "maintoexit", false, false, "mainmenu_panel", "exit_panel" },
        { "exittomain", false, false, "exit_panel", "mainmenu_panel" },
        { "modtoShortlevels", true, false, "mod_panel", "Shortlevel_panel" },
        { "modtolonglevels", true, false, "mod_panel", "Longlevel_panel" },
        { "Mod_to_parking_level", true, false, "mod_panel", "parking_level_panel" },
        { "Mod_to_Traffic_Rules", true, false, "mod_panel", "Traffic_Rules_Panel" },
        { "shortleveltomod", true, false, "Shortlevel_panel", "mod_panel" },
        { "longleveltomod", true, false, "Longlevel_panel", "mod_panel" },
    };

    /// <summary>
    /// Finds public fields only. A misspelt name makes GetField return null, and the call on it
    /// then throws a NullReferenceException, since the "!" has no effect at run time.
    /// </summary>
    private static GameObject Panel(main m, string field) => (GameObject)typeof(main).GetField(field)!.GetValue(m)!;

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_handler_clicks_resets_the_camera_hides_and_shows_as_its_row_says(string handler, bool click, bool cameraReset, string? hides, string? shows)
    {
        var f = MenuFixture.Open();
        var m = f.Menu;
        // Start from the panel the handler leaves, with every other menu panel hidden.
        m.mainmenu_panel!.SetActive(false);
        // The two panels start in the opposite of the expected end state, so a handler that does
        // nothing fails. This has to come after the main menu is hidden, because some rows open it
        // again as the panel to leave.
        if (hides != null) Panel(m, hides).SetActive(true);
        if (shows != null) Panel(m, shows).SetActive(false);
        // The pair (20, 30) differs from the reset pose (160, 0.01) in both values, so a reset and
        // an untouched camera can be told apart.
        m.showcam!.SetOrbit(20, 30);
        int clicks = f.Clicks;

        // Type.EmptyTypes selects the overload without parameters. An exception inside the handler
        // arrives wrapped in a TargetInvocationException.
        typeof(main).GetMethod(handler, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(m, null);

        // The two exit rows expect no click, so the count must then stay exactly the same.
        Assert.Equal(click ? clicks + 1 : clicks, f.Clicks);
        Assert.Equal(cameraReset ? (160f, 0.01f) : (20f, 30f), (m.showcam.OrbitYaw, m.showcam.OrbitPitch));
        if (hides != null) Assert.False(Panel(m, hides).ActiveSelf);
        if (shows != null) Assert.True(Panel(m, shows).ActiveSelf);
    }

    [Fact]
    public void Day_and_night_set_the_sky_the_sun_and_the_choice_and_the_last_one_wins()
    {
        var f = MenuFixture.Open();
        var m = f.Menu;
        f.Click("mainmenu_panel/PlayButton");
        f.Click("daynnight_panel/NightButton");
        Assert.Equal(2, main.skybox);
        Assert.Same(m.Nightskybox, RenderSettings.Skybox);
        // Night switches the directional light off as well as changing the sky, and Day below must
        // bring it back.
        Assert.False(m.directlight!.ActiveSelf);
        Assert.True(m.busslection_panel!.ActiveSelf);

        // Going back and choosing again shows that the second choice replaces the static, the sky
        // and the light together.
        f.Click("busslection_panel/BackButton");
        f.Click("daynnight_panel/DayButton");
        Assert.Equal(1, main.skybox);
        Assert.Same(m.Dayskybox, RenderSettings.Skybox);
        Assert.True(m.directlight.ActiveSelf);
    }

    [Fact]
    public void Mode_handlers_write_the_mode_first_and_the_back_buttons_keep_it()
    {
        var f = MenuFixture.Open();
        var m = f.Menu;
        m.mainmenu_panel!.SetActive(false);
        m.mod_panel!.SetActive(true);
        f.Click("mod_panel/Mode1");
        Assert.Equal(1, main.modno);
        f.Click("Shortlevel_panel/BackButton");
        // Going back does not clear the mode; it stays 1 until another card overwrites it.
        Assert.Equal(1, main.modno);
        Assert.True(m.mod_panel.ActiveSelf);

        // The parking and traffic-rule backs are wired in the scene: click, hide, show the modes.
        foreach (var (card, panel, mode) in new[] { ("Mode3", m.parking_level_panel!, 3), ("Mode4", m.Traffic_Rules_Panel!, 4), ("Mode2", m.Longlevel_panel!, 2) })
        {
            // Each card's mode differs from the one left by the card before (1, then 3, 4, 2), so
            // a handler that wrote nothing would be noticed.
            f.Click("mod_panel/" + card);
            Assert.Equal(mode, main.modno);
            Assert.True(panel.ActiveSelf);
            // Counted after the card press, which makes a click of its own, so the back button
            // must account for exactly one more.
            int clicks = f.Clicks;
            UiDriver.Click(f.World, panel.Path + "/BackButton");
            Assert.Equal((false, true, clicks + 1), (panel.ActiveSelf, m.mod_panel.ActiveSelf, f.Clicks));
        }
    }

    [Fact]
    public void Every_button_of_the_menu_is_bound_to_a_handler_that_exists()
    {
        var f = MenuFixture.Open(profileMade: false);
        // Inactive objects are included because most panels are hidden at any moment. Collecting
        // the handler names makes a failure list the bindings to mend.
        var unbound = f.World.FindAll<UnboundHandler>(includeInactive: true).Select(u => u.Handler).ToList();
        Assert.Empty(unbound);
        // A button with no listener would press without effect, so these are gathered by path to
        // show where each one sits.
        var silent = f.World.FindAll<Button>(includeInactive: true).Where(b => b.OnClick.ListenerCount == 0).Select(b => b.GameObject.Path).ToList();
        Assert.Empty(silent);
    }
}

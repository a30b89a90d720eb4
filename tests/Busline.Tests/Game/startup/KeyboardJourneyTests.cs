using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.startup;

/// <summary>A new player without a mouse: from the splash through the profile, every screen of the menu, a level and
/// back home, with the keyboard's focus alone (Tab and the arrows move it, Enter presses, Esc goes back); and a
/// player with a pad alone.</summary>
[Collection("World")]
public sealed class KeyboardJourneyTests
{
    private const float Frame = 1f / 30f;
    private const string Menu = "MenuCanvas/Main_Menu/";

    private readonly HeadlessWorld hw;
    private World W => hw.World;

    public KeyboardJourneyTests()
    {
        GameStatics.ResetAll();
        hw = new HeadlessWorld(Frame);
    }

    private void Press(Key key) => UiDriver.PressKey(W, key, Frame);

    private string? Focused => W.GetOrAddSystem<UiSystem>().Navigator.Focused?.GameObject.Path;

    // Tab until the focus is on the widget, as a player would look for it; it must be reachable that way.
    private void FocusOn(string path)
    {
        var seen = new List<string?>();
        for (int i = 0; i < 60 && Focused != path; i++)
        {
            Press(Key.Tab);
            seen.Add(Focused);
        }
        Assert.True(Focused == path, $"Tab never reached {path}; it went {string.Join(", ", seen.Distinct())}");
    }

    private void Choose(string path)
    {
        FocusOn(path);
        Press(Key.Enter);
        hw.Frame();
    }

    private void Pad(PadButton button)
    {
        W.Input.PadConnected = true;
        W.Input.SetPadButton(button, true);
        hw.Frame();
        W.Input.SetPadButton(button, false);
        hw.Frame();
    }

    private void Shows(string path) => Assert.True(W.Find(path)?.ActiveInHierarchy == true, $"{path} is not showing");

    [Fact]
    public void Splash_to_a_level_and_back_with_the_keyboard_alone_visiting_every_menu_screen()
    {
        GameLauncher.RegisterScenes(W);
        hw.Load(SplashSceneBuilder.SceneName);
        Assert.True(hw.RunUntil(() => W.ActiveScene?.Name == "main", 15));
        hw.Frames(2);

        // The profile: a picture chosen with the arrows and Enter, names typed into the focused boxes.
        const string company = "MenuCanvas/company/Card/", flag = "MenuCanvas/Flag_Panel/Card/", player = "MenuCanvas/Player_profile_Panel/Card/";
        Press(Key.Down);
        Assert.Equal(company + "Picture1", Focused);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.CompanyLogo));
        FocusOn(company + "CompanyName");
        UiDriver.Type(W, "Night Owl Lines");
        Press(Key.Enter);
        Choose(company + "Select_button");
        Shows(flag);
        Choose(flag + "Picture3");
        Choose(flag + "BackButton");   // back a step and on again
        Shows(company);
        Choose(company + "Select_button");
        Choose(flag + "Select_button");
        Choose(player + "Picture2");
        FocusOn(player + "PlayerName");
        UiDriver.Type(W, "Kim");
        Press(Key.Enter);
        Choose(player + "Select_button");
        Assert.Equal(("Night Owl Lines", "Kim"), (Prefs.GetString(PrefKeys.CompanyName), Prefs.GetString(PrefKeys.PlayerName)));
        Shows(Menu + "mainmenu_panel");

        // Settings, the Controls screen over them, and back with Esc each time.
        Choose(Menu + "mainmenu_panel/SettingsButton");
        Shows(Menu + "settings_panel");
        Choose(Menu + "settings_panel/Card/Quality/High");
        Assert.Equal(2, Prefs.GetInt("quality"));
        Choose(Menu + "settings_panel/Card/ControlsButton");
        Shows("ControlsScreen/controls_screen");
        Press(Key.Escape);
        Shows(Menu + "settings_panel");
        Assert.Equal(Menu + "settings_panel/Card/ControlsButton", Focused);
        Press(Key.Escape);
        Shows(Menu + "mainmenu_panel");
        Assert.Equal(Menu + "mainmenu_panel/SettingsButton", Focused);

        // The controls card, called up from the menu and closed with Esc.
        Choose(Menu + "mainmenu_panel/HowToDriveButton");
        Shows("ControlsCard/controls_card");
        Press(Key.Escape);
        Assert.False(W.Find("ControlsCard/controls_card")!.ActiveSelf);
        Assert.Equal(Menu + "mainmenu_panel/HowToDriveButton", Focused);

        // The quit question, answered "stay".
        Choose(Menu + "mainmenu_panel/ExitButton");
        Shows(Menu + "exit_panel");
        Choose(Menu + "exit_panel/Card/StayButton");
        Shows(Menu + "mainmenu_panel");

        // Play: the time of day (back once), the showroom and its coins panel, the modes, a level panel.
        Choose(Menu + "mainmenu_panel/PlayButton");
        Shows(Menu + "daynnight_panel");
        Press(Key.Escape);
        Shows(Menu + "mainmenu_panel");
        Press(Key.Enter);              // Enter presses the focused Play again
        Choose(Menu + "daynnight_panel/DayButton");
        Shows(Menu + "busslection_panel");
        Choose(Menu + "busslection_panel/rightbtn");
        Assert.Equal(2, W.FindFirst<main>()!.busno);
        Choose(Menu + "busslection_panel/leftbtn");
        Choose(Menu + "busslection_panel/GetCoinsButton");
        Shows(Menu + "Ads_panel");
        Press(Key.Escape);
        Shows(Menu + "busslection_panel");
        Choose(Menu + "busslection_panel/selectbtn");
        Shows(Menu + "mod_panel");
        Choose(Menu + "mod_panel/Mode3");
        Shows(Menu + "parking_level_panel");
        Press(Key.Escape);
        Shows(Menu + "mod_panel");
        Choose(Menu + "mod_panel/Mode1");
        Shows(Menu + "Shortlevel_panel");
        Choose(Menu + "Shortlevel_panel/Levels/Level1");
        Assert.True(hw.RunUntil(() => W.ActiveScene?.Name == "game", 10), "the level never loaded");
        hw.Frames(2);

        // The level: the rate-us prompt; no card by itself, since it was read in the menu, but F1 calls it up;
        // the engine, a pause and home.
        var ctl = W.FindFirst<game>()!;
        Shows("Panels/Rateus_Panel");
        Press(Key.Escape);
        Assert.False(ctl.Rateus_Panel!.ActiveSelf);
        hw.Frames(2);
        Assert.False(W.Find("ControlsCard/controls_card")!.ActiveSelf);
        Press(Key.F1);
        Shows("ControlsCard/controls_card");
        Press(Key.Enter);
        Assert.False(W.Find("ControlsCard/controls_card")!.ActiveSelf);
        Press(Key.Enter);
        Assert.True(hw.RunUntil(() => ctl.eng!.EngineRunning, 3));
        W.Input.SetKey(Key.Up, true);
        hw.Run(2);
        W.Input.SetKey(Key.Up, false);
        Assert.True(ctl.eng!.SpeedKmh > 5f);
        Press(Key.Escape);
        Shows("Panels/pause_panel");
        Choose("Panels/pause_panel/Card/HOME");
        Assert.True(hw.RunUntil(() => W.ActiveScene?.Name == "main", 10), "home never loaded the menu");
        hw.Frames(2);
        Shows(Menu + "mainmenu_panel");
        // The ring the player has been following is on the menu's first button already.
        Assert.True(W.GetOrAddSystem<UiSystem>().Navigator.RingVisible);
        Assert.Equal(Menu + "mainmenu_panel/PlayButton", Focused);
    }

    [Fact]
    public void A_pad_alone_works_the_menu_starts_the_engine_drives_pauses_and_goes_home()
    {
        Prefs.SetInt(PrefKeys.PanelOpened, 1);
        Prefs.SetInt(PrefKeys.ControlsCard, 1);
        Prefs.SetInt(PrefKeys.PanelState, 1);
        GameLauncher.OpenMenu(W);
        Assert.True(hw.RunUntil(() => !TimeHolds.Of(W).Any, 5));
        hw.Frames(2);
        Pad(PadButton.DpadDown);       // the ring on Play, then down to Settings
        Pad(PadButton.DpadDown);
        Assert.Equal(Menu + "mainmenu_panel/SettingsButton", Focused);
        Pad(PadButton.A);
        Shows(Menu + "settings_panel");
        Pad(PadButton.B);
        Shows(Menu + "mainmenu_panel");
        Pad(PadButton.DpadUp);
        Pad(PadButton.A);              // Play
        Pad(PadButton.A);              // Day, the focus's first card
        Pad(PadButton.A);              // Select, the showroom's confirm
        Pad(PadButton.A);              // city routes
        Pad(PadButton.A);              // level 1
        Assert.True(hw.RunUntil(() => W.ActiveScene?.Name == "game", 10), "the level never loaded");
        hw.Frames(2);
        var ctl = W.FindFirst<game>()!;

        Pad(PadButton.DpadDown);       // the engine start binding
        Assert.True(hw.RunUntil(() => ctl.eng!.EngineRunning, 3));
        W.Input.SetPadAxis(PadAxis.RightTrigger, 1f);
        hw.Run(3);
        W.Input.SetPadAxis(PadAxis.RightTrigger, 0f);
        Assert.True(ctl.eng!.SpeedKmh > 5f);
        Pad(PadButton.A);              // horn, not a panel's button: nothing is up
        Assert.True(ctl.bushorn!.PlayCount > 0);
        Pad(PadButton.Start);
        Shows("Panels/pause_panel");
        Assert.Equal("Panels/pause_panel/Card/RESUME", Focused);
        int horns = ctl.bushorn.PlayCount;
        Pad(PadButton.B);              // back resumes, and does not sound or brake on the way
        Assert.False(ctl.pause_panel!.ActiveSelf);
        Assert.Equal(horns, ctl.bushorn.PlayCount);
        Pad(PadButton.Start);
        for (int i = 0; i < 3; i++) Pad(PadButton.DpadDown);
        Assert.Equal("Panels/pause_panel/Card/HOME", Focused);
        Pad(PadButton.A);
        Assert.True(hw.RunUntil(() => W.ActiveScene?.Name == "main", 10), "home never loaded the menu");
    }
}

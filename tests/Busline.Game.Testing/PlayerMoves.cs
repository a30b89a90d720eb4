using Busline.Platform;
using Busline.Platform.Ads;
using Busline.Platform.Testing;

namespace Busline.Game.Testing;

/// <summary>
/// A player who knows the way, for the long runs: closes the ads that come up (as soon as their close button
/// works), makes the profile of a fresh install, goes home from wherever the game stands, and picks a level in the
/// menu as a player does (Play, the time of day, the bus, the mode, the level button). Every press goes through
/// <see cref="UiDriver"/>, so a covered or missing button is an error naming it.
/// </summary>
public sealed class PlayerMoves
{
    private const string Menu = "MenuCanvas/Main_Menu/";
    private readonly HeadlessWorld hw;

    /// <summary>A player on the world of <paramref name="hw"/>.</summary>
    public PlayerMoves(HeadlessWorld hw) => this.hw = hw;

    private World W => hw.World;

    private float Frame => hw.FrameLength;

    /// <summary>Full-screen ads the player closed.</summary>
    public int AdsClosed { get; private set; }

    /// <summary>Clicks a widget by its path, once the ads over the game are closed and nothing passing (a notice
    /// before an ad) covers it; after <see cref="PatienceSeconds"/> the click is tried anyway and fails with the
    /// reason.</summary>
    public void Click(string path)
    {
        RunUntil(() => !AdNetwork.Of(W).Overlay.TakesInput && Clickable(path), PatienceSeconds);
        UiDriver.Click(W, path, Frame);
    }

    /// <summary>Real seconds a player waits for a button to come free.</summary>
    public const double PatienceSeconds = 30;

    private bool Clickable(string path)
    {
        try
        {
            UiDriver.ScreenPointOf(W, path);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void Press(string path) => UiDriver.Click(W, path, Frame);

    /// <summary>Runs frames (closing ads as they come) until the condition holds or <paramref name="seconds"/>
    /// of real time pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        var end = W.RealTime + seconds;
        while (!condition())
        {
            if (W.RealTime >= end) return false;
            if (!CloseOverlay()) hw.Frame();
        }
        return true;
    }

    /// <summary>Answers what the ad network has over the game, when it can be answered now: the close of a
    /// full-screen ad (and "leave" when a video asks whether to stop), consent, the inspector's close. Returns
    /// whether it pressed something.</summary>
    public bool CloseOverlay()
    {
        var overlay = AdNetwork.Of(W).Overlay;
        if (overlay.FullScreen is { } ad)
        {
            if (ad.Confirming)
            {
                Press("AdNetworkOverlay/FullScreen/Confirm/Leave");
                AdsClosed++;
                return true;
            }
            if (!ad.CanClose) return false;
            Press("AdNetworkOverlay/FullScreen/Close");
            if (overlay.FullScreen == null) AdsClosed++;
            return true;
        }
        if (overlay.Form != null)
        {
            Press("AdNetworkOverlay/ConsentForm/Consent");
            return true;
        }
        if (overlay.InspectorOpen)
        {
            Press("AdNetworkOverlay/Inspector/Close");
            return true;
        }
        return false;
    }

    /// <summary>True when the menu shows its main panel (or a fresh install's profile screens) and nothing is on
    /// its way elsewhere.</summary>
    public bool AtHome()
    {
        if (W.ActiveScene?.Name != MenuSceneBuilder.SceneName || W.PendingScene != null) return false;
        var m = W.FindFirst<main>();
        if (m == null || m.loading_panel is { ActiveInHierarchy: true } || m.exit_panel is { ActiveInHierarchy: true }) return false;
        return m.mainmenu_panel is { ActiveInHierarchy: true } || ProfileShowing(m);
    }

    private static bool ProfileShowing(main m) =>
        m.company is { ActiveInHierarchy: true } || m.Flag_Panel is { ActiveInHierarchy: true } || m.Player_profile_Panel is { ActiveInHierarchy: true };

    /// <summary>Goes home from wherever the game stands: waits out the start-up and loading screens, closes ads
    /// and cards, takes HOME from the driving scene's panels (pausing first), and backs out of the menu's panels
    /// with Escape. Returns null when home, else why not.</summary>
    public string? GoHome(double seconds = 180)
    {
        var end = W.RealTime + seconds;
        int loads = -1;
        while (true)
        {
            // A scene just loaded has not started: its controller shows its panels in its first frame.
            if (W.SceneLoadCount != loads)
            {
                loads = W.SceneLoadCount;
                hw.Frame();
                continue;
            }
            if (AtHome()) return null;
            if (W.RealTime >= end) return $"not home after {seconds:0} s: {Describe()}";
            if (CloseOverlay()) continue;
            // The Controls screen lies over the panels of either scene: done with it first.
            if (W.Find("ControlsScreen/controls_screen") is { ActiveInHierarchy: true })
            {
                Click("ControlsScreen/controls_screen/Card/DoneButton");
                continue;
            }
            var scene = W.ActiveScene?.Name;
            if (scene == GameSceneBuilder.SceneName && W.FindFirst<game>() is { } g) HomeFromLevel(g);
            else if (scene == MenuSceneBuilder.SceneName && W.FindFirst<main>() is { } m && m.loading_panel is not { ActiveInHierarchy: true })
            {
                UiDriver.PressKey(W, Key.Escape, Frame);
                hw.Frames(2);
            }
            else hw.Frame();
        }
    }

    private void HomeFromLevel(game g)
    {
        if (g.Loading_Panel is { ActiveSelf: true } || g.adver_panel is { ActiveSelf: true } || W.PendingScene != null)
        {
            hw.Frame();
            return;
        }
        foreach (var panel in new[] { g.complete_panel, g.fail_panel, g.pause_panel })
            if (panel is { ActiveSelf: true })
            {
                Click($"Panels/{panel.Name}/Card/HOME");
                return;
            }
        if (g.Objectoves_panel is { ActiveSelf: true }) Click("Panels/Objectoves_panel/Card/OKDRIVEON");
        else if (W.Find("ControlsCard/controls_card") is { ActiveInHierarchy: true }) Click("ControlsCard/controls_card/Card/GotIt");
        else if (g.Finished) hw.Frame(); // the orbit camera, then the complete panel
        else
        {
            UiDriver.PressKey(W, Key.Escape, Frame);
            hw.Frame();
        }
    }

    /// <summary>Makes the profile of a fresh install when its screens show: a logo and a company name, a flag, a
    /// portrait and a name.</summary>
    public void MakeProfile()
    {
        var m = W.FindFirst<main>();
        if (m == null || !ProfileShowing(m)) return;
        const string company = "MenuCanvas/company/Card/", flag = "MenuCanvas/Flag_Panel/Card/", player = "MenuCanvas/Player_profile_Panel/Card/";
        if (m.company is { ActiveInHierarchy: true })
        {
            Click(company + "Picture2");
            Click(company + "CompanyName");
            UiDriver.Type(W, "Long Haul Lines", Frame);
            Click(company + "Select_button");
        }
        if (m.Flag_Panel is { ActiveInHierarchy: true })
        {
            Click(flag + "Picture1");
            Click(flag + "Select_button");
        }
        if (m.Player_profile_Panel is { ActiveInHierarchy: true })
        {
            Click(player + "Picture1");
            Click(player + "PlayerName");
            UiDriver.Type(W, "Sam", Frame);
            Click(player + "Select_button");
        }
    }

    /// <summary>The mode panel's button and the level panel of a mode (1 short, 2 long, 3 parking, 4 lessons).</summary>
    public static (string Mode, string Panel) ModePaths(int mode) => mode switch
    {
        1 => ("Mode1", "Shortlevel_panel"),
        2 => ("Mode2", "Longlevel_panel"),
        3 => ("Mode3", "parking_level_panel"),
        _ => ("Mode4", "Traffic_Rules_Panel"),
    };

    /// <summary>From the main menu: Play, day or night, the bus, the mode and the level button; then waits for the
    /// driving scene and dismisses a new player's controls card. Returns the level controller, or null with the
    /// reason in <paramref name="why"/>.</summary>
    public game? PlayFromMenu(int mode, int level, bool night, out string? why)
    {
        why = null;
        MakeProfile();
        var (modeButton, panel) = ModePaths(mode);
        Click(Menu + "mainmenu_panel/PlayButton");
        Click(Menu + (night ? "daynnight_panel/NightButton" : "daynnight_panel/DayButton"));
        // The showroom shows the bus last looked at; one not bought offers BUY over SELECT: back to one that is.
        for (int i = 0; i < 5 && !Clickable(Menu + "busslection_panel/selectbtn") && Clickable(Menu + "busslection_panel/leftbtn"); i++)
            Click(Menu + "busslection_panel/leftbtn");
        Click(Menu + "busslection_panel/selectbtn");
        Click(Menu + "mod_panel/" + modeButton);
        Click(Menu + panel + "/Levels/Level" + level);
        int loads = W.SceneLoadCount;
        if (!RunUntil(() => W.SceneLoadCount > loads && W.ActiveScene?.Name == GameSceneBuilder.SceneName, 30))
        {
            why = $"the level did not load from the menu: {Describe()}";
            return null;
        }
        return LevelStarted();
    }

    /// <summary>The level controller of the driving scene just loaded, once a new player's controls card (if it
    /// came) is dismissed.</summary>
    public game? LevelStarted()
    {
        hw.Frame();
        if (W.Find("ControlsCard/controls_card") is { ActiveInHierarchy: true }) Click("ControlsCard/controls_card/Card/GotIt");
        return W.FindFirst<game>();
    }

    /// <summary>A one-line account of where the game stands, for failure messages.</summary>
    public string Describe()
    {
        var places = new SortedSet<string>(StringComparer.Ordinal);
        GameChecks.Places(W, places);
        return string.Join(", ", places) + $" (time scale {W.TimeScale}, pending load {W.PendingScene?.Name ?? "none"})";
    }
}

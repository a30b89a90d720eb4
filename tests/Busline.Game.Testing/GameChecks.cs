using Busline.Platform;

namespace Busline.Game.Testing;

/// <summary>
/// What must hold of a running game whatever the player did: one scene with its controller, the run's services
/// once each, a selection and saved values inside their encodings, a sound volume and a bus position that are
/// numbers. Also names the places a run has been to (scenes, the menu's panels, levels by mode, the driving
/// screen's panels, the ads), for the coverage a run reports.
/// </summary>
public static class GameChecks
{
    // The coins have no bound: the lessons' penalties may take the balance below zero, as the game means them to.
    private static readonly (string Key, int Min, int Max)[] SavedRanges =
    [
        (PrefKeys.ShortLevels, 0, 11), (PrefKeys.LongLevels, 0, 11), (PrefKeys.ParkingLevels, 0, 11),
        (PrefKeys.TrafficLevels, 0, 6), (PrefKeys.Quality, 0, 2), (PrefKeys.MainSound, 0, 1), (PrefKeys.GameSound, 0, 1),
        (PrefKeys.Slider, 0, 2), (PrefKeys.Control, 0, 2), (PrefKeys.Arrow, 0, 1), (PrefKeys.PanelState, 0, 1),
        (PrefKeys.ControlsCard, 0, 1), (PrefKeys.PanelOpened, 0, 1),
        (PrefKeys.Bus2, 0, int.MaxValue), (PrefKeys.Bus3, 0, int.MaxValue), (PrefKeys.Bus4, 0, int.MaxValue),
        (PrefKeys.Bus5, 0, int.MaxValue),
    ];

    /// <summary>The first thing that does not hold, or null when the game is in a sensible state. Call it between
    /// frames; <paramref name="justLoaded"/> says the scene loaded at the end of the last frame, so its controller
    /// has not started yet and has set nothing up.</summary>
    public static string? Problem(World w, bool justLoaded = false)
    {
        var scene = w.ActiveScene?.Name;
        if (scene == null) return "no scene is loaded";
        int controllers = scene switch
        {
            SplashSceneBuilder.SceneName => w.FindAll<Splashtostart>().Count,
            StartSceneBuilder.SceneName => w.FindAll<startt>().Count,
            MenuSceneBuilder.SceneName => w.FindAll<main>().Count,
            GameSceneBuilder.SceneName => w.FindAll<game>().Count,
            _ => -1,
        };
        if (controllers == -1) return $"an unknown scene '{scene}' is loaded";
        if (controllers != 1) return $"the scene '{scene}' has {controllers} controllers";

        int managers = w.FindAll<AdManager2024>(true).Count(m => !m.GameObject.IsDestroyed);
        if (managers != 1) return $"{managers} ad managers are alive";
        int watches = w.FindAll<InternetChecker>(true).Count;
        if (watches != 1) return $"{watches} connectivity watches are alive";
        if (AdManager2024.instance == null || AdManager2024.instance.GameObject.IsDestroyed) return "the ad manager's instance is gone";

        if (main.modno is < 0 or > 4) return $"the mode is {main.modno}";
        if (main.skybox is < 0 or > 2) return $"the time of day is {main.skybox}";
        foreach (var (name, value, max) in new[] { ("short", main.shortlevelno, 10), ("long", main.longlevelno, 10), ("parking", main.parking_Levelno, 10), ("lesson", main.Traffic_Rule_LevelNo, 5) })
            if (value < 0 || value > max) return $"the {name} level number is {value}";

        foreach (var (key, min, max) in SavedRanges)
        {
            int v = Prefs.GetInt(key);
            if (v < min || v > max) return $"the saved \"{key}\" is {v}, outside {min} to {max}";
        }

        float volume = AudioListener.Volume;
        if (!float.IsFinite(volume) || volume < 0 || volume > 1) return $"the sound volume is {volume}";
        if (w.TimeScale is not (0f or 1f)) return $"the time scale is {w.TimeScale}";

        if (scene == GameSceneBuilder.SceneName && !justLoaded && w.FindFirst<game>() is { } ctl)
        {
            if (ctl.CurrentLevelRoot() is not { ActiveSelf: true })
                return $"the driving scene shows no level for {LevelCatalog.IdOf(main.modno, Progress.CurrentLevel())}";
            var p = ctl.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return $"the bus is at {p}";
        }
        return null;
    }

    /// <summary>Saved values that only ever rise: progress, the one-time flags and the purchase counters. A lower
    /// value later in a run (or after a new launch) is lost progress.</summary>
    public static readonly string[] Ratchets =
    [
        PrefKeys.ShortLevels, PrefKeys.LongLevels, PrefKeys.ParkingLevels, PrefKeys.TrafficLevels, PrefKeys.PanelOpened,
        PrefKeys.ControlsCard, PrefKeys.Arrow, PrefKeys.PanelState, PrefKeys.Bus2, PrefKeys.Bus3, PrefKeys.Bus4, PrefKeys.Bus5,
    ];

    /// <summary>What is wrong with the level just loaded, or null: it must be one the player has opened (level 1 of
    /// each mode is always open).</summary>
    public static string? LockedLevel()
    {
        int level = Progress.CurrentLevel();
        var key = PrefKeys.ProgressKey(main.modno);
        if (key == null) return $"a level loaded without a mode ({main.modno})";
        int open = Math.Max(1, Prefs.GetInt(key));
        return level > open ? $"{LevelCatalog.IdOf(main.modno, level)} loaded though \"{key}\" opens only up to level {open}" : null;
    }

    /// <summary>What holds the bus now in a level that has started, or null when nothing should: a panel that
    /// stops play, a stop, the finish.</summary>
    public static string? Holder(game g)
    {
        if (g.HeldByLevel) return "the level";
        foreach (var (name, panel) in GamePanels(g))
            if (name is not ("Rateus_Panel" or "adver_panel") && panel is { ActiveSelf: true }) return name;
        return null;
    }

    /// <summary>Adds the names of the places on screen now to <paramref name="into"/>: "scene:NAME",
    /// "menu:PANEL", "level:MODE:N" and "level:MODE", "game:PANEL", "ad:KIND" and "services:PANEL".</summary>
    public static void Places(World w, ICollection<string> into)
    {
        var scene = w.ActiveScene?.Name;
        if (scene == null) return;
        into.Add("scene:" + scene);
        if (w.FindFirst<main>() is { } m)
        {
            foreach (var (name, panel) in MenuPanels(m))
                if (panel is { ActiveInHierarchy: true }) into.Add("menu:" + name);
        }
        if (w.FindFirst<game>() is { } g)
        {
            var id = LevelCatalog.IdOf(main.modno, Progress.CurrentLevel());
            into.Add("level:" + id);
            into.Add("level:" + id.Split(':')[0]);
            foreach (var (name, panel) in GamePanels(g))
                if (panel is { ActiveInHierarchy: true }) into.Add("game:" + name);
            if (w.Find("ControlsCard/controls_card") is { ActiveInHierarchy: true }) into.Add("game:controls_card");
        }
        if (w.Find("ControlsScreen/controls_screen") is { ActiveInHierarchy: true }) into.Add("screen:controls");
        var overlay = ScreenSurvey.OverlayOf(w);
        if (overlay.Length > 0) into.Add("ad:" + overlay);
        if (AdManager2024.instance is { } ads && ads.Transform.ChildCount > 0 && ads.Transform.GetChild(0).GameObject.ActiveInHierarchy)
            into.Add("services:app_open_cover");
        if (w.FindFirst<InternetChecker>(true)?.internetCheckPanel is { ActiveInHierarchy: true }) into.Add("services:no_internet");
        if (w.FindFirst<AdsConsentController>(true)?._errorPopup is { ActiveInHierarchy: true }) into.Add("services:consent_error");
    }

    /// <summary>The menu's screens by name.</summary>
    public static IEnumerable<(string, GameObject?)> MenuPanels(main m) =>
    [
        ("company", m.company), ("Flag_Panel", m.Flag_Panel), ("Player_profile_Panel", m.Player_profile_Panel),
        ("mainmenu_panel", m.mainmenu_panel), ("settings_panel", m.settings_panel), ("daynnight_panel", m.daynnight_panel),
        ("busslection_panel", m.busslection_panel), ("Ads_panel", m.Ads_panel), ("mod_panel", m.mod_panel),
        ("exit_panel", m.exit_panel), ("Shortlevel_panel", m.Shortlevel_panel), ("Longlevel_panel", m.Longlevel_panel),
        ("parking_level_panel", m.parking_level_panel), ("Traffic_Rules_Panel", m.Traffic_Rules_Panel),
        ("loading_panel", m.loading_panel), ("Advertisment_panel", m.Advertisment_panel),
    ];

    /// <summary>The driving scene's panels by name.</summary>
    public static IEnumerable<(string, GameObject?)> GamePanels(game g) =>
    [
        ("pause_panel", g.pause_panel), ("fail_panel", g.fail_panel), ("complete_panel", g.complete_panel),
        ("Objectoves_panel", g.Objectoves_panel), ("adver_panel", g.adver_panel), ("Loading_Panel", g.Loading_Panel),
        ("Rateus_Panel", g.Rateus_Panel),
    ];
}

using Busline.Game.Ads;
using Busline.Game.Content;
using Busline.Game.Content.Bus;
using Busline.Game.Content.Ui;
using Busline.Game.Driving;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// Lays out the menu scene "main" and wires every reference of the menu controller <see cref="main"/>, as the
/// scene editor would: the showroom set with its bus and camera, the menu's sounds, and one canvas holding the
/// menu screen (main menu, settings, time of day, showroom, ads, modes, the four level panels, loading, notices,
/// quit question) under <c>Main_Menu</c>, hidden as built, and the three profile screens over it, the company
/// screen shown first.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "main";

    /// <summary>The scene's build index.</summary>
    public const int BuildIndex = 2;

    /// <summary>Builds the scene into the world (called by the world's scene load).</summary>
    public static void Build(World world)
    {
        var showroom = ShowroomBuilder.Build(world);

        var controller = new GameObject(world, "MenuController");
        var ctl = controller.AddComponent<main>();
        ctl.click_sound = Sound(controller, "click_sound", SoundClips.Click);
        ctl.mainmenu_sound = Sound(controller, "mainmenu_sound", SoundClips.Music);
        // The menu's pieces in turn, at the player's music volume (the music slider moves it as it goes).
        ctl.mainmenu_sound.Group = AudioGroup.Music;
        ctl.mainmenu_sound.Volume = SoundSettings.Music;
        controller.AddComponent<MenuMusic>().Source = ctl.mainmenu_sound;
        ctl.purchas_sound = Sound(controller, "purchas_sound", SoundClips.Coin);
        ctl.enoughcash_sound = Sound(controller, "enoughcash_sound", SoundClips.Warning);

        ctl.Dayskybox = showroom.Day;
        ctl.Nightskybox = showroom.Night;
        ctl.directlight = showroom.Sun;
        ctl.showcam = showroom.Camera;
        ctl.Bus = showroom.Bus;
        ctl.positioncube = showroom.Marker;
        ctl.busmaterial = BusMaterials.Body;
        ctl.t1 = BusMaterials.Livery(1);
        ctl.t2 = BusMaterials.Livery(2);
        ctl.t3 = BusMaterials.Livery(3);
        ctl.t4 = BusMaterials.Livery(4);
        ctl.t5 = BusMaterials.Livery(5);
        ctl.taffic_count = 0;

        var canvas = UiKit.Canvas(world, "MenuCanvas", 0);
        var menu = UiKit.Fill(canvas, "Main_Menu");
        ctl.Main_Menu = menu;
        // The level's controls card, called up from the main menu (or with F1) rather than opening by itself.
        var card = ControlsCardBuilder.Build(world, canvas.AddComponent<KeyCaps>(), ControlsCardBuilder.MenuMouseLine);
        card.OpensAtStart = false;
        MenuPanels.MainMenu(menu, ctl, card.Open);
        var controls = Controls.ControlsScreenBuilder.Build(world);
        MenuPanels.Settings(menu, ctl, ctl.mainmenu_sound, controls.Open);
        MenuPanels.DayNight(menu, ctl);
        ShowroomPanel.Build(menu, ctl, showroom.Camera);
        showroom.Turntable.Panel = ctl.busslection_panel;
        MenuPanels.Ads(menu, ctl);
        LevelPanels.ModePanel(menu, ctl);
        ctl.Shortlevel_panel = LevelPanels.LevelPanel<Shortlevellock>(menu, "Shortlevel_panel", "CITY ROUTES", 1,
            [ctl.slevel_1, ctl.slevel_2, ctl.slevel_3, ctl.slevel_4, ctl.slevel_5, ctl.slevel_6, ctl.slevel_7, ctl.slevel_8, ctl.slevel_9, ctl.slevel_10],
            ctl.shortleveltomod, ctl.click_sound);
        ctl.Longlevel_panel = LevelPanels.LevelPanel<longlevellock>(menu, "Longlevel_panel", "HIGHWAY", 2,
            [ctl.Llevel_1, ctl.Llevel_2, ctl.Llevel_3, ctl.Llevel_4, ctl.Llevel_5, ctl.Llevel_6, ctl.Llevel_7, ctl.Llevel_8, ctl.Llevel_9, ctl.Llevel_10],
            ctl.longleveltomod, ctl.click_sound);
        // The parking and traffic-rule panels have no back handler of their own: the scene wires their backs.
        ctl.parking_level_panel = LevelPanels.LevelPanel<parking_level_lock>(menu, "parking_level_panel", "PARKING", 3,
            [ctl.parking_Level_1, ctl.parking_Level_2, ctl.parking_Level_3, ctl.parking_Level_4, ctl.parking_Level_5,
             ctl.parking_Level_6, ctl.parking_Level_7, ctl.parking_Level_8, ctl.parking_Level_9, ctl.parking_Level_10],
            () => BackToModes(ctl, ctl.parking_level_panel), ctl.click_sound);
        ctl.Traffic_Rules_Panel = LevelPanels.LevelPanel<Traffic_Rules_Level_Lock>(menu, "Traffic_Rules_Panel", "TRAFFIC RULES", 4,
            [ctl.Tlevel_1, ctl.Tlevel_2, ctl.Tlevel_3, ctl.Tlevel_4, ctl.Tlevel_5],
            () => BackToModes(ctl, ctl.Traffic_Rules_Panel), ctl.click_sound);
        MenuPanels.CoinBar(menu, ctl);
        MenuPanels.Exit(menu, ctl);
        LevelPanels.Loading(menu, ctl);
        ctl.Advertisment_panel = MenuUi.AdNotice(menu, "Advertisment_panel");
        // The menu's own ad placement, with a notice of its own so its timing never collides with the rewarded one.
        var placements = new GameObject(world, "callAds").AddComponent<callAds>();
        placements.Advertisment_panel = MenuUi.AdNotice(menu, "callAds_notice");
        // The menu screen waits behind the profile screens until the profile is made.
        menu.SetActive(false);

        ProfilePanels.Build(canvas, ctl, () => ctl.click_sound?.Play());
    }

    private static void BackToModes(main ctl, GameObject? panel)
    {
        ctl.click_sound?.Play();
        panel?.SetActive(false);
        ctl.mod_panel?.SetActive(true);
    }

    private static AudioSource Sound(GameObject parent, string name, string clip, bool loop = false)
    {
        var source = new GameObject(parent.World, name, parent).AddComponent<AudioSource>();
        source.Clip = SoundClips.Named(clip);
        source.Loop = loop;
        source.PlayOnAwake = loop;
        return source;
    }
}

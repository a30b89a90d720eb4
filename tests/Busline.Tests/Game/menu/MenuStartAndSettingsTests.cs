/*
 * Checks what the menu shows when it starts from given saved values, and how its settings, sound,
 * traffic, throttle, links and exit controls change them. Values are planted in the callback of
 * MenuFixture.Open, which runs before the menu's start code reads them. Handlers store their value
 * and apply it at once, but the quality marks, the sound icon and the coin text are redrawn by the
 * frame, so those checks need a frame in between.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class MenuStartAndSettingsTests
{
    [Fact]
    public void A_fresh_install_opens_on_the_company_screen_with_medium_quality_sound_on_and_the_scene_defaults()
    {
        var f = MenuFixture.Open(profileMade: false);
        var m = f.Menu;
        // Profile not made: the panels stay as laid out, the company screen first and the menu behind it hidden.
        Assert.True(m.company!.ActiveSelf);
        Assert.False(m.Flag_Panel!.ActiveSelf);
        Assert.False(m.Player_profile_Panel!.ActiveSelf);
        Assert.False(m.Main_Menu!.ActiveSelf);

        // With no "quality" saved the key reads as 0, which stands for medium and maps to engine
        // level 1.
        Assert.Equal(1, Quality.Level);
        Assert.Equal((false, true, false), (m.quality_setlowimg!.ActiveSelf, m.qualityset_mediumimg!.ActiveSelf, m.quality_sethighimg!.ActiveSelf));
        Assert.Equal(1f, AudioListener.Volume);
        // s2 is the icon for sound on and s1 the one for sound off.
        Assert.Equal(m.s2, m.IMG!.Sprite);
        // "slider" absent: the marks stay as the scene has them (pedals, the driving screen's default).
        Assert.Equal((true, false), (m.Padel_img!.ActiveSelf, m.Slider_img!.ActiveSelf));
        Assert.True(m.Arroww!.ActiveSelf);
        Assert.Equal(1, m.busno);
        Assert.Equal(1, Time.Scale);
        Assert.Equal("0", m.coinstext!.Value);
        Assert.True(m.mainmenu_sound!.IsPlaying);
    }

    [Fact]
    public void The_menu_start_zeroes_the_selection_but_keeps_traffic_and_time_of_day()
    {
        GameStatics.ResetAll();
        // Every selection gets a value other than zero, so the zeros below can only come from the
        // menu's start. traffic and skybox are set too, to show that they are left alone.
        var f = MenuFixture.Open(() =>
        {
            main.modno = 3;
            main.parking_Levelno = 7;
            main.shortlevelno = 2;
            main.Traffic_Rule_LevelNo = 4;
            main.longlevelno = 9;
            main.traffic = 1;
            main.skybox = 2;
        });
        Assert.Equal((0, 0, 0, 0, 0), (main.modno, main.shortlevelno, main.longlevelno, main.parking_Levelno, main.Traffic_Rule_LevelNo));
        Assert.Equal((1, 2), (main.traffic, main.skybox));
        // The profile counts as made unless a test says otherwise, so the company screen is
        // skipped here.
        Assert.True(f.Menu.Main_Menu!.ActiveSelf);
        Assert.False(f.Menu.company!.ActiveSelf);
    }

    [Fact]
    public void A_quality_outside_its_values_changes_neither_the_level_nor_the_marks_on_any_frame()
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("quality", 7));
        var m = f.Menu;
        Assert.Equal(Quality.MaxLevel, Quality.Level); // the engine's own start value, untouched
        // The marks come from the scene's layout, so medium is lit although the engine stands at
        // its maximum level.
        Assert.Equal((false, true, false), (m.quality_setlowimg!.ActiveSelf, m.qualityset_mediumimg!.ActiveSelf, m.quality_sethighimg!.ActiveSelf));
        // The marks are refreshed while the menu runs, so a bad value has to be ignored on later
        // frames as well as at the start.
        f.W.Frames(30);
        Assert.Equal(Quality.MaxLevel, Quality.Level);
        Assert.True(m.qualityset_mediumimg.ActiveSelf);

        // The handlers store the odd encoding (medium is 0) and the frame shows the mark.
        m.lowqualitysetting();
        // The saved number and the engine level differ: low is saved as 1 for level 0, medium as 0
        // for level 1, and high as 2 for level 2.
        Assert.Equal((1, 0), (Prefs.GetInt("quality"), Quality.Level));
        f.W.Frame();
        Assert.Equal((true, false, false), (m.quality_setlowimg.ActiveSelf, m.qualityset_mediumimg.ActiveSelf, m.quality_sethighimg.ActiveSelf));
        m.highqualitysetting();
        f.W.Frame();
        Assert.Equal((2, 2, true), (Prefs.GetInt("quality"), Quality.Level, m.quality_sethighimg.ActiveSelf));
        m.medqualitysetting();
        f.W.Frame();
        Assert.Equal((0, 1, true, false), (Prefs.GetInt("quality"), Quality.Level, m.qualityset_mediumimg.ActiveSelf, m.quality_sethighimg.ActiveSelf));
    }

    [Fact]
    public void A_muted_menu_starts_silent_and_the_sound_switch_turns_it_on_with_the_icon_from_the_next_frame()
    {
        // In "mainsound" 1 means muted and 0 means on, so a missing key starts with sound.
        var f = MenuFixture.Open(() => Prefs.SetInt("mainsound", 1));
        var m = f.Menu;
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(m.s1, m.IMG!.Sprite);

        f.Click("mainmenu_panel/SettingsButton");
        m.sounddcontrol();
        Assert.Equal((0, 1f), (Prefs.GetInt("mainsound"), AudioListener.Volume));
        // The icon still shows muted here although the volume is already 1, because only the frame
        // below swaps it.
        Assert.Equal(m.s1, m.IMG.Sprite);
        f.W.Frame();
        Assert.Equal(m.s2, m.IMG.Sprite);
        // The switch on the settings card does the same.
        f.Click("settings_panel/Card/Sound/SoundButton");
        Assert.Equal((1, 0f, m.s1), (Prefs.GetInt("mainsound"), AudioListener.Volume, m.IMG.Sprite));

        // Any other stored value changes nothing.
        Prefs.SetInt("mainsound", 4);
        // The switch acts on 0 and 1 only, so with 4 stored both the key and the volume stay as
        // they were.
        m.sounddcontrol();
        Assert.Equal((4, 0f), (Prefs.GetInt("mainsound"), AudioListener.Volume));
    }

    [Fact]
    public void Back_from_a_level_without_traffic_the_switch_shows_off_and_one_press_turns_traffic_on()
    {
        var f = MenuFixture.Open(() =>
        {
            main.traffic = 1;
            game.gameplay_traffic_check = 1;
        });
        var m = f.Menu;
        // The traffic value is inverted: 1 means no traffic, and the switch takes it over with the
        // off icon.
        Assert.Equal((1, m.Toffimg), (m.taffic_count, m.img_setting!.Sprite));

        int clicks = f.Clicks;
        f.Click("mainmenu_panel/SettingsButton");
        f.Click("settings_panel/Card/Traffic/TrafficButton");
        Assert.Equal((0, 0, m.Tonimg), (main.traffic, m.taffic_count, m.img_setting.Sprite));
        // Opening the settings and pressing the switch make one click each.
        Assert.Equal(clicks + 2, f.Clicks);
        m.traffionoff();
        Assert.Equal((1, 1, m.Toffimg), (main.traffic, m.taffic_count, m.img_setting.Sprite));
    }

    /// <summary>
    /// Only 2 selects the slider. 0, 1 and an unknown 9 all leave the pedals marked.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(9, true, false)]
    public void The_throttle_marks_follow_the_saved_choice_and_the_two_buttons(int saved, bool pedals, bool slider)
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("slider", saved));
        var m = f.Menu;
        Assert.Equal((pedals, slider), (m.Padel_img!.ActiveSelf, m.Slider_img!.ActiveSelf));
        f.Click("mainmenu_panel/SettingsButton");
        f.Click("settings_panel/Card/Throttle/Slider");
        // Both buttons are pressed from every starting value, so each must write its own number (2
        // for the slider, 1 for the pedals) and set both marks.
        Assert.Equal((2, false, true), (Prefs.GetInt("slider"), m.Padel_img.ActiveSelf, m.Slider_img.ActiveSelf));
        f.Click("settings_panel/Card/Throttle/Pedals");
        Assert.Equal((1, true, false), (Prefs.GetInt("slider"), m.Padel_img.ActiveSelf, m.Slider_img.ActiveSelf));
    }

    [Fact]
    public void Opening_the_settings_once_hides_the_hint_arrow_on_every_later_visit()
    {
        var f = MenuFixture.Open();
        Assert.True(f.Menu.Arroww!.ActiveSelf);
        f.Click("mainmenu_panel/SettingsButton");
        // The visit is recorded in Prefs as soon as the settings open, which is what lets it
        // outlive the menu scene.
        Assert.Equal(1, Prefs.GetInt("Arrow"));
        Assert.False(f.Menu.Arroww.ActiveSelf);

        f.World.LoadSceneNow("main");
        f.W.Frame();
        // Loading the scene builds a new menu, so the component is looked up again; f.Menu still
        // refers to the old one.
        var again = f.World.FindFirst<main>()!;
        Assert.False(again.Arroww!.ActiveSelf);
    }

    [Fact]
    public void The_coin_text_shows_the_balance_on_the_next_frame_and_the_volume_slider_sets_the_music_volume()
    {
        var f = MenuFixture.Open(() => Prefs.SetInt("coins", 1234));
        Assert.Equal("1234", f.Menu.coinstext!.Value);
        Prefs.SetInt("coins", -50);
        f.W.Frame();
        // The balance is printed as stored, with no floor at zero.
        Assert.Equal("-50", f.Menu.coinstext.Value);

        f.Click("mainmenu_panel/SettingsButton");
        var slider = f.Get("settings_panel/Card/Volume/VolumeSlider").GetComponent<Slider>()!;
        // Setting Value is enough to move the music volume, with no frame in between.
        slider.Value = 0.25f;
        Assert.Equal(0.25f, f.Menu.mainmenu_sound!.Volume, 3);
        slider.Value = 0.8f;
        // Calling the handler directly must agree with the slider's current value. The search
        // includes inactive objects, so it does not depend on which panel is open.
        f.World.FindFirst<Volumeslider>(includeInactive: true)!.ChangeVolume();
        Assert.Equal(0.8f, f.Menu.mainmenu_sound.Volume, 3);
    }

    [Fact]
    public void The_web_links_open_their_pages_and_the_exit_panel_quits()
    {
        var f = MenuFixture.Open();
        var opened = new List<string>();
        // The opener is replaced by the list's Add, so the addresses are recorded in order and no
        // browser starts.
        App.UrlOpener = opened.Add;
        f.Menu.PrivecyPolicy();
        f.Menu.RateUs();
        Assert.Equal([f.Menu.privacyPolicyUrl, "https://play.google.com/store/apps/details?id=com.busline.game"], opened);

        f.Click("mainmenu_panel/ExitButton");
        Assert.True(f.Menu.exit_panel!.ActiveSelf);
        // Opening the exit panel only asks the question; the quit request must wait for the button
        // on its card.
        Assert.False(App.QuitRequested);
        UiDriver.Click(f.World, "MenuCanvas/Main_Menu/exit_panel/Card/QuitButton");
        Assert.True(App.QuitRequested);
    }
}

/*
 * Builds the menu's home screens in code and keeps no state beyond two shared switch pictures. A
 * public method creates its objects under the given root, binds buttons to the menu controller's
 * handlers, and stores in the controller the panels, labels, images and marks that have to change
 * later. Control then runs through those handlers and fields, so a screen must be built before the
 * controller works with its fields. The driving card and the controls screen are opened through
 * actions the caller passes in, and the volume and mono settings work through components of their
 * own. Private helpers lay out the repeated volume rows, time cards and ad rows.
 */
using System.Numerics;
using Busline.Game.Ads;
using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// The menu's home screens: the main menu (title, play, settings with its hint arrow, free coins, exit), the coin
/// balance bar, the settings card, the quit question, the time-of-day choice and the ads panel. Buttons are bound
/// to the menu controller's handlers.
/// </summary>
internal static class MenuPanels
{
    /// <summary>
    /// The sound, traffic and mono switches share these two pictures. They are read once, when this
    /// class is first used, so the menu pictures have to be obtainable by then.
    /// </summary>
    public static readonly Sprite SwitchOn = MenuPictures.SwitchOn, SwitchOff = MenuPictures.SwitchOff;

    /// <summary>The main menu panel, shown as the menu opens.</summary>
    /// <summary>The main menu; its How to drive button calls <paramref name="openCard"/>.</summary>
    public static void MainMenu(GameObject root, main ctl, Action openCard)
    {
        var panel = MenuUi.Screen(root, "mainmenu_panel", active: true);
        // The controller gets the whole panel, so switching this one object on or off takes the
        // logo, buttons and hint with it.
        ctl.mainmenu_panel = panel;
        // A shade fading out to the right keeps the column readable over the plaza.
        var shade = UiKit.Group(panel, "Shade", Anchor.Left, new Vector2(-200, 0), new Vector2(900, 1400)).AddComponent<Image>();
        shade.Sprite = MenuPictures.SideShade;
        // The shade is far larger than the button column, so it is kept from taking presses over
        // all that area.
        shade.RaycastTarget = false;

        // Offsets run right and down from the anchor, so things tied to a bottom or right edge use
        // negative numbers to move inward.
        var logo = UiKit.Group(panel, "Logo", Anchor.TopLeft, new Vector2(56, 40), new Vector2(420, 120));
        UiKit.Icon(logo, "Icon", Sprite.Icon("icon.bus"), Anchor.Left, new Vector2(0, -8), new Vector2(84, 84), UiKit.Gold);
        // The name starts at 96, which is the icon's width of 84 plus a gap of 12.
        UiKit.Label(logo, "Name", "BUSLINE", 60, Anchor.Left, new Vector2(96, -16), new Vector2(320, 70), align: TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(logo, "Tagline", "City bus driver", 22, Anchor.Left, new Vector2(100, 34), new Vector2(320, 30), UiKit.Gold, TextAnchor.MiddleLeft, true);

        // The column is placed by hand: PLAY covers 200 to 288, and the four lower buttons are 66
        // high, 86 apart, from 312 to 570. The last one ends at 636, so a further button would
        // start at 656.
        var play = UiKit.TextButton(panel, "PlayButton", "PLAY", UiKit.Go, Anchor.TopLeft, new Vector2(60, 200), new Vector2(360, 88), "icon.play", 34);
        play.IsConfirmButton = true;
        UiKit.Bind(play, ctl.Play);
        var settings = UiKit.TextButton(panel, "SettingsButton", "SETTINGS", UiKit.Accent, Anchor.TopLeft, new Vector2(60, 312), new Vector2(360, 66), "icon.settings", 24);
        UiKit.Bind(settings, ctl.maintosettings);
        // The amount on the button comes from the payout constant, as does the text of the ads
        // panel's video row, so a changed payout shows in both places. Both buttons also call the
        // same handler.
        var coins = UiKit.TextButton(panel, "FreeCoinsButton", "FREE COINS +" + RewardPayout.MenuCoins, UiKit.Gold, Anchor.TopLeft, new Vector2(60, 398), new Vector2(360, 66), "icon.coin", 24);
        UiKit.Bind(coins, ctl.rewrd);
        var howTo = UiKit.TextButton(panel, "HowToDriveButton", "HOW TO DRIVE", UiKit.Neutral, Anchor.TopLeft, new Vector2(60, 484), new Vector2(360, 66), "icon.steer.wheel", 24);
        // The card is not the controller's, so its opener comes from the caller and is added
        // straight to the click event.
        howTo.OnClick.AddListener(openCard);
        var exit = UiKit.TextButton(panel, "ExitButton", "EXIT", UiKit.Neutral, Anchor.TopLeft, new Vector2(60, 570), new Vector2(360, 66), "icon.close", 24);
        exit.IsBackButton = true;
        UiKit.Bind(exit, ctl.maintoexit);

        // The hint that points at the settings until they have been opened once.
        var arrow = UiKit.Group(panel, "Arroww", Anchor.TopLeft, new Vector2(432, 318), new Vector2(190, 54));
        UiKit.Icon(arrow, "Arrow", Sprite.Icon("icon.arrow.left"), Anchor.Left, Vector2.Zero, new Vector2(46, 46), UiKit.Gold);
        // Straight over the plaza and its sky: outlined to read over either.
        UiKit.Label(arrow, "Text", "Set up here!", 20, Anchor.Left, new Vector2(50, 0), new Vector2(140, 40), UiKit.Gold, TextAnchor.MiddleLeft, true)
            .OutlineColor = UiKit.LabelOutline;
        // The hint's place depends on the settings button: x 432 is the button's 60 + 360 plus a
        // gap of 12, and its middle, 318 + 27 = 345, equals the button's 312 + 33. Move the two
        // together.
        ctl.Arroww = arrow;

        UiKit.Label(panel, "Version", "v" + App.Version, 15, Anchor.BottomRight, new Vector2(-16, -10), new Vector2(120, 22), MenuUi.Dim, TextAnchor.MiddleRight);
    }

    /// <summary>The coin balance at the top right, over every menu screen.</summary>
    public static void CoinBar(GameObject root, main ctl)
    {
        var pill = UiKit.Panel(root, "CoinBar", Anchor.TopRight, new Vector2(-24, 24), new Vector2(210, 54), UiKit.PanelColor, 27);
        // The bar lies over the menu screens, so it must let presses through to whatever is under
        // it.
        pill.RaycastTarget = false;
        UiKit.Icon(pill.GameObject, "Coin", Sprite.Icon("icon.coin"), Anchor.Left, new Vector2(10, 0), new Vector2(38, 38), UiKit.Gold);
        // The label reads 0 until the balance is written to it through the controller's field;
        // nothing here looks the balance up.
        ctl.coinstext = UiKit.Label(pill.GameObject, "coinstext", "0", 28, Anchor.Right, new Vector2(-20, 0), new Vector2(140, 44), UiKit.Gold, TextAnchor.MiddleRight, true);
    }

    /// <summary>The settings card; its Controls button calls <paramref name="openControls"/>.</summary>
    public static void Settings(GameObject root, main ctl, AudioSource music, Action openControls)
    {
        var panel = MenuUi.Screen(root, "settings_panel", new Color(0, 0, 0, 0.45f));
        ctl.settings_panel = panel;
        // Rows sit 60 apart from 78 to 498, and the bottom buttons begin at 650 - 36 - 58 = 556. A
        // ninth row at 558 would run into them, so a new row needs a taller card.
        var card = MenuUi.Card(panel, "Card", new Vector2(0, 6), new Vector2(760, 650), UiKit.Accent);
        UiKit.Label(card, "Title", "SETTINGS", 36, Anchor.Top, new Vector2(0, 22), new Vector2(600, 46), bold: true);
        var back = MenuUi.Back(panel);
        UiKit.Bind(back, ctl.settingstomain);

        var quality = MenuUi.Row(card, "Quality", "icon.star", "Graphics", 78);
        // Offsets count from the row's right edge: HIGH covers 10 to 142, MEDIUM 156 to 296 and
        // LOW 300 to 432. A wider button needs its neighbours moved as well.
        var (low, lowMark) = MenuUi.Option(quality, "Low", "LOW", Anchor.Right, new Vector2(-300, 0), new Vector2(132, 48));
        var (med, medMark) = MenuUi.Option(quality, "Medium", "MEDIUM", Anchor.Right, new Vector2(-156, 0), new Vector2(140, 48));
        var (high, highMark) = MenuUi.Option(quality, "High", "HIGH", Anchor.Right, new Vector2(-10, 0), new Vector2(132, 48));
        UiKit.Bind(low, ctl.lowqualitysetting);
        UiKit.Bind(med, ctl.medqualitysetting);
        UiKit.Bind(high, ctl.highqualitysetting);
        // As laid out the medium mark shows; the controller corrects the marks every frame.
        lowMark.SetActive(false);
        highMark.SetActive(false);
        // The controller receives the marks and not the buttons, because a choice is shown by
        // turning marks on and off.
        ctl.quality_setlowimg = lowMark;
        ctl.qualityset_mediumimg = medMark;
        ctl.quality_sethighimg = highMark;

        var throttle = MenuUi.Row(card, "Throttle", "icon.pedal.gas", "Throttle", 138);
        var (pedals, pedalMark) = MenuUi.Option(throttle, "Pedals", "PEDALS", Anchor.Right, new Vector2(-156, 0), new Vector2(140, 48));
        var (slider, sliderMark) = MenuUi.Option(throttle, "Slider", "SLIDER", Anchor.Right, new Vector2(-10, 0), new Vector2(140, 48));
        UiKit.Bind(pedals, ctl.ButtonSet);
        UiKit.Bind(slider, ctl.SliderSet);
        // Pedals are the driving screen's own default, so their mark shows until a choice is saved.
        sliderMark.SetActive(false);
        ctl.Padel_img = pedalMark;
        ctl.Slider_img = sliderMark;

        // A row's place comes from its last argument and not from the order of the code: this one,
        // at 258, appears below the traffic row built after it at 198.
        var sound = MenuUi.Row(card, "Sound", "icon.sound.on", "Menu sound", 258);
        // The switch is drawn as on here without reading a saved choice. The controller gets the
        // image and both pictures, so it can change what is shown without rebuilding the row.
        var (soundButton, soundImage) = MenuUi.Switch(sound, "SoundButton", Anchor.Right, new Vector2(-30, 0), SwitchOn);
        UiKit.Bind(soundButton, ctl.sounddcontrol);
        ctl.IMG = soundImage;
        ctl.s1 = SwitchOff;
        ctl.s2 = SwitchOn;

        var trafficRow = MenuUi.Row(card, "Traffic", "icon.bus", "Road traffic", 198);
        var (trafficButton, trafficImage) = MenuUi.Switch(trafficRow, "TrafficButton", Anchor.Right, new Vector2(-30, 0), SwitchOn);
        UiKit.Bind(trafficButton, ctl.traffionoff);
        ctl.img_setting = trafficImage;
        ctl.Tonimg = SwitchOn;
        ctl.Toffimg = SwitchOff;

        // The player's volumes, saved: master over everything, the music (the menu's own music slider, which
        // moves the music as it goes), the effects, and mono output.
        VolumeSlider(card, "MasterVolume", "Master volume", 318, VolumeSetting.Kind.Master);
        var bar = VolumeSlider(card, "Volume", "Music volume", 378, VolumeSetting.Kind.Music);
        // The music track carries two components: the volume setting every such row has, and this
        // one, which ties the same slider to the menu's music source. The slider already holds the
        // saved volume when this is added.
        var vs = bar.GameObject.AddComponent<Volumeslider>();
        vs.volumeSlider = bar;
        vs.audioSource = music;
        VolumeSlider(card, "EffectsVolume", "Effects volume", 438, VolumeSetting.Kind.Effects);
        var mono = MenuUi.Row(card, "Mono", "icon.sound.on", "Mono sound", 498);
        var (monoButton, monoImage) = MenuUi.Switch(mono, "MonoButton", Anchor.Right, new Vector2(-30, 0), SwitchOff);
        var monoSetting = monoButton.GameObject.AddComponent<VolumeSetting>();
        monoSetting.Setting = VolumeSetting.Kind.Mono;
        monoSetting.SwitchImage = monoImage;
        monoSetting.On = SwitchOn;
        monoSetting.Off = SwitchOff;
        // Comes after the kind, the image and both pictures are set, since showing the state
        // depends on them. It replaces the off picture the switch was built with.
        monoSetting.ShowSwitch();
        // Mono goes to its own setting component, unlike the sound and traffic switches, which
        // call the controller.
        monoButton.OnClick.AddListener(monoSetting.ToggleMono);

        // The three buttons are 220, 236 and 220 wide with centres 236 apart, which leaves gaps of
        // 236 - 110 - 118 = 8. Together they span 692 of the card's 760, so longer captions have
        // little room.
        var controls = UiKit.TextButton(card, "ControlsButton", "CONTROLS", UiKit.Accent, Anchor.Bottom, new Vector2(-236, -36), new Vector2(220, 58), "icon.steer.wheel", 19);
        controls.OnClick.AddListener(openControls);
        var privacy = UiKit.TextButton(card, "PrivacyButton", "PRIVACY POLICY", UiKit.Neutral, Anchor.Bottom, new Vector2(0, -36), new Vector2(236, 58), "icon.lock", 19);
        UiKit.Bind(privacy, ctl.PrivecyPolicy);
        var rate = UiKit.TextButton(card, "RateButton", "RATE US", UiKit.Gold, Anchor.Bottom, new Vector2(236, -36), new Vector2(220, 58), "icon.star", 19);
        UiKit.Bind(rate, ctl.RateUs);
    }

    // A row with a volume slider that shows and saves one of the player's volumes.
    private static Slider VolumeSlider(GameObject card, string name, string label, float y, VolumeSetting.Kind kind)
    {
        var row = MenuUi.Row(card, name, "icon.sound.on", label, y);
        var track = UiKit.Panel(row, "VolumeSlider", Anchor.Right, new Vector2(-30, 0), new Vector2(300, 12), new Color(1, 1, 1, 0.22f), 6);
        var bar = track.GameObject.AddComponent<Slider>();
        // The fill starts with no width; the slider sizes it from its value once it is given as
        // the fill rectangle below.
        var fill = UiKit.Panel(track.GameObject, "Fill", Anchor.Left, Vector2.Zero, new Vector2(0, 12), UiKit.Accent, 6);
        var knob = UiKit.Panel(track.GameObject, "Handle", Anchor.Center, Vector2.Zero, new Vector2(28, 28), Color.White, 14);
        // With the fill and knob out of the way, a press lands on the track, the object that holds
        // the slider.
        fill.RaycastTarget = false;
        knob.RaycastTarget = false;
        // The range is set before the saved value goes in, so that the value is placed on a scale
        // of 0 to 1.
        bar.MinValue = 0;
        bar.MaxValue = 1;
        bar.FillRect = RectTransform.Of(fill.GameObject);
        bar.HandleRect = RectTransform.Of(knob.GameObject);
        var setting = track.GameObject.AddComponent<VolumeSetting>();
        setting.Setting = kind;
        setting.Slider = bar;
        // The kind must be set by now, because it decides which volume is read. Setting the value
        // without notice keeps the slider's listeners from treating this first display as a change
        // by the player.
        bar.SetValueWithoutNotify(setting.Value);
        return bar;
    }

    /// <summary>The quit question.</summary>
    public static void Exit(GameObject root, main ctl)
    {
        var (screen, card) = UiKit.Dialog(root, "exit_panel", new Vector2(480, 260));
        UiKit.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(444, 6), UiKit.Danger, 3).RaycastTarget = false;
        UiKit.Label(card, "Title", "Leave Busline?", 34, Anchor.Top, new Vector2(0, 30), new Vector2(440, 46), bold: true);
        UiKit.Label(card, "Text", "Your coins and progress are saved.", 19, Anchor.Top, new Vector2(0, 86), new Vector2(440, 28), MenuUi.Dim);
        var stay = UiKit.TextButton(card, "StayButton", "STAY", UiKit.Go, Anchor.Bottom, new Vector2(-110, -30), new Vector2(190, 58), "icon.arrow.left");
        // The back mark is on STAY and not on QUIT, so going back leaves the question instead of
        // the game.
        stay.IsBackButton = true;
        UiKit.Bind(stay, ctl.exittomain);
        var quit = UiKit.TextButton(card, "QuitButton", "QUIT", UiKit.Danger, Anchor.Bottom, new Vector2(110, -30), new Vector2(190, 58), "icon.close");
        UiKit.Bind(quit, ctl.gameoff);
        // The dialog is hidden once it is filled, and the controller gets the outer screen and not
        // the card, so showing or hiding it covers the whole dialog.
        screen.SetActive(false);
        ctl.exit_panel = screen;
    }

    /// <summary>The time-of-day choice: two picture cards.</summary>
    public static void DayNight(GameObject root, main ctl)
    {
        var panel = MenuUi.Screen(root, "daynnight_panel", new Color(0.02f, 0.04f, 0.08f, 0.55f));
        ctl.daynnight_panel = panel;
        MenuUi.Title(panel, "WHEN DO YOU DRIVE?", "Pick the time of day for your shift");
        UiKit.Bind(MenuUi.Back(panel), ctl.daynighttomain);
        // The cards are 420 wide and centred 230 to either side, so their inner edges are 20 from
        // the middle and the gap is 40. The choice itself is carried only by which handler a card
        // is bound to.
        var day = TimeCard(panel, "DayButton", "DAY", "Sunny streets, busy stops", MenuPictures.Day, -230, UiKit.Gold);
        UiKit.Bind(day, ctl.daytobusslection);
        var night = TimeCard(panel, "NightButton", "NIGHT", "City lights and quiet roads", MenuPictures.Night, 230, UiKit.Accent);
        UiKit.Bind(night, ctl.nighttobusslection);
    }

    /// <summary>
    /// Makes the whole card one button and returns it without a handler; the caller has to bind it,
    /// or a press does nothing.
    /// </summary>
    private static Button TimeCard(GameObject panel, string name, string title, string text, Sprite picture, float x, Color accent)
    {
        var bg = UiKit.Panel(panel, name, Anchor.Center, new Vector2(x, 40), new Vector2(420, 380), MenuUi.CardColor, 24);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        MenuUi.Picture(bg.GameObject, "Picture", picture, Anchor.Top, new Vector2(0, 16), new Vector2(388, 218));
        UiKit.Label(bg.GameObject, "Title", title, 38, Anchor.Top, new Vector2(0, 246), new Vector2(380, 46), accent, bold: true);
        UiKit.Label(bg.GameObject, "Text", text, 19, Anchor.Top, new Vector2(0, 296), new Vector2(380, 26), MenuUi.Dim);
        UiKit.Panel(bg.GameObject, "Go", Anchor.Bottom, new Vector2(0, -14), new Vector2(120, 8), accent, 4).RaycastTarget = false;
        return button;
    }

    /// <summary>The ads panel reached from the showroom: free coins for a video and two interstitial buttons.</summary>
    public static void Ads(GameObject root, main ctl)
    {
        var panel = MenuUi.Screen(root, "Ads_panel", new Color(0, 0, 0, 0.45f));
        ctl.Ads_panel = panel;
        UiKit.Bind(MenuUi.Back(panel), ctl.adstobusslection);
        var card = MenuUi.Card(panel, "Card", new Vector2(0, 10), new Vector2(640, 430), UiKit.Gold);
        UiKit.Label(card, "Title", "FREE COINS", 36, Anchor.Top, new Vector2(0, 22), new Vector2(560, 46), bold: true);
        UiKit.Label(card, "Text", "Short of coins for your next bus? Watch a video.", 19, Anchor.Top, new Vector2(0, 72), new Vector2(580, 28), MenuUi.Dim);
        // Rows are 86 high and start 96 apart, leaving gaps of 10. The last one ends at 314 + 86 =
        // 400 inside a card of 430, so a fourth needs a taller card.
        AdRow(card, "Reward", "icon.coin", "Watch a video", $"+{RewardPayout.MenuCoins} coins when it ends", "WATCH", UiKit.Gold, 122, ctl.rewrd);
        AdRow(card, "Interstitial", "icon.play", "Support the game", "A short ad from our sponsors", "SHOW", UiKit.Accent, 218, ctl.Intercetiall_addd);
        AdRow(card, "Extra", "icon.star", "Bonus ad", "One more, if you like them", "SHOW", UiKit.Neutral, 314, ctl.Intercetiall_Extra);
    }

    /// <summary>
    /// Lays out one offer and binds only its small button at the right; the colour given is used
    /// for both the icon and that button, so they read as a pair.
    /// </summary>
    private static void AdRow(GameObject card, string name, string icon, string title, string text, string action, Color color, float y, Action handler)
    {
        var row = UiKit.Panel(card, name, Anchor.Top, new Vector2(0, y), new Vector2(580, 86), new Color(1, 1, 1, 0.06f), 18).GameObject;
        // Only the panel's object was kept above, so its image is looked up again. The lookup
        // relies on the panel having an image and would throw here without one. Turning its
        // presses off leaves the button as the part to press.
        row.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Icon(row, "Icon", Sprite.Icon(icon), Anchor.Left, new Vector2(18, 0), new Vector2(46, 46), color);
        UiKit.Label(row, "Title", title, 23, Anchor.Left, new Vector2(82, -13), new Vector2(300, 30), align: TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(row, "Text", text, 17, Anchor.Left, new Vector2(82, 16), new Vector2(300, 24), MenuUi.Dim, TextAnchor.MiddleLeft);
        var b = UiKit.TextButton(row, "Button", action, color, Anchor.Right, new Vector2(-16, 0), new Vector2(150, 54), fontSize: 21);
        UiKit.Bind(b, handler);
    }
}

using Busline.Game.Ads;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Menu controller of the scene "main": the panel graph, the settings, level selection with its loading
/// sequence, the showroom and the menu's ad buttons; its class-wide fields carry the player's selection into the
/// driving scene.</summary>
public partial class main : Component
{
    // Declared in this order on purpose: it is the order the saved-state vocabulary lists them in. Each is a view of
    // the run's one selection, which the driving scene reads too.

    /// <summary>Selected short level, 1 to 10; 0 none.</summary>
    public static int shortlevelno
    {
        get => Selection.Current.LevelOf(Selection.City);
        set => Selection.Current.SetLevel(Selection.City, value);
    }

    /// <summary>Selected long level, 1 to 10; 0 none.</summary>
    public static int longlevelno
    {
        get => Selection.Current.LevelOf(Selection.Highway);
        set => Selection.Current.SetLevel(Selection.Highway, value);
    }

    /// <summary>Selected parking level, 1 to 10; 0 none.</summary>
    public static int parking_Levelno
    {
        get => Selection.Current.LevelOf(Selection.Parking);
        set => Selection.Current.SetLevel(Selection.Parking, value);
    }

    /// <summary>Selected traffic-rule level, 1 to 5; 0 none.</summary>
    public static int Traffic_Rule_LevelNo
    {
        get => Selection.Current.LevelOf(Selection.Lesson);
        set => Selection.Current.SetLevel(Selection.Lesson, value);
    }

    /// <summary>Road traffic: 0 on, 1 off.</summary>
    public static int traffic
    {
        get => Selection.Current.Traffic;
        set => Selection.Current.Traffic = value;
    }

    /// <summary>Selected mode: 0 none, 1 short, 2 long, 3 parking, 4 traffic rules.</summary>
    public static int modno
    {
        get => Selection.Current.Mode;
        set => Selection.Current.Mode = value;
    }

    /// <summary>Time of day: 0 not chosen, 1 day, 2 night.</summary>
    public static int skybox
    {
        get => Selection.Current.Sky;
        set => Selection.Current.Sky = value;
    }

    // ---- screens ----
    public GameObject? Main_Menu;
    public GameObject? company;
    public GameObject? Flag_Panel;
    public GameObject? Player_profile_Panel;
    public GameObject? mainmenu_panel;
    public GameObject? settings_panel;
    public GameObject? daynnight_panel;
    public GameObject? busslection_panel;
    public GameObject? Ads_panel;
    public GameObject? mod_panel;
    public GameObject? exit_panel;
    public GameObject? Shortlevel_panel;
    public GameObject? Longlevel_panel;
    public GameObject? parking_level_panel;
    public GameObject? Traffic_Rules_Panel;
    public GameObject? loading_panel;
    public GameObject? Advertisment_panel;

    // ---- settings marks and toggles ----
    public GameObject? Arroww;
    public GameObject? Slider_img;
    public GameObject? Padel_img;
    public GameObject? quality_setlowimg;
    public GameObject? qualityset_mediumimg;
    public GameObject? quality_sethighimg;
    public Image? IMG;
    public Sprite? s1;
    public Sprite? s2;
    public Image? img_setting;
    public Sprite? Tonimg;
    public Sprite? Toffimg;

    /// <summary>Mirror of the traffic button: 0 on, 1 off. The button works as described when it starts at 0.</summary>
    public int taffic_count;

    public Text? coinstext;

    // ---- time of day ----
    public Material? Dayskybox;
    public Material? Nightskybox;
    public GameObject? directlight;

    /// <summary>The follow camera that orbits the showroom bus.</summary>
    public FollowCamera? showcam;

    // ---- sounds ----
    public AudioSource? click_sound;
    public AudioSource? mainmenu_sound;

    /// <summary>The privacy-policy page, opened by <see cref="PrivecyPolicy"/>.</summary>
    public string privacyPolicyUrl = "https://busline.example.com/privacy";

    /// <summary>The app's store page, opened by <see cref="RateUs"/>.</summary>
    public string storeUrl = "https://play.google.com/store/apps/details?id=" + App.Identifier;

    /// <summary>Horizontal orbit of the showroom camera in degrees after a camera reset.</summary>
    public const float ShowroomYaw = 160f;

    /// <summary>Vertical orbit of the showroom camera in degrees after a camera reset.</summary>
    public const float ShowroomPitch = 0.01f;

    /// <summary>The menu start, in its fixed order.</summary>
    protected override void Start()
    {
        Panel_Check();
        TimeHolds.Resume();
        AdManager2024.instance?.ShowBannerLeftAdmob();
        AdManager2024.instance?.ShowBannerRightAdmob();
        if (Prefs.GetInt(PrefKeys.Arrow) == 1) Arroww?.SetActive(false);

        int slider = Prefs.GetInt(PrefKeys.Slider);
        if (slider == 2)
        {
            Slider_img?.SetActive(true);
            Padel_img?.SetActive(false);
        }
        else if (slider == 1)
        {
            Padel_img?.SetActive(true);
            Slider_img?.SetActive(false);
        }

        Selection.Current.ClearLevels();
        busno = 1;
        TimeHolds.Resume();

        int sound = Prefs.GetInt(PrefKeys.MainSound);
        if (sound == 0) AudioListener.Volume = 1;
        else if (sound == 1) AudioListener.Volume = 0;
        // A level left during a stop can have paused the listener on its way out (the objectives card), and the
        // pause outlives the scene load.
        AudioListener.Pause = false;

        // The driving scene echoes the traffic choice; a level played without traffic shows the button off.
        if (Selection.Current.TrafficEcho == 1)
        {
            if (taffic_count == 1)
            {
                taffic_count = 0;
                if (img_setting != null) img_setting.Sprite = Tonimg;
            }
            else if (taffic_count == 0)
            {
                taffic_count = 1;
                if (img_setting != null) img_setting.Sprite = Toffimg;
            }
        }
    }

    /// <summary>Hides the profile screens once the profile has been made and shows the menu in their place.</summary>
    public void Panel_Check()
    {
        if (Prefs.GetInt(PrefKeys.PanelOpened) != 1) return;
        Flag_Panel?.SetActive(false);
        Player_profile_Panel?.SetActive(false);
        company?.SetActive(false);
        Main_Menu?.SetActive(true);
    }

    /// <summary>Every frame: the quality marks, the sound icon, the coin balance and the showroom display.</summary>
    protected override void Update()
    {
        switch (Prefs.GetInt(PrefKeys.Quality))
        {
            case 1:
                Quality.Level = 0;
                ShowOnly(quality_setlowimg);
                break;
            case 0:
                Quality.Level = 1;
                ShowOnly(qualityset_mediumimg);
                break;
            case 2:
                Quality.Level = 2;
                ShowOnly(quality_sethighimg);
                break;
        }

        float volume = AudioListener.Volume;
        if (IMG != null)
        {
            if (volume == 0) IMG.Sprite = s1;
            else if (volume == 1) IMG.Sprite = s2;
        }

        if (coinstext != null) coinstext.Value = Prefs.GetInt(PrefKeys.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture);

        ShowBus();
    }

    private void ShowOnly(GameObject? mark)
    {
        quality_setlowimg?.SetActive(mark == quality_setlowimg);
        qualityset_mediumimg?.SetActive(mark == qualityset_mediumimg);
        quality_sethighimg?.SetActive(mark == quality_sethighimg);
    }

    private void Click() => click_sound?.Play();

    private static void Swap(GameObject? hide, GameObject? show)
    {
        hide?.SetActive(false);
        show?.SetActive(true);
    }
}

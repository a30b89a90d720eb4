using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Level controller of the driving scene, on the player's bus: sets the chosen level up, drives the
/// speedometer and carries the handlers of the driver's buttons and the level flow.</summary>
public partial class game : Component
{
    /// <summary>Copy of the traffic choice taken at set-up: 0 traffic on, 1 off. A view of the run's selection.</summary>
    public static int gameplay_traffic_check
    {
        get => Selection.Current.TrafficEcho;
        set => Selection.Current.TrafficEcho = value;
    }

    /// <summary>Reward the next rewarded video grants: 1 skip the level, 2 double coins, 3 menu coins. Never
    /// cleared. A view of the run's selection.</summary>
    public static int skip_level_No
    {
        get => Selection.Current.Reward;
        set => Selection.Current.Reward = value;
    }

    /// <summary>Preference key of the rate-us dismissal.</summary>
    public const string PanelPrefKey = "PanelState";

    // ---- level content ----
    public GameObject? Main_city;
    public GameObject? slevel_1, slevel_2, slevel_3, slevel_4, slevel_5, slevel_6, slevel_7, slevel_8, slevel_9, slevel_10;
    public GameObject? longlevel_1, longlevel_2, longlevel_3, longlevel_4, longlevel_5, longlevel_6, longlevel_7, longlevel_8, longlevel_9, longlevel_10;
    public GameObject? parking_1, parking_2, parking_3, parking_4, parking_5, parking_6, parking_7, parking_8, parking_9, parking_10;
    public GameObject? Traffic_Level_1, Traffic_Level_2, Traffic_Level_3, Traffic_Level_4, Traffic_Level_5;
    public GameObject? parking_city;
    public GameObject? chance_img;
    public GameObject? MiniMap;
    public GameObject? traffic;

    // ---- objective scripts (and the two lesson components on the bus that set-up enables) ----
    public Component? shortcheck;
    public Component? longcheck;

    /// <summary>The parking-attempts component on the bus, enabled in parking levels.</summary>
    public Component? parkingAttempts;

    /// <summary>The speed-limit lesson component on the bus, enabled in traffic-rule lesson 5.</summary>
    public Component? speedLimit;

    // ---- sky and view ----
    public Material? Dayskybox;
    public Material? Nightskybox;
    public GameObject? Dirlight;
    public Camera? rc_cam_far;
    public Camera? in_cam_far;

    // ---- lamp materials (glow is the emission keyword) ----
    public Material? headlightmat;
    public Material? Left_mat;
    public Material? Rightmat;
    public Material? backlightmat;

    // ---- control style ----
    public GameObject? Sliderbtn;
    public GameObject? Racebutton;

    // ---- sound button ----
    /// <summary>The sound button's image (<see cref="s11"/> on, <see cref="s22"/> muted). Not the gear display's
    /// <see cref="img"/>: the two handlers' names differ only by case.</summary>
    public Image? IMG;
    public Sprite? s11;
    public Sprite? s22;

    // ---- rate-us ----
    public GameObject? Rateus_Panel;

    /// <summary>The app's store page, opened by <see cref="RateUs"/>.</summary>
    public string storeUrl = "https://play.google.com/store/apps/details?id=" + App.Identifier;

    // ---- speedometer ----
    public Image? meater;

    // ---- stops and doors ----
    public int door_num;
    public int door_count;
    public Button? door_btn;
    public Animator? door1_animation;
    public GameObject? door_arrow;
    public GameObject? inpassenger;
    public GameObject? new_pessanger;
    public GameObject? passengercamera;
    public GameObject? in_camera;
    public GameObject? out_camera;

    /// <summary>0 outside view, 1 inside view.</summary>
    public int cameracount;

    public AudioSource? openthedoor_sounnd;
    public AudioSource? dooropen_sound;
    public AudioSource? keepderivesafe_sound;
    public GameObject? Objectoves_panel;
    public GameObject? manimap;

    // ---- finish, fail, panels ----
    public Timer? t;
    public Component? rotatecamera;
    public FollowCamera? drv_cam;
    public GameObject? Endparticals;
    public GameObject? pause_panel;
    public GameObject? fail_panel;
    public GameObject? complete_panel;
    public GameObject? adver_panel;
    public GameObject? Loading_Panel;
    public GameObject? control_Btnss;

    // ---- driver controls ----
    public VehicleController? eng;
    public GearButton? g;
    public GameObject? Canvess;
    public GameObject? enguinestart_btn;
    public AudioSource? startsoundengine;
    public AudioSource? busreverse;
    public AudioSource? bushorn;
    public AudioSource? airbrake;
    public AudioSource? indicatersound;
    public AudioSource? Rainsound;
    public Sprite? s1, s2, s3;
    public Sprite? onimg;
    public Sprite? offimg;
    public Sprite? Rainon_img;
    public Sprite? Rainoff_Img;
    /// <summary>The gear display's image (<see cref="s1"/>, <see cref="s2"/>, <see cref="s3"/> for the gears); the
    /// sound button's is <see cref="IMG"/>.</summary>
    public Image? img;
    public Image? lightimg;
    public Image? Raunbtn_img;
    public GameObject? headlight;
    public GameObject? lightt;
    public GameObject? rain;

    // Runtime toggle counters: 0 off, 1 on; fresh with every load of the scene.
    public int headlight_count;
    public int leftindicater_count;
    public int rightindicater_count;
    public int light_count;
    public int raincount;

    private Rigidbody? Body => GetComponent<Rigidbody>();

    private VehicleController? followedVehicle;
    private bool shownLampLit;
    private double hornPressedAt;

    protected override void OnDestroy() => UnfollowIndicators();
}

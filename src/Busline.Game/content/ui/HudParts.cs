/*
 * Carries references from the HUD builders to the code that wires the scene. The fields start as
 * null behind a null-forgiving mark, so the compiler won't warn about one read too early. The
 * order of building matters: PanelsBuilder needs Panels, KeyCaps and ControlsScreen set before it
 * fills in the cards.
 */
using Busline.Game.Driving;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>What the HUD builder made that the scene builder wires into the level controller and the timer.</summary>
public sealed class HudParts
{
    public GameObject Hud = null!, Canvess = null!, Panels = null!;
    public TouchControls Touch = null!;
    public Image Meter = null!;
    public GameObject TimeImg = null!, ChanceImg = null!, Audio1 = null!;
    public Text Countdown = null!, MintText = null!, ChanceText = null!;
    public GameObject ControlButtons = null!, EngineStart = null!, Sliderbtn = null!, Racebutton = null!;
    public Button DoorButton = null!;
    public GameObject DoorArrow = null!;
    public Image SoundIcon = null!, GearIcon = null!, LightIcon = null!, RainIcon = null!, SteeringIcon = null!;
    public Slider CameraSlider = null!;
    public GameObject RateUs = null!, Pause = null!, Fail = null!, Complete = null!, Objectives = null!, Adver = null!, Loading = null!;
    public Text CoinsText = null!;
    public GameObject AdNotice = null!;
    /// <summary>
    /// Keyed by panel name, a slash and the label as displayed, such as "pause_panel/RESUME", so
    /// rewording a button also changes its key.
    /// </summary>
    public Dictionary<string, Button> Buttons = new();
    public KeyCaps KeyCaps = null!;
    public Button HelpButton = null!;
    public ControlsCard ControlsCard = null!;
    public Controls.ControlsScreen ControlsScreen = null!;
}

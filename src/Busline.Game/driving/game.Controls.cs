using System.Collections;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

public partial class game
{
    /// <summary>Seconds of game time between the engine start button and the driving controls.</summary>
    public const float EngineStartDelay = 1.5f;

    /// <summary>Engine start: plays the starter, hides the button (used once per level) and, 1.5 game seconds
    /// later, runs the engine, shows the driving controls and, in modes 1 and 2, starts the level timer.</summary>
    public void engstart()
    {
        startsoundengine?.Play();
        StartRoutine(EngineStartWait());
        enguinestart_btn?.SetActive(false);
    }

    private IEnumerator EngineStartWait()
    {
        yield return new WaitForSeconds(EngineStartDelay);
        if (eng != null) eng.EngineRunning = true;
        control_Btnss?.SetActive(true);
        if (Selection.Current.Timed && t != null) t.Enabled = true;
    }

    /// <summary>Headlights toggle.</summary>
    public void headlightt()
    {
        if (headlight_count == 0)
        {
            headlightmat?.EnableKeyword(Material.EmissionKeyword);
            headlight?.SetActive(true);
            headlight_count = 1;
        }
        else if (headlight_count == 1)
        {
            headlightmat?.DisableKeyword(Material.EmissionKeyword);
            headlight?.SetActive(false);
            headlight_count = 0;
        }
    }

    /// <summary>Right indicator toggle; the left one goes out (hazards give way to it). The lamps, the tick and
    /// the vehicle controller's indicator state move together.</summary>
    public void rightindicaterr() => Signal(IndicatorState == 1 ? 0 : 1);

    /// <summary>Left indicator toggle; the right one goes out (hazards give way to it).</summary>
    public void leftindicaterr() => Signal(IndicatorState == 2 ? 0 : 2);

    /// <summary>Hazard lights toggle: both sides flash; a press while they flash turns every lamp off.</summary>
    public void hazardlights() => Signal(IndicatorState == 3 ? 0 : 3);

    /// <summary>What the bus signals now: 0 off, 1 right, 2 left, 3 hazards. The vehicle controller's state is
    /// the one the traffic lessons judge, so it is the truth whenever the bus has one.</summary>
    public int IndicatorState => eng != null
        ? eng.IndicatorState
        : leftindicater_count == 1 && rightindicater_count == 1 ? 3 : leftindicater_count == 1 ? 2 : rightindicater_count == 1 ? 1 : 0;

    // Every way of signalling (these handlers, the keys and the pad through the touch controls) ends in the
    // vehicle's state; its change event brings the lamps and the tick into step.
    private void Signal(int state)
    {
        if (eng != null) eng.SetIndicator(state);
        ShowSignal(state);
    }

    private void ShowSignal(int state)
    {
        leftindicater_count = state == 2 || state == 3 ? 1 : 0;
        rightindicater_count = state == 1 || state == 3 ? 1 : 0;
        if (state == 0) indicatersound?.Stop();
        else if (indicatersound != null && !indicatersound.IsPlaying) indicatersound.Play();
        ShowIndicatorLamps();
    }

    // The lamps of the sides that signal glow in the lit half of each flash of the vehicle's flasher.
    private void ShowIndicatorLamps()
    {
        bool lit = eng == null || eng.IndicatorLampLit;
        shownLampLit = lit;
        SetGlow(Left_mat, lit && leftindicater_count == 1);
        SetGlow(Rightmat, lit && rightindicater_count == 1);
    }

    /// <summary>The indicator lamps flash with the vehicle's flasher clock.</summary>
    protected override void LateUpdate()
    {
        if (bushorn != null && bushorn.Loop && World.RealTime - hornPressedAt > MaxHornSeconds) hornbtn_up();
        if (eng != null && (leftindicater_count == 1 || rightindicater_count == 1) && eng.IndicatorLampLit != shownLampLit)
            ShowIndicatorLamps();
    }

    private void FollowIndicators()
    {
        if (eng == null || followedVehicle == eng) return;
        UnfollowIndicators();
        followedVehicle = eng;
        eng.IndicatorChanged += ShowSignal;
    }

    private void UnfollowIndicators()
    {
        if (followedVehicle == null) return;
        followedVehicle.IndicatorChanged -= ShowSignal;
        followedVehicle = null;
    }

    private static void SetGlow(Material? lamp, bool on)
    {
        if (lamp == null) return;
        if (on) lamp.EnableKeyword(Material.EmissionKeyword);
        else lamp.DisableKeyword(Material.EmissionKeyword);
    }

    /// <summary>Brake lights on, with the air-brake sound.</summary>
    public void backlighton()
    {
        airbrake?.Play();
        backlightmat?.EnableKeyword(Material.EmissionKeyword);
    }

    /// <summary>Brake lights off.</summary>
    public void backlightoff() => backlightmat?.DisableKeyword(Material.EmissionKeyword);

    /// <summary>Brake drag on: linear drag 3 on the bus's body.</summary>
    public void Break_up()
    {
        var body = Body;
        if (body != null) body.Drag = 3f;
    }

    /// <summary>Brake drag off: linear drag 0.01.</summary>
    public void Break_down()
    {
        var body = Body;
        if (body != null) body.Drag = 0.01f;
    }

    /// <summary>Longest a horn sounds on one press: a press whose release never comes (a lost key-up) does not
    /// blare for ever.</summary>
    public const float MaxHornSeconds = 8f;

    /// <summary>Horn: it sounds from now until <see cref="hornbtn_up"/>, its steady tone looping while held.</summary>
    public void hornbtn_down()
    {
        if (bushorn == null) return;
        bushorn.Loop = true;
        bushorn.Play();
        hornPressedAt = World.RealTime;
    }

    /// <summary>Horn let go: the tone dies away (a tap still sounds the whole short toot).</summary>
    public void hornbtn_up()
    {
        if (bushorn != null) bushorn.Loop = false;
    }

    /// <summary>Gear display follows the gear button: 0 and 1 silence the reversing beeper, 2 sounds it.</summary>
    public void gearchange()
    {
        if (g == null) return;
        switch (g.Direction)
        {
            case 0:
                busreverse?.Stop();
                SetSprite(img, s1);
                break;
            case 1:
                busreverse?.Stop();
                SetSprite(img, s2);
                break;
            case 2:
                busreverse?.Play();
                SetSprite(img, s3);
                break;
        }
    }

    /// <summary>Switches between the inside (cameracount 1) and outside (0) view.</summary>
    public void inoutcam()
    {
        if (cameracount == 1)
        {
            in_camera?.SetActive(false);
            out_camera?.SetActive(true);
            cameracount = 0;
        }
        else if (cameracount == 0)
        {
            out_camera?.SetActive(false);
            in_camera?.SetActive(true);
            cameracount = 1;
        }
    }

    /// <summary>Extra light toggle; the button shows the action of the next press.</summary>
    public void lightonoff()
    {
        if (light_count == 0)
        {
            SetSprite(lightimg, offimg);
            lightt?.SetActive(true);
            light_count = 1;
        }
        else if (light_count == 1)
        {
            SetSprite(lightimg, onimg);
            lightt?.SetActive(false);
            light_count = 0;
        }
    }

    /// <summary>Rain toggle.</summary>
    public void Rainonoff()
    {
        if (raincount == 0)
        {
            rain?.SetActive(true);
            Rainsound?.Play();
            SetSprite(Raunbtn_img, Rainoff_Img);
            raincount = 1;
        }
        else if (raincount == 1)
        {
            rain?.SetActive(false);
            Rainsound?.Stop();
            SetSprite(Raunbtn_img, Rainon_img);
            raincount = 0;
        }
    }

    /// <summary>Driving-scene sound toggle, saved in "gamesound"; any other stored value does nothing.</summary>
    public void soundcontrol()
    {
        int sound = Prefs.GetInt(PrefKeys.GameSound);
        if (sound == 0)
        {
            Prefs.SetInt(PrefKeys.GameSound, 1);
            AudioListener.Volume = 0;
            SetSprite(IMG, s22);
        }
        else if (sound == 1)
        {
            Prefs.SetInt(PrefKeys.GameSound, 0);
            AudioListener.Volume = 1;
            SetSprite(IMG, s11);
        }
    }

    /// <summary>Applies the steering style stored in "Control" to the touch controls on Canvess and stores the
    /// next one of the cycle 0, 1, 2.</summary>
    public void controlchange()
    {
        int style = Prefs.GetInt(PrefKeys.Control);
        if (style < 0 || style > 2) return;
        Prefs.SetInt(PrefKeys.Control, (style + 1) % 3);
        var controls = Canvess?.GetComponent<TouchControls>() ?? Canvess?.GetComponentInChildren<TouchControls>(true);
        controls?.ApplySteeringStyle(style);
    }

    /// <summary>Opens the app's store page in the default browser.</summary>
    public void RateUs() => App.OpenUrl(storeUrl);

    /// <summary>Dismisses the rate-us panel for good; the flag is flushed at once.</summary>
    public void OnButtonClick(int buttonIndex)
    {
        Prefs.SetInt(PanelPrefKey, 1);
        Prefs.Save();
        Rateus_Panel?.SetActive(false);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null) image.Sprite = sprite;
    }
}

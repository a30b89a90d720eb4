using System.Collections;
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
        if ((main.modno == 1 || main.modno == 2) && t != null) t.Enabled = true;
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

    /// <summary>Right indicator toggle; the left one goes out. Only the look and sound: the vehicle controller's
    /// own indicator state is worked by its own button binding.</summary>
    public void rightindicaterr()
    {
        leftindicater_count = 0;
        rightindicater_count = ToggleIndicator(rightindicater_count, Rightmat);
        Left_mat?.DisableKeyword(Material.EmissionKeyword);
    }

    /// <summary>Left indicator toggle; the right one goes out.</summary>
    public void leftindicaterr()
    {
        rightindicater_count = 0;
        leftindicater_count = ToggleIndicator(leftindicater_count, Left_mat);
        Rightmat?.DisableKeyword(Material.EmissionKeyword);
    }

    private int ToggleIndicator(int count, Material? lamp)
    {
        if (count == 0)
        {
            indicatersound?.Play();
            lamp?.EnableKeyword(Material.EmissionKeyword);
            return 1;
        }
        if (count == 1)
        {
            indicatersound?.Stop();
            lamp?.DisableKeyword(Material.EmissionKeyword);
            return 0;
        }
        return count;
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

    /// <summary>Horn.</summary>
    public void hornbtn_down() => bushorn?.Play();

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

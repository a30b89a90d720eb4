using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

public partial class main
{
    /// <summary>Main menu to the time-of-day choice.</summary>
    public void Play()
    {
        Click();
        Swap(mainmenu_panel, daynnight_panel);
    }

    /// <summary>Time-of-day choice back to the main menu.</summary>
    public void daynighttomain()
    {
        Click();
        Swap(daynnight_panel, mainmenu_panel);
    }

    /// <summary>Day chosen: day sky and sunlight, on to the showroom.</summary>
    public void daytobusslection()
    {
        Click();
        CameraReset();
        skybox = 1;
        if (Dayskybox != null) RenderSettings.Skybox = Dayskybox;
        directlight?.SetActive(true);
        Swap(daynnight_panel, busslection_panel);
    }

    /// <summary>Night chosen: night sky without the sun, on to the showroom.</summary>
    public void nighttobusslection()
    {
        Click();
        CameraReset();
        skybox = 2;
        if (Nightskybox != null) RenderSettings.Skybox = Nightskybox;
        directlight?.SetActive(false);
        Swap(daynnight_panel, busslection_panel);
    }

    /// <summary>Showroom back to the time-of-day choice.</summary>
    public void bustodaynight()
    {
        Click();
        Swap(busslection_panel, daynnight_panel);
    }

    /// <summary>Showroom on to the mode panel.</summary>
    public void bustomod()
    {
        Click();
        Swap(busslection_panel, mod_panel);
    }

    /// <summary>Mode panel back to the showroom.</summary>
    public void modtobus()
    {
        Click();
        CameraReset();
        Swap(mod_panel, busslection_panel);
    }

    /// <summary>Showroom to the ads panel.</summary>
    public void busslecttoads()
    {
        Click();
        Swap(busslection_panel, Ads_panel);
    }

    /// <summary>Ads panel back to the showroom.</summary>
    public void adstobusslection()
    {
        Click();
        CameraReset();
        Swap(Ads_panel, busslection_panel);
    }

    /// <summary>Main menu to the settings; the hint arrow is not needed any more.</summary>
    public void maintosettings()
    {
        Click();
        Prefs.SetInt(PrefKeys.Arrow, 1);
        Arroww?.SetActive(false);
        Swap(mainmenu_panel, settings_panel);
    }

    /// <summary>Settings back to the main menu.</summary>
    public void settingstomain()
    {
        Click();
        Swap(settings_panel, mainmenu_panel);
    }

    /// <summary>Main menu to the quit question.</summary>
    public void maintoexit() => Swap(mainmenu_panel, exit_panel);

    /// <summary>Quit question back to the main menu.</summary>
    public void exittomain() => Swap(exit_panel, mainmenu_panel);

    /// <summary>Quits the game.</summary>
    public void gameoff() => App.Quit();

    /// <summary>Presents the showroom bus from the same side whenever the showroom opens.</summary>
    private void CameraReset() => showcam?.SetOrbit(ShowroomYaw, ShowroomPitch);

    // ---- settings ----

    /// <summary>Low graphics quality.</summary>
    public void lowqualitysetting()
    {
        Quality.Level = 0;
        Prefs.SetInt(PrefKeys.Quality, 1);
    }

    /// <summary>Medium graphics quality (stored as 0, the value of a fresh install).</summary>
    public void medqualitysetting()
    {
        Quality.Level = 1;
        Prefs.SetInt(PrefKeys.Quality, 0);
    }

    /// <summary>High graphics quality.</summary>
    public void highqualitysetting()
    {
        Quality.Level = 2;
        Prefs.SetInt(PrefKeys.Quality, 2);
    }

    /// <summary>Throttle by slider in the driving scene.</summary>
    public void SliderSet()
    {
        Prefs.SetInt(PrefKeys.Slider, 2);
        Slider_img?.SetActive(true);
        Padel_img?.SetActive(false);
    }

    /// <summary>Throttle by pedal buttons in the driving scene.</summary>
    public void ButtonSet()
    {
        Prefs.SetInt(PrefKeys.Slider, 1);
        Padel_img?.SetActive(true);
        Slider_img?.SetActive(false);
    }

    /// <summary>Menu sound on or off; the icon follows on the next frame.</summary>
    public void sounddcontrol()
    {
        int sound = Prefs.GetInt(PrefKeys.MainSound);
        if (sound == 0)
        {
            Prefs.SetInt(PrefKeys.MainSound, 1);
            AudioListener.Volume = 0;
        }
        else if (sound == 1)
        {
            Prefs.SetInt(PrefKeys.MainSound, 0);
            AudioListener.Volume = 1;
        }
    }

    /// <summary>Road traffic on or off for the next levels of this run (not saved).</summary>
    public void traffionoff()
    {
        Click();
        if (taffic_count == 1)
        {
            if (img_setting != null) img_setting.Sprite = Tonimg;
            traffic = 0;
            taffic_count = 0;
        }
        else if (taffic_count == 0)
        {
            if (img_setting != null) img_setting.Sprite = Toffimg;
            traffic = 1;
            taffic_count = 1;
        }
    }

    /// <summary>Opens the privacy policy in the browser.</summary>
    public void PrivecyPolicy() => App.OpenUrl(privacyPolicyUrl);

    /// <summary>Opens the game's store page in the browser.</summary>
    public void RateUs() => App.OpenUrl(storeUrl);
}

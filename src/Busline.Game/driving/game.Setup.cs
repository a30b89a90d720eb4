using Busline.Game.Ads;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

public partial class game
{
    private static readonly Color SpeedGreen = new(0, 1, 0, 1);
    private static readonly Color SpeedWhite = new(1, 1, 1, 1);
    private static readonly Color SpeedRed = new(1, 0, 0, 1);

    /// <summary>The set-up sequence: switches on exactly what the chosen level needs. A missing scene reference
    /// skips its step.</summary>
    protected override void Start()
    {
        AdManager2024.instance?.ShowBannerRightAdmob();

        var selection = Selection.Current;
        if (selection.Mode == Selection.Highway) Enable(longcheck);
        else if (selection.Mode == Selection.City) Enable(shortcheck);

        if (selection.Sky == 2)
        {
            Dirlight?.SetActive(false);
            if (Nightskybox != null) RenderSettings.Skybox = Nightskybox;
            RenderSettings.AmbientIntensity = 0.7f;
        }
        else if (selection.Sky == 1)
        {
            if (Dayskybox != null) RenderSettings.Skybox = Dayskybox;
            RenderSettings.AmbientIntensity = 1.1f;
        }

        int slider = Prefs.GetInt(PrefKeys.Slider);
        if (slider == 2)
        {
            Sliderbtn?.SetActive(true);
            Racebutton?.SetActive(false);
        }
        else if (slider == 1)
        {
            Sliderbtn?.SetActive(false);
            Racebutton?.SetActive(true);
        }

        float? farClip = Prefs.GetInt(PrefKeys.Quality) switch
        {
            2 => 500f,
            1 => 300f,
            0 => 200f,
            _ => null,
        };
        if (farClip is float far)
        {
            if (rc_cam_far != null) rc_cam_far.FarClip = far;
            if (in_cam_far != null) in_cam_far.FarClip = far;
        }

        // Every lamp starts dark.
        headlightmat?.DisableKeyword(Material.EmissionKeyword);
        Left_mat?.DisableKeyword(Material.EmissionKeyword);
        backlightmat?.DisableKeyword(Material.EmissionKeyword);
        Rightmat?.DisableKeyword(Material.EmissionKeyword);

        levels();

        ApplyGameSound();
        // The listener's pause outlives scene loads: a level left during a stop (a restart or home begun while the
        // passengers boarded) saw the objectives card pause the sound on its way out, and would start silent.
        AudioListener.Pause = false;

        if (selection.Traffic == 0)
        {
            selection.TrafficEcho = 0;
            traffic?.SetActive(true);
        }
        else if (selection.Traffic == 1)
        {
            selection.TrafficEcho = 1;
            traffic?.SetActive(false);
        }

        Rateus_Panel?.SetActive(Prefs.GetInt(PanelPrefKey, 0) != 1);

        FollowIndicators();
    }

    /// <summary>Switches on the mode-wide objects and the chosen level's root. A level number outside its range
    /// activates no level, after the mode-wide steps.</summary>
    public void levels()
    {
        var selection = Selection.Current;
        switch (selection.Mode)
        {
            case Selection.City:
            case Selection.Highway:
                MiniMap?.SetActive(true);
                break;
            case Selection.Parking:
                Main_city?.SetActive(false);
                parking_city?.SetActive(true);
                chance_img?.SetActive(true);
                Enable(parkingAttempts);
                break;
            case Selection.Lesson when selection.Level == 5:
                Enable(speedLimit);
                break;
        }
        CurrentLevelRoot()?.SetActive(true);
    }

    /// <summary>The speedometer follows the bus's speed every frame.</summary>
    protected override void Update()
    {
        if (eng != null && meater != null) ShowSpeed(meater, eng.SpeedKmh);
    }

    /// <summary>Fill is speed / 120 (the image clamps it); the colour band is the first that matches, so a bound
    /// belongs to the lower band; a speed outside 0..120 keeps the colour.</summary>
    internal static void ShowSpeed(Image meter, float kmh)
    {
        if (float.IsNaN(kmh)) return;
        meter.FillAmount = kmh / 120f;
        if (kmh >= 0 && kmh <= 30) meter.Color = SpeedGreen;
        else if (kmh >= 30 && kmh <= 60) meter.Color = SpeedWhite;
        else if (kmh >= 60 && kmh <= 120) meter.Color = SpeedRed;
    }

    private void ApplyGameSound()
    {
        int sound = Prefs.GetInt(PrefKeys.GameSound);
        if (sound == 0)
        {
            AudioListener.Volume = 1;
            if (IMG != null) IMG.Sprite = s11;
        }
        else if (sound == 1)
        {
            AudioListener.Volume = 0;
            if (IMG != null) IMG.Sprite = s22;
        }
    }

    private static void Enable(Component? component)
    {
        if (component != null) component.Enabled = true;
    }

}

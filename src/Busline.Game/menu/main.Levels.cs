using System.Collections;
using Busline.Game.Ads;
using Busline.Platform;

namespace Busline.Game.Menu;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

public partial class main
{
    /// <summary>Game seconds from a level button to the advertisement notice.</summary>
    public const float NoticeDelay = 1f;

    /// <summary>Game seconds the notice stays before the banner and interstitial are asked for.</summary>
    public const float NoticeTime = 1.5f;

    /// <summary>Game seconds from the interstitial to loading the driving scene.</summary>
    public const float AdTime = 4.5f;

    // ---- mode panel ----

    /// <summary>Short city levels.</summary>
    public void modtoShortlevels() => EnterMode(1, Shortlevel_panel);

    /// <summary>Long highway levels.</summary>
    public void modtolonglevels() => EnterMode(2, Longlevel_panel);

    /// <summary>Parking levels.</summary>
    public void Mod_to_parking_level() => EnterMode(3, parking_level_panel);

    /// <summary>Traffic-rule lessons.</summary>
    public void Mod_to_Traffic_Rules() => EnterMode(4, Traffic_Rules_Panel);

    private void EnterMode(int mode, GameObject? panel)
    {
        modno = mode;
        Click();
        Swap(mod_panel, panel);
    }

    /// <summary>Short level panel back to the modes; the mode stays chosen until another is entered.</summary>
    public void shortleveltomod()
    {
        Click();
        Swap(Shortlevel_panel, mod_panel);
    }

    /// <summary>Long level panel back to the modes.</summary>
    public void longleveltomod()
    {
        Click();
        Swap(Longlevel_panel, mod_panel);
    }

    // ---- level buttons: click, the level number, the mode's loading sequence ----
    public void slevel_1() { Click(); shortlevelno = 1; StartRoutine(shortlevel()); }
    public void slevel_2() { Click(); shortlevelno = 2; StartRoutine(shortlevel()); }
    public void slevel_3() { Click(); shortlevelno = 3; StartRoutine(shortlevel()); }
    public void slevel_4() { Click(); shortlevelno = 4; StartRoutine(shortlevel()); }
    public void slevel_5() { Click(); shortlevelno = 5; StartRoutine(shortlevel()); }
    public void slevel_6() { Click(); shortlevelno = 6; StartRoutine(shortlevel()); }
    public void slevel_7() { Click(); shortlevelno = 7; StartRoutine(shortlevel()); }
    public void slevel_8() { Click(); shortlevelno = 8; StartRoutine(shortlevel()); }
    public void slevel_9() { Click(); shortlevelno = 9; StartRoutine(shortlevel()); }
    public void slevel_10() { Click(); shortlevelno = 10; StartRoutine(shortlevel()); }

    public void Llevel_1() { Click(); longlevelno = 1; StartRoutine(longlevel()); }
    public void Llevel_2() { Click(); longlevelno = 2; StartRoutine(longlevel()); }
    public void Llevel_3() { Click(); longlevelno = 3; StartRoutine(longlevel()); }
    public void Llevel_4() { Click(); longlevelno = 4; StartRoutine(longlevel()); }
    public void Llevel_5() { Click(); longlevelno = 5; StartRoutine(longlevel()); }
    public void Llevel_6() { Click(); longlevelno = 6; StartRoutine(longlevel()); }
    public void Llevel_7() { Click(); longlevelno = 7; StartRoutine(longlevel()); }
    public void Llevel_8() { Click(); longlevelno = 8; StartRoutine(longlevel()); }
    public void Llevel_9() { Click(); longlevelno = 9; StartRoutine(longlevel()); }
    public void Llevel_10() { Click(); longlevelno = 10; StartRoutine(longlevel()); }

    public void parking_Level_1() { Click(); parking_Levelno = 1; StartRoutine(parking_level()); }
    public void parking_Level_2() { Click(); parking_Levelno = 2; StartRoutine(parking_level()); }
    public void parking_Level_3() { Click(); parking_Levelno = 3; StartRoutine(parking_level()); }
    public void parking_Level_4() { Click(); parking_Levelno = 4; StartRoutine(parking_level()); }
    public void parking_Level_5() { Click(); parking_Levelno = 5; StartRoutine(parking_level()); }
    public void parking_Level_6() { Click(); parking_Levelno = 6; StartRoutine(parking_level()); }
    public void parking_Level_7() { Click(); parking_Levelno = 7; StartRoutine(parking_level()); }
    public void parking_Level_8() { Click(); parking_Levelno = 8; StartRoutine(parking_level()); }
    public void parking_Level_9() { Click(); parking_Levelno = 9; StartRoutine(parking_level()); }
    public void parking_Level_10() { Click(); parking_Levelno = 10; StartRoutine(parking_level()); }

    public void Tlevel_1() { Click(); Traffic_Rule_LevelNo = 1; StartRoutine(Traffic_Rukes()); }
    public void Tlevel_2() { Click(); Traffic_Rule_LevelNo = 2; StartRoutine(Traffic_Rukes()); }
    public void Tlevel_3() { Click(); Traffic_Rule_LevelNo = 3; StartRoutine(Traffic_Rukes()); }
    public void Tlevel_4() { Click(); Traffic_Rule_LevelNo = 4; StartRoutine(Traffic_Rukes()); }
    public void Tlevel_5() { Click(); Traffic_Rule_LevelNo = 5; StartRoutine(Traffic_Rukes()); }

    // ---- loading sequences: they differ only in the panel they hide ----

    /// <summary>Loading sequence of a short level.</summary>
    public IEnumerator shortlevel() => Loading(Shortlevel_panel);

    /// <summary>Loading sequence of a long level.</summary>
    public IEnumerator longlevel() => Loading(Longlevel_panel);

    /// <summary>Loading sequence of a parking level.</summary>
    public IEnumerator parking_level() => Loading(parking_level_panel);

    /// <summary>Loading sequence of a traffic-rule lesson.</summary>
    public IEnumerator Traffic_Rukes() => Loading(Traffic_Rules_Panel);

    // Fixed seven seconds whatever the ads do: no step waits for an ad.
    private IEnumerator Loading(GameObject? levelPanel)
    {
        Swap(levelPanel, loading_panel);
        yield return new WaitForSeconds(NoticeDelay);
        Advertisment_panel?.SetActive(true);
        yield return new WaitForSeconds(NoticeTime);
        Advertisment_panel?.SetActive(false);
        Show_Rectangular();
        Show_Intercetial();
        yield return new WaitForSeconds(AdTime);
        mainmenu_sound?.Stop();
        Hide_Adaptive();
        Hide_Rectangular();
        SceneManager.LoadScene("game");
    }

    /// <summary>Shows the rectangle banner.</summary>
    public void Show_Rectangular() => AdManager2024.instance?.ShowBannerRectAdmob();

    /// <summary>Shows an interstitial.</summary>
    public void Show_Intercetial() => AdManager2024.instance?.ShowInstersialAdmob();

    /// <summary>Hides the left banner (the only one this hides, despite the name).</summary>
    public void Hide_Adaptive() => AdManager2024.instance?.HideBannerLeftAdmob();

    /// <summary>Hides the rectangle banner.</summary>
    public void Hide_Rectangular() => AdManager2024.instance?.HideBannerRectAdmob();
}

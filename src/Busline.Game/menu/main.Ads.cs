using System.Collections;
using Busline.Game.Ads;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

public partial class main
{
    /// <summary>Game seconds the notice shows before the rewarded video is asked for.</summary>
    public const float RewardNoticeSeconds = 4f;

    /// <summary>Game seconds after the video before the banners are asked for again.</summary>
    public const float BannersBackSeconds = 1f;

    /// <summary>Rewarded video for the menu's bonus coins; the ad manager's payout adds them when the video is
    /// watched. The notice and waits run the same whether or not a video comes.</summary>
    public void rewrd()
    {
        if (!AdManager2024.stopShowingAllAds) AdManager2024.instance?.CreateAndLoadRewardedAd();
        Selection.Current.Reward = 3;
        AdManager2024.instance?.HideBannerLeftAdmob();
        Advertisment_panel?.SetActive(true);
        StartRoutine(rewardd());
    }

    /// <summary>The wait of <see cref="rewrd"/>: notice, video, banners back.</summary>
    public IEnumerator rewardd()
    {
        yield return new WaitForSeconds(RewardNoticeSeconds);
        Advertisment_panel?.SetActive(false);
        AdManager2024.instance?.ShowRewardedAdAdmob();
        yield return new WaitForSeconds(BannersBackSeconds);
        Show_Adaptive();
    }

    /// <summary>Shows the left and right banners (not the adaptive one, despite the name).</summary>
    public void Show_Adaptive()
    {
        AdManager2024.instance?.ShowBannerLeftAdmob();
        AdManager2024.instance?.ShowBannerRightAdmob();
    }

    /// <summary>An interstitial behind the menu's ad placement: notice, the ad two seconds later, notice gone half
    /// a second after.</summary>
    public void Intercetiall_addd() => callAds.instance?.showIn();

    /// <summary>The same for the extra interstitial, which the remote switch for extra ads suppresses.</summary>
    public void Intercetiall_Extra() => callAds.instance?.showInsExtra();
}

using System.Collections;
using Busline.Platform;

namespace Busline.Game.Ads;

/// <summary>On a panel: while it is open the left banner shows at once, and two seconds after it opens an
/// interstitial behind the notice panel, then the rectangle banner; closing it hides both banners.</summary>
public class Adaptiveshow : Component
{
    /// <summary>The notice shown for the two seconds before the interstitial.</summary>
    public GameObject? advertisement_panel;

    private bool noticeUp;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        AdManager2024.instance?.ShowBannerLeftAdmob();
        advertisement_panel?.SetActive(true);
        noticeUp = true;
        StartRoutine(showint());
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        AdManager2024.instance?.HideBannerLeftAdmob();
        AdManager2024.instance?.HideBannerRectAdmob();
        // The routine that would take the notice down ends with the panel; the notice must not outlive it.
        if (noticeUp) advertisement_panel?.SetActive(false);
        noticeUp = false;
    }

    private IEnumerator showint()
    {
        yield return new WaitForSeconds(callAds.NoticeLead);
        AdManager2024.instance?.ShowInstersialAdmob();
        advertisement_panel?.SetActive(false);
        noticeUp = false;
        AdManager2024.instance?.ShowBannerRectAdmob();
    }
}

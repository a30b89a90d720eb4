using System.Collections;
using Busline.Platform;

namespace Busline.Game.Ads;

/// <summary>On a panel: opening it starts the scene's notice-and-interstitial placement and, three seconds
/// later, shows the left and rectangle banners; closing it hides both banners (the placement goes on).</summary>
public class Rectandadaptive : Component
{
    /// <summary>Seconds after opening before the banners show.</summary>
    public const float BannerDelay = 3f;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        callAds.instance?.showIn();
        StartRoutine(waitforad());
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        AdManager2024.instance?.HideBannerLeftAdmob();
        AdManager2024.instance?.HideBannerRectAdmob();
    }

    private IEnumerator waitforad()
    {
        yield return new WaitForSeconds(BannerDelay);
        AdManager2024.instance?.ShowBannerLeftAdmob();
        AdManager2024.instance?.ShowBannerRectAdmob();
    }
}

using Busline.Platform;

namespace Busline.Game.Ads;

public partial class AdManager2024
{
    // Each of the four slots follows one pattern: a view created on the first load and kept for the run, a
    // "showing" flag holding what the game last asked for, and a loaded flag. A view whose ad arrives while its
    // slot is not marked showing is hidden again at once, so loading never makes a banner appear by itself.

    /// <summary>Creates the left banner view if needed and requests an ad for it.</summary>
    public void LoadBannerLeftAdmob()
    {
        if (stopShowingAllAds) return;
        LoadBannerAddLeft();
    }

    /// <summary>Creates the right banner view if needed and requests an ad for it.</summary>
    public void LoadBannerRightAdmob()
    {
        if (stopShowingAllAds) return;
        LoadBannerAddRight();
    }

    /// <summary>Creates the rectangle banner view if needed and requests an ad for it.</summary>
    public void LoadBannerRectAdmob()
    {
        if (stopShowingAllAds) return;
        LoadBannerAddRect();
    }

    /// <summary>Creates the adaptive banner view if needed and requests an ad for it.</summary>
    public void LoadAdaptiveBannerAdmob()
    {
        if (stopShowingAllAds) return;
        LoadAdaptiveBannerAdd();
    }

    private void LoadBannerAddLeft()
    {
        if (stopShowingAllAds) return;
        if (bannerViewLeft == null) CreateBannerViewLeft();
        RequestBannerAd(bannerViewLeft);
    }

    private void LoadBannerAddRight()
    {
        if (stopShowingAllAds) return;
        if (bannerViewRight == null) CreateBannerViewRight();
        RequestBannerAd(bannerViewRight);
    }

    private void LoadBannerAddRect()
    {
        if (stopShowingAllAds) return;
        if (bannerViewRectangle == null) CreateBannerViewRect();
        RequestBannerAd(bannerViewRectangle);
    }

    private void LoadAdaptiveBannerAdd()
    {
        if (stopShowingAllAds) return;
        if (bannerAdaptiveView == null) CreateBannerAdaptiveView();
        RequestBannerAd(bannerAdaptiveView);
    }

    private static void RequestBannerAd(IBannerView? view)
    {
        // No view means no SDK to make one: nothing to ask.
        if (view == null) return;
        Log.Info("Loading banner ad.");
        view.LoadAd();
    }

    private void CreateBannerViewLeft()
    {
        if (stopShowingAllAds || Sdk == null) return;
        bannerViewLeft = Sdk.CreateBannerView(UnitId(AdFormat.Banner, AdmobBannerLeftID), AdSize.Banner, LeftAdmobBannerPosition);
        ListenToAdEventsLeft();
        Log.Info("Banner view created.");
    }

    private void CreateBannerViewRight()
    {
        if (stopShowingAllAds || Sdk == null) return;
        bannerViewRight = Sdk.CreateBannerView(UnitId(AdFormat.Banner, AdmobBannerRightID), AdSize.Banner, RightAdmobBannerPosition);
        ListenToAdEventsRight();
        Log.Info("Banner view created.");
    }

    private void CreateBannerViewRect()
    {
        if (stopShowingAllAds || Sdk == null) return;
        bannerViewRectangle = Sdk.CreateBannerView(UnitId(AdFormat.Banner, AdmobRectangleBannerID), BannerAdSizeRectangle, RectAdmobBannerPosition);
        ListenToAdEventsRect();
        Log.Info("Banner view created.");
    }

    private void CreateBannerAdaptiveView()
    {
        if (stopShowingAllAds || Sdk == null) return;
        bannerAdaptiveView = Sdk.CreateBannerView(UnitId(AdFormat.Banner, AdmobBannerAdaptiveID), Sdk.AnchoredAdaptiveBannerSize(), AdPosition.Top);
        ListenToAdEventsAdaptive();
        Log.Info("Banner view created.");
    }

    /// <summary>If the left view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowBannerLeftAdmob() => ShowBanner(bannerViewLeft, ref bannerViewLeftShowing);

    /// <summary>If the right view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowBannerRightAdmob() => ShowBanner(bannerViewRight, ref bannerViewRightShowing);

    /// <summary>If the rectangle view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowBannerRectAdmob() => ShowBanner(bannerViewRectangle, ref bannerViewRectShowing);

    /// <summary>If the adaptive view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowAdaptiveBannerAdmob() => ShowBanner(bannerAdaptiveView, ref bannerViewAdaptiveShowing);

    /// <summary>If the left view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerLeftAdmob() => HideBanner(bannerViewLeft, ref bannerViewLeftShowing);

    /// <summary>If the right view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerRightAdmob() => HideBanner(bannerViewRight, ref bannerViewRightShowing);

    /// <summary>If the rectangle view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerRectAdmob() => HideBanner(bannerViewRectangle, ref bannerViewRectShowing);

    /// <summary>If the adaptive view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerAdaptiveAdmob() => HideBanner(bannerAdaptiveView, ref bannerViewAdaptiveShowing);

    private static void ShowBanner(IBannerView? view, ref bool showing)
    {
        if (stopShowingAllAds || view == null) return;
        Log.Info("Showing banner view.");
        showing = true;
        view.Show();
    }

    private static void HideBanner(IBannerView? view, ref bool showing)
    {
        if (stopShowingAllAds || view == null) return;
        Log.Info("Hiding banner view.");
        showing = false;
        view.Hide();
    }

    private void ListenToAdEventsLeft() =>
        ListenToAdEvents(bannerViewLeft!, () => bannerViewLeftShowing, v => isBannerLoadedAdmobLeft = v, HideBannerLeftAdmob);

    private void ListenToAdEventsRight() =>
        ListenToAdEvents(bannerViewRight!, () => bannerViewRightShowing, v => isBannerLoadedAdmobRight = v, HideBannerRightAdmob);

    private void ListenToAdEventsRect() =>
        ListenToAdEvents(bannerViewRectangle!, () => bannerViewRectShowing, v => isBannerLoadedAdmobRect = v, HideBannerRectAdmob);

    private void ListenToAdEventsAdaptive() =>
        ListenToAdEvents(bannerAdaptiveView!, () => bannerViewAdaptiveShowing, v => isBannerAdaptiveLoadedAdmob = v, HideBannerAdaptiveAdmob);

    private static void ListenToAdEvents(IBannerView view, Func<bool> showing, Action<bool> setLoaded, Action hide)
    {
        view.AdLoaded += () =>
        {
            Log.Info("Banner view loaded an ad with response : " + view.ResponseInfo);
            setLoaded(true);
            if (!showing()) hide();
        };
        view.AdLoadFailed += error =>
        {
            Log.Error("Banner view failed to load an ad with error : " + error);
            setLoaded(false);
        };
        view.Paid += (value, currency) => Log.Info($"Banner view paid {value} {currency}.");
        view.ImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.Clicked += () => Log.Info("Banner view was clicked.");
        view.FullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.FullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }

    // Around the app-open ad the views are hidden and restored without touching the showing flags, so a banner
    // the game asked for comes back afterwards.

    private void HideBannersForAppOpenAd()
    {
        if (stopShowingAllAds) return;
        if (bannerViewLeft != null && bannerViewLeftShowing) bannerViewLeft.Hide();
        if (bannerAdaptiveView != null && bannerViewAdaptiveShowing) bannerAdaptiveView.Hide();
        if (bannerViewRight != null && bannerViewRightShowing) bannerViewRight.Hide();
        if (bannerViewRectangle != null && bannerViewRectShowing) bannerViewRectangle.Hide();
    }

    private void ShowBannersForAppOpenAd()
    {
        if (stopShowingAllAds) return;
        if (bannerViewLeft != null && bannerViewLeftShowing) bannerViewLeft.Show();
        if (bannerAdaptiveView != null && bannerViewAdaptiveShowing) bannerAdaptiveView.Show();
        if (bannerViewRight != null && bannerViewRightShowing) bannerViewRight.Show();
        if (bannerViewRectangle != null && bannerViewRectShowing) bannerViewRectangle.Show();
    }
}

using Busline.Platform.Ads;

namespace Busline.Game.Ads;

public partial class AdManager2024
{
    /// <summary>Game seconds after a caller asks for a rewarded video within which it shows it (the offers ask
    /// four seconds before they show); an interstitial asked for meanwhile is held back.</summary>
    public const double RewardedShowLead = 5;

    private bool insideRewardedLoad;

    // Each rewarded load has a number, and only the latest is retried when it fails: a load asked for again while
    // an earlier one is still out must not leave both retrying for ever.
    private int rewardedRequest;

    // The rewarded video on screen: neither a new load nor a late answer may take it from the player watching it;
    // once it is superseded it is released when it closes.
    private IRewardedAd? rewardedOnScreen;

    // Until this game second a rewarded video the player asked for is due. An interstitial asked for meanwhile (the
    // placement of the panel the offer sits on) would take the screen the video needs, and the video would fail.
    private double rewardedDueUntil = double.NegativeInfinity;

    // ---- interstitial ----

    /// <summary>Requests a new interstitial; one already held is destroyed first, shown or not.</summary>
    public void LoadInstersialAdmob() => RequestInterstitial();

    private void RequestInterstitial()
    {
        if (stopShowingAllAds) return;
        var unit = UnitId(AdFormat.Interstitial, AdmobInterstitalID);
        if (interstitialAd != null) DestroyAdInterstitial();
        Sdk?.LoadInterstitial(unit, AdRequest.Plain, OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (error != null)
        {
            Log.Error("Interstitial ad failed to load an ad with error : " + error.Message);
            isInterstitialLoadedAdmob = false;
            return;
        }
        if (ad == null)
        {
            Log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
            isInterstitialLoadedAdmob = false;
            return;
        }
        isInterstitialLoadedAdmob = true;
        Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
        // A second request can answer after the first; the ad it supersedes is ours to release.
        if (interstitialAd != null && interstitialAd != ad) interstitialAd.Destroy();
        interstitialAd = ad;
        RegisterEventHandlers(ad);
    }

    /// <summary>Shows the held interstitial if the SDK can show it; otherwise logs "Interstitial ad is not ready
    /// yet." as an error. A closed (or failed) interstitial is replaced by a new request on its own.</summary>
    public void ShowInstersialAdmob()
    {
        if (stopShowingAllAds) return;
        ShowInterstitialIfReady();
    }

    /// <summary>As <see cref="ShowInstersialAdmob"/>, but does nothing while <see cref="stopExtra"/> is set.</summary>
    public void showExtraIntersitial()
    {
        if (stopShowingAllAds || stopExtra) return;
        ShowInterstitialIfReady();
    }

    private void ShowInterstitialIfReady()
    {
        if (World.GameTime < rewardedDueUntil)
        {
            Log.Info("Interstitial ad held back: a rewarded video the player asked for is about to show.");
            return;
        }
        if (interstitialAd == null || !interstitialAd.CanShowAd())
        {
            Log.Error("Interstitial ad is not ready yet.");
            return;
        }
        Log.Info("Showing interstitial ad.");
        interstitialAd.Show();
    }

    /// <summary>Destroys the held interstitial, if any, logging "Destroying interstitial ad.".</summary>
    public void DestroyAdInterstitial()
    {
        if (stopShowingAllAds || interstitialAd == null) return;
        Log.Info("Destroying interstitial ad.");
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    private void RegisterEventHandlers(IInterstitialAd ad)
    {
        ad.Paid += value => Log.Info($"Interstitial ad paid {value.Value} {value.CurrencyCode}.");
        ad.ImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () => Log.Info("Interstitial ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            RequestInterstitial();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error.Message);
            RequestInterstitial();
        };
    }

    // ---- rewarded ----

    /// <summary>Discards the held rewarded video, if any, and loads a new one; a failed load is retried at once.
    /// A video on screen is left to the player and released when it closes.</summary>
    public void LoadRewardedAddAdmob()
    {
        if (stopShowingAllAds) return;
        CreateAndLoadRewardedAd();
    }

    /// <summary>Same effect as <see cref="LoadRewardedAddAdmob"/>.</summary>
    public void CreateAndLoadRewardedAd()
    {
        if (stopShowingAllAds) return;
        rewardedDueUntil = World.GameTime + RewardedShowLead;
        RequestRewarded();
    }

    private void RequestRewarded()
    {
        if (stopShowingAllAds) return;
        var unit = UnitId(AdFormat.Rewarded, AdmobRewardedID);
        if (rewardedAd != null)
        {
            Release(rewardedAd);
            rewardedAd = null;
        }
        if (Sdk == null) return;
        int request = ++rewardedRequest;
        insideRewardedLoad = true;
        try
        {
            Sdk.LoadRewarded(unit, AdRequest.Plain, (ad, error) => OnRewardedLoaded(ad, error, request));
        }
        finally
        {
            insideRewardedLoad = false;
        }
    }

    private void Release(IRewardedAd ad)
    {
        if (ad != rewardedOnScreen) ad.Destroy();
    }

    private void OnRewardedLoaded(IRewardedAd? ad, AdError? error, int request)
    {
        if (ad != null && error == null)
        {
            isRewardedLoadedAdmob = true;
            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            if (rewardedAd != null && rewardedAd != ad) Release(rewardedAd);
            rewardedAd = ad;
            RegisterEventHandlersRewarded(ad);
            return;
        }
        Log.Error(error != null
            ? "Rewarded ad failed to load an ad with error : " + error.Message
            : "Unexpected error: Rewarded load event fired with null ad and null error.");
        // A later load is out and retries for itself.
        if (request != rewardedRequest) return;
        isRewardedLoadedAdmob = false;
        if (stopShowingAllAds) return;
        // The retry has no delay and no limit; an SDK that answers inside the load call must not make it recurse.
        if (insideRewardedLoad) World.MainThread.Post(RequestRewarded);
        else RequestRewarded();
    }

    /// <summary>Shows the held rewarded video if the SDK can show it, paying the current reward context when the
    /// SDK reports the reward earned; otherwise logs "Rewarded ad is not ready yet." as an error.</summary>
    public void ShowRewardedAdAdmob()
    {
        if (stopShowingAllAds) return;
        ShowRewardedAd();
    }

    private void ShowRewardedAd()
    {
        if (stopShowingAllAds) return;
        // Shown or not, the video asked for is no longer due.
        rewardedDueUntil = double.NegativeInfinity;
        if (rewardedAd == null || !rewardedAd.CanShowAd())
        {
            Log.Error("Rewarded ad is not ready yet.");
            return;
        }
        Log.Info("Showing rewarded ad.");
        rewardedOnScreen = rewardedAd;
        rewardedAd.Show(RewardPayout.Pay);
    }

    private void RegisterEventHandlersRewarded(IRewardedAd ad)
    {
        ad.Paid += value => Log.Info($"Rewarded ad paid {value.Value} {value.CurrencyCode}.");
        ad.ImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () => Log.Info("Rewarded ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            OffScreen(ad);
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error.Message);
            OffScreen(ad);
        };
    }

    // A closed video stays held (nothing replaces it until the next load); one superseded while on screen goes now.
    private void OffScreen(IRewardedAd ad)
    {
        if (rewardedOnScreen == ad) rewardedOnScreen = null;
        if (ad != rewardedAd) ad.Destroy();
    }

    // ---- app-open ----

    /// <summary>Discards the held app-open ad, if any, and loads a new one; a failed load is not retried.</summary>
    public void LoadAppOpenAd()
    {
        if (stopShowingAllAds) return;
        if (appOpenAd != null) DestroyAdAppOpen();
        Log.Info("Loading app open ad.");
        var unit = UnitId(AdFormat.AppOpen, AdmobAppOpenID);
        Sdk?.LoadAppOpen(unit, AdRequest.Plain, OnAppOpenLoaded);
    }

    private void OnAppOpenLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error != null)
        {
            Log.Error("App open ad failed to load an ad with error : " + error.Message);
            isAppOpenLoaded = false;
            return;
        }
        if (ad == null)
        {
            Log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
            isAppOpenLoaded = false;
            return;
        }
        isAppOpenLoaded = true;
        Log.Info("App open ad loaded with response : " + ad.ResponseInfo);
        if (appOpenAd != null && appOpenAd != ad) appOpenAd.Destroy();
        appOpenAd = ad;
        _expireTime = Time.Now + TIMEOUT;
        RegisterEventHandlersAppOpen(ad);
    }

    /// <summary>Shows the app-open ad if one is held, can be shown, none is on screen and it was loaded less than
    /// <see cref="TIMEOUT"/> ago; otherwise logs "App open ad is not ready yet." as an error and clears
    /// <see cref="isAppOpenLoaded"/>.</summary>
    public void ShowAppOpenAd()
    {
        if (stopShowingAllAds) return;
        if (appOpenAd == null || !appOpenAd.CanShowAd() || isShowingAppOpenAd || Time.Now >= _expireTime)
        {
            Log.Error("App open ad is not ready yet.");
            isAppOpenLoaded = false;
            return;
        }
        Log.Info("Showing app open ad.");
        CoverObject?.SetActive(true);
        appOpenAd.Show();
        HideBannersForAppOpenAd();
    }

    /// <summary>Destroys the held app-open ad, if any, logging "Destroying app open ad.".</summary>
    public void DestroyAdAppOpen()
    {
        if (stopShowingAllAds || appOpenAd == null) return;
        Log.Info("Destroying app open ad.");
        appOpenAd.Destroy();
        appOpenAd = null;
    }

    private void RegisterEventHandlersAppOpen(IAppOpenAd ad)
    {
        ad.ImpressionRecorded += () => isShowingAppOpenAd = true;
        ad.FullScreenContentClosed += AppOpenAdGone;
        ad.FullScreenContentFailed += _ => AppOpenAdGone();
    }

    private void AppOpenAdGone()
    {
        CoverObject?.SetActive(false);
        // Forgotten, not destroyed: the SDK releases a closed app-open ad itself.
        appOpenAd = null;
        isShowingAppOpenAd = false;
        ShowBannersForAppOpenAd();
    }
}

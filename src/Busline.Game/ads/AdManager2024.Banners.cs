using Busline.Platform.Ads;

namespace Busline.Game.Ads;

public partial class AdManager2024
{
    // The four slots follow one pattern and differ only in unit, size and position: each is a BannerSlot behind
    // the public operations of its name.
    private readonly BannerSlot left, right, rect, adaptive;

    /// <summary>The left banner view received an ad.</summary>
    public bool isBannerLoadedAdmobLeft { get => left.Loaded; set => left.Loaded = value; }

    /// <summary>The right banner view received an ad.</summary>
    public bool isBannerLoadedAdmobRight { get => right.Loaded; set => right.Loaded = value; }

    /// <summary>The rectangle banner view received an ad.</summary>
    public bool isBannerLoadedAdmobRect { get => rect.Loaded; set => rect.Loaded = value; }

    /// <summary>The adaptive banner view received an ad.</summary>
    public bool isBannerAdaptiveLoadedAdmob { get => adaptive.Loaded; set => adaptive.Loaded = value; }

    // The views and what the game last asked for each slot (for tests).
    internal IBannerView? bannerViewLeft => left.View;
    internal IBannerView? bannerViewRight => right.View;
    internal IBannerView? bannerViewRectangle => rect.View;
    internal IBannerView? bannerAdaptiveView => adaptive.View;
    internal bool bannerViewLeftShowing => left.Showing;
    internal bool bannerViewRightShowing => right.Showing;
    internal bool bannerViewRectShowing => rect.Showing;
    internal bool bannerViewAdaptiveShowing => adaptive.Showing;

    /// <summary>Creates the left banner view if needed and requests an ad for it.</summary>
    public void LoadBannerLeftAdmob()
    {
        if (stopShowingAllAds) return;
        left.Load();
    }

    /// <summary>Creates the right banner view if needed and requests an ad for it.</summary>
    public void LoadBannerRightAdmob()
    {
        if (stopShowingAllAds) return;
        right.Load();
    }

    /// <summary>Creates the rectangle banner view if needed and requests an ad for it.</summary>
    public void LoadBannerRectAdmob()
    {
        if (stopShowingAllAds) return;
        rect.Load();
    }

    /// <summary>Creates the adaptive banner view if needed and requests an ad for it.</summary>
    public void LoadAdaptiveBannerAdmob()
    {
        if (stopShowingAllAds) return;
        adaptive.Load();
    }

    /// <summary>If the left view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowBannerLeftAdmob() => left.Show();

    /// <summary>If the right view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowBannerRightAdmob() => right.Show();

    /// <summary>If the rectangle view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowBannerRectAdmob() => rect.Show();

    /// <summary>If the adaptive view exists: marks the slot showing and shows it. Otherwise nothing.</summary>
    public void ShowAdaptiveBannerAdmob() => adaptive.Show();

    /// <summary>If the left view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerLeftAdmob() => left.Hide();

    /// <summary>If the right view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerRightAdmob() => right.Hide();

    /// <summary>If the rectangle view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerRectAdmob() => rect.Hide();

    /// <summary>If the adaptive view exists: marks the slot not showing and hides it. Otherwise nothing.</summary>
    public void HideBannerAdaptiveAdmob() => adaptive.Hide();

    // Around the app-open ad the views are hidden and restored without touching the showing flags, so a banner
    // the game asked for comes back afterwards; the order is left, adaptive, right, rectangle.

    private void HideBannersForAppOpenAd()
    {
        if (stopShowingAllAds) return;
        left.HideForAppOpen();
        adaptive.HideForAppOpen();
        right.HideForAppOpen();
        rect.HideForAppOpen();
    }

    private void ShowBannersForAppOpenAd()
    {
        if (stopShowingAllAds) return;
        left.RestoreAfterAppOpen();
        adaptive.RestoreAfterAppOpen();
        right.RestoreAfterAppOpen();
        rect.RestoreAfterAppOpen();
    }

    /// <summary>
    /// One banner slot: a view created on the first load and kept for the run, a "showing" flag holding what the
    /// game last asked for, and a loaded flag. A view whose ad arrives while its slot is not marked showing is
    /// hidden again at once, so loading never makes a banner appear by itself. The unit, size and position are
    /// read from the manager's settings when the view is created.
    /// </summary>
    private sealed class BannerSlot(AdManager2024 owner, Func<string> unitId, Func<AdSize> size, Func<AdPosition> position)
    {
        public IBannerView? View { get; private set; }
        public bool Showing { get; private set; }
        public bool Loaded { get; set; }

        public void Load()
        {
            if (stopShowingAllAds) return;
            if (View == null) CreateView();
            // No view means no SDK to make one: nothing to ask.
            if (View == null) return;
            Log.Info("Loading banner ad.");
            View.LoadAd(AdRequest.Plain);
        }

        private void CreateView()
        {
            if (stopShowingAllAds || owner.Sdk == null) return;
            View = owner.Sdk.CreateBannerView(owner.UnitId(AdFormat.Banner, unitId()), size(), position());
            ListenToAdEvents(View);
            Log.Info("Banner view created.");
        }

        public void Show()
        {
            if (stopShowingAllAds || View == null) return;
            Log.Info("Showing banner view.");
            Showing = true;
            View.Show();
        }

        public void Hide()
        {
            if (stopShowingAllAds || View == null) return;
            Log.Info("Hiding banner view.");
            Showing = false;
            View.Hide();
        }

        public void HideForAppOpen()
        {
            if (View != null && Showing) View.Hide();
        }

        public void RestoreAfterAppOpen()
        {
            if (View != null && Showing) View.Show();
        }

        private void ListenToAdEvents(IBannerView view)
        {
            view.AdLoaded += () =>
            {
                Log.Info("Banner view loaded an ad with response : " + view.ResponseInfo);
                Loaded = true;
                if (!Showing) Hide();
            };
            view.AdLoadFailed += error =>
            {
                Log.Error("Banner view failed to load an ad with error : " + error.Message);
                Loaded = false;
            };
            view.Paid += value => Log.Info($"Banner view paid {value.Value} {value.CurrencyCode}.");
            view.ImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
            view.Clicked += () => Log.Info("Banner view was clicked.");
            view.FullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
            view.FullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
        }
    }
}

namespace Busline.Platform.Ads;

/// <summary>
/// What the ad network has on screen, for the host to draw: the banners on screen, the full-screen ad, the consent
/// dialog and the ad inspector. It keeps UI objects of its own on a canvas above every other
/// (<see cref="SortOrder"/>, surviving scene loads): a transparent button per banner, and for each full-screen layer
/// a transparent cover that takes every press, with its buttons on top, so nothing under a full-screen ad or a
/// dialog can be pressed, and Escape and Enter go to the overlay's buttons (or nowhere) instead of the game's.
/// Button paths, for tests: "AdNetworkOverlay/FullScreen/Close", ".../FullScreen/Action",
/// ".../FullScreen/Confirm/Leave", ".../FullScreen/Confirm/Resume", "AdNetworkOverlay/ConsentForm/Consent",
/// ".../ConsentForm/DoNotConsent", ".../ConsentForm/Close", "AdNetworkOverlay/Inspector/Close" and
/// ".../Inspector/Banner", "Interstitial", "Rewarded", "AppOpen".
/// </summary>
public sealed class AdOverlay
{
    /// <summary>The overlay canvas's sort order: above every game canvas.</summary>
    public const int SortOrder = 30000;

    /// <summary>Real seconds an inspector's banner preview stays.</summary>
    public const double PreviewBannerSeconds = 15;

    private readonly AdNetwork network;
    private readonly Dictionary<HouseBannerView, GameObject> bannerObjects = new();
    private readonly List<BannerOnScreen> bannersOnScreen = new();
    private readonly List<HouseBannerView> gone = new();
    private readonly Dictionary<OverlayElement, GameObject> elements = new();
    private GameObject? root;
    private GameObject? bannerLayer, fullLayer, confirm, formLayer, inspectorLayer;
    private Action? inspectorClosed;

    internal AdOverlay(AdNetwork network) => this.network = network;

    /// <summary>The overlay's canvas, or null before anything was shown.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The full-screen ad (or landing page) on screen, or null.</summary>
    public FullScreenPresentation? FullScreen { get; private set; }

    /// <summary>The consent dialog on screen, or null.</summary>
    public ConsentForm? Form { get; private set; }

    /// <summary>True while the ad inspector is open.</summary>
    public bool InspectorOpen { get; private set; }

    /// <summary>True while something covers the game and takes all of its input.</summary>
    public bool TakesInput => FullScreen != null || Form != null || InspectorOpen;

    /// <summary>The banners on screen, in creation order (drawn in that order).</summary>
    public IReadOnlyList<BannerOnScreen> Banners => bannersOnScreen;

    /// <summary>The rectangle (reference units) and state of a button that is up now; false when it is not.</summary>
    public bool TryGetElement(OverlayElement element, out Rect rect, out ButtonState state)
    {
        rect = default;
        state = ButtonState.Normal;
        if (!elements.TryGetValue(element, out var obj) || !obj.ActiveInHierarchy) return false;
        rect = RectTransform.RectOf(obj);
        state = obj.GetComponent<Button>()?.State ?? ButtonState.Normal;
        return true;
    }

    // ---- what the network puts up ----

    internal void Present(FullScreenPresentation presentation)
    {
        FullScreen = presentation;
        Sync();
    }

    internal void Dismiss(FullScreenPresentation presentation)
    {
        if (FullScreen != presentation) return;
        FullScreen = null;
        Sync();
    }

    internal void ShowConsentForm(ConsentFormKind kind, bool? personalised, Action<bool?> answer)
    {
        // Asked again while a dialog is up (two consent starters): the one answer goes to both askers.
        var earlier = Form;
        Form = earlier == null ? new ConsentForm(kind, personalised, answer)
            : new ConsentForm(earlier.Kind, earlier.Personalised, a => { earlier.Answer(a); answer(a); });
        Sync();
    }

    internal void ShowInspector(Action onClosed)
    {
        // Opened twice: the first opener hears that it closed when the player closes the one inspector.
        var earlier = inspectorClosed;
        inspectorClosed = earlier == null ? onClosed : earlier + onClosed;
        InspectorOpen = true;
        Sync();
    }

    internal void Update(float realSeconds)
    {
        FullScreen?.Advance(realSeconds);
        if (root != null || network.BannerViews.Count > 0 || TakesInput) Sync();
    }

    // ---- the player's answers ----

    private void CloseFullScreen()
    {
        var p = FullScreen;
        if (p == null || !p.CanClose) return;
        if (p.Kind == FullScreenKind.Rewarded && !p.RewardEarned)
        {
            p.Confirming = true;
            Sync();
            return;
        }
        EndFullScreen(p);
    }

    private void EndFullScreen(FullScreenPresentation p)
    {
        FullScreen = null;
        Sync();
        p.Closed?.Invoke();
    }

    private void Answer(bool? personalised)
    {
        var form = Form;
        if (form == null) return;
        Form = null;
        Sync();
        form.Answer(personalised);
    }

    private void CloseInspector()
    {
        var closed = inspectorClosed;
        inspectorClosed = null;
        InspectorOpen = false;
        Sync();
        closed?.Invoke();
    }

    private void Preview(AdFormat format)
    {
        CloseInspector();
        // The inspector can be opened over a full-screen ad. A full-screen preview takes its place, and the ad closes
        // as if the player had closed it, so its owner hears of it; replaced silently, it would never report closed
        // and whatever its owner holds up until then (the app-open cover) would stay over the game for good.
        if (format != AdFormat.Banner && FullScreen is { } shown) EndFullScreen(shown);
        var creative = network.NextCreative();
        switch (format)
        {
            case AdFormat.Banner:
                var view = (HouseBannerView)network.CreateBannerView(network.TestUnitId(AdFormat.Banner), AdSize.Banner, AdPosition.Bottom);
                view.ExpiresIn = PreviewBannerSeconds;
                view.Show();
                view.LoadAd(AdRequest.Plain);
                break;
            case AdFormat.Interstitial:
                Present(new FullScreenPresentation(FullScreenKind.Interstitial, creative, true, network.World.RealTime,
                    network.Settings.InterstitialCloseSeconds, 0, null));
                break;
            case AdFormat.Rewarded:
                Present(new FullScreenPresentation(FullScreenKind.Rewarded, creative, true, network.World.RealTime,
                    network.Settings.RewardedCloseOfferSeconds, network.Settings.RewardedVideoSeconds,
                    new AdReward(network.Settings.RewardAmount, network.Settings.RewardType)));
                break;
            default:
                Present(new FullScreenPresentation(FullScreenKind.AppOpen, creative, true, network.World.RealTime, 0, 0, null));
                break;
        }
    }

    // ---- the UI objects ----

    private void Sync()
    {
        EnsureBuilt();
        var screen = Canvas!.Rect;
        SyncBanners();

        var p = FullScreen;
        fullLayer!.SetActive(p != null);
        if (p != null)
        {
            Place(OverlayElement.Close, screen, p.Kind);
            Place(OverlayElement.Action, screen, p.Kind);
            Button(OverlayElement.Close).Interactable = p.CanClose && !p.Confirming;
            confirm!.SetActive(p.Confirming);
            if (p.Confirming)
            {
                Place(OverlayElement.Leave, screen, p.Kind);
                Place(OverlayElement.Resume, screen, p.Kind);
            }
        }

        var form = Form;
        formLayer!.SetActive(form != null);
        if (form != null)
        {
            Place(OverlayElement.Consent, screen, default);
            Place(OverlayElement.DoNotConsent, screen, default);
            elements[OverlayElement.FormClose].SetActive(form.Kind == ConsentFormKind.PrivacyOptions);
            Place(OverlayElement.FormClose, screen, default);
        }

        inspectorLayer!.SetActive(InspectorOpen);
        if (InspectorOpen)
            for (var e = OverlayElement.InspectorClose; e <= OverlayElement.PreviewAppOpen; e++) Place(e, screen, default);
    }

    private void SyncBanners()
    {
        var screen = Canvas!.Rect;
        bannersOnScreen.Clear();
        gone.Clear();
        foreach (var (view, _) in bannerObjects)
            if (view.Destroyed) gone.Add(view);
        foreach (var view in gone)
        {
            bannerObjects[view].Destroy();
            bannerObjects.Remove(view);
        }
        var views = network.BannerViews;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!bannerObjects.TryGetValue(view, out var obj))
            {
                if (!view.OnScreen) continue;
                obj = Clickable(bannerLayer!, "Banner " + (bannerObjects.Count + 1), view.Click);
                bannerObjects[view] = obj;
            }
            obj.SetActive(view.OnScreen);
            if (!view.OnScreen) continue;
            var r = OverlayLayout.Banner(screen, view.Size, view.Position);
            RectTransform.Of(obj).SetRect(r.X - screen.X, r.Y - screen.Y, r.Width, r.Height);
            bannersOnScreen.Add(new BannerOnScreen(view, r, obj.GetComponent<Button>()!.State));
        }
        KeepBannerBandsClear(screen);
    }

    /// <summary>Banners at most this tall (canvas units) along the top or bottom edge take a band the game's
    /// screens keep clear; a medium rectangle goes only where its screens leave room for it.</summary>
    public const float BandBannerHeight = 120;

    private void KeepBannerBandsClear(Rect screen)
    {
        float top = 0, bottom = 0;
        for (int i = 0; i < bannersOnScreen.Count; i++)
        {
            var r = bannersOnScreen[i].Rect;
            if (r.Height > BandBannerHeight) continue;
            var position = bannersOnScreen[i].View.Position;
            if (position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight) top = MathF.Max(top, r.YMax - screen.Y);
            else if (position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight) bottom = MathF.Max(bottom, screen.YMax - r.Y);
        }
        float scale = Canvas!.Scale;
        network.World.GetOrAddSystem<SafeArea>().Set(top * scale, bottom * scale);
    }

    private void EnsureBuilt()
    {
        if (root != null && !root.IsDestroyed) return;
        var world = network.World;
        elements.Clear();
        bannerObjects.Clear();
        root = new GameObject(world, "AdNetworkOverlay");
        root.DontDestroyOnLoad();
        Canvas = root.AddComponent<Canvas>();
        Canvas.SortOrder = SortOrder;
        // The banners are for the pointer; only an ad or dialog over the game takes the keyboard's focus.
        Canvas.Navigation = UiNavigation.ModalOnly;

        bannerLayer = Layer("Banners", cover: false);

        fullLayer = Layer("FullScreen", cover: true);
        elements[OverlayElement.Close] = Clickable(fullLayer, "Close", CloseFullScreen, back: true);
        elements[OverlayElement.Action] = Clickable(fullLayer, "Action", () => FullScreen?.ActionTaken?.Invoke());
        // The focus offers the way back to the game first, and never lands on the ad's offer by itself.
        Button(OverlayElement.Close).FocusFirst = true;
        Button(OverlayElement.Action).FocusOnlyByChoice = true;
        confirm = Layer("Confirm", cover: true, parent: fullLayer);
        elements[OverlayElement.Leave] = Clickable(confirm, "Leave", () => { if (FullScreen != null) EndFullScreen(FullScreen); });
        elements[OverlayElement.Resume] = Clickable(confirm, "Resume", () =>
        {
            if (FullScreen != null) FullScreen.Confirming = false;
            Sync();
        }, back: true);
        Button(OverlayElement.Resume).FocusFirst = true;

        formLayer = Layer("ConsentForm", cover: true);
        elements[OverlayElement.DoNotConsent] = Clickable(formLayer, "DoNotConsent", () => Answer(false));
        elements[OverlayElement.Consent] = Clickable(formLayer, "Consent", () => Answer(true));
        elements[OverlayElement.FormClose] = Clickable(formLayer, "Close", () => Answer(null), back: true);

        inspectorLayer = Layer("Inspector", cover: true);
        elements[OverlayElement.PreviewBanner] = Clickable(inspectorLayer, "Banner", () => Preview(AdFormat.Banner));
        elements[OverlayElement.PreviewInterstitial] = Clickable(inspectorLayer, "Interstitial", () => Preview(AdFormat.Interstitial));
        elements[OverlayElement.PreviewRewarded] = Clickable(inspectorLayer, "Rewarded", () => Preview(AdFormat.Rewarded));
        elements[OverlayElement.PreviewAppOpen] = Clickable(inspectorLayer, "AppOpen", () => Preview(AdFormat.AppOpen));
        elements[OverlayElement.InspectorClose] = Clickable(inspectorLayer, "Close", CloseInspector, back: true);
        Button(OverlayElement.InspectorClose).FocusFirst = true;
    }

    // A layer fills the window. A covering layer catches every press with a transparent image and swallows Escape
    // and Enter with a button that never clicks, unless one of its own buttons takes the key.
    private GameObject Layer(string name, bool cover, GameObject? parent = null)
    {
        var layer = new GameObject(network.World, name, parent ?? root);
        RectTransform.Stretch(layer);
        if (cover)
        {
            layer.AddComponent<Image>().Color = Color.Clear;
            var swallow = layer.AddComponent<Button>();
            swallow.Interactable = false;
            swallow.IsBackButton = true;
            swallow.IsConfirmButton = true;
        }
        layer.SetActive(false);
        if (!cover) layer.SetActive(true);
        return layer;
    }

    private GameObject Clickable(GameObject parent, string name, Action onClick, bool back = false)
    {
        var obj = new GameObject(network.World, name, parent);
        RectTransform.Of(obj);
        obj.AddComponent<Image>().Color = Color.Clear;
        var button = obj.AddComponent<Button>();
        button.IsBackButton = back;
        button.OnClick.AddListener(onClick);
        return obj;
    }

    private Button Button(OverlayElement element) => elements[element].GetComponent<Button>()!;

    private void Place(OverlayElement element, Rect screen, FullScreenKind kind)
    {
        var r = OverlayLayout.Element(element, screen, kind);
        var obj = elements[element];
        var parent = RectTransform.RectOf(obj.Transform.Parent!.GameObject);
        RectTransform.Of(obj).SetRect(r.X - parent.X, r.Y - parent.Y, r.Width, r.Height);
    }
}

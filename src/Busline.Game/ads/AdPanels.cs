using System.Numerics;
using Busline.Game.Content;
using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>The panels of the ads and online services: the no-internet panel of the connectivity watch, the notice
/// of the download probe, the consent error popup, and the cover the ad manager raises under an app-open ad.</summary>
public static class AdPanels
{
    /// <summary>Sort order of the services' canvas: above every screen of the game, under the ad network's overlay.</summary>
    public const int SortOrder = AdOverlay.SortOrder - 100;

    /// <summary>Sort order of the app-open cover: above the game, under the services' panels.</summary>
    public const int CoverSortOrder = AdOverlay.SortOrder - 200;

    /// <summary>The no-internet panel (inactive): the game stands still behind it until the connection is back; its
    /// retry button is bound to <paramref name="watch"/>'s retry.</summary>
    public static GameObject NoInternet(GameObject canvas, InternetChecker watch)
    {
        var (screen, card) = UiKit.Dialog(canvas, "NoInternetPanel", new Vector2(640, 400), new Color(0.02f, 0.03f, 0.06f, 0.72f));
        Heading(card, AdPanelArt.NoSignal(), "No internet connection");
        UiKit.Label(card, "Message",
            "Busline needs a connection to go on. The game is paused until you are back online: check your Wi-Fi or network cable, then try again.",
            20, Anchor.Top, new Vector2(0, 180), new Vector2(560, 96), new Color(0.86f, 0.9f, 0.97f));
        var retry = UiKit.TextButton(card, "Retry", "TRY AGAIN", UiKit.Accent, Anchor.Bottom, new Vector2(0, -34), new Vector2(280, 62), "icon.restart");
        retry.IsConfirmButton = true;
        UiKit.Bind(retry, watch.InitializeAds);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The download probe's notice (inactive): the probe page could not be fetched; OK closes it.</summary>
    public static GameObject ProbeNotice(GameObject canvas, internetcheck probe)
    {
        var (screen, card) = UiKit.Dialog(canvas, "InternetNotice", new Vector2(600, 360), new Color(0.02f, 0.03f, 0.06f, 0.6f));
        Heading(card, AdPanelArt.NoSignal(), "You seem to be offline");
        UiKit.Label(card, "Message", "Ads and online services need the internet. You can play on; they come back when the connection does.",
            20, Anchor.Top, new Vector2(0, 188), new Vector2(520, 80), new Color(0.86f, 0.9f, 0.97f));
        var ok = UiKit.TextButton(card, "OK", "OK", UiKit.Accent, Anchor.Bottom, new Vector2(0, -30), new Vector2(220, 58));
        ok.IsConfirmButton = true;
        ok.IsBackButton = true;
        UiKit.Bind(ok, probe.ClosePanel);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The consent error popup (inactive) and its message text; OK is bound to <paramref name="consent"/>.</summary>
    public static (GameObject Popup, Text Message) ConsentError(GameObject canvas, AdsConsentController consent)
    {
        var (screen, card) = UiKit.Dialog(canvas, "ConsentErrorPopup", new Vector2(640, 360), new Color(0.02f, 0.03f, 0.06f, 0.6f));
        Heading(card, AdPanelArt.Shield(), "Privacy and ads");
        var text = UiKit.Label(card, "Message", AdsConsentController.ErrorLead, 19, Anchor.Top, new Vector2(0, 184),
            new Vector2(580, 84), new Color(0.86f, 0.9f, 0.97f));
        var ok = UiKit.TextButton(card, "OK", "OK", UiKit.Accent, Anchor.Bottom, new Vector2(0, -30), new Vector2(220, 58));
        ok.IsConfirmButton = true;
        ok.IsBackButton = true;
        UiKit.Bind(ok, consent.CloseErrorPopup);
        screen.SetActive(false);
        return (screen, text);
    }

    /// <summary>The app-open cover (inactive), a child canvas of <paramref name="manager"/>: the start screens'
    /// backdrop with the badge, so the game never shows half-drawn under the app-open card.</summary>
    public static GameObject Cover(GameObject manager)
    {
        var cover = new GameObject(manager.World, "Cover", manager);
        cover.AddComponent<Canvas>().SortOrder = CoverSortOrder;
        var bg = UiKit.Fill(cover, "Backdrop").AddComponent<Image>();
        bg.Sprite = Sprite.FromTexture(StartupArt.Backdrop());
        // The cover takes presses too: nothing under the app-open ad can be pressed.
        bg.RaycastTarget = true;
        var dim = UiKit.Fill(cover, "Dim").AddComponent<Image>();
        dim.Sprite = Sprite.Solid;
        dim.Color = new Color(0.02f, 0.03f, 0.08f, 0.5f);
        dim.RaycastTarget = false;
        StartupScreens.Badge(cover, new Vector2(0, -40), 200, tagline: false);
        cover.SetActive(false);
        return cover;
    }

    private static void Heading(GameObject card, Texture icon, string title)
    {
        // Opaque, so no card under it shows through its text.
        var face = card.GetComponent<Image>()!;
        face.Color = face.Color.WithAlpha(1);
        UiKit.Icon(card, "Icon", Sprite.FromTexture(icon), Anchor.Top, new Vector2(0, 30), new Vector2(88, 88));
        UiKit.Label(card, "Title", title, 30, Anchor.Top, new Vector2(0, 128), new Vector2(580, 44), bold: true);
    }
}

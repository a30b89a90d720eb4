using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.Fixtures;

/// <summary>
/// The real menu scene "main", opened headless as the start-up chain opens it, after the test's saved preferences
/// are in place; with <c>adsReady</c> the ad manager runs on a scripted SDK that has finished initialising, with
/// the left, right and rectangle banner slots, so the banner calls show on the fake banners.
/// </summary>
internal sealed class MenuFixture
{
    public const string Root = "MenuCanvas/Main_Menu/";

    public readonly HeadlessWorld W;
    public readonly main Menu;
    public readonly ScriptedAdsSdk? Sdk;

    private MenuFixture(HeadlessWorld w, main menu, ScriptedAdsSdk? sdk)
    {
        W = w;
        Menu = menu;
        Sdk = sdk;
    }

    public World World => W.World;

    /// <summary>Opens the menu (one frame run, so the menu start has happened). The profile counts as made unless
    /// <paramref name="profileMade"/> is false.</summary>
    public static MenuFixture Open(Action? prefs = null, bool profileMade = true, bool adsReady = false)
    {
        var w = GameTestWorld.Create();
        if (profileMade) Prefs.SetInt("PanelOpened", 1);
        prefs?.Invoke();
        ScriptedAdsSdk? sdk = null;
        if (adsReady) sdk = ReadyAds(w);
        var menu = GameLauncher.OpenMenu(w.World);
        Assert.NotNull(menu);
        w.Frame();
        // The services came with the menu: their consent step holds the game until it answers, as on a first launch.
        Assert.True(w.RunUntil(() => !TimeHolds.Of(w.World).Any, 5));
        Assert.DoesNotContain(w.LogSink.Entries, e => e.Message.StartsWith("Building scene") || e.Message.Contains("Exception"));
        return new MenuFixture(w, menu!, sdk);
    }

    private static ScriptedAdsSdk ReadyAds(HeadlessWorld w)
    {
        var sdk = new ScriptedAdsSdk();
        var o = new GameObject(w.World, "AdManager2024");
        new GameObject(w.World, "Cover", o).SetActive(false);
        var m = o.AddComponent<AdManager2024>();
        m.Sdk = sdk;
        m.isLeftBannerImplement = m.isRightBannerImplement = m.isRectBannerImplement = true;
        m.AdmobBannerLeftID = "left";
        m.AdmobBannerRightID = "right";
        m.AdmobRectangleBannerID = "rect";
        w.Frame();
        m.AdmobInitialization();
        sdk.PendingInitComplete!();
        w.Frame();
        Assert.True(AdManager2024.isAdmobInitialized);
        return sdk;
    }

    /// <summary>The fake banner of a slot by its unit ("left", "right", "rect").</summary>
    public ScriptedAdsSdk.FakeBanner Banner(string unit) => Sdk!.Banners.Single(b => b.Unit == unit);

    /// <summary>The menu object at a path under Main_Menu.</summary>
    public GameObject Get(string path) => W.Get(Root + path);

    /// <summary>Clicks the widget at a path under Main_Menu as a player would.</summary>
    public void Click(string path) => UiDriver.Click(World, Root + path);

    /// <summary>How often the click sound has played.</summary>
    public int Clicks => Menu.click_sound!.PlayCount;
}

using System.Numerics;
using Busline.Platform;
using Busline.Platform.Ads;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.content;

/// <summary>Every screen of the game, laid out at the window sizes players have, shows its labels whole, inside the
/// window and clear of one another and of the icons beside them.</summary>
[Collection("World")]
public sealed class ScreenLayoutTests
{
    private static readonly Vector2[] Windows = [new(640, 360), new(800, 600), new(1280, 720), new(1920, 1080), new(2560, 1080)];

    // Looks at the screen as it stands at every window size, then puts the window back.
    // A fault is told once, at the first moment and size it shows.
    private static void Look(HeadlessWorld w, string where, List<string> problems, HashSet<string> seen)
    {
        var was = w.World.Input.ScreenSize;
        foreach (var size in Windows)
        {
            w.World.Input.ScreenSize = size;
            foreach (var (what, detail) in ScreenLayout.Faults(w.World))
                if (seen.Add(what)) problems.Add($"{where} at {size.X}x{size.Y}: {what} {detail}");
        }
        w.World.Input.ScreenSize = was;
    }

    // Shows each panel alone (as its button would), looks, and hides it again.
    private static void EachPanel(HeadlessWorld w, GameObject parent, string where, List<string> problems, HashSet<string> seen, bool settle = false)
    {
        var children = parent.Transform.Children.Select(c => c.GameObject).ToList();
        var was = children.ToDictionary(c => c, c => c.ActiveSelf);
        foreach (var panel in children)
        {
            foreach (var c in children) c.SetActive(c == panel);
            w.Frame();
            Look(w, $"{where} {panel.Name}", problems, seen);
            if (!settle) continue;
            // The fail and complete panels bring their banners up a few seconds after they open.
            w.Run(4);
            Look(w, $"{where} {panel.Name} after 4 s", problems, seen);
        }
        foreach (var (c, active) in was) c.SetActive(active);
        w.Frame();
    }

    private static void Report(List<string> problems) =>
        Assert.True(problems.Count == 0, $"{problems.Count} layout faults:\n" + string.Join("\n", problems.Take(200)));

    [Fact]
    public void The_splash_the_start_screen_the_menu_and_every_one_of_its_panels_with_the_longest_names()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>();
        var w = GameTestWorld.Create();
        GameLauncher.EnsureServices(w.World);
        GameLauncher.RegisterScenes(w.World);
        foreach (var scene in new[] { "Splash", "Start" })
        {
            w.World.LoadSceneNow(scene);
            w.Run(1);
            Look(w, scene, problems, seen);
        }

        var m = MenuFixture.Open(profileMade: false);
        // Names as long as the fields take them.
        foreach (var (field, name) in new[] { ("MenuCanvas/company/Card/CompanyName", "Greater Manchester"), ("MenuCanvas/Player_profile_Panel/Card/PlayerName", "Maximiliano Wolfe"),
                     ("MenuCanvas/Player_profile_Panel/Card/PlayerAge", "100") })
            m.W.Get(field).GetComponent<InputField>()!.Text = name;
        m.World.FindFirst<Company_Selection>(includeInactive: true)!.Creats();
        m.World.FindFirst<Player_Selection>(includeInactive: true)!.Creats();
        Look(m.W, "menu", problems, seen);
        EachPanel(m.W, m.World.Find("MenuCanvas")!, "menu screen", problems, seen);
        EachPanel(m.W, m.World.Find("MenuCanvas/Main_Menu")!, "menu panel", problems, seen);
        Report(problems);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    public void A_drive_in_every_mode_with_its_cards_and_panels(int mode, int level)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>();
        // From the menu with ads served, as a player comes: the menu's banners and the level's own are up.
        var w = GameTestWorld.Create(serveAds: true);
        w.Store.SetInt("ControlsCard", 1);
        Prefs.SetInt("PanelOpened", 1);
        GameLauncher.OpenMenu(w.World);
        Assert.True(w.Until(() => AdManager2024.instance!.isBannerLoadedAdmobRight && AdManager2024.instance.isBannerLoadedAdmobLeft));
        var ctl = GameLauncher.Play(w.World, mode, level, 1, true)!;
        w.Frames(3);
        Assert.NotEmpty(AdNetwork.Of(w.World).Overlay.Banners);
        w.Frames(2);
        Look(w, $"mode {mode} level {level} at the start", problems, seen);
        ctl.Rateus_Panel!.SetActive(false);
        for (int i = 0; i < 120 && !ctl.Finished; i++)
        {
            w.Run(2);
            Look(w, $"mode {mode} level {level} at {w.World.GameTime:0} s", problems, seen);
        }
        EachPanel(w, w.World.Find("Panels")!, $"mode {mode} level {level} panel", problems, seen, settle: true);
        Report(problems);
    }
}

using System.Globalization;
using Busline.Desktop.Ads;
using Busline.Desktop.Ui;
using Busline.Game.Menu;
using Busline.Game.Scenes;
using Busline.Game.Startup;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Ads;
using Busline.Platform.Testing;
using Raylib_cs;

namespace Busline.FaultChild;

/// <summary>
/// The <c>overlay</c> mode: the bytes the ad overlay's drawing allocates a frame while banners stand on screen, as
/// they do for as long as the menu or a level's end panel is up. The start-up runs headless to the menu (whose
/// banners come up once the ads have started), and the overlay is drawn over it in a real window, on the display
/// of DISPLAY. Lines: "banners N" and "bytes per frame B".
/// </summary>
internal static class OverlayProbe
{
    private const int Frames = 300;

    public static int Run()
    {
        GameStatics.ResetAll();
        var headless = new HeadlessWorld(1f / 60f, serveAds: true);
        var world = headless.World;
        GameLauncher.RegisterScenes(world);
        world.LoadSceneNow(SplashSceneBuilder.SceneName);
        var overlay = AdNetwork.Of(world).Overlay;
        while (!(world.ActiveScene?.Name == MenuSceneBuilder.SceneName && overlay.Banners.Count >= 2) && world.GameTime < 60)
        {
            // The app-open card is left at once, as a player would.
            if (overlay.FullScreen is { CanClose: true }) UiDriver.Click(world, "AdNetworkOverlay/FullScreen/Close");
            else headless.Frame();
            // The ads start on worker threads in real time: the splash waits for them as a player's would.
            if (!Busline.Game.Ads.AdManager2024.isAdmobInitialized) Thread.Sleep(16);
        }
        Program.Say($"banners {overlay.Banners.Count}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Busline overlay probe");
        if (!Raylib.IsWindowReady()) return 2;
        try
        {
            using var fonts = new FontBank();
            var ads = new AdOverlayRenderer(fonts);
            long bytes = 0;
            for (int i = 0; i < Frames * 2; i++)
            {
                headless.Frame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                long before = GC.GetAllocatedBytesForCurrentThread();
                ads.Draw(world, 1280, 720);
                // The first half warms up: texts laid out once, caches filled.
                if (i >= Frames) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.EndDrawing();
            }
            Program.Say(string.Create(CultureInfo.InvariantCulture, $"bytes per frame {bytes / (double)Frames:0.0}"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

using Busline.Desktop.Ui;
using Busline.Platform;
using Busline.Platform.Ads;
using Raylib_cs;

namespace Busline.Desktop.Ads;

/// <summary>
/// Draws what the world's ad network has on screen, over everything else: the banners at their places and sizes,
/// then the full-screen ad, the consent dialog and the ad inspector. It draws where the network's overlay takes
/// the pointer, so every button drawn is the one pressed. A world without an ad network draws nothing.
/// </summary>
public sealed class AdOverlayRenderer
{
    private readonly AdPen pen;
    private readonly BannerPainter banners;
    private readonly FullScreenPainter fullScreen;
    private readonly ConsentPainter consent;
    private readonly AdDebugOverlayPainter inspector;

    public AdOverlayRenderer(FontBank fonts)
    {
        pen = new AdPen(fonts);
        var art = new HouseArt(pen);
        banners = new BannerPainter(pen, art);
        fullScreen = new FullScreenPainter(pen, art);
        consent = new ConsentPainter(pen, art);
        inspector = new AdDebugOverlayPainter(pen);
        toScreen = ToScreen;
    }

    // Made once: a closure over the frame's canvas was a new object every frame.
    private readonly Func<Rect, Rectangle> toScreen;
    private Canvas? canvas;

    private Rectangle ToScreen(Rect r)
    {
        var p = canvas!.CanvasToScreen(r);
        return new Rectangle(p.X, p.Y, p.Width, p.Height);
    }

    public void Draw(World world, int screenW, int screenH)
    {
        var network = world.GetSystem<AdNetwork>();
        var overlay = network?.Overlay;
        canvas = overlay?.Canvas;
        if (network == null || overlay == null || canvas == null) return;
        if (overlay.Banners.Count == 0 && !overlay.TakesInput) return;
        pen.S = canvas.Scale;
        var screen = new Rectangle(0, 0, screenW, screenH);
        Rlgl.DisableBackfaceCulling();
        try
        {
            float time = (float)world.RealTime;
            var shown = overlay.Banners;
            for (int i = 0; i < shown.Count; i++)
            {
                var b = shown[i];
                if (b.View.Creative != null) banners.Paint(ToScreen(b.Rect), b.View.Creative, b.View.IsTest, b.State, time);
            }
            if (overlay.FullScreen is { } p) fullScreen.Paint(overlay, p, toScreen, screen);
            if (overlay.Form is { } form) consent.Paint(overlay, form, toScreen, screen);
            if (overlay.InspectorOpen) inspector.Paint(network, toScreen, screen);
        }
        catch (Exception e)
        {
            // A drawing fault must not take the frame down; say it once a second at most.
            if (Raylib.GetTime() - lastError > 1)
            {
                lastError = Raylib.GetTime();
                Log.Exception("Drawing the ad overlay", e);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private double lastError = -10;
}

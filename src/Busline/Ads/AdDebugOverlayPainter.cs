/*
 * Draws one frame of the ad inspector from the network's current state and keeps only the pen
 * between frames. AdOverlayRenderer calls Paint while the overlay has the inspector open, after
 * setting the pen's scale and the canvas that toScreen reads. Paint works back to front: dimmed
 * backdrop, panel, facts on the left, request log on the right, then the buttons. Positions are
 * window pixels, so fixed lengths are multiplied by the scale, while text sizes are passed
 * unscaled because the pen scales them itself.
 */
using System.Globalization;
using System.Numerics;
using Busline.Platform.Ads;
using Raylib_cs;
using static Busline.Desktop.Ads.AdPen;
using Color = Raylib_cs.Color;
using Rect = Busline.Platform.Rect;

namespace Busline.Desktop.Ads;

/// <summary>Paints the ad inspector: the SDK's state, this device and its consent, the latest requests with their
/// outcome and latency, and the buttons that preview a test ad of each format.</summary>
public sealed class AdDebugOverlayPainter
{
    private static readonly Color Text = Rgba(226, 232, 244), Dim = Rgba(140, 150, 170), Good = Rgba(80, 210, 120), Bad = Rgba(240, 110, 100);
    private readonly AdPen pen;

    public AdDebugOverlayPainter(AdPen pen) => this.pen = pen;

    /// <summary>
    /// Needs a non-null overlay canvas, which the renderer checks before it calls.
    /// </summary>
    public void Paint(AdNetwork network, Func<Rect, Rectangle> toScreen, Rectangle screen)
    {
        var overlay = network.Overlay;
        float s = pen.S;
        pen.Box(screen, Rgba(0, 0, 0, 150));
        var p = toScreen(OverlayLayout.Inspector(overlay.Canvas!.Rect));
        pen.Shadow(p, 16 * s);
        pen.Round(p, 16 * s, Rgba(20, 24, 34, 250));
        float x = p.X + 28 * s, y = p.Y + 22 * s;
        pen.Text("Ad inspector", new Vector2(x, y), 26, Rgba(255, 255, 255), bold: true);
        pen.Text("Built-in house ad network", new Vector2(x + pen.Measure("Ad inspector", 26, true) + 14 * s, y + 8 * s), 15, Dim);
        y += 52 * s;

        float col = p.Width * 0.36f;
        var consent = network.Consent;
        string region = consent.LastRegionWasEea switch { true => "inside the EEA", false => "outside the EEA", _ => "not asked yet" };
        (string, string, Color)[] facts =
        [
            ("SDK", network.IsInitialized ? "initialised" : "not initialised", network.IsInitialized ? Good : Bad),
            ("Device", DeviceId.Current[..16] + "…", Text),
            ("Test device", network.IsTestDevice ? "yes: test ads" : "no", network.IsTestDevice ? Good : Text),
            ("Consent", consent.ConsentStatus.ToString(), consent.CanRequestAds() ? Good : Bad),
            ("Region", region, Text),
            ("Events", network.RaiseAdEventsOnMainThread ? "on the main thread" : "on worker threads", Text),
            ("Banners", network.BannerViews.Count(v => v.OnScreen).ToString(CultureInfo.InvariantCulture) + " on screen of " +
                        network.BannerViews.Count.ToString(CultureInfo.InvariantCulture), Text),
        ];
        float fy = y;
        foreach (var (label, value, colour) in facts)
        {
            pen.Text(label, new Vector2(x, fy), 15, Dim, bold: true);
            pen.Text(value, new Vector2(x + 104 * s, fy), 15, colour);
            fy += 28 * s;
        }

        // The right column takes what the left 36% leaves, less a 20-unit gap and the 28-unit
        // margin: at scale 1 a panel 1000 wide gives a column 592 wide, starting 380 in.
        float rx = p.X + col + 20 * s, rw = p.X + p.Width - 28 * s - rx;
        pen.Text("Latest requests", new Vector2(rx, y), 15, Dim, bold: true);
        float ry = y + 28 * s;
        var requests = network.Requests;
        float bottom = p.Y + p.Height - 96 * s;
        // Only whole rows fit above the preview buttons: at scale 1 a panel 458 high leaves 260
        // pixels, so 10 rows of 26. The floor of 0 covers a panel too short for one.
        int rows = Math.Max(0, (int)((bottom - ry) / (26 * s)));
        // Walks backwards from the end of the list, so the last entry is on top and the earliest
        // are dropped when rows run out.
        for (int i = requests.Count - 1, shown = 0; i >= 0 && shown < rows; i--, shown++)
        {
            var r = requests[i];
            var outcome = r.Outcome ?? "waiting…";
            // A null outcome is still pending; text other than "filled" counts as a failure.
            var colour = r.Outcome == null ? Dim : r.Outcome == "filled" ? Good : Bad;
            pen.Text(r.Format.ToString(), new Vector2(rx, ry), 14, Text, bold: true);
            pen.Text(Cut(r.UnitId + (r.IsTest ? " (test)" : ""), 14, rw * 0.42f), new Vector2(rx + rw * 0.2f, ry), 14, Dim);
            string latency = r.Outcome == null ? "" : (r.LatencySeconds * 1000).ToString("0", CultureInfo.InvariantCulture) + " ms  ";
            pen.Text(Cut(latency + outcome, 14, rw * 0.36f), new Vector2(rx + rw * 0.64f, ry), 14, colour);
            ry += 26 * s;
        }
        // The loop did not run in this case, so ry is still at the first row.
        if (requests.Count == 0) pen.Text("No ad has been requested yet.", new Vector2(rx, ry), 14, Dim);

        pen.Text("Preview a test ad:", new Vector2(x, bottom + 2 * s), 14, Dim, bold: true);
        (OverlayElement, string)[] previews =
        [
            (OverlayElement.PreviewBanner, "Banner"), (OverlayElement.PreviewInterstitial, "Interstitial"),
            (OverlayElement.PreviewRewarded, "Rewarded"), (OverlayElement.PreviewAppOpen, "App open"),
        ];
        // An element the overlay does not report is skipped, so no button is drawn without a
        // rectangle to press.
        foreach (var (element, label) in previews)
            if (overlay.TryGetElement(element, out var rect, out var state))
                pen.Pill(toScreen(rect), label, Rgba(52, 110, 220), Rgba(255, 255, 255), state, 16);
        if (overlay.TryGetElement(OverlayElement.InspectorClose, out var close, out var closeState))
            pen.CloseButton(toScreen(close), closeState, dark: true);
    }

    /// <summary>
    /// Shortens by one character at a time until text and ellipsis fit the pixel width. One
    /// character is kept, so a very narrow width can still be exceeded.
    /// </summary>
    private string Cut(string text, float size, float width)
    {
        if (pen.Measure(text, size) <= width) return text;
        while (text.Length > 1 && pen.Measure(text + "…", size) > width) text = text[..^1];
        return text + "…";
    }
}

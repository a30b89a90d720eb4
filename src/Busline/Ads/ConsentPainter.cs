/*
 * Draws a consent dialog in a single pass, back to front: the dimming layer, the panel, the texts
 * and then the buttons. Paint lays the texts out itself with a y cursor that moves down by the
 * height of each block, and Purpose carries that cursor past one ticked line. The panel comes from
 * OverlayLayout and the buttons from the overlay's own elements, both turned into pixels by the
 * caller's toScreen. Nothing is kept between calls except the shared pen and art.
 */
using System.Numerics;
using Busline.Platform.Ads;
using Raylib_cs;
using static Busline.Desktop.Ads.AdPen;

namespace Busline.Desktop.Ads;

/// <summary>Paints the consent dialogs over the dimmed game: the consent form, which the player must answer, and the
/// privacy options, which show the answer given and can be closed without changing it.</summary>
public sealed class ConsentPainter
{
    private static readonly Color Ink = Rgba(24, 28, 38), Muted = Rgba(88, 96, 112), Blue = Rgba(26, 115, 232);
    private readonly AdPen pen;
    private readonly HouseArt art;

    public ConsentPainter(AdPen pen, HouseArt art)
    {
        this.pen = pen;
        this.art = art;
    }

    public void Paint(AdOverlay overlay, ConsentForm form, Func<Platform.Rect, Rectangle> toScreen, Rectangle screen)
    {
        float s = pen.S;
        pen.Box(screen, Rgba(4, 6, 12, 165));
        // The overlay must have a canvas by now, since the dialog's rectangle is worked out from
        // it.
        var d = toScreen(OverlayLayout.ConsentDialog(overlay.Canvas!.Rect));
        pen.Shadow(d, 18 * s);
        pen.Round(d, 18 * s, Rgba(255, 255, 255));
        float pad = 34 * s;
        float x = d.X + pad, w = d.Width - 2 * pad, y = d.Y + 28 * s;

        var icon = new Rectangle(x, y, 48 * s, 48 * s);
        art.AppIcon(icon);
        pen.TextMiddle("Busline", icon.X + icon.Width + 14 * s, icon.Y + icon.Height * 0.5f, 22, Ink, bold: true);
        y += icon.Height + 22 * s;

        bool privacy = form.Kind == ConsentFormKind.PrivacyOptions;
        string heading = privacy ? "Privacy options" : "Busline asks for your consent to use your personal data to:";
        foreach (var line in pen.Wrap(heading, w, 22, true, 2))
        {
            pen.Text(line, new Vector2(x, y), 22, Ink, bold: true);
            // Text sizes go to the pen unscaled, but the cursor is in pixels, so the step needs
            // the factor s: at s = 2 a heading line takes 22 * 2 * 1.3 = 57.2 pixels.
            y += 22 * s * 1.3f;
        }
        y += 8 * s;
        if (privacy)
        {
            // Null must stay apart from false here, or a player who has not answered yet would be
            // told that they refused.
            string choice = form.Personalised switch
            {
                true => "Your choice: you consent to personalised ads and to storing information on this device.",
                false => "Your choice: you do not consent; the ads you see are not personalised.",
                _ => "You have not made a choice yet.",
            };
            y += pen.Wrapped(choice, new Vector2(x, y), w, 18, Ink, maxLines: 2) + 10 * s;
            y += pen.Wrapped("Choose again below. The ads in Busline pay for the game; they stay either way, only their kind changes.",
                new Vector2(x, y), w, 16, Muted, maxLines: 3);
        }
        else
        {
            y = Purpose(x, y, w, "Personalised advertising and content, advertising and content measurement, audience research and services development");
            y = Purpose(x, y, w, "Store and/or access information on a device");
            y += 6 * s;
            pen.Wrapped("Your personal data will be processed and information from your device (cookies, unique identifiers and other device data) " +
                        "may be stored by, accessed by and shared with the ad network, or used specifically by this app. You can change your choice at any time in the privacy options.",
                new Vector2(x, y), w, 14, Muted, maxLines: 4);
        }

        // A button is painted only if the overlay holds that element, so the overlay decides which
        // of the three a form offers.
        if (overlay.TryGetElement(OverlayElement.DoNotConsent, out var no, out var noState))
            pen.Pill(toScreen(no), "Do not consent", Blue, Blue, noState, 19, outline: true);
        if (overlay.TryGetElement(OverlayElement.Consent, out var yes, out var yesState))
            pen.Pill(toScreen(yes), "Consent", Blue, Rgba(255, 255, 255), yesState, 19);
        if (overlay.TryGetElement(OverlayElement.FormClose, out var close, out var closeState))
            pen.CloseButton(toScreen(close), closeState, dark: false);
    }

    private float Purpose(float x, float y, float w, string text)
    {
        float s = pen.S;
        var dot = new Vector2(x + 14 * s, y + 13 * s);
        pen.Circle(dot, 14 * s, Rgba(232, 240, 254));
        pen.Line(dot + new Vector2(-6, 0) * s, dot + new Vector2(-2, 5) * s, 2.5f * s, Blue);
        pen.Line(dot + new Vector2(-2, 5) * s, dot + new Vector2(7, -5) * s, 2.5f * s, Blue);
        // The tick's disc is 28 units high, so a short text still reserves that much. At s = 1 a
        // text 20 pixels high moves the cursor by 28 + 12 = 40, one of 44 by 56.
        float h = pen.Wrapped(text, new Vector2(x + 40 * s, y + 2 * s), w - 40 * s, 17, Ink, maxLines: 2);
        return y + MathF.Max(h, 28 * s) + 12 * s;
    }
}

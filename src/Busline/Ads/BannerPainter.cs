/*
 * Draws one banner ad afresh at each call, keeping nothing between calls but the pen and the art
 * it was given. Paint opens a clip on the banner, picks a layout by height, tints the result for
 * hover or press, then closes the clip and adds the border and the badge on top. A layout that
 * shows the art swaps that clip for a smaller one and must leave the banner's clip open again,
 * because Paint closes it.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Platform.Ads;
using Raylib_cs;
using static Busline.Desktop.Ads.AdPen;

namespace Busline.Desktop.Ads;

/// <summary>Paints a banner at its place and size: a strip (standard and adaptive banners) with the app icon, the
/// headline, the advertiser's rating and the call to action, or a card (medium rectangle) with the ad's art on
/// top; always with the "Ad" badge.</summary>
public sealed class BannerPainter
{
    private readonly AdPen pen;
    private readonly HouseArt art;

    public BannerPainter(AdPen pen, HouseArt art)
    {
        this.pen = pen;
        this.art = art;
    }

    public void Paint(Rectangle r, HouseCreative creative, bool test, Platform.ButtonState state, float time)
    {
        var accent = creative.Accent.ToRay();
        pen.BeginClip(r);
        // The limit is in design units times the scale: at a scale of 1.5 it is 180 pixels, so a
        // banner 90 units high (135 pixels) gets the strip and one 250 units high (375 pixels) the
        // card.
        if (r.Height >= 120 * pen.S) Card(r, creative, accent, time);
        else Strip(r, creative, accent, time);
        // The tint goes over the finished layout, inside the clip, so the whole banner answers the
        // pointer and not just its button.
        if (state is Platform.ButtonState.Highlighted or Platform.ButtonState.Pressed)
            pen.Box(r, Rgba(255, 255, 255, state == Platform.ButtonState.Pressed ? 34 : 18));
        pen.EndClip();
        // The border is at least one pixel wide, so it does not thin out at scales below 1.
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, pen.S), Rgba(0, 0, 0, 90));
        pen.AdBadge(new Vector2(r.X + 2 * pen.S, r.Y + 2 * pen.S), 9, test);
    }

    private void Strip(Rectangle r, HouseCreative c, Color accent, float time)
    {
        float s = pen.S;
        pen.VGradient(r, Rgba(250, 251, 253), Rgba(228, 233, 242));
        float pad = r.Height * 0.12f;
        var icon = new Rectangle(r.X + pad, r.Y + pad, r.Height - 2 * pad, r.Height - 2 * pad);
        art.AppIcon(icon);
        float ctaW = MathF.Min(r.Width * 0.3f, 130 * s);
        var cta = new Rectangle(r.X + r.Width - pad - ctaW, r.Y + r.Height * 0.2f, ctaW, r.Height * 0.6f);
        float textX = icon.X + icon.Width + pad * 1.2f;
        float artW = 0;
        if (r.Width > 600 * s)
        {
            // A wide banner has room for the art between the texts and the button.
            artW = r.Height * 2.2f;
            var window = new Rectangle(cta.X - pad * 2 - artW, r.Y + pad * 0.6f, artW, r.Height - pad * 1.2f);
            // Inside the banner's own clip: back to it afterwards.
            pen.EndClip();
            pen.BeginClip(window);
            art.Paint(c.Art, window, time, c.Accent.ToRay());
            pen.EndClip();
            pen.BeginClip(r);
        }
        // The text ends one pad before whatever stands to its right. At scale 1 a 728 by 90 banner
        // has its button at 587.2, its text at 92.16 and art 198 wide, which leaves 264.64: the
        // text stops at 356.8 and the art starts at 367.6.
        float textW = cta.X - textX - pad - (artW > 0 ? artW + pad * 2 : 0);
        // Text sizes go to the pen in design units, so the pixel height is divided by the scale
        // first; a strip 50 units high gives 15, a taller one stops at 16.
        float headline = pen.Fit(c.Headline, MathF.Min(16, r.Height / s * 0.3f), textW, bold: true);
        pen.Text(c.Headline, new Vector2(textX, r.Y + r.Height * 0.16f), headline, Rgba(24, 28, 38), bold: true);
        float small = MathF.Min(12, r.Height / s * 0.22f);
        if (artW > 0)
        {
            pen.Wrapped(c.Body, new Vector2(textX, r.Y + r.Height * 0.52f), textW, small, Rgba(80, 88, 104), maxLines: 1);
        }
        else
        {
            // The measured width is in pixels and places the stars right after the name, so it
            // must use the same size and weight as the text drawn next.
            float wAdv = pen.Measure(c.Advertiser, small, bold: true);
            pen.Text(c.Advertiser, new Vector2(textX, r.Y + r.Height * 0.58f), small, Rgba(90, 98, 114), bold: true);
            pen.Stars(new Vector2(textX + wAdv + 6 * s, r.Y + r.Height * 0.6f), small * 0.85f, 4.7f, Rgba(90, 98, 114));
        }
        // The button is drawn in its normal state because Paint's tint already shows hover and
        // press.
        pen.Pill(cta, pen.Upper(c.CallToAction), accent, Rgba(255, 255, 255), Platform.ButtonState.Normal, MathF.Min(14, r.Height / s * 0.26f));
    }

    private void Card(Rectangle r, HouseCreative c, Color accent, float time)
    {
        float s = pen.S;
        pen.Box(r, Rgba(248, 249, 252));
        var window = new Rectangle(r.X, r.Y, r.Width, r.Height * 0.5f);
        // The banner's clip gives way to one on the upper half, so the art cannot run into the
        // texts, and is opened again before the rest is drawn.
        pen.EndClip();
        pen.BeginClip(window);
        art.Paint(c.Art, window, time, c.Accent.ToRay());
        pen.EndClip();
        pen.BeginClip(r);
        float pad = 12 * s;
        // The icon straddles the picture's lower edge, 18 units above it and 22 below; the white
        // plate behind it, 2 units larger on each side, sets it off from the art.
        var icon = new Rectangle(r.X + pad, window.Y + window.Height - 18 * s, 40 * s, 40 * s);
        pen.Round(new Rectangle(icon.X - 2 * s, icon.Y - 2 * s, icon.Width + 4 * s, icon.Height + 4 * s), 11 * s, Rgba(255, 255, 255));
        art.AppIcon(icon);
        float textX = icon.X + icon.Width + 10 * s;
        pen.Text(c.Advertiser, new Vector2(textX, window.Y + window.Height + 4 * s), 12, Rgba(90, 98, 114), bold: true);
        pen.Stars(new Vector2(textX + pen.Measure(c.Advertiser, 12, true) + 6 * s, window.Y + window.Height + 6 * s), 10, 4.7f, Rgba(90, 98, 114));
        float y = icon.Y + icon.Height + 8 * s;
        float size = pen.Fit(c.Headline, 17, r.Width - 2 * pad, bold: true);
        pen.Text(c.Headline, new Vector2(r.X + pad, y), size, Rgba(24, 28, 38), bold: true);
        // The body follows the size the headline was really given. In a card 250 units high, a
        // headline of 17 at 155 puts the body at about 178, above the button's top at 204.
        y += size * s * 1.35f;
        pen.Wrapped(c.Body, new Vector2(r.X + pad, y), r.Width - 2 * pad, 12, Rgba(80, 88, 104), maxLines: 2);
        // The button is placed from the bottom edge up, so the length of the texts does not move
        // it.
        var cta = new Rectangle(r.X + pad, r.Y + r.Height - pad - 34 * s, r.Width - 2 * pad, 34 * s);
        pen.Pill(cta, pen.Upper(c.CallToAction), accent, Rgba(255, 255, 255), Platform.ButtonState.Normal, 14);
    }
}

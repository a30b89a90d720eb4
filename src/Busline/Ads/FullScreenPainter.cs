/*
 * Draws a full-screen ad from the state of its presentation, holding no progress of its own: the
 * clocks, the permission to close and the open question are read afresh at each call. Paint sends
 * interstitials and rewarded videos down one path and the other kinds to a card. The video path
 * draws the art, the dark bands and the texts, then either the reward's parts or the close corner;
 * the reward's parts bring in the close corner themselves once closing is allowed. Buttons take
 * their place and state from the overlay, and toScreen turns its rectangles into window pixels.
 * Later drawing covers earlier, so the order of calls matters.
 */
using System.Globalization;
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Platform.Ads;
using Raylib_cs;
using static Busline.Desktop.Ads.AdPen;

namespace Busline.Desktop.Ads;

/// <summary>Paints the full-screen ad on screen: an interstitial (the art over the whole window, the ad's texts and
/// call to action, a count that turns into the close button), a rewarded video (the art playing, the reward line,
/// its progress, the question before leaving early), or a card over the dimmed game (app-open ad, a banner's
/// landing page).</summary>
public sealed class FullScreenPainter
{
    private readonly AdPen pen;
    private readonly HouseArt art;

    public FullScreenPainter(AdPen pen, HouseArt art)
    {
        this.pen = pen;
        this.art = art;
    }

    public void Paint(AdOverlay overlay, FullScreenPresentation p, Func<Platform.Rect, Rectangle> toScreen, Rectangle screen)
    {
        switch (p.Kind)
        {
            case FullScreenKind.Interstitial:
            case FullScreenKind.Rewarded:
                Video(overlay, p, toScreen, screen);
                break;
            // The other kinds share the card, which tells app-open ads and landing pages apart
            // only by their labels.
            default:
                CardAd(overlay, p, toScreen, screen);
                break;
        }
    }

    private void Video(AdOverlay overlay, FullScreenPresentation p, Func<Platform.Rect, Rectangle> toScreen, Rectangle screen)
    {
        float s = pen.S;
        var c = p.Creative;
        var accent = c.Accent.ToRay();
        bool rewarded = p.Kind == FullScreenKind.Rewarded;
        // A video plays only while it is watched; the question before leaving stops it.
        float clock = rewarded ? (float)p.Watched : (float)p.Age;
        pen.BeginClip(screen);
        art.Paint(c.Art, screen, clock, accent);
        pen.EndClip();
        // The texts sit on a dark band that fades up into the picture, so nothing of the art runs through them.
        float fadeTop = screen.Y + screen.Height * 0.52f, solidTop = screen.Y + screen.Height * 0.78f;
        // The fade ends in the same colour and alpha as the solid band below, so no edge shows
        // where they meet. On a window 1080 pixels high it runs from 561.6 to 842.4 and the band
        // fills the rest.
        pen.VGradient(new Rectangle(screen.X, fadeTop, screen.Width, solidTop - fadeTop), Rgba(6, 8, 14, 0), Rgba(6, 8, 14, 225));
        pen.Box(new Rectangle(screen.X, solidTop, screen.Width, screen.Y + screen.Height - solidTop), Rgba(6, 8, 14, 225));
        // A second, lighter fade from the top edge keeps the white label readable over bright art.
        pen.VGradient(new Rectangle(screen.X, screen.Y, screen.Width, 90 * s), Rgba(0, 0, 0, 120), Rgba(0, 0, 0, 0));

        // The ad's identity at the top left.
        var badge = new Vector2(screen.X + 22 * s, screen.Y + 24 * s);
        float bw = pen.AdBadge(badge, 13, p.IsTest);
        pen.Text(rewarded ? "Rewarded video" : c.Advertiser, new Vector2(badge.X + bw + 10 * s, badge.Y + 1 * s), 16, Rgba(255, 255, 255, 230), bold: true);

        // The ad's texts and its call to action along the bottom.
        overlay.TryGetElement(OverlayElement.Action, out var actionRect, out var actionState);
        // The bottom row hangs from this rectangle: the icon shares the button's lower edge, and
        // the texts get the width between the icon and the button.
        var action = toScreen(actionRect);
        float left = screen.X + 40 * s;
        float iconSize = 92 * s;
        var icon = new Rectangle(left, action.Y + action.Height - iconSize, iconSize, iconSize);
        art.AppIcon(icon);
        float textX = icon.X + icon.Width + 20 * s;
        float textW = action.X - textX - 30 * s;
        // The headline shrinks from 38 to fit its width, and the body below is spaced by the size
        // it ended up with. That size is in design units, hence the extra factor of the scale in
        // the offset.
        float head = pen.Fit(c.Headline, 38, textW, bold: true);
        float bodyTop = icon.Y - 4 * s;
        pen.Text(c.Headline, new Vector2(textX, bodyTop), head, Rgba(255, 255, 255), bold: true);
        pen.Wrapped(c.Body, new Vector2(textX, bodyTop + head * s * 1.3f), textW, 19, Rgba(222, 228, 240), maxLines: 2);
        pen.Stars(new Vector2(textX, icon.Y + icon.Height - 20 * s), 16, 4.7f, Rgba(255, 255, 255));
        pen.Pill(action, pen.Upper(c.CallToAction), accent, Rgba(255, 255, 255), actionState, 22);

        if (rewarded) RewardParts(overlay, p, toScreen, screen, accent);
        else CloseOrCount(overlay, p, toScreen);
    }

    private void RewardParts(AdOverlay overlay, FullScreenPresentation p, Func<Platform.Rect, Rectangle> toScreen, Rectangle screen, Color accent)
    {
        float s = pen.S;
        // The reward line, centred at the top.
        string line = p.RewardEarned ? "Reward earned  ·  you can close the video"
            : $"Watch to the end to earn your reward  ·  {Math.Ceiling(p.VideoSeconds - p.Watched).ToString("0", CultureInfo.InvariantCulture)} s";
        float size = 18;
        // The added 56 units are 42 on the left, where the coin sits, and 14 on the right. The
        // pill is sized from the text, so it stays centred as the line changes.
        float w = pen.Measure(line, size, bold: true) + 56 * s;
        var pill = new Rectangle(screen.X + (screen.Width - w) * 0.5f, screen.Y + 22 * s, w, 42 * s);
        pen.Round(pill, pill.Height * 0.5f, p.RewardEarned ? Rgba(34, 160, 84, 235) : Rgba(10, 12, 18, 200));
        var coin = new Vector2(pill.X + 24 * s, pill.Y + pill.Height * 0.5f);
        pen.Circle(coin, 11 * s, Rgba(250, 196, 40));
        pen.Circle(coin, 7 * s, Rgba(255, 220, 90));
        if (p.RewardEarned)
        {
            // Two strokes meeting at one point make a tick on the coin once the reward is earned;
            // y grows downwards, so the first falls and the second rises.
            pen.Line(coin + new Vector2(-5, 0) * s, coin + new Vector2(-1, 4) * s, 2.5f * s, Rgba(30, 110, 50));
            pen.Line(coin + new Vector2(-1, 4) * s, coin + new Vector2(6, -4) * s, 2.5f * s, Rgba(30, 110, 50));
        }
        pen.TextMiddle(line, pill.X + 42 * s, pill.Y + pill.Height * 0.5f, size, Rgba(255, 255, 255), bold: true);

        // The video's progress along the bottom edge.
        float barH = 6 * s;
        var track = new Rectangle(screen.X, screen.Y + screen.Height - barH, screen.Width, barH);
        pen.Box(track, Rgba(255, 255, 255, 50));
        // Progress is used as a share of the window's width: 0.25 fills a quarter of the track.
        pen.Box(new Rectangle(track.X, track.Y, track.Width * p.Progress, barH), accent);

        // The close button is drawn before the question, and CloseOrCount leaves it out while the
        // question is open.
        if (p.CanClose) CloseOrCount(overlay, p, toScreen);
        if (!p.Confirming) return;
        // From here on all is drawn over the finished picture: the veil dims the video, its
        // progress and the reward line, and the box stands above the veil.
        pen.Box(screen, Rgba(0, 0, 0, 150));
        // The box comes from the overlay's layout rule, not from an element, so the canvas must
        // exist by the time the question is shown.
        var box = toScreen(OverlayLayout.Confirm(overlay.Canvas!.Rect));
        pen.Shadow(box, 20 * s);
        pen.Round(box, 20 * s, Rgba(250, 251, 253));
        pen.TextCentred("Close the video?", new Vector2(box.X + box.Width * 0.5f, box.Y + 50 * s), 28, Rgba(24, 28, 38), bold: true);
        pen.TextCentred("You will lose your reward if you leave now.", new Vector2(box.X + box.Width * 0.5f, box.Y + 96 * s), 19, Rgba(80, 88, 104));
        // Each answer is drawn only if the overlay has that element, with its own hover or press
        // state.
        if (overlay.TryGetElement(OverlayElement.Leave, out var leave, out var leaveState))
            pen.Pill(toScreen(leave), "CLOSE VIDEO", Rgba(96, 104, 120), Rgba(255, 255, 255), leaveState, 19, outline: true);
        if (overlay.TryGetElement(OverlayElement.Resume, out var resume, out var resumeState))
            pen.Pill(toScreen(resume), "RESUME VIDEO", accent, Rgba(255, 255, 255), resumeState, 19);
    }

    // Before the close button works, a ring counts the seconds down in its place.
    private void CloseOrCount(AdOverlay overlay, FullScreenPresentation p, Func<Platform.Rect, Rectangle> toScreen)
    {
        if (!overlay.TryGetElement(OverlayElement.Close, out var closeRect, out var state)) return;
        var r = toScreen(closeRect);
        // An open question takes the close button away, leaving its own two buttons as the ways
        // on.
        if (p.CanClose && !p.Confirming)
        {
            pen.CloseButton(r, state, dark: true);
            return;
        }
        // A rewarded video shows its remaining time in the reward line, so it gets no ring here.
        if (p.Kind == FullScreenKind.Rewarded) return;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float rad = r.Width * 0.5f;
        pen.Circle(c, rad, Rgba(12, 14, 20, 200));
        // Time left plus time shown gives the whole wait, as one falls while the other rises. With
        // 3 seconds left at age 2 the total is 5, the share 0.6 and the ring spans 216 degrees.
        // The floor of 0.001 avoids dividing by zero when both are 0.
        double total = Math.Max(0.001, p.CloseInSeconds + p.Age);
        float share = (float)(p.CloseInSeconds / total);
        pen.Ring(c, rad - 3.5f * pen.S, rad, -90, -90 + 360 * share, Rgba(255, 255, 255));
        pen.TextCentred(Math.Ceiling(p.CloseInSeconds).ToString("0", CultureInfo.InvariantCulture), c, 20, Rgba(255, 255, 255), bold: true);
    }

    private void CardAd(AdOverlay overlay, FullScreenPresentation p, Func<Platform.Rect, Rectangle> toScreen, Rectangle screen)
    {
        float s = pen.S;
        var c = p.Creative;
        var accent = c.Accent.ToRay();
        // The veil is only partly opaque, so what was drawn before this call shows through; the
        // game's picture must already be there.
        pen.Box(screen, Rgba(4, 6, 12, 150));
        var card = toScreen(OverlayLayout.Card(overlay.Canvas!.Rect));
        pen.Shadow(card, 22 * s);
        pen.Round(card, 22 * s, Rgba(250, 251, 253));
        float inset = 16 * s;
        // The art's right edge falls exactly on the card's middle. In a card 1000 wide at scale 1
        // it spans 16 to 500, and the text column runs from 532 to 968.
        var window = new Rectangle(card.X + inset, card.Y + inset, card.Width * 0.5f - inset, card.Height - 2 * inset);
        pen.BeginClip(window);
        art.Paint(c.Art, window, (float)p.Age, accent);
        pen.EndClip();
        // The clip is a plain rectangle, so the art's corners are painted over afterwards; the
        // colour must stay that of the card behind.
        pen.RoundCorners(window, 14 * s, Rgba(250, 251, 253));

        float x = window.X + window.Width + 32 * s;
        float w = card.X + card.Width - 32 * s - x;
        float y = card.Y + 30 * s;
        float bw = pen.AdBadge(new Vector2(x, y), 12, p.IsTest);
        pen.Text(p.Kind == FullScreenKind.AppOpen ? "Sponsored" : "Advertiser's page", new Vector2(x + bw + 8 * s, y + 1 * s), 14, Rgba(110, 118, 134), bold: true);
        y += 40 * s;
        var icon = new Rectangle(x, y, 64 * s, 64 * s);
        art.AppIcon(icon);
        pen.Text(c.Advertiser, new Vector2(icon.X + icon.Width + 14 * s, y + 6 * s), 22, Rgba(24, 28, 38), bold: true);
        pen.Stars(new Vector2(icon.X + icon.Width + 14 * s, y + 38 * s), 14, 4.7f, Rgba(90, 98, 114));
        y += icon.Height + 26 * s;
        // The headline shrinks no further than 20; one still too long at that size is broken into
        // at most two lines by the wrap below.
        float head = pen.Fit(c.Headline, 30, w, bold: true, min: 20);
        var lines = pen.Wrap(c.Headline, w, head, true, 2);
        foreach (var l in lines)
        {
            pen.Text(l, new Vector2(x, y), head, Rgba(24, 28, 38), bold: true);
            // The step is taken once per line, so a headline on one line lets the body move up: at
            // size 30 each line takes 36 units.
            y += head * s * 1.2f;
        }
        y += 10 * s;
        pen.Wrapped(c.Body, new Vector2(x, y), w, 18, Rgba(80, 88, 104), maxLines: 3);

        if (overlay.TryGetElement(OverlayElement.Action, out var action, out var actionState))
            pen.Pill(toScreen(action), p.Kind == FullScreenKind.Landing ? "VISIT STORE PAGE" : pen.Upper(c.CallToAction), accent, Rgba(255, 255, 255), actionState, 19);
        // The card has no countdown: its way out is drawn whenever the overlay offers the element.
        if (overlay.TryGetElement(OverlayElement.Close, out var close, out var closeState))
        {
            var r = toScreen(close);
            var fill = closeState == Platform.ButtonState.Highlighted ? Rgba(255, 255, 255) : Rgba(255, 255, 255, 225);
            pen.Round(r, r.Height * 0.5f, fill);
            string label = p.Kind == FullScreenKind.AppOpen ? "Continue to app  →" : "Back to game  →";
            pen.TextCentred(label, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), 18, Rgba(24, 28, 38), bold: true);
        }
    }
}

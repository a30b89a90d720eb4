using System.Numerics;

namespace Busline.Platform.Ads;

/// <summary>Where the parts of the ad overlay go in a window of a given canvas rectangle (reference units). The
/// overlay places its buttons by it and the host draws by it, so what is drawn is what takes the pointer.</summary>
public static class OverlayLayout
{
    /// <summary>The rectangle of a banner of a size at a position.</summary>
    public static Rect Banner(Rect screen, AdSize size, AdPosition position)
    {
        float w = size.Width, h = size.Height;
        var anchor = Anchor(position);
        float x = screen.X + (screen.Width - w) * anchor.X;
        float y = screen.Y + (screen.Height - h) * anchor.Y;
        return new Rect(x, y, w, h);
    }

    /// <summary>The anchor point (0..1 of the window) of a banner position.</summary>
    public static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => Platform.Anchor.Top,
        AdPosition.Bottom => Platform.Anchor.Bottom,
        AdPosition.TopLeft => Platform.Anchor.TopLeft,
        AdPosition.TopRight => Platform.Anchor.TopRight,
        AdPosition.BottomLeft => Platform.Anchor.BottomLeft,
        AdPosition.BottomRight => Platform.Anchor.BottomRight,
        _ => Platform.Anchor.Center,
    };

    /// <summary>The card of an app-open ad or a landing page.</summary>
    public static Rect Card(Rect screen) => Centred(screen, 860, 500, 60, 130, 0.04f);

    /// <summary>A consent dialog.</summary>
    public static Rect ConsentDialog(Rect screen) => Centred(screen, 760, 450, 40, 40, 0);

    /// <summary>The ad inspector.</summary>
    public static Rect Inspector(Rect screen) => Centred(screen, 940, 600, 30, 30, 0);

    /// <summary>The leave-early question of a rewarded video.</summary>
    public static Rect Confirm(Rect screen) => Centred(screen, 560, 250, 40, 40, 0);

    /// <summary>The rectangle of a button for what is on screen (a full-screen ad of a kind, a dialog).</summary>
    public static Rect Element(OverlayElement element, Rect screen, FullScreenKind kind)
    {
        switch (element)
        {
            case OverlayElement.Close:
                return kind is FullScreenKind.AppOpen or FullScreenKind.Landing
                    ? new Rect(screen.XMax - 20 - 250, screen.Y + 20, 250, 52)
                    : new Rect(screen.XMax - 20 - 52, screen.Y + 20, 52, 52);
            case OverlayElement.Action:
                if (kind is FullScreenKind.AppOpen or FullScreenKind.Landing)
                {
                    var card = Card(screen);
                    return new Rect(card.XMax - 36 - 250, card.YMax - 34 - 62, 250, 62);
                }
                return new Rect(screen.XMax - 44 - 270, screen.YMax - 40 - 66, 270, 66);
            case OverlayElement.Leave:
            case OverlayElement.Resume:
                {
                    var c = Confirm(screen);
                    float w = (c.Width - 3 * 26) / 2;
                    float x = element == OverlayElement.Leave ? c.X + 26 : c.X + 52 + w;
                    return new Rect(x, c.YMax - 26 - 58, w, 58);
                }
            case OverlayElement.Consent:
            case OverlayElement.DoNotConsent:
                {
                    var d = ConsentDialog(screen);
                    float w = (d.Width - 3 * 30) / 2;
                    float x = element == OverlayElement.DoNotConsent ? d.X + 30 : d.X + 60 + w;
                    return new Rect(x, d.YMax - 30 - 60, w, 60);
                }
            case OverlayElement.FormClose:
                {
                    var d = ConsentDialog(screen);
                    return new Rect(d.XMax - 18 - 44, d.Y + 18, 44, 44);
                }
            case OverlayElement.InspectorClose:
                {
                    var p = Inspector(screen);
                    return new Rect(p.XMax - 16 - 44, p.Y + 14, 44, 44);
                }
            default:
                {
                    var p = Inspector(screen);
                    int i = element - OverlayElement.PreviewBanner;
                    float w = (p.Width - 5 * 20) / 4;
                    return new Rect(p.X + 20 + i * (w + 20), p.YMax - 20 - 52, w, 52);
                }
        }
    }

    // A box of a preferred size, shrunk to leave margins in a small window, centred (moved down by a share of the
    // height to leave room for a top bar).
    private static Rect Centred(Rect screen, float width, float height, float marginX, float marginY, float down)
    {
        float w = MathF.Max(1, MathF.Min(width, screen.Width - 2 * marginX));
        float h = MathF.Max(1, MathF.Min(height, screen.Height - 2 * marginY));
        var c = screen.Center + new Vector2(0, screen.Height * down);
        return Rect.FromCenter(c, new Vector2(w, h));
    }
}

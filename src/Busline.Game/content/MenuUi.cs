using System.Numerics;
using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// The menu's own widgets on top of <see cref="UiKit"/>: screen titles, cards, back buttons, option buttons with a
/// selection mark, switch rows and notices, all in the driving screen's flat look.
/// </summary>
internal static class MenuUi
{
    /// <summary>Card backgrounds: a little more opaque than the HUD's panels, since the 3D set shows behind.</summary>
    public static readonly Color CardColor = new(0.07f, 0.09f, 0.13f, 0.92f);

    /// <summary>Secondary text.</summary>
    public static readonly Color Dim = new(1, 1, 1, 0.72f);

    /// <summary>A panel that fills the screen; nothing drawn unless <paramref name="shade"/> is given.</summary>
    public static GameObject Screen(GameObject parent, string name, Color? shade = null, bool active = false)
    {
        var go = UiKit.Fill(parent, name);
        if (shade is Color c)
        {
            var img = go.AddComponent<Image>();
            img.Sprite = Sprite.Solid;
            img.Color = c;
            img.BleedToWindow = true;
        }
        go.SetActive(active);
        return go;
    }

    /// <summary>A screen title at the top centre, with an optional smaller line under it.</summary>
    public static Text Title(GameObject parent, string text, string subtitle = "", float y = 26)
    {
        var t = UiKit.Label(parent, "Title", text, 40, Anchor.Top, new Vector2(0, y), new Vector2(900, 52), bold: true);
        if (subtitle.Length > 0)
            UiKit.Label(parent, "Subtitle", subtitle, 20, Anchor.Top, new Vector2(0, y + 52), new Vector2(900, 28), Dim);
        return t;
    }

    /// <summary>A centred card with an accent band along its top.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 position, Vector2 size, Color accent, Vector2? anchor = null)
    {
        var card = UiKit.Panel(parent, name, anchor ?? Anchor.Center, position, size, CardColor, 22).GameObject;
        UiKit.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(size.X - 36, 6), accent, 3).RaycastTarget = false;
        return card;
    }

    /// <summary>The round back button at the top left of a screen; Esc presses it.</summary>
    public static Button Back(GameObject parent, string caption = "Back")
    {
        var (b, _) = UiKit.IconButton(parent, "BackButton", "icon.arrow.left", caption, Anchor.TopLeft, new Vector2(24, 20), 60, UiKit.Neutral.WithAlpha(0.95f));
        b.IsBackButton = true;
        return b;
    }

    /// <summary>
    /// An option button (one of a group such as LOW / MEDIUM / HIGH) whose selection mark is its first child: an
    /// accent fill with a check that the controller shows for the chosen option. Returns the button and the mark.
    /// </summary>
    public static (Button Button, GameObject Mark) Option(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var bg = UiKit.Panel(parent, name, anchor, position, size, UiKit.Neutral, size.Y / 2);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var mark = UiKit.Panel(bg.GameObject, "Mark", Anchor.Center, Vector2.Zero, size, UiKit.Accent, size.Y / 2);
        mark.RaycastTarget = false;
        UiKit.Icon(mark.GameObject, "Check", Sprite.Icon("icon.check"), Anchor.Left, new Vector2(12, 0), new Vector2(size.Y * 0.5f, size.Y * 0.5f));
        UiKit.Label(bg.GameObject, "Label", label, 19, Anchor.Center, new Vector2(8, 0), size, bold: true);
        return (button, mark.GameObject);
    }

    /// <summary>A settings row: an icon and a label on the left of a card, the row's controls placed by the
    /// caller at the right.</summary>
    public static GameObject Row(GameObject card, string name, string icon, string label, float y)
    {
        var row = UiKit.Group(card, name, Anchor.Top, new Vector2(0, y), new Vector2(680, 56));
        UiKit.Icon(row, "Icon", Sprite.Icon(icon), Anchor.Left, new Vector2(6, 0), new Vector2(34, 34), UiKit.Gold);
        UiKit.Label(row, "Label", label, 22, Anchor.Left, new Vector2(54, 0), new Vector2(260, 40), align: TextAnchor.MiddleLeft, bold: true);
        return row;
    }

    /// <summary>A switch button showing an on or off sprite; returns the button and the image a handler swaps.</summary>
    public static (Button Button, Image Image) Switch(GameObject parent, string name, Vector2 anchor, Vector2 position, Sprite initial)
    {
        var go = UiKit.Group(parent, name, anchor, position, new Vector2(96, 48));
        var img = go.AddComponent<Image>();
        img.Sprite = initial;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = img;
        return (button, img);
    }

    /// <summary>A short notice in the middle of the screen that does not take the pointer.</summary>
    public static GameObject Notice(GameObject parent, string name, string icon, string text, Color color)
    {
        var card = UiKit.Panel(parent, name, Anchor.Center, new Vector2(0, -40), new Vector2(460, 96), color.WithAlpha(0.95f), 48);
        card.RaycastTarget = false;
        UiKit.Icon(card.GameObject, "Icon", Sprite.Icon(icon), Anchor.Left, new Vector2(28, 0), new Vector2(48, 48));
        UiKit.Label(card.GameObject, "Text", text, 28, Anchor.Center, new Vector2(30, 0), new Vector2(360, 60), bold: true);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>Makes a dialog's card opaque, so nothing of the screen under it shows through.</summary>
    public static void OpaqueCard(GameObject card)
    {
        var image = card.GetComponent<Image>()!;
        image.Color = image.Color.WithAlpha(1f);
    }

    /// <summary>Size of the card of <see cref="AdNotice"/>, in canvas units.</summary>
    public static readonly Vector2 AdNoticeSize = new(480, 280);

    /// <summary>A full-screen notice that an advertisement follows (it takes the pointer, so nothing is pressed
    /// meanwhile).</summary>
    public static GameObject AdNotice(GameObject parent, string name)
    {
        // Big enough to hide the loading screen's bus and percentage it is shown over, not to cut them in half.
        var (screen, card) = UiKit.Dialog(parent, name, AdNoticeSize);
        OpaqueCard(card);
        UiKit.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(AdNoticeSize.X - 36, 6), UiKit.Gold, 3).RaycastTarget = false;
        UiKit.Icon(card, "Icon", Sprite.Icon("icon.play"), Anchor.Top, new Vector2(0, 60), new Vector2(72, 72), UiKit.Gold);
        UiKit.Label(card, "Text", "An advertisement starts in a moment...", 22, Anchor.Bottom, new Vector2(0, -62), new Vector2(440, 40));
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A picture from a painted texture.</summary>
    public static Image Picture(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UiKit.Icon(parent, name, sprite, anchor, position, size);
        img.PreserveAspect = false;
        return img;
    }
}

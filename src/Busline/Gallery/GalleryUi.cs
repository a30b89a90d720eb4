/*
 * Builds the gallery's whole 2D layer in one pass, leaving later changes to the components and
 * listeners it attaches. The entry method makes a canvas, lays the floating pieces over the 3D
 * view (title, caption, exhibit tags, quality button), then a board across the lower part of the
 * window. Three helpers each put a card on that board, placed by hand in a 1280 by 720 layout with
 * y growing downwards. Nothing is measured or flowed, so moving or resizing one piece means
 * checking its neighbours' numbers.
 */
using System.Numerics;
using Busline.Desktop.Ui;
using Busline.Game.Content;
using Busline.Game.Content.Ui;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>The gallery's canvas: labels for the 3D exhibits, every widget in its states, fills, rich text and
/// every icon of the catalogue with its name.</summary>
public static class GalleryUi
{
    /// <summary>
    /// Board top in the 720-high layout, matching the 47 % anchor set in Build (0.47 * 720 =
    /// 338.4). It leaves 382 units for the cards, and the lowest one ends at 148 + 226 = 374.
    /// </summary>
    private const float Top = 338;

    /// <summary>
    /// Light text for the dark cards and pills. Pieces with a light background, such as the input
    /// fields and the panel sample, pass a dark text colour of their own.
    /// </summary>
    private static readonly Color Ink = new(0.93f, 0.95f, 0.98f);
    private static readonly Color Muted = new(0.62f, 0.67f, 0.75f);
    private static readonly Color Card = new(0.17f, 0.2f, 0.26f);
    private static readonly Color Blue = new(0.2f, 0.52f, 0.95f);

    /// <summary>
    /// The exhibit list is read once here, so it must be filled before this call; an exhibit added
    /// afterwards gets no tag.
    /// </summary>
    public static void Build(World world)
    {
        var root = new GameObject(world, "Canvas");
        root.AddComponent<Canvas>();

        var title = UiKit.Panel(root, "Title", Anchor.TopLeft, new Vector2(14, 12), new Vector2(360, 42), new Color(0.08f, 0.1f, 0.14f, 0.82f), 21);
        title.RaycastTarget = false;
        var t = UiKit.FillLabel(title.GameObject, "<b>Busline</b>  drawing gallery", 19, Ink, TextAnchor.MiddleCenter, false);
        // Under the corner view, which is placed in window fractions, so the caption follows it at any size.
        var caption = UiKit.Label(root, "NightCaption", "Night sky (second camera)", 13, Anchor.TopLeft, new Vector2(0, 0), new Vector2(256, 22), Ink, TextAnchor.MiddleCenter, false);
        // Replaces the top-left placement given just above. The anchor is a window fraction and
        // the pivot is the caption's top middle, so at 1280 by 720 it is centred on x = 1132.8 and
        // starts at y = 205.2 + 4 = 209.2.
        RectTransform.Of(caption.GameObject).SetAnchored(new Vector2(0.885f, 0.285f), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(256, 22));

        var labels = root.AddComponent<ExhibitLabels>();
        foreach (var (name, target, above) in GalleryScene.Exhibits)
        {
            // The width is estimated from the character count, not measured: a 10-letter name gets
            // 10 * 7 + 18 = 88 units. The position is only a placeholder, as the rectangle is
            // handed to the label component together with its target. The radius is half the
            // height, which rounds the ends.
            var pill = UiKit.Panel(root, "Tag " + name, Anchor.TopLeft, new Vector2(0, 0), new Vector2(name.Length * 7f + 18, 19), new Color(0.06f, 0.08f, 0.12f, 0.72f), 9.5f);
            pill.RaycastTarget = false;
            UiKit.FillLabel(pill.GameObject, name, 11.5f, Ink, TextAnchor.MiddleCenter, false);
            labels.Add(target, RectTransform.Of(pill.GameObject), above);
        }

        // A texture sprite: a livery from the texture library, kept to its shape.
        var texChip = UiKit.Panel(root, "TextureChip", Anchor.TopLeft, new Vector2(562, 12), new Vector2(150, 42), new Color(0.08f, 0.1f, 0.14f, 0.82f), 21);
        texChip.RaycastTarget = false;
        var tex = UiKit.Group(texChip.GameObject, "Texture", Anchor.TopLeft, new Vector2(12, 5), new Vector2(64, 32)).AddComponent<Image>();
        tex.Sprite = Sprite.FromTexture(TextureLibrary.BusLivery("gallery.livery", new Color(0.95f, 0.75f, 0.1f), new Color(0.1f, 0.3f, 0.8f), Color.White));
        tex.PreserveAspect = true;
        tex.RaycastTarget = false;
        UiKit.Label(texChip.GameObject, "TextureText", "Texture", 13, Anchor.TopLeft, new Vector2(82, 0), new Vector2(64, 42), Ink, TextAnchor.MiddleLeft, false);

        // Cycles the engine's quality level, so the cheaper levels can be compared by eye.
        var quality = UiKit.TextButton(root, "Quality", "", new Color(0.08f, 0.1f, 0.14f, 0.82f), Anchor.TopLeft, new Vector2(384, 12), new Vector2(168, 42), fontSize: 17, radius: 10);
        // The button is created with an empty caption, and its text object is looked up here so
        // the caption can be rewritten later. The lookup must find one, since the next line uses
        // it unchecked.
        var qLabel = quality.GetComponentInChildren<Text>()!;
        qLabel.FontSize = 15;
        // Any level other than 0 or 1 reads as High.
        void Show() => qLabel.Value = "Quality: " + (Quality.Level switch { 0 => "Low", 1 => "Medium", _ => "High" });
        Show();
        // Adding 2 modulo 3 steps down by one and wraps: 2, 1, 0, then 2 again. The caption is
        // refreshed after the change because it reads the level back.
        quality.OnClick.AddListener(() => { Quality.Level = (Quality.Level + 2) % 3; Show(); });

        // The board fills the window below the main view (47 % of the height); the cards stay at the reference
        // layout inside it.
        var board = UiKit.Panel(root, "Board", Anchor.TopLeft, new Vector2(0, Top), new Vector2(1280, 720 - Top), new Color(0.1f, 0.12f, 0.16f), 0);
        var boardRect = RectTransform.Of(board.GameObject);
        // From here the fixed rectangle given above is replaced by a stretched one. With the
        // offset and size delta both zero, the board covers exactly the span between its anchors,
        // whatever the window's size.
        boardRect.AnchorMin = new Vector2(0, 0.47f);
        boardRect.AnchorMax = new Vector2(1, 1);
        boardRect.Pivot = Vector2.Zero;
        boardRect.AnchoredPosition = Vector2.Zero;
        boardRect.SizeDelta = Vector2.Zero;
        var b = new GameObject("Cards", board.GameObject);
        // Anchored and pivoted at the top middle with a fixed width, so on a board wider than 1280
        // the cards stay centred with equal margins instead of stretching.
        RectTransform.Of(b).SetAnchored(Anchor.Top, Anchor.Top, Vector2.Zero, new Vector2(1280, 720 - Top));
        Widgets(b);
        Fills(b);
        Icons(b);
    }

    /// <summary>
    /// Builds the interactive card. The states that normally need a pointer or a click are set from
    /// code, so they can be seen as soon as the gallery opens.
    /// </summary>
    private static void Widgets(GameObject b)
    {
        var card = UiKit.Panel(b, "Widgets", Anchor.TopLeft, new Vector2(12, 10), new Vector2(828, 128), Card, 14).GameObject;
        UiKit.Label(card, "Heading", "Buttons, slider, input fields, drag area", 14, Anchor.TopLeft, new Vector2(14, 4), new Vector2(300, 22), Muted, TextAnchor.MiddleLeft, true);

        // The four state buttons share size, colour and font so that only their state tells them
        // apart. They sit 120 apart, 112 wide plus a gap of 8.
        var normal = UiKit.TextButton(card, "Normal", "Normal", Blue, Anchor.TopLeft, new Vector2(14, 32), new Vector2(112, 42), fontSize: 17, radius: 10);
        var hover = UiKit.TextButton(card, "Hover", "Hover", Blue, Anchor.TopLeft, new Vector2(134, 32), new Vector2(112, 42), fontSize: 17, radius: 10);
        var pressed = UiKit.TextButton(card, "Pressed", "Pressed", Blue, Anchor.TopLeft, new Vector2(254, 32), new Vector2(112, 42), fontSize: 17, radius: 10);
        var disabled = UiKit.TextButton(card, "Disabled", "Disabled", Blue, Anchor.TopLeft, new Vector2(374, 32), new Vector2(112, 42), fontSize: 17, radius: 10);
        disabled.Interactable = false;
        // Half of 42 as radius makes the button round, and the 28-unit icon is inset by 7 on each
        // side (7 + 28 + 7 = 42).
        var icon = UiKit.Panel(card, "IconButton", Anchor.TopLeft, new Vector2(14, 80), new Vector2(42, 42), new Color(0.95f, 0.62f, 0.12f), 21);
        icon.GameObject.AddComponent<Button>();
        var ico = UiKit.Group(icon.GameObject, "Icon", Anchor.TopLeft, new Vector2(7, 7), new Vector2(28, 28)).AddComponent<Image>();
        ico.Sprite = Sprite.Icon("icon.horn");
        // The icon lies over the button, so it must not take the pointer hits meant for the
        // button.
        ico.RaycastTarget = false;
        var back = UiKit.TextButton(card, "Back", "Back (Esc)", new Color(0.36f, 0.4f, 0.48f), Anchor.TopLeft, new Vector2(64, 80), new Vector2(112, 42), fontSize: 17, radius: 10);
        back.IsBackButton = true;
        var ok = UiKit.TextButton(card, "Confirm", "OK (Enter)", new Color(0.2f, 0.7f, 0.4f), Anchor.TopLeft, new Vector2(184, 80), new Vector2(112, 42), fontSize: 17, radius: 10);
        ok.IsConfirmButton = true;
        // Show the hover and pressed looks without a pointer: tell the buttons what a pointer would.
        var data = new PointerEventData();
        ((IPointerEnterHandler)hover).OnPointerEnter(data);
        ((IPointerEnterHandler)pressed).OnPointerEnter(data);
        ((IPointerDownHandler)pressed).OnPointerDown(data);
        _ = normal;

        // Slider with a fill and a round handle.
        var sliderObj = UiKit.Group(card, "Slider", Anchor.TopLeft, new Vector2(500, 40), new Vector2(210, 26));
        UiKit.Panel(sliderObj, "Track", Anchor.TopLeft, new Vector2(0, 9), new Vector2(210, 8), new Color(0.3f, 0.34f, 0.42f), 4).RaycastTarget = false;
        var slider = sliderObj.AddComponent<Slider>();
        // An invisible image over the full 210 by 26 area gives the slider something to hit. The
        // track, fill and handle all have hits turned off, so without it the pointer would find
        // nothing here.
        var sliderHit = sliderObj.AddComponent<Image>();
        sliderHit.Color = Color.Clear;
        // Same rectangle as the track, so a full slider covers the track exactly.
        var fillArea = UiKit.Group(sliderObj, "FillArea", Anchor.TopLeft, new Vector2(0, 9), new Vector2(210, 8));
        var fill = new GameObject("Fill", fillArea);
        var fillImg = fill.AddComponent<Image>();
        fillImg.Sprite = Sprite.Panel("fill", 4);
        fillImg.Color = Blue;
        fillImg.RaycastTarget = false;
        RectTransform.Of(fill).SizeDelta = Vector2.Zero;
        var handleArea = UiKit.Group(sliderObj, "HandleArea", Anchor.TopLeft, new Vector2(0, 0), new Vector2(210, 26));
        var handle = new GameObject("Handle", handleArea);
        var handleImg = handle.AddComponent<Image>();
        handleImg.Sprite = Sprite.Panel("knob", 13);
        handleImg.Color = Color.White;
        handleImg.RaycastTarget = false;
        // The width of 26 is twice the knob's corner radius of 13. The zero height adds nothing to
        // the span of the handle's anchors.
        RectTransform.Of(handle).SizeDelta = new Vector2(26, 0);
        slider.FillRect = RectTransform.Of(fill);
        slider.HandleRect = RectTransform.Of(handle);
        // Set before the listener below is attached, so this assignment does not reach the
        // readout. The readout's starting text, 65 %, is typed by hand and must be changed along
        // with this value.
        slider.Value = 0.65f;
        var readout = UiKit.Label(card, "SliderValue", "65 %", 15, Anchor.TopLeft, new Vector2(718, 40), new Vector2(60, 26), Ink, TextAnchor.MiddleLeft, false);
        // The format rounds to whole percents, so 0.333 shows as 33 %.
        slider.OnValueChanged.AddListener(v => readout.Value = $"{v * 100:0} %");

        var focused = Field(card, "Name", 310, 80, 190, "Driver", "Your name");
        Field(card, "Empty", 508, 80, 150, "", "Placeholder");
        // Focused from code so one field shows its focused look, while the other stays empty to
        // show its placeholder.
        focused.Focus();

        var areaImg = UiKit.Group(card, "DragArea", Anchor.TopLeft, new Vector2(668, 76), new Vector2(150, 46)).AddComponent<DragArea>();
        areaImg.Color = new Color(0.26f, 0.3f, 0.38f);
        var knob = UiKit.Group(areaImg.GameObject, "Knob", Anchor.TopLeft, new Vector2(0, 0), new Vector2(16, 16)).AddComponent<Image>();
        knob.Sprite = Sprite.Panel("dot", 8);
        knob.Color = new Color(1f, 0.8f, 0.2f);
        knob.RaycastTarget = false;
        // The centre pivot makes the position mean the knob's middle, so y = 23 is halfway down
        // the 46-high area. This replaces the top-left placement used when the knob was created.
        RectTransform.Of(knob.GameObject).SetAnchored(Anchor.TopLeft, Anchor.Center, new Vector2(30, 23), new Vector2(16, 16));
        var dragText = UiKit.FillLabel(areaImg.GameObject, "drag here", 13, Muted, TextAnchor.MiddleCenter, false);
        // The probe is given the area, the knob and the text, so all three have to be built first.
        var probe = areaImg.GameObject.AddComponent<DragProbe>();
        probe.Area = areaImg;
        probe.Knob = RectTransform.Of(knob.GameObject);
        probe.Readout = dragText;
    }

    /// <summary>
    /// Builds a field 42 high from a background and two labels in the same rectangle, one for the
    /// placeholder and one for the typed text. Both are inset by 12 at each side, so a width of 190
    /// leaves 166 for text. The field is returned so the caller can focus it.
    /// </summary>
    private static InputField Field(GameObject parent, string name, float x, float y, float w, string value, string placeholder)
    {
        var bg = UiKit.Panel(parent, name, Anchor.TopLeft, new Vector2(x, y), new Vector2(w, 42), new Color(0.96f, 0.97f, 0.99f), 8);
        var field = bg.GameObject.AddComponent<InputField>();
        var ph = UiKit.Label(bg.GameObject, "Placeholder", placeholder, 17, Anchor.TopLeft, new Vector2(12, 0), new Vector2(w - 24, 42), new Color(0.55f, 0.58f, 0.64f), TextAnchor.MiddleLeft, false);
        var txt = UiKit.Label(bg.GameObject, "Text", "", 17, Anchor.TopLeft, new Vector2(12, 0), new Vector2(w - 24, 42), new Color(0.1f, 0.12f, 0.16f), TextAnchor.MiddleLeft, false);
        // Both labels and the character limit are assigned before the value, so the field is fully
        // wired when its text arrives.
        field.TextComponent = txt;
        field.Placeholder = ph;
        field.CharacterLimit = 16;
        field.Text = value;
        return field;
    }

    /// <summary>
    /// Builds the card of partly filled images. The bars and the pie are pairs in one rectangle: a
    /// grey back drawn at full size, then the coloured image on top.
    /// </summary>
    private static void Fills(GameObject b)
    {
        var card = UiKit.Panel(b, "Fills", Anchor.TopLeft, new Vector2(852, 10), new Vector2(416, 128), Card, 14).GameObject;
        UiKit.Label(card, "Heading", "Fills, rich text, panel", 14, Anchor.TopLeft, new Vector2(14, 4), new Vector2(380, 22), Muted, TextAnchor.MiddleLeft, true);
        UiKit.Panel(card, "BarBack", Anchor.TopLeft, new Vector2(14, 34), new Vector2(170, 16), new Color(0.3f, 0.34f, 0.42f), 8);
        var bar = UiKit.Panel(card, "Bar", Anchor.TopLeft, new Vector2(14, 34), new Vector2(170, 16), new Color(0.3f, 0.85f, 0.45f), 8);
        // A filled image keeps its full rectangle and draws only a share of it, here 0.7 * 170 =
        // 119 units. The 70 % label beside it is fixed text and does not follow the amount.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.7f;
        UiKit.Label(card, "BarText", "70 %", 13, Anchor.TopLeft, new Vector2(190, 30), new Vector2(80, 24), Ink, TextAnchor.MiddleLeft, false);

        UiKit.Panel(card, "VBack", Anchor.TopLeft, new Vector2(240, 30), new Vector2(18, 90), new Color(0.3f, 0.34f, 0.42f), 6);
        var vbar = UiKit.Panel(card, "VBar", Anchor.TopLeft, new Vector2(240, 30), new Vector2(18, 90), new Color(1f, 0.7f, 0.2f), 6);
        vbar.Type = ImageType.Filled;
        vbar.FillMethod = FillMethod.Vertical;
        vbar.FillAmount = 0.45f;

        UiKit.Panel(card, "PieBack", Anchor.TopLeft, new Vector2(272, 32), new Vector2(58, 58), new Color(0.3f, 0.34f, 0.42f), 29);
        var pie = UiKit.Group(card, "Pie", Anchor.TopLeft, new Vector2(272, 32), new Vector2(58, 58)).AddComponent<Image>();
        pie.Sprite = Sprite.Solid;
        pie.Color = new Color(0.95f, 0.35f, 0.35f);
        pie.Type = ImageType.Filled;
        // The amount is a share of the full turn, so 0.65 covers 234 degrees; the clock's 0.4
        // covers 144.
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.65f;
        var timer = UiKit.Icon(card, "Timer", Sprite.Icon("icon.clock"), Anchor.TopLeft, new Vector2(342, 32), new Vector2(58, 58), Ink);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.4f;

        // The width of 226 ends the text at x = 240, where the vertical bar starts, and is narrow
        // enough to make the sentence wrap.
        var rich = UiKit.Label(card, "Rich", "<b>Rich</b> text: earn <color=#FFCC33><b>250</b> coins</color>, <size=22>big</size> and <i>slanted</i> words wrap.", 14, Anchor.TopLeft, new Vector2(14, 58), new Vector2(226, 66), Ink, TextAnchor.UpperLeft, false);
        rich.RichText = true;
        UiKit.Panel(card, "PanelSample", Anchor.TopLeft, new Vector2(272, 98), new Vector2(130, 24), new Color(0.92f, 0.94f, 0.97f), 12);
        UiKit.Label(card, "PanelText", "Panel + shadow", 12, Anchor.TopLeft, new Vector2(272, 98), new Vector2(130, 24), new Color(0.15f, 0.17f, 0.22f), TextAnchor.MiddleCenter, false);
    }

    /// <summary>
    /// Lays the catalogue out in rows of 15, each cell holding an icon with its name below.
    /// </summary>
    private static void Icons(GameObject b)
    {
        var card = UiKit.Panel(b, "Icons", Anchor.TopLeft, new Vector2(12, 148), new Vector2(1256, 226), Card, 14).GameObject;
        var names = IconPainter.Names;
        // Three rows of 72 fit the card (6 + 3 * 72 = 222 of 226). The last cell of the third row
        // is taken by the unknown icon, so the grid holds 44 names; a 45th would land on that icon
        // and later ones below the card.
        const int columns = 15;
        const float cellW = 1256f / columns, cellH = 72;
        for (int i = 0; i < names.Length; i++)
        {
            // Index 17, for example, gives column 2 and row 1, so the cell starts at x = 167.5 and
            // y = 78.
            int col = i % columns, row = i / columns;
            float x = col * cellW, y = 6 + row * cellH;
            var tint = names[i] switch
            {
                "icon.coin" or "icon.star" => new Color(1f, 0.78f, 0.2f),
                "icon.indicator.left" or "icon.indicator.right" => new Color(0.3f, 0.9f, 0.4f),
                "icon.hazard" or "icon.brake" or "icon.pedal.brake" or "icon.close" => new Color(1f, 0.4f, 0.35f),
                _ => Ink,
            };
            UiKit.Icon(card, names[i], Sprite.Icon(names[i]), Anchor.TopLeft, new Vector2(x + (cellW - 44) * 0.5f, y + 4), new Vector2(44, 44), tint);
            // Cuts the five characters of the "icon." prefix, so icon.horn is shown as horn. A
            // name shorter than five characters would throw here.
            UiKit.Label(card, "Name " + names[i], names[i][5..], 11, Anchor.TopLeft, new Vector2(x + 2, y + 50), new Vector2(cellW - 4, 16), Muted, TextAnchor.MiddleCenter, false);
        }
        // Asks for a name labelled as unknown, to show what the lookup gives in that case. The
        // added and subtracted cell widths cancel out, leaving column 14 of the third row, centred
        // as in the loop.
        UiKit.Icon(card, "Unknown", Sprite.Icon("icon.zebra"), Anchor.TopLeft, new Vector2(14 * cellW - cellW + (cellW - 44) * 0.5f + cellW, 6 + 2 * cellH + 4), new Vector2(44, 44), Ink);
        UiKit.Label(card, "Name unknown", "(unknown)", 11, Anchor.TopLeft, new Vector2(14 * cellW + 2, 6 + 2 * cellH + 50), new Vector2(cellW - 4, 16), Muted, TextAnchor.MiddleCenter, false);
    }
}

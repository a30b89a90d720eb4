using System.Numerics;
using Busline.Desktop.Ui;
using Busline.Platform;
using static Busline.Desktop.Gallery.UiKit;

namespace Busline.Desktop.Gallery;

/// <summary>The gallery's canvas: labels for the 3D exhibits, every widget in its states, fills, rich text and
/// every icon of the catalogue with its name.</summary>
public static class GalleryUi
{
    private const float Top = 338;

    public static void Build(World world)
    {
        var root = new GameObject(world, "Canvas");
        root.AddComponent<Canvas>();

        var title = Panel("Title", root, 14, 12, 360, 42, new Color(0.08f, 0.1f, 0.14f, 0.82f), 21);
        title.RaycastTarget = false;
        var t = Fill(title.GameObject, "<b>Busline</b>  drawing gallery", 19, TextAnchor.MiddleCenter, Ink, false);
        // Under the corner view, which is placed in window fractions, so the caption follows it at any size.
        var caption = Label("NightCaption", root, 0, 0, 256, 22, "Night sky (second camera)", 13, TextAnchor.MiddleCenter, Ink);
        RectTransform.Of(caption.GameObject).SetAnchored(new Vector2(0.885f, 0.285f), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(256, 22));

        var labels = root.AddComponent<ExhibitLabels>();
        foreach (var (name, target, above) in GalleryScene.Exhibits)
        {
            var pill = Panel("Tag " + name, root, 0, 0, name.Length * 7f + 18, 19, new Color(0.06f, 0.08f, 0.12f, 0.72f), 9.5f);
            pill.RaycastTarget = false;
            Fill(pill.GameObject, name, 11.5f, TextAnchor.MiddleCenter, Ink, false);
            labels.Add(target, RectTransform.Of(pill.GameObject), above);
        }

        // A texture sprite: a livery from the texture library, kept to its shape.
        var texChip = Panel("TextureChip", root, 562, 12, 150, 42, new Color(0.08f, 0.1f, 0.14f, 0.82f), 21);
        texChip.RaycastTarget = false;
        var tex = Node("Texture", texChip.GameObject, 12, 5, 64, 32).AddComponent<Image>();
        tex.Sprite = Sprite.FromTexture(TextureLibrary.BusLivery("gallery.livery", new Color(0.95f, 0.75f, 0.1f), new Color(0.1f, 0.3f, 0.8f), Color.White));
        tex.PreserveAspect = true;
        tex.RaycastTarget = false;
        Label("TextureText", texChip.GameObject, 82, 0, 64, 42, "Texture", 13, TextAnchor.MiddleLeft, Ink);

        // Cycles the engine's quality level, so the cheaper levels can be compared by eye.
        var quality = Button("Quality", root, 384, 12, 168, 42, "", new Color(0.08f, 0.1f, 0.14f, 0.82f));
        var qLabel = quality.GetComponentInChildren<Text>()!;
        qLabel.FontSize = 15;
        void Show() => qLabel.Value = "Quality: " + (Quality.Level switch { 0 => "Low", 1 => "Medium", _ => "High" });
        Show();
        quality.OnClick.AddListener(() => { Quality.Level = (Quality.Level + 2) % 3; Show(); });

        // The board fills the window below the main view (47 % of the height); the cards stay at the reference
        // layout inside it.
        var board = Panel("Board", root, 0, Top, 1280, 720 - Top, new Color(0.1f, 0.12f, 0.16f), 0);
        var boardRect = RectTransform.Of(board.GameObject);
        boardRect.AnchorMin = new Vector2(0, 0.47f);
        boardRect.AnchorMax = new Vector2(1, 1);
        boardRect.Pivot = Vector2.Zero;
        boardRect.AnchoredPosition = Vector2.Zero;
        boardRect.SizeDelta = Vector2.Zero;
        var b = new GameObject("Cards", board.GameObject);
        RectTransform.Of(b).SetAnchored(Anchor.Top, Anchor.Top, Vector2.Zero, new Vector2(1280, 720 - Top));
        Widgets(b);
        Fills(b);
        Icons(b);
    }

    private static void Widgets(GameObject b)
    {
        var card = Panel("Widgets", b, 12, 10, 828, 128, Card, 14).GameObject;
        Label("Heading", card, 14, 4, 300, 22, "Buttons, slider, input fields, drag area", 14, TextAnchor.MiddleLeft, Muted, true);

        var normal = Button("Normal", card, 14, 32, 112, 42, "Normal", Blue);
        var hover = Button("Hover", card, 134, 32, 112, 42, "Hover", Blue);
        var pressed = Button("Pressed", card, 254, 32, 112, 42, "Pressed", Blue);
        var disabled = Button("Disabled", card, 374, 32, 112, 42, "Disabled", Blue);
        disabled.Interactable = false;
        var icon = Panel("IconButton", card, 14, 80, 42, 42, new Color(0.95f, 0.62f, 0.12f), 21);
        icon.GameObject.AddComponent<Button>();
        var ico = Node("Icon", icon.GameObject, 7, 7, 28, 28).AddComponent<Image>();
        ico.Sprite = Sprite.Icon("icon.horn");
        ico.RaycastTarget = false;
        var back = Button("Back", card, 64, 80, 112, 42, "Back (Esc)", new Color(0.36f, 0.4f, 0.48f));
        back.IsBackButton = true;
        var ok = Button("Confirm", card, 184, 80, 112, 42, "OK (Enter)", new Color(0.2f, 0.7f, 0.4f));
        ok.IsConfirmButton = true;
        // Show the hover and pressed looks without a pointer: tell the buttons what a pointer would.
        var data = new PointerEventData();
        ((IPointerEnterHandler)hover).OnPointerEnter(data);
        ((IPointerEnterHandler)pressed).OnPointerEnter(data);
        ((IPointerDownHandler)pressed).OnPointerDown(data);
        _ = normal;

        // Slider with a fill and a round handle.
        var sliderObj = Node("Slider", card, 500, 40, 210, 26);
        Panel("Track", sliderObj, 0, 9, 210, 8, new Color(0.3f, 0.34f, 0.42f), 4).RaycastTarget = false;
        var slider = sliderObj.AddComponent<Slider>();
        var sliderHit = sliderObj.AddComponent<Image>();
        sliderHit.Color = Color.Clear;
        var fillArea = Node("FillArea", sliderObj, 0, 9, 210, 8);
        var fill = new GameObject("Fill", fillArea);
        var fillImg = fill.AddComponent<Image>();
        fillImg.Sprite = Sprite.Panel("fill", 4);
        fillImg.Color = Blue;
        fillImg.RaycastTarget = false;
        RectTransform.Of(fill).SizeDelta = Vector2.Zero;
        var handleArea = Node("HandleArea", sliderObj, 0, 0, 210, 26);
        var handle = new GameObject("Handle", handleArea);
        var handleImg = handle.AddComponent<Image>();
        handleImg.Sprite = Sprite.Panel("knob", 13);
        handleImg.Color = Color.White;
        handleImg.RaycastTarget = false;
        RectTransform.Of(handle).SizeDelta = new Vector2(26, 0);
        slider.FillRect = RectTransform.Of(fill);
        slider.HandleRect = RectTransform.Of(handle);
        slider.Value = 0.65f;
        var readout = Label("SliderValue", card, 718, 40, 60, 26, "65 %", 15, TextAnchor.MiddleLeft, Ink);
        slider.OnValueChanged.AddListener(v => readout.Value = $"{v * 100:0} %");

        var focused = Field(card, "Name", 310, 80, 190, "Driver", "Your name");
        Field(card, "Empty", 508, 80, 150, "", "Placeholder");
        focused.Focus();

        var areaImg = Node("DragArea", card, 668, 76, 150, 46).AddComponent<DragArea>();
        areaImg.Color = new Color(0.26f, 0.3f, 0.38f);
        var knob = Node("Knob", areaImg.GameObject, 0, 0, 16, 16).AddComponent<Image>();
        knob.Sprite = Sprite.Panel("dot", 8);
        knob.Color = new Color(1f, 0.8f, 0.2f);
        knob.RaycastTarget = false;
        RectTransform.Of(knob.GameObject).SetAnchored(Anchor.TopLeft, Anchor.Center, new Vector2(30, 23), new Vector2(16, 16));
        var dragText = Fill(areaImg.GameObject, "drag here", 13, TextAnchor.MiddleCenter, Muted, false);
        var probe = areaImg.GameObject.AddComponent<DragProbe>();
        probe.Area = areaImg;
        probe.Knob = RectTransform.Of(knob.GameObject);
        probe.Readout = dragText;
    }

    private static InputField Field(GameObject parent, string name, float x, float y, float w, string value, string placeholder)
    {
        var bg = Panel(name, parent, x, y, w, 42, new Color(0.96f, 0.97f, 0.99f), 8);
        var field = bg.GameObject.AddComponent<InputField>();
        var ph = Label("Placeholder", bg.GameObject, 12, 0, w - 24, 42, placeholder, 17, TextAnchor.MiddleLeft, new Color(0.55f, 0.58f, 0.64f));
        var txt = Label("Text", bg.GameObject, 12, 0, w - 24, 42, "", 17, TextAnchor.MiddleLeft, new Color(0.1f, 0.12f, 0.16f));
        field.TextComponent = txt;
        field.Placeholder = ph;
        field.CharacterLimit = 16;
        field.Text = value;
        return field;
    }

    private static void Fills(GameObject b)
    {
        var card = Panel("Fills", b, 852, 10, 416, 128, Card, 14).GameObject;
        Label("Heading", card, 14, 4, 380, 22, "Fills, rich text, panel", 14, TextAnchor.MiddleLeft, Muted, true);
        Panel("BarBack", card, 14, 34, 170, 16, new Color(0.3f, 0.34f, 0.42f), 8);
        var bar = Panel("Bar", card, 14, 34, 170, 16, new Color(0.3f, 0.85f, 0.45f), 8);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.7f;
        Label("BarText", card, 190, 30, 80, 24, "70 %", 13, TextAnchor.MiddleLeft, Ink);

        Panel("VBack", card, 240, 30, 18, 90, new Color(0.3f, 0.34f, 0.42f), 6);
        var vbar = Panel("VBar", card, 240, 30, 18, 90, new Color(1f, 0.7f, 0.2f), 6);
        vbar.Type = ImageType.Filled;
        vbar.FillMethod = FillMethod.Vertical;
        vbar.FillAmount = 0.45f;

        Panel("PieBack", card, 272, 32, 58, 58, new Color(0.3f, 0.34f, 0.42f), 29);
        var pie = Node("Pie", card, 272, 32, 58, 58).AddComponent<Image>();
        pie.Sprite = Sprite.Solid;
        pie.Color = new Color(0.95f, 0.35f, 0.35f);
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.65f;
        var timer = Icon("Timer", card, 342, 32, 58, "icon.clock", Ink);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.4f;

        var rich = Label("Rich", card, 14, 58, 226, 66,
            "<b>Rich</b> text: earn <color=#FFCC33><b>250</b> coins</color>, <size=22>big</size> and <i>slanted</i> words wrap.",
            14, TextAnchor.UpperLeft, Ink);
        rich.RichText = true;
        Panel("PanelSample", card, 272, 98, 130, 24, new Color(0.92f, 0.94f, 0.97f), 12);
        Label("PanelText", card, 272, 98, 130, 24, "Panel + shadow", 12, TextAnchor.MiddleCenter, new Color(0.15f, 0.17f, 0.22f));
    }

    private static void Icons(GameObject b)
    {
        var card = Panel("Icons", b, 12, 148, 1256, 226, Card, 14).GameObject;
        var names = IconPainter.Names;
        const int columns = 15;
        const float cellW = 1256f / columns, cellH = 72;
        for (int i = 0; i < names.Length; i++)
        {
            int col = i % columns, row = i / columns;
            float x = col * cellW, y = 6 + row * cellH;
            var tint = names[i] switch
            {
                "icon.coin" or "icon.star" => new Color(1f, 0.78f, 0.2f),
                "icon.indicator.left" or "icon.indicator.right" => new Color(0.3f, 0.9f, 0.4f),
                "icon.hazard" or "icon.brake" or "icon.pedal.brake" or "icon.close" => new Color(1f, 0.4f, 0.35f),
                _ => Ink,
            };
            Icon(names[i], card, x + (cellW - 44) * 0.5f, y + 4, 44, names[i], tint);
            Label("Name " + names[i], card, x + 2, y + 50, cellW - 4, 16, names[i][5..], 11, TextAnchor.MiddleCenter, Muted);
        }
        Icon("Unknown", card, 14 * cellW - cellW + (cellW - 44) * 0.5f + cellW, 6 + 2 * cellH + 4, 44, "icon.zebra", Ink);
        Label("Name unknown", card, 14 * cellW + 2, 6 + 2 * cellH + 50, cellW - 4, 16, "(unknown)", 11, TextAnchor.MiddleCenter, Muted);
    }
}

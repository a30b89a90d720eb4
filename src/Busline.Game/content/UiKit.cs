using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Busline.Game.Driving;
using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// The flat look of the driving screen: dark translucent rounded panels, white icons and labels, one accent
/// colour per kind of action. Helpers create canvases, panels, labels and buttons at a 1280x720 reference.
/// </summary>
public static class UiKit
{
    /// <summary>Panel backgrounds.</summary>
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.78f);

    /// <summary>Round button backgrounds on the HUD.</summary>
    public static readonly Color ButtonColor = new(0.1f, 0.13f, 0.18f, 0.72f);

    /// <summary>Main actions (OK, next, resume, start).</summary>
    public static readonly Color Accent = new(0.15f, 0.62f, 0.95f, 1f);

    /// <summary>Good news and go actions.</summary>
    public static readonly Color Go = new(0.2f, 0.72f, 0.35f, 1f);

    /// <summary>Warnings and failure.</summary>
    public static readonly Color Danger = new(0.88f, 0.24f, 0.22f, 1f);

    /// <summary>Secondary actions.</summary>
    public static readonly Color Neutral = new(0.32f, 0.36f, 0.42f, 1f);

    /// <summary>Coins and rewards.</summary>
    public static readonly Color Gold = new(0.98f, 0.75f, 0.15f, 1f);

    /// <summary>Outline of labels drawn straight over the scene, so they read over sky and road alike.</summary>
    public static readonly Color LabelOutline = new(0.02f, 0.03f, 0.05f, 0.85f);

    /// <summary>Smallest on-screen size of any label in pixels: a small window scales the screen down, not its
    /// text below reading size.</summary>
    public const float MinTextPixels = 11f;

    /// <summary>A root canvas at the reference size.</summary>
    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var go = new GameObject(world, name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        // The game's screens keep clear of the banners along the window's edges.
        c.UseSafeArea = true;
        return go;
    }

    /// <summary>An empty rectangle (a group).</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(parent.World, name, parent);
        RectTransform.Place(go, anchor, pivot ?? anchor, position, size);
        return go;
    }

    /// <summary>A group that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = new GameObject(parent.World, name, parent);
        RectTransform.Stretch(go);
        return go;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 14, Vector2? pivot = null)
    {
        var go = Group(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.Sprite = Sprite.Panel("panel", radius);
        img.Color = color;
        return img;
    }

    /// <summary>A full-screen dimmer that catches the pointer, with a centred card on it.</summary>
    public static (GameObject Screen, GameObject Card) Dialog(GameObject parent, string name, Vector2 cardSize, Color? dim = null)
    {
        var screen = Fill(parent, name);
        var shade = screen.AddComponent<Image>();
        shade.Sprite = Sprite.Solid;
        shade.Color = dim ?? new Color(0, 0, 0, 0.55f);
        shade.BleedToWindow = true;
        var card = Panel(screen, "Card", Anchor.Center, Vector2.Zero, cardSize, new Color(0.1f, 0.12f, 0.17f, 0.96f), 22).GameObject;
        return (screen, card);
    }

    /// <summary>A text label.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Group(parent, name, anchor, position, box);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        t.Bold = bold;
        t.MinPixelSize = MinTextPixels;
        return t;
    }

    /// <summary>A label that fills its parent.</summary>
    public static Text FillLabel(GameObject parent, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = Fill(parent, "Label").AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>An image showing a sprite.</summary>
    public static Image Icon(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = Group(parent, name, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A round HUD button with an icon and a small caption under it; returns the button and its icon
    /// image (the image a handler swaps sprites on).</summary>
    public static (Button Button, Image Icon) IconButton(GameObject parent, string name, string icon, string caption, Vector2 anchor, Vector2 position,
        float size = 64, Color? color = null)
    {
        var bg = Panel(parent, name, anchor, position, new Vector2(size, size), color ?? ButtonColor, size / 2);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var img = Icon(bg.GameObject, "Icon", Sprite.Icon(icon), Anchor.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        if (caption.Length > 0) Caption(bg.GameObject, caption, size);
        return (button, img);
    }

    // The caption under a round HUD button: it sits over the scene, so it carries an outline.
    private static void Caption(GameObject button, string caption, float size) =>
        Label(button, "Caption", caption, 14, Anchor.Bottom, new Vector2(0, 19), new Vector2(size + 34, 19), Color.White, bold: true).OutlineColor = LabelOutline;

    /// <summary>A round HUD button showing a glyph (a character drawn in the label font) instead of an icon,
    /// with a caption under it.</summary>
    public static Button GlyphButton(GameObject parent, string name, string glyph, string caption, Vector2 anchor, Vector2 position, float size = 64)
    {
        var bg = Panel(parent, name, anchor, position, new Vector2(size, size), ButtonColor, size / 2);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        Label(bg.GameObject, "Glyph", glyph, size * 0.5f, Anchor.Center, new Vector2(0, -1), new Vector2(size, size), bold: true);
        if (caption.Length > 0) Caption(bg.GameObject, caption, size);
        return button;
    }

    /// <summary>A small key cap naming a fixed key of the UI (Enter confirms, Esc goes back, F1) on the button's
    /// top-right corner; with a pad in use it shows the pad's A for Enter and B for Esc, and hides for other keys
    /// (the <see cref="KeyCaps"/> component switches it).</summary>
    public static GameObject KeyCap(GameObject button, string key)
    {
        var cap = KeyCapAt(button, key, Anchor.TopRight, new Vector2(6, -6), new Vector2(0.75f, 0.25f));
        var binding = cap.AddComponent<KeyCapBinding>();
        binding.Key = key;
        binding.Pad = key switch { "Enter" => PadInput.A, "Esc" => PadInput.B, _ => PadInput.None };
        return cap;
    }

    /// <summary>A small key cap naming the player's key for an action (and its pad input once a pad is in use),
    /// following the bindings, on the button's top-right corner.</summary>
    public static GameObject KeyCap(GameObject button, InputAction action) =>
        KeyCap(button, action, Anchor.TopRight, new Vector2(6, -6), new Vector2(0.75f, 0.25f));

    /// <summary>A key cap for an action at a corner of the button of one's choice.</summary>
    public static GameObject KeyCap(GameObject button, InputAction action, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var cap = KeyCapAt(button, InputBindings.KeyName(InputBindings.DefaultKey(action, 0)), anchor, position, pivot);
        cap.AddComponent<KeyCapBinding>().Action = action;
        return cap;
    }

    private static GameObject KeyCapAt(GameObject button, string key, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        float width = KeyCaps.Width(key, true);
        var cap = Group(button, "KeyCap", anchor, position, new Vector2(width, 26), pivot);
        KeyCapFace(cap, key, width, 26, 16);
        return cap;
    }

    /// <summary>The look of a key cap in a rectangle of its own: a light key face (its drop shadow is the key's
    /// edge) with dark letters.</summary>
    public static void KeyCapFace(GameObject cap, string key, float width, float height, float fontSize)
    {
        var face = cap.AddComponent<Image>();
        face.Sprite = Sprite.Panel("panel", 5);
        face.Color = new Color(0.95f, 0.95f, 0.93f, 1f);
        face.RaycastTarget = false;
        var text = Label(cap, "Key", key, fontSize, Anchor.Center, new Vector2(0, -1), new Vector2(width, height), new Color(0.1f, 0.12f, 0.16f, 1f), bold: true);
        // The cap is sized for its letters; growing them past it would spill over its edge.
        text.MinPixelSize = 0;
    }

    /// <summary>A wide button with a label (and an optional icon at its left) for panels.</summary>
    public static Button TextButton(GameObject parent, string name, string text, Color color, Vector2 anchor, Vector2 position, Vector2 size, string? icon = null,
        float fontSize = 22, float? radius = null)
    {
        var bg = Panel(parent, name, anchor, position, size, color, radius ?? size.Y / 2);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        if (icon != null)
        {
            Icon(bg.GameObject, "Icon", Sprite.Icon(icon), Anchor.Left, new Vector2(16, 0), new Vector2(size.Y * 0.56f, size.Y * 0.56f));
            Label(bg.GameObject, "Label", text, fontSize, Anchor.Center, new Vector2(size.Y * 0.3f, 0), new Vector2(size.X - size.Y, size.Y), bold: true);
        }
        else
        {
            Label(bg.GameObject, "Label", text, fontSize, Anchor.Center, Vector2.Zero, size, bold: true);
        }
        return button;
    }

    /// <summary>A press-and-hold button (pedals, steering) with an icon.</summary>
    public static HoldButton HoldButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var bg = Panel(parent, name, anchor, position, size, color ?? ButtonColor, MathF.Min(size.X, size.Y) / 2);
        var hold = bg.GameObject.AddComponent<HoldButton>();
        Icon(bg.GameObject, "Icon", Sprite.Icon(icon), Anchor.Center, Vector2.Zero, size * 0.66f);
        return hold;
    }

    /// <summary>
    /// Binds a button to a handler of a component, taken where the scene is built: <c>UiKit.Bind(play, ctl.Play)</c>.
    /// The compiler checks that the handler exists, and nothing is looked up by name when the game runs, so a
    /// trimmed build keeps every handler a button calls.
    /// </summary>
    public static void Bind(Button button, Action handler) => button.OnClick.AddListener(handler);

    /// <summary>
    /// Sets the public field <paramref name="field"/> of <paramref name="target"/>, as a scene file sets a
    /// reference by name. A field the component does not have, or one of a type that cannot hold the value,
    /// throws at build time naming it. The fields are looked up on <typeparamref name="T"/>, the type the builder
    /// names, so a trimmed build keeps them.
    /// </summary>
    public static void Wire<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T target, string field, object? value)
        where T : class
    {
        var type = typeof(T);
        var info = type.GetField(field, BindingFlags.Public | BindingFlags.Instance)
                   ?? throw new MissingFieldException($"{type.Name} has no public field \"{field}\" for the scene to set");
        if (value != null && !info.FieldType.IsInstanceOfType(value))
            throw new InvalidCastException($"{type.Name} field \"{field}\" is a {info.FieldType.Name} and cannot hold a {value.GetType().Name}");
        info.SetValue(target, value);
    }

    /// <summary>Colour multiplied into the icon and labels of a button that waits for its handler.</summary>
    public static readonly Color PendingTint = new(0.7f, 0.7f, 0.7f, 0.45f);

    /// <summary>
    /// Marks a button whose handler is not built yet: it carries an <see cref="UnboundHandler"/> naming the
    /// handler, does not take clicks or its key, and looks disabled (its face greyed, its icon and labels faded),
    /// so it never looks clickable while doing nothing.
    /// </summary>
    public static void MarkPending(Button button, string handler)
    {
        (button.GameObject.GetComponent<UnboundHandler>() ?? button.GameObject.AddComponent<UnboundHandler>()).Handler = handler;
        button.Interactable = false;
        foreach (var graphic in button.GameObject.GetComponentsInChildren<Graphic>(true))
            if (graphic != button.TargetGraphic) graphic.Tint = PendingTint;
    }
}

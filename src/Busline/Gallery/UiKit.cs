/*
 * Builds gallery widgets by making a GameObject under a parent, giving it a rectangle and adding
 * the component that draws or reacts. Panel, Label and Icon start from Node, while Button starts
 * from Panel and gets its text from Fill, which stretches over the parent instead of taking a
 * rectangle. The class holds no state beyond its fixed colours.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>Small builders for the gallery's widgets, in canvas units from the parent's top-left corner.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.93f, 0.95f, 0.98f);
    public static readonly Color Muted = new(0.62f, 0.67f, 0.75f);
    public static readonly Color Card = new(0.17f, 0.2f, 0.26f);
    public static readonly Color Blue = new(0.2f, 0.52f, 0.95f);

    public static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject(name, parent);
        RectTransform.Of(o).SetRect(x, y, w, h);
        return o;
    }

    public static Image Panel(string name, GameObject parent, float x, float y, float w, float h, Color colour, float radius = 12)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        // The name does double duty: it names the object and is also passed to the sprite factory,
        // so renaming a panel changes both.
        img.Sprite = Sprite.Panel(name, radius);
        img.Color = colour;
        return img;
    }

    public static Text Label(string name, GameObject parent, float x, float y, float w, float h, string value, float size = 16,
        TextAnchor align = TextAnchor.MiddleLeft, Color? colour = null, bool bold = false)
    {
        var t = Node(name, parent, x, y, w, h).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        // Null stands for Ink because a default argument must be a compile-time constant, which a
        // static readonly field is not.
        t.Color = colour ?? Ink;
        t.Bold = bold;
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Fill(GameObject parent, string value, float size, TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null, bool bold = true)
    {
        var o = new GameObject("Label", parent);
        RectTransform.Stretch(o);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = colour ?? Color.White;
        t.Bold = bold;
        return t;
    }

    public static Button Button(string name, GameObject parent, float x, float y, float w, float h, string label, Color colour)
    {
        var img = Panel(name, parent, x, y, w, h, colour, 10);
        // The button shares the panel image's object, and its label is a child of that object,
        // white, bold and centred by Fill's defaults whatever the panel colour.
        var b = img.GameObject.AddComponent<Button>();
        Fill(img.GameObject, label, 17);
        return b;
    }

    public static Image Icon(string name, GameObject parent, float x, float y, float size, string icon, Color colour)
    {
        // One size serves as width and height, so the icon's rectangle is square.
        var img = Node(name, parent, x, y, size, size).AddComponent<Image>();
        img.Sprite = Sprite.Icon(icon);
        img.Color = colour;
        return img;
    }
}

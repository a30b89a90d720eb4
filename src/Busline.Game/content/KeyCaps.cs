using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>Shows the key caps beside the on-screen buttons: the player's key for each while the keyboard is the
/// player's input, the pad's button (in its own round look) once a gamepad is, following every change of the
/// bindings; a cap with nothing to name hides.</summary>
public sealed class KeyCaps : Component
{
    private readonly List<GameObject> caps = new();
    private int shownDevice = -1;
    private int shownVersion = -1;

    /// <summary>The caps this component shows and hides.</summary>
    public IReadOnlyList<GameObject> Caps => caps;

    /// <summary>Adds a cap; it takes the current state at the next late update.</summary>
    public void Add(GameObject cap)
    {
        caps.Add(cap);
        shownDevice = -1;
    }

    protected override void LateUpdate()
    {
        var input = World.Input;
        int device = input.KeyboardInUse ? 1 : 0;
        if (device == shownDevice && input.Bindings.Version == shownVersion) return;
        shownDevice = device;
        shownVersion = input.Bindings.Version;
        foreach (var cap in caps)
            if (!cap.IsDestroyed) Show(cap, input.Bindings, device == 1);
    }

    /// <summary>Brings one cap in line with the bindings: its letters, its width for them, and the key's look or
    /// the pad button's.</summary>
    public static void Show(GameObject cap, InputBindings bindings, bool keyboard)
    {
        var binding = cap.GetComponent<KeyCapBinding>();
        if (binding == null)
        {
            cap.SetActive(keyboard);
            return;
        }
        string text = binding.Text(bindings, keyboard);
        cap.SetActive(text.Length > 0);
        if (text.Length == 0) return;
        var label = cap.Find("Key")?.GetComponent<Text>();
        if (label != null) label.Value = text;
        float width = Width(text, keyboard);
        var rt = cap.GetComponent<RectTransform>();
        if (rt != null) rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        var labelRt = label?.GameObject.GetComponent<RectTransform>();
        if (labelRt != null) labelRt.SizeDelta = new Vector2(width, labelRt.SizeDelta.Y);
        Style(cap, keyboard, binding.PadInput(bindings));
    }

    /// <summary>Gives a cap a key's look (a light key face, dark letters) or a pad button's (round, in the
    /// button's colour).</summary>
    public static void Style(GameObject cap, bool keyboard, PadInput pad)
    {
        var face = cap.GetComponent<Image>();
        var label = cap.Find("Key")?.GetComponent<Text>();
        if (face == null) return;
        var (faceColour, letters) = keyboard ? (KeyFace, KeyLetters) : PadLook(pad);
        face.Color = faceColour;
        face.Sprite = Sprite.Panel("panel", keyboard ? 5 : 13);
        if (label != null) label.Color = letters;
    }

    /// <summary>The width of a cap for its letters: a square for one letter, wider for more.</summary>
    public static float Width(string text, bool keyboard) =>
        text.Length <= 1 ? 28 : keyboard ? 14 + text.Length * 10 : 16 + text.Length * 9;

    private static readonly Color KeyFace = new(0.95f, 0.95f, 0.93f, 1f), KeyLetters = new(0.1f, 0.12f, 0.16f, 1f);

    // The face buttons in the colours printed on most pads, the rest dark with light letters.
    private static (Color Face, Color Letters) PadLook(PadInput pad) => pad switch
    {
        PadInput.A => (new Color(0.3f, 0.72f, 0.3f, 1f), Color.White),
        PadInput.B => (new Color(0.86f, 0.26f, 0.22f, 1f), Color.White),
        PadInput.X => (new Color(0.2f, 0.48f, 0.92f, 1f), Color.White),
        PadInput.Y => (new Color(0.96f, 0.76f, 0.12f, 1f), new Color(0.12f, 0.1f, 0.02f, 1f)),
        _ => (new Color(0.16f, 0.18f, 0.22f, 1f), Color.White),
    };
}

namespace Busline.Platform;

/// <summary>
/// A label drawn in the object's rectangle. With <see cref="RichText"/> the value may carry colour, bold, italic and
/// size tags (see <see cref="RichTextParser"/>). Unlike images, texts do not catch the pointer unless
/// <see cref="Graphic.RaycastTarget"/> is set: a label on a button is clicked through its button's image, and HUD
/// read-outs never block the game.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private float fontSize = 24;
    private float minPixelSize;
    private IReadOnlyList<TextRun>? runs;
    private TextRun[]? plainRun;
    private string runsValue = "";
    private bool runsRich;

    /// <summary>Creates a label that does not catch the pointer.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text (null reads as empty).</summary>
    public string Value { get => value; set => this.value = value ?? ""; }

    /// <summary>Font size in canvas units (at least 1); 24 by default.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) && value >= 1 ? value : 1;
    }

    /// <summary>Placement of the text in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Bold face for the whole text.</summary>
    public bool Bold { get; set; }

    /// <summary>Colour of a thin outline round every letter, which keeps a small label readable over sky, road
    /// and buildings alike. Fully transparent (the default) draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Smallest size of the text on the screen, in pixels: where the canvas is scaled down so far that
    /// <see cref="FontSize"/> would draw smaller, the text is drawn at this size instead, in its rectangle grown
    /// as <see cref="Grown"/> says. 0, the default, sets no minimum; negative or non-finite values read 0.</summary>
    public float MinPixelSize
    {
        get => minPixelSize;
        set => minPixelSize = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>The rectangle the text is laid out in when it is drawn <paramref name="factor"/> times larger than
    /// <paramref name="box"/> allows: grown away from the side its alignment holds to (a left-aligned label grows to
    /// the right, a centred one about its centre, a label at the bottom upwards), so that what the label stands
    /// beside (a key cap before a left-aligned name) stays clear of it.</summary>
    public Rect Grown(Rect box, float factor)
    {
        float w = box.Width * factor, h = box.Height * factor;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float x = col switch { 0 => box.X, 1 => box.X - (w - box.Width) * 0.5f, _ => box.XMax - w };
        float y = row switch { 0 => box.Y, 1 => box.Y - (h - box.Height) * 0.5f, _ => box.YMax - h };
        return new Rect(x, y, w, h);
    }

    /// <summary>Whether tags in the value are styling (true by default) or shown as typed.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The runs to draw: the parsed value with rich text, otherwise the value as one run. The list stands
    /// for the current value: read it again after the value changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs == null || !ReferenceEquals(runsValue, value) || runsRich != RichText)
            {
                runsValue = value;
                runsRich = RichText;
                if (value.Length == 0) runs = [];
                else if (RichText && value.Contains('<')) runs = RichTextParser.Parse(value);
                else
                {
                    // A value without tags is one run: its list is kept and refilled, so a label whose figure
                    // changes every frame (a speed, a clock) allocates nothing for it.
                    plainRun ??= new TextRun[1];
                    plainRun[0] = new TextRun(value);
                    runs = plainRun;
                }
            }
            return runs;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

using System.Collections;

namespace Busline.Game.Startup;

/// <summary>
/// Types the label on its own object out one 16-bit character at a time, with an optional cursor string kept at
/// the end while typing. A plain label (a <see cref="Text"/> with rich text off) is typed again and again; a
/// rich-text label is typed once. The text to type is the one the label has when the component starts.
/// </summary>
public sealed class Typee_Write : Component
{
    private Text? _text;
    private Text? _richText;
    private string writer = "";

    /// <summary>Pause before the first character, in game seconds.</summary>
    public float delayBeforeStart;

    /// <summary>Pause after each character, in game seconds.</summary>
    public float timeBtwChars = 0.1f;

    /// <summary>Cursor string kept at the end of the text while typing.</summary>
    public string leadingChar = "";

    /// <summary>Show the cursor string alone during the first pause.</summary>
    public bool leadingCharBeforeDelay;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        if (label.RichText) _richText = label;
        else _text = label;
        if (_text != null)
        {
            writer = _text.Value;
            _text.Value = "";
            StartRoutine(TypeWriterText);
        }
        if (_richText != null)
        {
            writer = _richText.Value;
            _richText.Value = "";
            StartRoutine(TypeWriterRich);
        }
    }

    private IEnumerator TypeWriterText()
    {
        if (_text == null) yield break;
        yield return Type(_text);
        // The next pass begins within this frame, so the finished text without its cursor is never on screen.
        StartRoutine(TypeWriterText);
    }

    private IEnumerator TypeWriterRich()
    {
        if (_richText == null) yield break;
        yield return Type(_richText);
    }

    private IEnumerator Type(Text label)
    {
        string cursor = leadingChar ?? "";
        label.Value = leadingCharBeforeDelay ? cursor : "";
        yield return new WaitForSeconds(delayBeforeStart);
        string text = writer;
        for (int i = 0; i < text.Length; i++)
        {
            var shown = label.Value;
            if (shown.Length > 0) shown = shown[..Math.Max(0, shown.Length - cursor.Length)];
            label.Value = shown + text[i] + cursor;
            yield return new WaitForSeconds(timeBtwChars);
        }
        if (cursor.Length > 0)
        {
            var shown = label.Value;
            label.Value = shown[..Math.Max(0, shown.Length - cursor.Length)];
        }
    }
}

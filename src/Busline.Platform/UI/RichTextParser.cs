/*
 * Turns a marked-up string into styled runs in a single left-to-right pass. Parse collects plain
 * characters in a buffer and keeps the open tags in a list, outermost first. When TryApplyTag
 * accepts a tag, it changes that list and hands back the style that held before, under which Flush
 * turns the buffer into a run. StyleOf derives a style from the whole list each time, so closing a
 * tag restores whatever the remaining tags say. All working state is local to a call.
 */
using System.Globalization;
using System.Text;

namespace Busline.Platform;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=NAME|#RGB|#RGBA|#RRGGBB|#RRGGBBAA&gt; and
/// &lt;size=N&gt; (N a positive number of canvas units, at most 1000), each closed by its &lt;/tag&gt;; tag names are
/// case-insensitive and values may be quoted. Tags nest; a closing tag closes the innermost open tag of its kind;
/// tags left open style the rest of the text. Anything that is not a well-formed tag (unknown name, bad value,
/// a closing tag with nothing to close, a '&lt;' without '&gt;') is shown as text. Never throws.
/// </summary>
public static class RichTextParser
{
    private const float MaxSize = 1000;

    /// <summary>
    /// Keys match in any case. Here "green" is the darker 0,128,0, while "lime" gives Color.Green.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["darkblue"] = Color.FromBytes(0, 0, 139),
        ["clear"] = Color.Clear,
    };

    private enum TagKind { Bold, Italic, Color, Size }

    /// <summary>
    /// Color carries meaning only for the Color kind and Size only for the Size kind; the other
    /// kinds leave them at default and 0.
    /// </summary>
    private readonly record struct OpenTag(TagKind Kind, Color Color, float Size);

    /// <summary>The runs of the text, in order; empty for null or empty text. Adjacent runs of the same style are
    /// merged.</summary>
    public static IReadOnlyList<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var stack = new List<OpenTag>();
        var buffer = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // With no '>' ahead, close is -1 and the test fails. A rejected tag adds only its
                // '<' to the buffer, and scanning resumes at the next character, so in "a < b
                // <i>x</i>" the first '<' stays text and the <i> after it still works.
                if (close > i && TryApplyTag(text.AsSpan(i + 1, close - i - 1), stack, out var change))
                {
                    Flush(runs, buffer, change.Before);
                    i = close + 1;
                    continue;
                }
            }
            buffer.Append(c);
            i++;
        }
        // Text after the last tag has no later tag to flush it, so it is written here under
        // whatever is still open.
        Flush(runs, buffer, StyleOf(stack));
        return runs;
    }

    private readonly record struct StyleChange(TextRun Before);

    private static bool TryApplyTag(ReadOnlySpan<char> tag, List<OpenTag> stack, out StyleChange change)
    {
        // Taken before the stack changes, because the buffered text was written under the old
        // style.
        change = new StyleChange(StyleOf(stack));
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            if (!TryKind(tag[1..].Trim(), out var kind)) return false;
            // Searches from the innermost tag outwards and may remove from the middle: in
            // "<b><i>x</b>y" the bold goes and y stays italic.
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind != kind) continue;
                stack.RemoveAt(k);
                return true;
            }
            return false;
        }
        int eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        if (!TryKind(name, out var open)) return false;
        if (open is TagKind.Bold or TagKind.Italic)
        {
            // Bold and italic take no value, so "<b=1>" is shown as text.
            if (eq >= 0) return false;
            stack.Add(new OpenTag(open, default, 0));
            return true;
        }
        if (eq < 0) return false;
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (value.Length == 0) return false;
        if (open == TagKind.Color)
        {
            if (!TryColor(value.ToString(), out var color)) return false;
            stack.Add(new OpenTag(open, color, 0));
            return true;
        }
        // The finite check is needed for NaN, which would slip past both range comparisons.
        // Exponents parse too: "1e2" is 100.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
            || !float.IsFinite(size) || size <= 0 || size > MaxSize)
            return false;
        stack.Add(new OpenTag(open, default, size));
        return true;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Bold; return true; }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Italic; return true; }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Color; return true; }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Size; return true; }
        kind = default;
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length test keeps a lone quote mark from counting as both its opening and closing
        // quote.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1].Trim();
        return v;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (Named.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        var hex = value[1..];
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;
        if (hex.Length is 3 or 4)
        {
            // Short forms double each digit: #f80 is #ff8800.
            var sb = new StringBuilder("#");
            foreach (var ch in hex) sb.Append(ch).Append(ch);
            hex = sb.ToString()[1..];
        }
        // Other digit counts, such as 5, fail here; color then keeps the default that the failed
        // name lookup assigned.
        return (hex.Length is 6 or 8) && Color.TryParseHex("#" + hex, out color);
    }

    private static TextRun StyleOf(List<OpenTag> stack)
    {
        bool bold = false, italic = false;
        Color? color = null;
        float? size = null;
        // Runs from outermost to innermost, so a nested colour or size overwrites the outer one,
        // while bold and italic only accumulate.
        foreach (var t in stack)
        {
            switch (t.Kind)
            {
                case TagKind.Bold: bold = true; break;
                case TagKind.Italic: italic = true; break;
                case TagKind.Color: color = t.Color; break;
                default: size = t.Size; break;
            }
        }
        return new TextRun("", color, bold, italic, size);
    }

    private static void Flush(List<TextRun> runs, StringBuilder buffer, TextRun style)
    {
        if (buffer.Length == 0) return;
        var text = buffer.ToString();
        buffer.Clear();
        // Styles carry empty Text, so blanking the last run's Text leaves just the styling to
        // compare. For "a<b></b>b" the empty bold stretch adds nothing, and "b" joins "a" as one
        // run "ab".
        if (runs.Count > 0 && runs[^1] with { Text = "" } == style)
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        else
            runs.Add(style with { Text = text });
    }
}

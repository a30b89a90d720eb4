/*
 * Checks how RichTextParser.Parse turns tagged text into styled runs, calling it directly with no
 * world. A table pairs each input with the exact runs expected, in order, and a second test feeds
 * in generated strings to look for exceptions and empty runs.
 */
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

public class RichTextParserTests
{
    private static readonly Color Orange = Color.FromBytes(255, 165, 0);

    /// <summary>
    /// A closing tag brings back the style before it: after blue ends, c is red again. Neighbouring
    /// runs of equal style merge, as in ab. Three colour digits are doubled, so f80 becomes ff 88
    /// 00, or 255, 136, 0; a fourth pair is alpha, with hex 80 being 128.
    /// </summary>
    public static TheoryData<string?, TextRun[]> Cases => new()
    {
        { null, [] },
        { "", [] },
        { "plain", [new("plain")] },
        { "a <b>bold</b> c", [new("a "), new("bold", Bold: true), new(" c")] },
        { "<color=red>R</color>", [new("R", Color.Red)] },
        { "<COLOR=\"Orange\">o</color>", [new("o", Orange)] },
        { "<color=#00FF00>g</color>", [new("g", Color.FromBytes(0, 255, 0))] },
        { "<color=#ff000080>h</color>", [new("h", Color.FromBytes(255, 0, 0, 128))] },
        { "<color=#f80>s</color>", [new("s", Color.FromBytes(255, 136, 0))] },
        { "<size=40>big</size>", [new("big", Size: 40)] },
        { "<i>it</i>", [new("it", Italic: true)] },
        {
            "<b>x<color=red>y<size=10>z</size></color></b>w",
            [new("x", Bold: true), new("y", Color.Red, true), new("z", Color.Red, true, Size: 10), new("w")]
        },
        { "<color=red>a<color=blue>b</color>c</color>", [new("a", Color.Red), new("b", Color.Blue), new("c", Color.Red)] },
        { "<b>open to the end", [new("open to the end", Bold: true)] },
        { "<b>a</b><b>b</b>", [new("ab", Bold: true)] },
        // Malformed: shown as text.
        { "1 < 2 > 0", [new("1 < 2 > 0")] },
        { "a < b", [new("a < b")] },
        { "<u>x</u>", [new("<u>x</u>")] },
        { "</b>x", [new("</b>x")] },
        { "<color=nope>x</color>", [new("<color=nope>x</color>")] },
        { "<color=#12345>x", [new("<color=#12345>x")] },
        { "<color=#GGHHII>x", [new("<color=#GGHHII>x")] },
        { "<size=-3>x", [new("<size=-3>x")] },
        { "<size=abc>x", [new("<size=abc>x")] },
        { "<size=1e9>x", [new("<size=1e9>x")] },
        { "<b=1>x", [new("<b=1>x")] },
        { "<color>x", [new("<color>x")] },
        { "<<b>x</b>", [new("<"), new("x", Bold: true)] },
        { "<>", [new("<>")] },
        { "<b", [new("<b")] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse(string? text, TextRun[] expected) => Assert.Equal(expected, RichTextParser.Parse(text));

    [Fact]
    public void Never_throws_on_arbitrary_input()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var rng = new Random(7);
        // These characters make up tag names, delimiters and hex values, so random strings often
        // come close to real markup.
        const string alphabet = "<>/=#\"' bicolrsze0123456789abcdefABCDEF";
        for (int n = 0; n < 2000; n++)
        {
            // The upper bound is exclusive: lengths run from 0 to 29, and an empty string leaves
            // no runs to check.
            var chars = new char[rng.Next(0, 30)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var text = new string(chars);
            var runs = RichTextParser.Parse(text);
            Assert.All(runs, r => Assert.NotEmpty(r.Text));
        }
    }
}

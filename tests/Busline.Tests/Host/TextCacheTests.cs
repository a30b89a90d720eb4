/*
 * Checks TextCache, which lays out a Text component and keeps the result in a reusable entry. One
 * test changes a label many times and demands that warmed-up layouts allocate nothing; the other
 * compares the cached pieces with those of TextLayout.Layout, which serves as the reference. Both
 * use the same made-up character width, so the figures don't depend on a font.
 */
using Busline.Desktop.Ui;
using Busline.Platform;
using Busline.Tests.Platform.UI;

namespace Busline.Tests.Host;

[Collection("World")]
public sealed class TextCacheTests
{
    // Every character is half its size wide.
    private static float Measure(ReadOnlySpan<char> t, float size, bool bold, bool italic) => t.Length * size * 0.5f;

    /// <summary>
    /// Rebuilds a piece's text from its code points; one beyond the basic plane, such as the bus
    /// emoji, becomes a surrogate pair again.
    /// </summary>
    private static string Word(TextCache.Entry e, int piece) =>
        string.Concat(e.CodepointsOf(e.Pieces[piece]).ToArray().Select(char.ConvertFromUtf32));

    [Fact]
    public void A_label_laid_out_again_as_its_figure_changes_allocates_nothing()
    {
        var s = new UiScene();
        var text = new GameObject(s.World, "Speed", s.CanvasObject).AddComponent<Text>();
        var cache = new TextCache(Measure);
        var values = Enumerable.Range(0, 120).Select(v => $"{v} km/h").ToArray();
        // Once round first: the entry's arrays grow to the longest value.
        foreach (var v in values)
        {
            text.Value = v;
            cache.Get(text, 200, 40, 1, true);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var v in values)
        {
            text.Value = v;
            cache.Get(text, 200, 40, 1, true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two rounds of 120 values make 240 layouts. This proves the second round really laid out
        // again and did not reach zero bytes by returning stored results.
        Assert.Equal(2 * values.Length, cache.Layouts);

        text.Value = "12 km/h";
        var e = cache.Get(text, 200, 40, 1, true);
        Assert.Equal(2, e.Count);
        Assert.Equal(["12", "km/h"], new[] { Word(e, 0), Word(e, 1) });
    }

    [Fact]
    public void The_cached_layout_places_every_word_where_the_plain_layout_does()
    {
        var s = new UiScene();
        var text = new GameObject(s.World, "Note", s.CanvasObject).AddComponent<Text>();
        // Mixes bold, italic and size tags, a CRLF break and a surrogate pair, so that styles,
        // line breaks and code points are compared together.
        text.Value = "Drive <b>slowly</b> past\r\nthe <size=30>school</size> \ud83d\ude8c and <i>stop</i> at the line";
        text.Alignment = TextAnchor.MiddleCenter;
        var cache = new TextCache(Measure);
        var e = cache.Get(text, 120, 200, 1.5f, true);

        // Box, scale, alignment and character width match the cached call, so positions can be
        // compared for exact equality.
        var plain = TextLayout.Layout(text.Runs, new Rect(0, 0, 120, 200), text.FontSize, 1.5f, false, TextAnchor.MiddleCenter, true,
            (t, size, b, i) => t.Length * size * 0.5f);
        // Equal counts come first, as the loop indexes both lists.
        Assert.Equal(plain.Count, e.Count);
        for (int i = 0; i < plain.Count; i++)
        {
            Assert.Equal(plain[i].Text, Word(e, i));
            Assert.Equal(plain[i].Position, e.Pieces[i].Position);
            Assert.Equal((plain[i].Size, plain[i].Bold, plain[i].Italic, plain[i].Color), (e.Pieces[i].Size, e.Pieces[i].Bold, e.Pieces[i].Italic, e.Pieces[i].Color));
        }
        // The line break and the wrapping both start new lines.
        Assert.True(plain.Select(p => p.Position.Y).Distinct().Count() >= 3);
        Assert.DoesNotContain(plain, p => p.Text.Contains('\r') || p.Text.Contains('\n'));
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Ui;

/// <summary>
/// Laid-out texts, kept per label until its value, style, size or the size of its rectangle changes, so a frame
/// draws its labels without laying them out again. Pieces are placed relative to the rectangle's top-left corner
/// (a label that only moves keeps its layout) and carry their text as code points, ready to draw. Entries of
/// labels not drawn for a while are dropped.
/// </summary>
public sealed class TextCache
{
    private const long DropAfterFrames = 600;

    /// <summary>One label's layout.</summary>
    public sealed class Entry
    {
        internal string Value = "";
        internal bool Rich;
        internal float Width, Height, Scale, Size;
        internal bool Bold, Wrap;
        internal TextAnchor Anchor;
        internal long Used;

        /// <summary>The pieces, positioned from the rectangle's top-left corner.</summary>
        public TextLayout.Piece[] Pieces = [];

        /// <summary>Each piece's text as code points.</summary>
        public int[][] Codepoints = [];
    }

    private readonly Dictionary<Text, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> stale = new();
    private readonly TextLayout.Measure measure;
    private long frame;

    /// <summary>Lays text out with the given measure (width of a string at a size and style).</summary>
    public TextCache(TextLayout.Measure measure) => this.measure = measure;

    /// <summary>Layouts made since the start (for tests and logs).</summary>
    public int Layouts { get; private set; }

    /// <summary>The label's layout in a rectangle of that size, at a canvas scale; laid out again only when
    /// something that shapes it changed.</summary>
    public Entry Get(Text text, float width, float height, float scale, bool wrap)
    {
        if (!entries.TryGetValue(text, out var e))
        {
            e = new Entry();
            entries[text] = e;
            Fill(e, text, width, height, scale, wrap);
        }
        else if (!ReferenceEquals(e.Value, text.Value) || e.Rich != text.RichText || e.Width != width || e.Height != height
                 || e.Scale != scale || e.Size != text.FontSize || e.Bold != text.Bold || e.Wrap != wrap || e.Anchor != text.Alignment)
        {
            Fill(e, text, width, height, scale, wrap);
        }
        e.Used = frame;
        return e;
    }

    /// <summary>Ends a frame: every few hundred frames, entries of labels no longer drawn are dropped.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (text, e) in entries)
            if (frame - e.Used > DropAfterFrames) stale.Add(text);
        foreach (var t in stale) entries.Remove(t);
        stale.Clear();
    }

    private void Fill(Entry e, Text text, float width, float height, float scale, bool wrap)
    {
        e.Value = text.Value;
        e.Rich = text.RichText;
        e.Width = width;
        e.Height = height;
        e.Scale = scale;
        e.Size = text.FontSize;
        e.Bold = text.Bold;
        e.Wrap = wrap;
        e.Anchor = text.Alignment;
        var pieces = TextLayout.Layout(text.Runs, new Rect(0, 0, width, height), text.FontSize, scale, text.Bold, text.Alignment, wrap, measure);
        e.Pieces = pieces.ToArray();
        e.Codepoints = new int[pieces.Count][];
        for (int i = 0; i < pieces.Count; i++) e.Codepoints[i] = CodepointsOf(pieces[i].Text);
        Layouts++;
    }

    /// <summary>A string's code points (a broken surrogate pair reads as the replacement character).</summary>
    public static int[] CodepointsOf(string s)
    {
        var list = new List<int>(s.Length);
        foreach (var rune in s.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

    /// <summary>Where a piece goes for a rectangle whose top-left corner is at <paramref name="origin"/>.</summary>
    public static Vector2 At(in TextLayout.Piece piece, Vector2 origin) => origin + piece.Position;
}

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

    /// <summary>One word of a layout: where it goes from the rectangle's top-left corner, its style, and its code
    /// points in <see cref="Entry.Codepoints"/>.</summary>
    public readonly record struct Piece(Vector2 Position, float Size, Color? Color, bool Bold, bool Italic, int First, int Length);

    /// <summary>One label's layout.</summary>
    public sealed class Entry
    {
        internal string Value = "";
        internal bool Rich;
        internal float Width, Height, Scale, Size;
        internal bool Bold, Wrap;
        internal TextAnchor Anchor;
        internal long Used;

        /// <summary>The pieces, positioned from the rectangle's top-left corner; the first <see cref="Count"/> are
        /// this layout's (the arrays are kept and grown, so laying a label out again allocates nothing).</summary>
        public Piece[] Pieces { get; set; } = [];

        /// <summary>How many of <see cref="Pieces"/> are in use.</summary>
        public int Count { get; set; }

        /// <summary>The pieces' code points, one after another.</summary>
        public int[] Codepoints { get; set; } = [];

        /// <summary>A piece's code points.</summary>
        public ReadOnlySpan<int> CodepointsOf(in Piece piece) => Codepoints.AsSpan(piece.First, piece.Length);
    }

    private readonly Dictionary<Text, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> stale = new();
    private readonly TextLayout.SpanMeasure measure;
    private readonly TextLayout.Scratch scratch = new();
    private long frame;

    /// <summary>Lays text out with the given measure (width of a string at a size and style).</summary>
    public TextCache(TextLayout.SpanMeasure measure) => this.measure = measure;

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
        var runs = text.Runs;
        TextLayout.Layout(runs, new Rect(0, 0, width, height), text.FontSize, scale, text.Bold, text.Alignment, wrap, measure, scratch);
        var placed = scratch.Placed;
        int total = 0;
        foreach (var p in placed) total += p.Length;
        if (e.Pieces.Length < placed.Count) e.Pieces = new Piece[Math.Max(placed.Count, e.Pieces.Length * 2)];
        // A UTF-16 unit is at most one code point.
        if (e.Codepoints.Length < total) e.Codepoints = new int[Math.Max(total, e.Codepoints.Length * 2)];
        int at = 0;
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            int n = Decode(runs[p.Run].Text.AsSpan(p.Start, p.Length), e.Codepoints.AsSpan(at));
            e.Pieces[i] = new Piece(p.Position, p.Size, p.Color, p.Bold, p.Italic, at, n);
            at += n;
        }
        e.Count = placed.Count;
        Layouts++;
    }

    // Writes the code points of the characters into the buffer (room for one per character) and says how many; a
    // broken surrogate pair reads as the replacement character.
    private static int Decode(ReadOnlySpan<char> text, Span<int> into)
    {
        int n = 0;
        while (!text.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(text, out var rune, out int used);
            into[n++] = rune.Value;
            text = text[used..];
        }
        return n;
    }

    /// <summary>Where a piece goes for a rectangle whose top-left corner is at <paramref name="origin"/>.</summary>
    public static Vector2 At(in Piece piece, Vector2 origin) => origin + piece.Position;
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Ui;

/// <summary>
/// Lays rich-text runs out in a rectangle: words wrap at the rectangle's width (a word longer than a line stays
/// whole), explicit line breaks are kept, each line is aligned horizontally and the block vertically as the
/// anchor says. Sizes are in pixels; measuring is handed in, so the layout can be checked without a window. Laying
/// out into a <see cref="Scratch"/> allocates nothing once its lists have grown: a label whose text changes every
/// frame is laid out again every frame.
/// </summary>
public static class TextLayout
{
    /// <summary>One stretch of text at its place.</summary>
    public readonly record struct Piece(string Text, Vector2 Position, float Size, Color? Color, bool Bold, bool Italic);

    /// <summary>One word at its place: characters <see cref="Start"/> to <see cref="Start"/> + <see cref="Length"/>
    /// of run <see cref="Run"/>'s text.</summary>
    public readonly record struct Placed(int Run, int Start, int Length, Vector2 Position, float Size, Color? Color, bool Bold, bool Italic);

    /// <summary>Measures a string's width at a size and style.</summary>
    public delegate float Measure(string text, float size, bool bold, bool italic);

    /// <summary>Measures the width of characters at a size and style.</summary>
    public delegate float SpanMeasure(ReadOnlySpan<char> text, float size, bool bold, bool italic);

    internal readonly record struct Word(int Run, int Start, int Length, float Size, Color? Color, bool Bold, bool Italic, bool LineBreak, bool SpaceBefore);

    internal readonly record struct Item(int Word, float X);

    internal readonly record struct Line(int First, int Count, float Width, float Height);

    /// <summary>The working lists of one caller's layouts, kept between them.</summary>
    public sealed class Scratch
    {
        internal readonly List<Word> Words = new();
        internal readonly List<Item> Items = new();
        internal readonly List<Line> Lines = new();

        /// <summary>The words of the last layout, placed.</summary>
        public List<Placed> Placed { get; } = new();
    }

    /// <summary>Places the runs; <paramref name="baseSize"/> is the size of runs without their own, and
    /// <paramref name="sizeScale"/> turns run sizes (canvas units) into pixels.</summary>
    public static List<Piece> Layout(IReadOnlyList<TextRun> runs, Rect rect, float baseSize, float sizeScale, bool bold, TextAnchor anchor, bool wrap, Measure measure)
    {
        var scratch = new Scratch();
        Layout(runs, rect, baseSize, sizeScale, bold, anchor, wrap, (t, size, b, i) => measure(t.ToString(), size, b, i), scratch);
        var pieces = new List<Piece>(scratch.Placed.Count);
        foreach (var p in scratch.Placed)
            pieces.Add(new Piece(runs[p.Run].Text.Substring(p.Start, p.Length), p.Position, p.Size, p.Color, p.Bold, p.Italic));
        return pieces;
    }

    /// <summary>Places the runs into <see cref="Scratch.Placed"/> of <paramref name="scratch"/>, as
    /// <see cref="Layout(IReadOnlyList{TextRun}, Rect, float, float, bool, TextAnchor, bool, Measure)"/> does.</summary>
    public static void Layout(IReadOnlyList<TextRun> runs, Rect rect, float baseSize, float sizeScale, bool bold, TextAnchor anchor, bool wrap,
        SpanMeasure measure, Scratch scratch)
    {
        var words = scratch.Words;
        var items = scratch.Items;
        var lines = scratch.Lines;
        var placed = scratch.Placed;
        words.Clear();
        items.Clear();
        lines.Clear();
        placed.Clear();
        Split(runs, baseSize, sizeScale, bold, words);
        int first = 0;
        float x = 0, lineHeight = 0;
        for (int k = 0; k < words.Count; k++)
        {
            var w = words[k];
            if (w.LineBreak)
            {
                lines.Add(new Line(first, items.Count - first, x, Math.Max(lineHeight, w.Size * 1.2f)));
                first = items.Count;
                x = 0;
                lineHeight = 0;
                continue;
            }
            bool lineEmpty = items.Count == first;
            float space = w.SpaceBefore && !lineEmpty ? measure(" ", w.Size, w.Bold, w.Italic) : 0;
            float width = measure(runs[w.Run].Text.AsSpan(w.Start, w.Length), w.Size, w.Bold, w.Italic);
            if (wrap && !lineEmpty && x + space + width > rect.Width + 0.5f)
            {
                lines.Add(new Line(first, items.Count - first, x, lineHeight));
                first = items.Count;
                x = 0;
                lineHeight = 0;
                space = 0;
            }
            items.Add(new Item(k, x + space));
            x += space + width;
            lineHeight = Math.Max(lineHeight, w.Size * 1.2f);
        }
        if (items.Count > first || lines.Count == 0) lines.Add(new Line(first, items.Count - first, x, Math.Max(lineHeight, baseSize * sizeScale * 1.2f)));

        float total = 0;
        foreach (var l in lines) total += l.Height;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.YMax - total };
        foreach (var line in lines)
        {
            float left = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) * 0.5f, _ => rect.XMax - line.Width };
            for (int j = line.First; j < line.First + line.Count; j++)
            {
                var w = words[items[j].Word];
                // Smaller runs sit on the line's baseline rather than its top.
                float dy = (line.Height - w.Size * 1.2f) * 0.8f + w.Size * 0.1f;
                placed.Add(new Placed(w.Run, w.Start, w.Length, new Vector2(left + items[j].X, y + dy), w.Size, w.Color, w.Bold, w.Italic));
            }
            y += line.Height;
        }
    }

    private static void Split(IReadOnlyList<TextRun> runs, float baseSize, float scale, bool bold, List<Word> words)
    {
        bool pendingSpace = false;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = (run.Size ?? baseSize) * scale;
            bool b = bold || run.Bold;
            var text = run.Text;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                // "\r\n" is one line break.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                    continue;
                }
                if (c == '\n')
                {
                    words.Add(new Word(r, i, 0, size, run.Color, b, run.Italic, true, false));
                    pendingSpace = false;
                    i++;
                    continue;
                }
                if (c == ' ' || c == '\t')
                {
                    pendingSpace = true;
                    i++;
                    continue;
                }
                int start = i;
                while (i < text.Length && text[i] != ' ' && text[i] != '\t' && text[i] != '\n' && !(text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')) i++;
                words.Add(new Word(r, start, i - start, size, run.Color, b, run.Italic, false, pendingSpace));
                pendingSpace = false;
            }
        }
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Ui;

/// <summary>
/// Lays rich-text runs out in a rectangle: words wrap at the rectangle's width (a word longer than a line stays
/// whole), explicit line breaks are kept, each line is aligned horizontally and the block vertically as the
/// anchor says. Sizes are in pixels; measuring is handed in, so the layout can be checked without a window.
/// </summary>
public static class TextLayout
{
    /// <summary>One stretch of text at its place.</summary>
    public readonly record struct Piece(string Text, Vector2 Position, float Size, Color? Color, bool Bold, bool Italic);

    /// <summary>Measures a string's width at a size and style.</summary>
    public delegate float Measure(string text, float size, bool bold, bool italic);

    private readonly record struct Word(string Text, float Size, Color? Color, bool Bold, bool Italic, bool LineBreak, bool SpaceBefore);

    /// <summary>Places the runs; <paramref name="baseSize"/> is the size of runs without their own, and
    /// <paramref name="sizeScale"/> turns run sizes (canvas units) into pixels.</summary>
    public static List<Piece> Layout(IReadOnlyList<TextRun> runs, Rect rect, float baseSize, float sizeScale, bool bold, TextAnchor anchor, bool wrap, Measure measure)
    {
        var words = Split(runs, baseSize, sizeScale, bold);
        var lines = new List<(List<(Word W, float X, float Width)> Items, float Width, float Height)>();
        var line = new List<(Word, float, float)>();
        float x = 0, lineHeight = 0;
        foreach (var w in words)
        {
            if (w.LineBreak)
            {
                lines.Add((line, x, Math.Max(lineHeight, w.Size * 1.2f)));
                line = new();
                x = 0;
                lineHeight = 0;
                continue;
            }
            float space = w.SpaceBefore && line.Count > 0 ? measure(" ", w.Size, w.Bold, w.Italic) : 0;
            float width = measure(w.Text, w.Size, w.Bold, w.Italic);
            if (wrap && line.Count > 0 && x + space + width > rect.Width + 0.5f)
            {
                lines.Add((line, x, lineHeight));
                line = new();
                x = 0;
                lineHeight = 0;
                space = 0;
            }
            line.Add((w, x + space, width));
            x += space + width;
            lineHeight = Math.Max(lineHeight, w.Size * 1.2f);
        }
        if (line.Count > 0 || lines.Count == 0) lines.Add((line, x, Math.Max(lineHeight, baseSize * sizeScale * 1.2f)));

        float total = lines.Sum(l => l.Height);
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.YMax - total };
        var pieces = new List<Piece>();
        foreach (var (items, width, height) in lines)
        {
            float left = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) * 0.5f, _ => rect.XMax - width };
            foreach (var (w, wx, _) in items)
            {
                // Smaller runs sit on the line's baseline rather than its top.
                float dy = (height - w.Size * 1.2f) * 0.8f + w.Size * 0.1f;
                pieces.Add(new Piece(w.Text, new Vector2(left + wx, y + dy), w.Size, w.Color, w.Bold, w.Italic));
            }
            y += height;
        }
        return pieces;
    }

    private static List<Word> Split(IReadOnlyList<TextRun> runs, float baseSize, float scale, bool bold)
    {
        var words = new List<Word>();
        bool pendingSpace = false;
        foreach (var run in runs)
        {
            float size = (run.Size ?? baseSize) * scale;
            bool b = bold || run.Bold;
            var text = run.Text.Replace("\r\n", "\n");
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n')
                {
                    words.Add(new Word("", size, run.Color, b, run.Italic, true, false));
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
                while (i < text.Length && text[i] != ' ' && text[i] != '\t' && text[i] != '\n') i++;
                words.Add(new Word(text[start..i], size, run.Color, b, run.Italic, false, pendingSpace));
                pendingSpace = false;
            }
        }
        return words;
    }
}

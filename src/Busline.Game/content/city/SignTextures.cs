/*
 * Draws text into textures pixel by pixel: a callback given to Texture.Procedural maps a pixel to
 * a dot of a letter, looks that letter up in the shared dot table and answers with an ink, paper
 * or border colour. Sign lays out one line, Board a stack of lines. Aspect and BoardAspect repeat
 * the size sums of those two with the numbers written out, so a change of scale, margin or gap in
 * a drawing method must be carried into its partner, or the ratio no longer fits the texture.
 */
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>
/// Procedural sign faces with short words in a blocky 5 by 7 letter face: the lesson boards, the bus-stop plate,
/// the parking sign and the finish banner. Each is made once per run and cached by its text.
/// </summary>
public static class SignTextures
{
    /// <summary>
    /// Seven strings of five characters per glyph, '#' for a filled dot. The drawing code indexes
    /// them as [row][column] without a bounds check, so a new glyph must keep that shape. The blank
    /// ' ' entry has to stay: characters missing from the table, such as '?', fall back to it.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".####", "#....", "#....", "#....", "#....", "#....", ".####" },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".####", "#....", "#....", "#.###", "#...#", "#...#", ".###." },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['J'] = new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
        ['Q'] = new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
        ['6'] = new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
        ['.'] = new[] { ".....", ".....", ".....", ".....", ".....", ".##..", ".##.." },
        [','] = new[] { ".....", ".....", ".....", ".....", ".##..", "..#..", ".#..." },
        [':'] = new[] { ".....", ".##..", ".##..", ".....", ".##..", ".##..", "....." },
        ['!'] = new[] { "..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.." },
        ['-'] = new[] { ".....", ".....", ".....", "#####", ".....", ".....", "....." },
        ['/'] = new[] { "....#", "....#", "...#.", "..#..", ".#...", "#....", "#...." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>A sign face with <paramref name="text"/> (upper-case letters, digits, spaces) in
    /// <paramref name="ink"/> on <paramref name="paper"/>, with a margin and a thin border.</summary>
    public static Texture Sign(string text, Color ink, Color paper)
    {
        const int scale = 4, pad = 8;
        // A letter takes 6 dots across, 5 of pattern and 1 of gap, and the subtraction drops the
        // gap after the last letter. "STOP" gives 4 * 24 - 4 + 16 = 108 by 28 + 16 = 44 pixels.
        int w = text.Length * 6 * scale - scale + pad * 2, h = 7 * scale + pad * 2;
        return Texture.Procedural($"tex.sign.{text}.{ink}.{paper}", w, h, (x, y) =>
        {
            // The 2-pixel border lies inside the 8-pixel margin, so it cannot cut into a letter.
            if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2) return ink;
            int gx = (x - pad) / scale, gy = (y - pad) / scale;
            // Integer division rounds toward zero, so pixels 5 to 7 also come out as dot 0;
            // comparing x and y with pad keeps letters out of the margin.
            if (x < pad || y < pad || gy >= 7) return paper;
            int ci = gx / 6, cx = gx % 6;
            // In "STOP", x = 36 gives dot 7, which is column 1 of letter 1. Column 5 is the gap,
            // and an index past the text is the right margin.
            if (ci >= text.Length || cx == 5) return paper;
            var glyph = Glyphs.GetValueOrDefault(char.ToUpperInvariant(text[ci])) ?? Glyphs[' '];
            return glyph[gy][cx] == '#' ? ink : paper;
        });
    }

    /// <summary>A board face with several lines of text, left-aligned, the first line as a heading in
    /// <paramref name="heading"/>.</summary>
    public static Texture Board(IReadOnlyList<string> lines, Color ink, Color heading, Color paper)
    {
        const int scale = 4, pad = 12, lineGap = 4;
        // Max throws on an empty list, so no lines counts as one column.
        int cols = lines.Count == 0 ? 1 : lines.Max(l => l.Length);
        // A line takes 7 dots plus a gap of 4, or 44 pixels, with no gap after the last: two lines
        // give 88 - 16 + 24 = 96 pixels of height.
        int w = cols * 6 * scale - scale + pad * 2, h = lines.Count * (7 * scale + lineGap * scale) - lineGap * scale + pad * 2;
        return Texture.Procedural($"tex.board.{string.Join("|", lines)}", w, h, (x, y) =>
        {
            if (x < 3 || y < 3 || x >= w - 3 || y >= h - 3) return heading;
            if (x < pad || y < pad) return paper;
            int gx = (x - pad) / scale, gy = (y - pad) / scale;
            int row = gy / (7 + lineGap), ry = gy % (7 + lineGap);
            if (row >= lines.Count || ry >= 7) return paper;
            var text = lines[row];
            int ci = gx / 6, cx = gx % 6;
            // Lines shorter than the longest one end here and leave paper to their right.
            if (ci >= text.Length || cx == 5) return paper;
            var glyph = Glyphs.GetValueOrDefault(char.ToUpperInvariant(text[ci])) ?? Glyphs[' '];
            return glyph[ry][cx] == '#' ? (row == 0 ? heading : ink) : paper;
        });
    }

    /// <summary>The width-to-height ratio of a board of those lines.</summary>
    public static float BoardAspect(IReadOnlyList<string> lines)
    {
        int cols = lines.Count == 0 ? 1 : lines.Max(l => l.Length);
        // These are Board's sums at scale 4: 24 is a letter's 6 dots and also twice the margin of
        // 12, 44 the line pitch, 16 the line gap.
        return (cols * 24 - 4 + 24) / (float)(lines.Count * 44 - 16 + 24);
    }

    /// <summary>The width-to-height ratio of a sign of that text (to size the board that shows it).</summary>
    public static float Aspect(string text) => (text.Length * 24 - 4 + 16) / (28f + 16);
}

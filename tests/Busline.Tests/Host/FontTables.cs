using System.Buffers.Binary;

namespace Busline.Tests.Host;

/// <summary>Reads what the tests need from a TrueType font file: its tables, the glyph of each code point of its
/// Unicode character maps (formats 4 and 12), and the glyphs' horizontal advances.</summary>
internal sealed class FontTables
{
    private readonly byte[] font;

    public FontTables(byte[] font) => this.font = font;

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));

    /// <summary>Where a table starts, or -1 when the font has none of that tag.</summary>
    public int Table(string tag)
    {
        for (int i = 0, tables = U16(4); i < tables; i++)
            if (font.AsSpan(12 + 16 * i, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag))) return (int)U32(12 + 16 * i + 8);
        return -1;
    }

    /// <summary>The glyph of every code point the character maps give one (glyph 0, the missing glyph, left out).</summary>
    public Dictionary<int, int> Glyphs()
    {
        int cmap = Table("cmap");
        if (cmap < 0) throw new InvalidDataException("no character map");
        var glyphs = new Dictionary<int, int>();
        for (int i = 0, count = U16(cmap + 2); i < count; i++)
        {
            int at = cmap + (int)U32(cmap + 4 + 8 * i + 4);
            switch (U16(at))
            {
                case 4:
                    int segments = U16(at + 6) / 2, ends = at + 14, starts = ends + 2 * segments + 2;
                    int deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                    for (int s = 0; s < segments; s++)
                        for (int c = U16(starts + 2 * s); c <= U16(ends + 2 * s) && c != 0xFFFF; c++)
                        {
                            int rangeOffset = U16(ranges + 2 * s);
                            int glyph = rangeOffset == 0 ? c + U16(deltas + 2 * s)
                                : U16(ranges + 2 * s + rangeOffset + 2 * (c - U16(starts + 2 * s)));
                            if (rangeOffset != 0 && glyph != 0) glyph += U16(deltas + 2 * s);
                            if ((glyph & 0xFFFF) != 0) glyphs.TryAdd(c, glyph & 0xFFFF);
                        }
                    break;
                case 12:
                    for (uint g = 0, groups = U32(at + 12); g < groups; g++)
                    {
                        uint first = U32(at + 16 + 12 * (int)g), last = U32(at + 20 + 12 * (int)g), start = U32(at + 24 + 12 * (int)g);
                        for (uint c = first; c <= last; c++) glyphs.TryAdd((int)c, (int)(start + c - first));
                    }
                    break;
            }
        }
        return glyphs;
    }

    /// <summary>The font's design units per em.</summary>
    public int UnitsPerEm => U16(Table("head") + 18);

    /// <summary>The advance of every glyph with a metric of its own; glyphs past the list share the last one.</summary>
    public ushort[] Advances()
    {
        int count = U16(Table("hhea") + 34), hmtx = Table("hmtx");
        var advances = new ushort[count];
        for (int i = 0; i < count; i++) advances[i] = U16(hmtx + 4 * i);
        return advances;
    }
}

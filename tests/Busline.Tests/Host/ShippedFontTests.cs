/*
 * Checks the shipped font files by parsing their bytes directly. The face test runs once per name
 * in FontBank.Faces and reports the code points of FontBank.Codepoints that MappedCodepoints does
 * not find in that file. The other test reads the licence, then opens a FontBank on an empty
 * folder and expects a logged error and no TrueType font.
 */
using System.Buffers.Binary;
using Busline.Desktop.Ui;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Host;

/// <summary>The font shipped beside the executable has every character the UI rasterises, in every face.</summary>
[Collection("World")]
public sealed class ShippedFontTests
{
    public static TheoryData<string> Faces => new(FontBank.Faces);

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_face_maps_every_character_the_ui_rasterises(string face)
    {
        var mapped = MappedCodepoints(File.ReadAllBytes(Path.Combine(FontBank.ShippedFolder, face)));
        var missing = FontBank.Codepoints.Where(c => !mapped.Contains(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.True(missing.Count == 0, $"{face} lacks {string.Join(" ", missing)}");
        // The letters of the languages the game is translated to, and the arrows of the controls card.
        Assert.All("ßñçãğıİşŒœ←→↑↓", c => Assert.Contains((int)c, FontBank.Codepoints));
    }

    [Fact]
    public void The_font_ships_with_its_licence_and_a_missing_font_is_logged_not_searched_for_on_the_machine()
    {
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(FontBank.ShippedFolder, "LICENSE-DejaVu.txt")));

        var world = new HeadlessWorld();
        using var empty = new TempFolder();
        using var bank = new FontBank(empty.Path);
        Assert.False(bank.HasTrueType);
        Assert.Contains(world.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("DejaVuSans.ttf is missing from"));
    }

    // The code points of a TrueType font's Unicode character maps (formats 4 and 12).
    private static HashSet<int> MappedCodepoints(byte[] font)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        int cmap = -1;
        // The table directory starts at byte 12 with 16 bytes a table: the tag first, the table's
        // file offset 8 bytes in.
        for (int i = 0, tables = U16(4); i < tables; i++)
            if (font.AsSpan(12 + 16 * i, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(12 + 16 * i + 8);
        Assert.True(cmap >= 0, "no character map");
        var mapped = new HashSet<int>();
        for (int i = 0, count = U16(cmap + 2); i < count; i++)
        {
            // A subtable's offset, the last 4 of its record's 8 bytes, counts from the start of
            // cmap.
            int at = cmap + (int)U32(cmap + 4 + 8 * i + 4);
            switch (U16(at))
            {
                case 4:
                    // The segment count is stored doubled; the extra 2 skips a padding word
                    // between the end and start codes.
                    int segments = U16(at + 6) / 2, ends = at + 14, starts = ends + 2 * segments + 2;
                    int deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                    for (int s = 0; s < segments; s++)
                        for (int c = U16(starts + 2 * s); c <= U16(ends + 2 * s) && c != 0xFFFF; c++)
                        {
                            int rangeOffset = U16(ranges + 2 * s);
                            // With no range offset the glyph is code plus delta modulo 65536: 0x41
                            // and delta 0xFFE3 give 0x10024, glyph 0x24. Otherwise the offset
                            // counts in bytes from its own place in the ranges array.
                            int glyph = rangeOffset == 0 ? c + U16(deltas + 2 * s)
                                : U16(ranges + 2 * s + rangeOffset + 2 * (c - U16(starts + 2 * s)));
                            // Glyph 0 means missing and takes no delta, which would make an
                            // unmapped character look mapped.
                            if (rangeOffset != 0 && glyph != 0) glyph += U16(deltas + 2 * s);
                            if ((glyph & 0xFFFF) != 0) mapped.Add(c);
                        }
                    break;
                case 12:
                    for (uint g = 0, groups = U32(at + 12); g < groups; g++)
                        for (uint c = U32(at + 16 + 12 * (int)g); c <= U32(at + 20 + 12 * (int)g); c++) mapped.Add((int)c);
                    break;
            }
        }
        return mapped;
    }
}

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
    private static HashSet<int> MappedCodepoints(byte[] font) => new FontTables(font).Glyphs().Keys.ToHashSet();
}

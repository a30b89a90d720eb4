/*
 * Tests the two icon containers and the property list by writing them with the packaging code and
 * reading them back with its own readers. Pictures supplies generated square PNGs keyed by size,
 * and PngSize reads the dimensions out of each picture, so a container's claim is compared with
 * the picture itself. The refusal cases spoil one input each and expect an InvalidDataException
 * that names it.
 */
using Busline.Package;

namespace Busline.Tests.Package;

/// <summary>The icon containers hold every picture at the size their directories give, and refuse to be made
/// from a picture missing or of the wrong size.</summary>
public sealed class IconFilesTests
{
    private static Dictionary<int, byte[]> Pictures(IEnumerable<int> sizes) => sizes.ToDictionary(s => s, s => Binaries.Png(s, s));

    [Fact]
    public void A_windows_and_a_macos_icon_read_back_with_every_picture_at_its_size()
    {
        var ico = IconFiles.ReadIco(IconFiles.Ico(Pictures(IconFiles.IcoSizes)));
        // 256 is written as 0 in the directory's one-byte field and read back as 256.
        Assert.Equal(IconFiles.IcoSizes, ico.Select(e => e.Size));
        // Compares the size in the directory with the one in the PNG's own header, which catches
        // pictures stored under the wrong entry.
        Assert.All(ico, e => Assert.Equal((e.Size, e.Size), IconFiles.PngSize(e.Data)));

        var icns = IconFiles.ReadIcns(IconFiles.Icns(Pictures(IconFiles.IcnsSizes)));
        Assert.Contains(icns, e => e.Type == "ic10");
        // An icns entry carries a type code and no dimensions, so the expected size is derived
        // from the type.
        Assert.All(icns, e => Assert.Equal((IconFiles.IcnsSize(e.Type), IconFiles.IcnsSize(e.Type)), IconFiles.PngSize(e.Data)));
    }

    /// <summary>
    /// The first three rows start from a full set and drop or swap one picture. The last is a bare
    /// 8-byte header whose length field says 99, more than the file has; its empty return value
    /// only satisfies the delegate's type, since ReadIcns throws first.
    /// </summary>
    public static TheoryData<Func<byte[]>, string> Refused => new()
    {
        { () => IconFiles.Ico(Pictures(IconFiles.IcoSizes.Where(s => s != 48))), "no 48 pixel picture" },
        { () => IconFiles.Icns(Pictures(IconFiles.IcnsSizes).Select(kv => kv.Key == 512 ? new KeyValuePair<int, byte[]>(512, Binaries.Png(500, 512)) : kv).ToDictionary()), "512 pixel picture of the icon is 500x512" },
        { () => IconFiles.Ico(Pictures(IconFiles.IcoSizes).Select(kv => kv.Key == 16 ? new KeyValuePair<int, byte[]>(16, "GIF89a.........................."u8.ToArray()) : kv).ToDictionary()), "not a PNG" },
        { () => { IconFiles.ReadIcns([.. "icns"u8, 0, 0, 0, 99]); return []; }, "the icns header gives 99 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_missing_or_wrong_picture_is_refused_naming_it(Func<byte[]> make, string message) =>
        Assert.Contains(message, Assert.Throws<InvalidDataException>(make).Message);

    [Fact]
    public void The_bundle_s_info_plist_reads_back_and_its_document_type_is_not_fetched()
    {
        // Both arguments are looked up again below, so exchanging them would be noticed.
        var plist = PropertyList.Read(DownloadLayout.InfoPlist("2.3", "13.0"));
        Assert.Equal("Busline", plist["CFBundleExecutable"]);
        Assert.Equal("busline.icns", plist["CFBundleIconFile"]);
        Assert.Equal("2.3", plist["CFBundleShortVersionString"]);
        Assert.Equal("13.0", plist["LSMinimumSystemVersion"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);
        // Well-formed XML with another root element is refused, not read as an empty list.
        Assert.Throws<InvalidDataException>(() => PropertyList.Read("<html/>"));
    }
}

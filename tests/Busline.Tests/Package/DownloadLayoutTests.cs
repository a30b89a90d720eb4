/*
 * Checks the whole packaging path from a DownloadFixture: DownloadLayout.Build lists the files,
 * Archive writes them, and DownloadCheck.Check reads the archive and returns its faults. The first
 * theory expects no fault on each platform and then looks into the unpacked files. The second
 * swaps or adds one file in a sound list, through Replace or a lambda, and expects a fault that
 * names the damage. The last test fails earlier, in the layout itself, when a shipped package has
 * no licence text.
 */
using System.Text;
using Busline.Package;

namespace Busline.Tests.Package;

/// <summary>The downloads are laid out, archived and checked as package/make does it, from a published game in
/// miniature; a download damaged in any way a player would suffer from is caught, naming the fault.</summary>
public sealed class DownloadLayoutTests
{
    /// <summary>
    /// A platform added to Target.All gets its own case here without a change to the test.
    /// </summary>
    public static TheoryData<string> Platforms => new(Target.All.Select(t => t.Rid));

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Each_platform_s_download_survives_its_archive_and_is_sound(string rid)
    {
        using var f = new DownloadFixture(Target.Of(rid));
        var archive = f.Archive();

        var result = DownloadCheck.Check(archive);
        // The faults become the assertion's message, so a failing run says what the check
        // disliked.
        Assert.True(result.Sound, string.Join("\n", result.Faults));

        // Cuts the root folder and its slash off each path, so the lookups below are the same for
        // any version. ToDictionary throws on a repeated key, so an archive holding one path twice
        // fails here too.
        var files = Busline.Package.Archive.Read(archive).ToDictionary(a => a.Path[(f.Root.Length + 1)..]);
        switch (f.Target.System)
        {
            case SystemKind.Linux:
                // The permissions survive the archive: the game and the script can be started once unpacked.
                Assert.True(files["Busline"].IsRunnable);
                Assert.True(files["install.sh"].IsRunnable);
                // The counterpart of the two checks above: it would fail if the archive simply
                // marked everything runnable.
                Assert.False(files["Busline.dll"].IsRunnable);
                Assert.Equal((256, 256), IconFiles.PngSize(files["busline.png"].Data));
                break;
            case SystemKind.Windows:
                Assert.DoesNotContain("install.sh", files.Keys);
                Assert.Contains("Busline.exe", files.Keys);
                break;
            default:
                Assert.True(files["Busline.app/Contents/MacOS/Busline"].IsRunnable);
                var plist = PropertyList.Read(Encoding.UTF8.GetString(files["Busline.app/Contents/Info.plist"].Data));
                // The bundle opens on no macOS older than the newest of its libraries asks for (raylib's 15 here).
                Assert.Equal("15.0", plist["LSMinimumSystemVersion"]);
                Assert.Equal("Busline", plist["CFBundleExecutable"]);
                Assert.Equal(true, plist["NSHighResolutionCapable"]);
                Assert.Contains("macOS 15.0 or later", Encoding.UTF8.GetString(files["README.txt"].Data));
                break;
        }
        var notices = Encoding.UTF8.GetString(files[Notices.FileName].Data);
        // The line breaks on both sides make this match a whole heading, version included, and not
        // a mention in running text.
        Assert.Contains("\n## Raylib-cs 7.0.2\n", notices);
        Assert.Contains("Microsoft Public License", notices);
        // The runtime pack's own licence and notices are carried over.
        Assert.Contains(".NET Runtime uses third-party libraries", notices);
    }

    /// <summary>
    /// Copies the laid-out list with one file's data swapped; a null mode keeps the file's own
    /// permissions. A relative path that matches nothing leaves the list sound, and the damage test
    /// then fails on its first assertion, which exposes a mistyped path.
    /// </summary>
    private static List<ArchiveFile> Replace(DownloadFixture f, string relative, byte[] data, UnixFileMode? mode = null) =>
        f.Files().Select(a => a.Path == $"{f.Root}/{relative}" ? a with { Data = data, Mode = mode ?? a.Mode } : a).ToList();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // The icon file of the downloads with one of its entries left out.
    private static byte[] IcnsWithout(string type)
    {
        // Starts from a complete, valid file and reassembles it without the entry, so the missing
        // picture is its only flaw.
        var full = IconFiles.Icns(IconFiles.IcnsSizes.ToDictionary(s => s, s => Binaries.Png(s, s)));
        var kept = IconFiles.ReadIcns(full).Where(e => e.Type != type).ToList();
        var bytes = new List<byte>("icns"u8.ToArray());
        // The length in the header counts the header's own 8 bytes, and each entry counts its own
        // 8 as well. One entry with 100 bytes of data gives an entry length of 108 and a file
        // length of 116.
        bytes.AddRange(BigEndian(8 + kept.Sum(e => 8 + e.Data.Length)));
        foreach (var (t, data) in kept)
        {
            bytes.AddRange(Encoding.ASCII.GetBytes(t));
            // Must count the type and length fields too, or a reader would look for the next entry
            // 8 bytes too early.
            bytes.AddRange(BigEndian(8 + data.Length));
            bytes.AddRange(data);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Highest byte first, as the icns format stores its lengths: 300 becomes 0, 0, 1, 44.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>
    /// Each row holds the platform, a name for the damage, a function that makes the damaged list,
    /// and text the fault must contain. It is a function because the fixture exists only once the
    /// test runs. The Info.plist row without the program relies on the exact line break and
    /// indentation that InfoPlist writes between the executable's name and the next key; if that
    /// layout changes, nothing is replaced and the row fails.
    /// </summary>
    public static TheoryData<string, string, Func<DownloadFixture, List<ArchiveFile>>, string> Damaged => new()
    {
        { "win-x64", "a console program", f => Replace(f, "Busline.exe", Binaries.Pe(PeImage.WindowsConsole, IconFiles.IcoSizes)), "a console window would open" },
        { "win-x64", "no icon", f => Replace(f, "Busline.exe", Binaries.Pe(PeImage.WindowsGui, null)), "carries no icon" },
        { "win-x64", "an icon without its large picture", f => Replace(f, "Busline.exe", Binaries.Pe(PeImage.WindowsGui, [16, 32, 48])), "lacks the sizes 24, 64, 128, 256" },
        { "win-x64", "a 32-bit program", f => Replace(f, "Busline.exe", Binaries.Pe(PeImage.WindowsGui, IconFiles.IcoSizes, machine: 0x14C)), "not x86-64" },
        { "linux-x64", "a game that cannot be started", f => Replace(f, "Busline", Binaries.Elf(), ArchiveFile.Readable), "not marked runnable" },
        { "linux-x64", "a desktop entry out of the games", f => Replace(f, "busline.desktop", Utf8("[Desktop Entry]\nType=Application\nName=Busline\nExec=Busline\nIcon=busline\nCategories=Utility;\n")), "not in the Game category" },
        { "linux-x64", "a small icon", f => Replace(f, "busline.png", Binaries.Png(48, 48)), "busline.png is 48x48" },
        { "osx-arm64", "an unsigned program", f => Replace(f, "Busline.app/Contents/MacOS/Busline", Binaries.MachO(MachOImage.Arm64, 12, signed: false)), "no code signature" },
        { "osx-arm64", "an Intel program", f => Replace(f, "Busline.app/Contents/MacOS/Busline", Binaries.MachO(MachOImage.X86_64, 12, signed: true)), "not the download's" },
        { "osx-x64", "an older macOS than raylib needs", f => Replace(f, "Busline.app/Contents/Info.plist", Utf8(DownloadLayout.InfoPlist("1.0", "12.0"))), "lets macOS 12.0 open the game, but its libraries need 15.0" },
        { "osx-x64", "an icon without its 1024 picture", f => Replace(f, "Busline.app/Contents/Resources/busline.icns", IcnsWithout("ic10")), "has no 1024 pixel picture" },
        { "osx-arm64", "an Info.plist without the program", f => Replace(f, "Busline.app/Contents/Info.plist", Utf8(DownloadLayout.InfoPlist("1.0", "15.0").Replace("<string>Busline</string>\n    <key>CFBundleIconFile", "<string>Game</string>\n    <key>CFBundleIconFile"))), "no bundle's executable" },
        { "linux-x64", "notices without raylib", f => Replace(f, Notices.FileName, Utf8("Notices\n## Microsoft.NETCore.App 10.0.12\n## Aether.Physics2D 2.2.0\n## DejaVu Sans 2.37\n")), "no section for Raylib-cs 7.0.2" },
        { "win-x64", "a game that needs .NET installed", f => Replace(f, "Busline.runtimeconfig.json", Utf8("""{ "runtimeOptions": { "framework": { "name": "Microsoft.NETCore.App" } } }""")), "not self-contained" },
        { "osx-x64", "files beside the folder", f => [.. f.Files(), new ArchiveFile("stray.txt", [], ArchiveFile.Readable)], "outside the folder" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_download_is_caught_naming_what_a_player_would_meet(string rid, string damage, Func<DownloadFixture, List<ArchiveFile>> make, string fault)
    {
        using var f = new DownloadFixture(Target.Of(rid));
        var result = DownloadCheck.Check(f.Archive(make(f)));
        // The damage's name is the message, so a case that slips through the check is identified.
        Assert.False(result.Sound, damage);
        // One matching fault is enough; the same damage may cause others as well.
        Assert.Contains(result.Faults, x => x.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_shipped_library_without_its_licence_text_stops_the_download()
    {
        // The edit happens inside the fixture's constructor, before anything is laid out, so the
        // exception comes from Files() and not from here.
        using var f = new DownloadFixture(Target.Of("linux-x64"), publish =>
        {
            var deps = Path.Combine(publish, "Busline.deps.json");
            // The new entry goes in front of the Raylib-cs key, which is written back at the end
            // so that it keeps its value and the JSON stays valid.
            File.WriteAllText(deps, File.ReadAllText(deps).Replace("\"Raylib-cs/7.0.2\"", "\"Newtonsoft.Json/13.0.3\": { \"type\": \"package\" }, \"Raylib-cs/7.0.2\""));
        });
        var e = Assert.Throws<InvalidDataException>(() => f.Files());
        Assert.Contains("ships Newtonsoft.Json 13.0.3", e.Message);
    }
}

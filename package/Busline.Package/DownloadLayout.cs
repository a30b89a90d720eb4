using System.Text;

namespace Busline.Package;

/// <summary>
/// What a download holds and where, made from a published game: in one folder named after the version and the
/// platform, the game (inside Busline.app/Contents/MacOS on macOS, with the bundle's Info.plist and icon), the
/// licence, the third-party notices and a short README for players; on Linux also the icon, a desktop entry and
/// the script that puts it in the user's menu.
/// </summary>
public static class DownloadLayout
{
    /// <summary>The icon sizes shipped for the Linux menu (its icon theme takes a picture a size).</summary>
    public static readonly int[] LinuxIconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The bundle identifier of the macOS game.</summary>
    public const string BundleIdentifier = "com.busline.game";

    /// <summary>Where the repository keeps what the downloads add to the published game.</summary>
    public sealed record Sources(string Repository, string IconFolder, string NugetFolder)
    {
        public string Files => Path.Combine(Repository, "package", "files");
        public string NoticeTexts => Path.Combine(Repository, "package", "notices");
    }

    /// <summary>Every file of the download, in the order they are archived.</summary>
    public static List<ArchiveFile> Build(Target target, string version, string publishFolder, Sources sources)
    {
        var root = target.RootFolder(version);
        var game = target.System == SystemKind.MacOS ? $"{root}/Busline.app/Contents/MacOS" : root;
        var files = Published(publishFolder).Select(f => f with { Path = $"{game}/{f.Path}" }).ToList();
        if (!files.Any(f => f.Path == $"{game}/{target.Executable}"))
            throw new InvalidDataException($"{publishFolder} holds no {target.Executable}: is it published for {target.Rid}?");

        string macMinimum = "";
        if (target.System == SystemKind.MacOS)
        {
            macMinimum = OldestMacOS(files).ToString();
            files.Add(Text($"{root}/Busline.app/Contents/Info.plist", InfoPlist(version, macMinimum)));
            files.Add(Text($"{root}/Busline.app/Contents/PkgInfo", "APPL????"));
            files.Add(new ArchiveFile($"{root}/Busline.app/Contents/Resources/busline.icns",
                File.ReadAllBytes(Path.Combine(sources.IconFolder, "busline.icns")), ArchiveFile.Readable));
        }
        if (target.System == SystemKind.Linux)
        {
            files.Add(Icon(sources, $"{root}/busline.png", 256));
            files.AddRange(LinuxIconSizes.Select(s => Icon(sources, $"{root}/icons/busline-{s}.png", s)));
            files.Add(Copy(sources.Files, "busline.desktop", $"{root}/busline.desktop", ArchiveFile.Readable));
            files.Add(Copy(sources.Files, "install.sh", $"{root}/install.sh", ArchiveFile.Runnable));
        }
        files.Add(new ArchiveFile($"{root}/LICENSE.txt", File.ReadAllBytes(Path.Combine(sources.Repository, "LICENSE")), ArchiveFile.Readable));
        files.Add(Text($"{root}/{Notices.FileName}", Notices.Build(version, publishFolder, sources.NoticeTexts, sources.NugetFolder)));
        var readme = File.ReadAllText(Path.Combine(sources.Files, target.System switch
        {
            SystemKind.Linux => "README-linux.txt",
            SystemKind.Windows => "README-windows.txt",
            _ => "README-macos.txt",
        }));
        files.Add(Text($"{root}/README.txt", readme.Replace("{VERSION}", version).Replace("{MACOS}", macMinimum).Replace("{CPU}", target.CpuName)));
        return files;
    }

    /// <summary>The bundle's Info.plist: what Finder and the Dock show, the executable to start and the oldest
    /// macOS it opens on.</summary>
    public static string InfoPlist(string version, string minimumSystem) => PropertyList.Write(
    [
        ("CFBundleDevelopmentRegion", "en"),
        ("CFBundleDisplayName", "Busline"),
        ("CFBundleExecutable", "Busline"),
        ("CFBundleIconFile", "busline.icns"),
        ("CFBundleIdentifier", BundleIdentifier),
        ("CFBundleInfoDictionaryVersion", "6.0"),
        ("CFBundleName", "Busline"),
        ("CFBundlePackageType", "APPL"),
        ("CFBundleShortVersionString", version),
        ("CFBundleVersion", version),
        ("LSApplicationCategoryType", "public.app-category.simulation-games"),
        ("LSMinimumSystemVersion", minimumSystem),
        ("NSHighResolutionCapable", true),
        ("NSHumanReadableCopyright", "Copyright (c) Busline developers. MIT License."),
    ]);

    /// <summary>The newest of the oldest macOS versions the bundle's programs and libraries are built for: the
    /// bundle opens on nothing older (raylib's library asks for a later macOS than the .NET runtime does).</summary>
    public static Version OldestMacOS(IEnumerable<ArchiveFile> files) =>
        files.Where(f => MachOImage.Is(f.Data)).Select(f => MachOImage.Read(f.Data).MinimumSystem).OfType<Version>()
            .DefaultIfEmpty(new Version(12, 0)).Max()!;

    // The published files; programs and native libraries keep their permission to run.
    private static IEnumerable<ArchiveFile> Published(string folder)
    {
        var all = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        foreach (var path in all)
        {
            var data = File.ReadAllBytes(path);
            bool native = MachOImage.Is(data) || ElfHeader.Machine(data) != null;
            yield return new ArchiveFile(Path.GetRelativePath(folder, path).Replace('\\', '/'), data, native ? ArchiveFile.Runnable : ArchiveFile.Readable);
        }
    }

    private static ArchiveFile Icon(Sources sources, string path, int size) =>
        new(path, File.ReadAllBytes(Path.Combine(sources.IconFolder, $"busline-{size}.png")), ArchiveFile.Readable);

    private static ArchiveFile Copy(string folder, string name, string path, UnixFileMode mode) =>
        new(path, File.ReadAllBytes(Path.Combine(folder, name)), mode);

    private static ArchiveFile Text(string path, string text) => new(path, new UTF8Encoding(false).GetBytes(text), ArchiveFile.Readable);
}

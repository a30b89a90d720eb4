/*
 * Builds in a temporary folder the inputs from which DownloadLayout.Build makes a player's
 * download, so the packaging tests need no real publish. The constructor writes them all: the
 * runtime pack's texts, the published files for the target's system, then the icon pictures.
 * Files() lays the download out from those folders afresh on each call, and Archive() writes that
 * list, or one a test has altered, into the same temporary folder. Paths taken from the fixture
 * are for use before it is disposed, as Dispose hands the folder back.
 */
using Busline.Package;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Package;

/// <summary>
/// A published game in miniature for one platform (headers in place of its programs, the dependency list of the
/// real publish), the icon pictures, and the runtime pack's licence files in a NuGet folder of its own; the
/// download is made of them with the repository's own LICENSE, notice texts and player files.
/// </summary>
public sealed class DownloadFixture : IDisposable
{
    public const string Version = "1.0";

    private readonly TempFolder temp = new();

    public DownloadFixture(Target target, Action<string>? alterPublished = null)
    {
        Target = target;
        Publish = Directory.CreateDirectory(Path.Combine(temp.Path, "publish")).FullName;
        Icons = Directory.CreateDirectory(Path.Combine(temp.Path, "icons")).FullName;
        var nuget = Path.Combine(temp.Path, "nuget");
        // The pack's name, in lower case here, and its version come again in the dependency list
        // below, and the version in the runtime configuration too; change them together.
        var pack = Directory.CreateDirectory(Path.Combine(nuget, $"microsoft.netcore.app.runtime.{target.Rid}", "10.0.12")).FullName;
        File.WriteAllText(Path.Combine(pack, "LICENSE.TXT"), "The MIT License (MIT)\nCopyright (c) .NET Foundation and Contributors\n");
        File.WriteAllText(Path.Combine(pack, "THIRD-PARTY-NOTICES.TXT"), ".NET Runtime uses third-party libraries...\n");
        Sources = new DownloadLayout.Sources(Repository, Icons, nuget);

        // Two dollar signs make doubled braces the interpolation, so the single braces of the JSON
        // stay literal.
        Write("Busline.deps.json", $$"""
            { "libraries": {
                "Busline/1.0": { "type": "project" },
                "runtimepack.Microsoft.NETCore.App.Runtime.{{target.Rid}}/10.0.12": { "type": "runtimepack" },
                "Aether.Physics2D/2.2.0": { "type": "package" },
                "Raylib-cs/7.0.2": { "type": "package" } } }
            """);
        Write("Busline.runtimeconfig.json", """{ "runtimeOptions": { "includedFrameworks": [ { "name": "Microsoft.NETCore.App", "version": "10.0.12" } ] } }""");
        Write("Busline.dll", "managed code");
        foreach (var face in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" })
            Write("fonts/" + face, "a face");
        Write("fonts/LICENSE-DejaVu.txt", "Bitstream Vera Fonts Copyright ...");
        switch (target.System)
        {
            case SystemKind.Linux:
                File.WriteAllBytes(Path.Combine(Publish, "Busline"), Binaries.Elf());
                File.WriteAllBytes(Path.Combine(Publish, "libraylib.so"), Binaries.Elf());
                break;
            case SystemKind.Windows:
                // The program carries the full set of icon sizes; the library beside it passes
                // null and carries none.
                File.WriteAllBytes(Path.Combine(Publish, "Busline.exe"), Binaries.Pe(PeImage.WindowsGui, IconFiles.IcoSizes));
                File.WriteAllBytes(Path.Combine(Publish, "raylib.dll"), Binaries.Pe(PeImage.WindowsGui, null));
                break;
            default:
                // Program and library differ on purpose, 12 against 15: the layout tests expect
                // the bundle to ask for 15.0, the higher of the two.
                File.WriteAllBytes(Path.Combine(Publish, "Busline"), Binaries.MachO(target.MachOCpu, 12, signed: true));
                File.WriteAllBytes(Path.Combine(Publish, "libraylib.dylib"), Binaries.MachO(target.MachOCpu, 15, signed: true));
                break;
        }
        // Runs once the publish folder is complete, so a test can edit what is already there, and
        // before Files() reads it.
        alterPublished?.Invoke(Publish);

        foreach (var size in DownloadLayout.LinuxIconSizes.Append(1024))
            File.WriteAllBytes(Path.Combine(Icons, $"busline-{size}.png"), Binaries.Png(size, size));
        File.WriteAllBytes(Path.Combine(Icons, "busline.icns"), IconFiles.Icns(IconFiles.IcnsSizes.ToDictionary(s => s, s => Binaries.Png(s, s))));
    }

    public Target Target { get; }

    public string Publish { get; }

    public string Icons { get; }

    public DownloadLayout.Sources Sources { get; }

    /// <summary>The repository the test runs from.</summary>
    public static string Repository
    {
        get
        {
            // Climbs from the folder of the test binaries until one holds Busline.slnx; above the
            // root Parent is null, which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Busline.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("the tests do not run inside the repository");
        }
    }

    /// <summary>The download's files, as package/make lays them out.</summary>
    public List<ArchiveFile> Files() => DownloadLayout.Build(Target, Version, Publish, Sources);

    /// <summary>Writes the files as the download's archive and returns its path.</summary>
    public string Archive(IReadOnlyList<ArchiveFile>? files = null)
    {
        // The name depends on target and version alone, so a second call on one fixture writes to
        // the same path.
        var path = Path.Combine(temp.Path, Target.ArchiveName(Version));
        // The full name is needed because Archive alone means this method here. The fixed time
        // keeps the clock out of the archive.
        Busline.Package.Archive.Write(path, files ?? Files(), DateTimeOffset.UnixEpoch);
        return path;
    }

    public string Root => Target.RootFolder(Version);

    /// <summary>
    /// The parent folder is created first because the relative path may name a subfolder, as
    /// fonts/LICENSE-DejaVu.txt does.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(Publish, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => temp.Dispose();
}

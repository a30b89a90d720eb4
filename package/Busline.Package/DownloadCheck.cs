/*
 * Judges a packaged download from its archive alone, without running it. Check(path) takes the
 * platform and version from the file's name, reads the archive and hands its files to the second
 * Check, which runs the common checks and then those of one platform. They share two lists, faults
 * and found, and a lookup that records a missing file as a fault. A fault seldom stops the work,
 * so one run reports as many as it can.
 */
using System.Text;
using System.Text.Json;

namespace Busline.Package;

/// <summary>
/// Checks a download as a player's machine would meet it, since the Windows and macOS ones cannot be run here:
/// one folder; the game, raylib and the font; a self-contained runtime; the licence and a notice for every library
/// shipped; on Linux a runnable game, icon, desktop entry and install script; on Windows a windowed program (no
/// console window) for x86-64 with the game's icon; on macOS an application bundle whose Info.plist names a
/// runnable, signed program for the right processor and an icon file with every picture.
/// </summary>
public static class DownloadCheck
{
    /// <summary>What was found: every fault, and a line for each thing checked that is sound.</summary>
    public sealed record Result(List<string> Faults, List<string> Found)
    {
        /// <summary>
        /// Only the faults decide; Found may hold lines beside them.
        /// </summary>
        public bool Sound => Faults.Count == 0;
    }

    /// <summary>Checks the archive at <paramref name="path"/>, its platform and version read from its name.</summary>
    public static Result Check(string path)
    {
        var name = Path.GetFileName(path);
        // The name must fit in three places: the prefix, the platform and the ending. The version
        // is what stands between the prefix and the platform, so busline-VERSION-osx-arm64.zip
        // gives VERSION.
        var target = Target.All.FirstOrDefault(t => name.StartsWith("busline-", StringComparison.Ordinal) && name.Contains("-" + t.Rid, StringComparison.Ordinal)
                                                     && name.EndsWith(t.Extension, StringComparison.Ordinal));
        if (target == null) return new Result([$"{name} is not named busline-VERSION-PLATFORM.tar.gz or .zip"], []);
        var version = name["busline-".Length..name.IndexOf("-" + target.Rid, StringComparison.Ordinal)];
        List<ArchiveFile> files;
        try
        {
            // A damaged or unreadable archive becomes a single fault, since there are no files to
            // check further. Exceptions of other kinds reach the caller.
            files = Archive.Read(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return new Result([$"{name} cannot be read: {e.Message}"], []);
        }
        return Check(target, version, files);
    }

    /// <summary>Checks the files of a download of <paramref name="target"/>.</summary>
    public static Result Check(Target target, string version, IReadOnlyList<ArchiveFile> files)
    {
        var faults = new List<string>();
        var found = new List<string>();
        var root = target.RootFolder(version);
        // An archive may hold one path twice, on which ToDictionary alone would throw; the first
        // entry is kept. Paths are compared with their case, as a Linux file system does.
        var byPath = files.GroupBy(f => f.Path, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var outside = files.Where(f => !f.Path.StartsWith(root + "/", StringComparison.Ordinal)).Select(f => f.Path).ToList();
        if (outside.Count > 0) faults.Add($"{outside.Count} files lie outside the folder {root}/, such as {outside[0]}");

        // Looks a file up below the root folder. Null means that the fault is already recorded, so
        // callers just skip what depends on the file and add no fault of their own.
        ArchiveFile? Need(string relative, string what)
        {
            if (byPath.TryGetValue($"{root}/{relative}", out var f)) return f;
            faults.Add($"no {what} ({root}/{relative})");
            return null;
        }

        // On macOS the program, its fonts and its runtime files lie inside the application bundle,
        // so CheckCommon puts this prefix before their paths. The licence, README and notices are
        // looked for directly under the root on every platform.
        var game = target.System == SystemKind.MacOS ? "Busline.app/Contents/MacOS/" : "";
        CheckCommon(target, version, game, Need, faults, found);
        switch (target.System)
        {
            case SystemKind.Linux: CheckLinux(target, Need, faults, found); break;
            case SystemKind.Windows: CheckWindows(target, Need, faults, found); break;
            // Only the macOS check gets the root and the dictionary, because it searches a whole
            // folder instead of asking for files by name.
            default: CheckMac(target, root, byPath, Need, faults, found); break;
        }
        return new Result(faults, found);
    }

    /// <summary>
    /// The shape of the lookup passed to each check; it writes to the same fault list that the
    /// check receives.
    /// </summary>
    private delegate ArchiveFile? Needs(string relative, string what);

    private static void CheckCommon(Target target, string version, string game, Needs need, List<string> faults, List<string> found)
    {
        var license = need("LICENSE.txt", "licence");
        if (license != null)
        {
            var text = Encoding.UTF8.GetString(license.Data);
            if (text.Contains("MIT License", StringComparison.Ordinal) && text.Contains("Busline developers", StringComparison.Ordinal)) found.Add("LICENSE.txt: MIT, Busline developers");
            else faults.Add("LICENSE.txt is not the game's MIT licence");
        }
        // The result is dropped: for the README, as for the fonts below, being there is enough.
        need("README.txt", "README for players");
        foreach (var face in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf", "LICENSE-DejaVu.txt" })
            need(game + "fonts/" + face, "font file");

        var deps = need(game + "Busline.deps.json", "dependency list");
        var notices = need(Notices.FileName, "third-party notices");
        // The comparison needs both files; when either is missing, the lookup has already said so.
        if (deps != null && notices != null)
        {
            var text = Encoding.UTF8.GetString(notices.Data);
            var libraries = Notices.Libraries(Encoding.UTF8.GetString(deps.Data));
            // A heading counts only as a whole line between two line feeds, so one library's
            // heading cannot pass as the start of a longer one. The font is added by hand because
            // it is no library in the dependency list. The fault text cuts the first three
            // characters, the "## " before the name.
            var missing = libraries.Select(l => Notices.Heading(l.Name, l.Version)).Append("## " + Notices.FontSection)
                .Where(h => !text.Contains("\n" + h + "\n", StringComparison.Ordinal)).ToList();
            if (missing.Count > 0) faults.Add($"{Notices.FileName} has no section for {string.Join(", ", missing.Select(m => m[3..]))}");
            else found.Add($"{Notices.FileName}: {string.Join(", ", libraries.Select(l => $"{l.Name} {l.Version}"))}, {Notices.FontSection}");
        }
        var config = need(game + "Busline.runtimeconfig.json", "runtime configuration");
        if (config != null)
        {
            using var doc = JsonDocument.Parse(config.Data);
            // A self-contained game names the frameworks it carries; one that needs .NET installed names them as
            // "frameworks" instead.
            if (doc.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _)) found.Add("self-contained: the .NET runtime is inside");
            else faults.Add("the game is not self-contained: it would need .NET installed");
        }
        need(game + target.Raylib, "raylib library");
    }

    private static void CheckLinux(Target target, Needs need, List<string> faults, List<string> found)
    {
        // The tests are chained, so the program yields one line: wrong processor first, then the
        // missing run permission, which comes from the mode stored in the archive.
        var exe = need(target.Executable, "game executable");
        if (exe != null)
        {
            if (ElfHeader.Machine(exe.Data) != ElfHeader.X86_64) faults.Add("Busline is not an x86-64 Linux program");
            else if (!exe.IsRunnable) faults.Add("Busline is not marked runnable");
            else found.Add("Busline: a runnable x86-64 Linux program");
        }
        var raylib = need(target.Raylib, "raylib library");
        if (raylib != null && ElfHeader.Machine(raylib.Data) != ElfHeader.X86_64) faults.Add("libraylib.so is not an x86-64 library");
        var icon = need("busline.png", "icon");
        if (icon != null) CheckPng(icon, 256, faults, found);
        // The menu icons pass null for the found list, so only a missing or wrong one is reported.
        foreach (var size in DownloadLayout.LinuxIconSizes)
            if (need($"icons/busline-{size}.png", "menu icon") is { } picture) CheckPng(picture, size, faults, null);
        var desktop = need("busline.desktop", "desktop entry");
        if (desktop != null)
        {
            var lines = Encoding.UTF8.GetString(desktop.Data).Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            // Each line is split at its first '=', so a value may hold more of them: "Exec=env A=1
            // game" gives the key Exec and the value "env A=1 game". Lines without '=', such as
            // the header, are left out here.
            var keys = lines.Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
            var wrong = new List<string>();
            if (lines.FirstOrDefault() != "[Desktop Entry]") wrong.Add("it does not start with [Desktop Entry]");
            if (keys.GetValueOrDefault("Type") != "Application") wrong.Add("Type is not Application");
            if (keys.GetValueOrDefault("Name") != "Busline") wrong.Add("Name is not Busline");
            if (keys.GetValueOrDefault("Icon") != "busline") wrong.Add("Icon is not busline");
            if (!keys.ContainsKey("Exec")) wrong.Add("it has no Exec");
            // The list is split at ';' and a whole item must match: "Game;Simulation;" passes,
            // "GameTool;" does not.
            if (!(keys.GetValueOrDefault("Categories") ?? "").Split(';').Contains("Game")) wrong.Add("it is not in the Game category");
            if (wrong.Count > 0) faults.Add("busline.desktop: " + string.Join("; ", wrong));
            else found.Add("busline.desktop: an application in the Game category with the busline icon");
        }
        var install = need("install.sh", "menu install script");
        if (install != null)
        {
            // Both are needed to start the script directly: the run permission and the interpreter
            // line. The test is on the first bytes, so no byte order mark may come before them.
            if (!install.IsRunnable || !install.Data.AsSpan().StartsWith("#!/bin/sh"u8)) faults.Add("install.sh is not a runnable shell script");
            else found.Add("install.sh: a runnable shell script");
        }
    }

    private static void CheckWindows(Target target, Needs need, List<string> faults, List<string> found)
    {
        var exe = need(target.Executable, "game executable");
        if (exe != null)
        {
            // Bytes that cannot be read as a Windows program raise InvalidDataException, which
            // becomes a fault, so the raylib check below still runs.
            try
            {
                var pe = PeImage.Read(exe.Data);
                if (pe.Machine != PeImage.Amd64) faults.Add($"Busline.exe is built for machine 0x{pe.Machine:X}, not x86-64");
                if (pe.Subsystem != PeImage.WindowsGui)
                    faults.Add(pe.Subsystem == PeImage.WindowsConsole ? "Busline.exe is a console program: a console window would open beside the game"
                        : $"Busline.exe has subsystem {pe.Subsystem}, not a windowed program");
                else found.Add("Busline.exe: a windowed x86-64 program (GUI subsystem in its PE header)");
                var groups = pe.IconGroups.ToList();
                // Only the first icon group is compared with the wanted sizes. Without any group
                // the list is empty and every size would count as lacking, so the test for no
                // groups comes first and reports that instead.
                var sizes = groups.FirstOrDefault() ?? [];
                var lacking = IconFiles.IcoSizes.Where(s => !sizes.Contains(s)).ToList();
                if (groups.Count == 0) faults.Add("Busline.exe carries no icon");
                else if (lacking.Count > 0) faults.Add($"Busline.exe's icon lacks the sizes {string.Join(", ", lacking)}");
                else found.Add($"Busline.exe's icon: {string.Join(", ", sizes)} pixels");
            }
            catch (InvalidDataException e)
            {
                faults.Add($"Busline.exe: {e.Message}");
            }
        }
        var raylib = need(target.Raylib, "raylib library");
        if (raylib != null)
        {
            try
            {
                if (PeImage.Read(raylib.Data).Machine != PeImage.Amd64) faults.Add("raylib.dll is not an x86-64 library");
            }
            catch (InvalidDataException e)
            {
                faults.Add($"raylib.dll: {e.Message}");
            }
        }
    }

    private static void CheckMac(Target target, string root, Dictionary<string, ArchiveFile> byPath, Needs need, List<string> faults, List<string> found)
    {
        var plistFile = need("Busline.app/Contents/Info.plist", "bundle's Info.plist");
        // The program's name, the oldest system and the icon's name all come from this list of
        // properties, so without it the macOS check ends here.
        if (plistFile == null) return;
        Dictionary<string, object> plist;
        try
        {
            plist = PropertyList.Read(Encoding.UTF8.GetString(plistFile.Data));
        }
        catch (InvalidDataException e)
        {
            faults.Add($"Info.plist: {e.Message}");
            return;
        }
        // Gives a property's text. A value that is absent, empty or not text is recorded as a
        // fault and comes back empty, so callers test the length before using it and do not report
        // the same property twice.
        string Key(string key)
        {
            if (plist.TryGetValue(key, out var v) && v is string s && s.Length > 0) return s;
            faults.Add($"Info.plist has no {key}");
            return "";
        }
        if (Key("CFBundlePackageType") is var type && type.Length > 0 && type != "APPL") faults.Add($"Info.plist's CFBundlePackageType is {type}, not APPL");
        var id = Key("CFBundleIdentifier");
        var version = Key("CFBundleShortVersionString");
        var minimum = Key("LSMinimumSystemVersion");
        var executable = Key("CFBundleExecutable");
        // The program is found through the property list, not under a fixed name, so a bundle that
        // names a file it does not hold is caught.
        if (executable.Length > 0 && need($"Busline.app/Contents/MacOS/{executable}", "bundle's executable") is { } exe)
        {
            try
            {
                var macho = MachOImage.Read(exe.Data);
                if (macho.CpuType != target.MachOCpu) faults.Add($"{executable} is built for CPU 0x{macho.CpuType:X}, not the download's");
                else if (!exe.IsRunnable) faults.Add($"{executable} is not marked runnable");
                else if (target.Rid == "osx-arm64" && !macho.IsSigned) faults.Add($"{executable} carries no code signature, which Apple silicon requires");
                else found.Add($"Info.plist names {executable}: a runnable{(macho.IsSigned ? ", signed" : "")} program for {target.CpuName}");
            }
            catch (InvalidDataException e)
            {
                faults.Add($"{executable}: {e.Message}");
            }
        }
        // Native files are recognised by their content, not their ending, so libraries are checked
        // along with the program. One library for the wrong processor would fail to load even if
        // the program itself is right.
        var machO = byPath.Values.Where(f => f.Path.StartsWith(root + "/Busline.app/Contents/MacOS/", StringComparison.Ordinal) && MachOImage.Is(f.Data)).ToList();
        var wrongCpu = machO.Where(f => MachOImage.Read(f.Data).CpuType != target.MachOCpu).Select(f => Path.GetFileName(f.Path)).ToList();
        if (wrongCpu.Count > 0) faults.Add($"built for another processor: {string.Join(", ", wrongCpu)}");
        var oldest = DownloadLayout.OldestMacOS(machO);
        // The stated minimum may not be lower than what the libraries need, or macOS would open
        // the game on a system that cannot load them. Versions compare number by number: 10.9 is
        // older than 10.15, though as text it would sort after it. Equal versions pass.
        if (Version.TryParse(minimum, out var stated) && stated < oldest)
            faults.Add($"Info.plist lets macOS {stated} open the game, but its libraries need {oldest}");
        else if (minimum.Length > 0) found.Add($"Info.plist: {id} {version}, macOS {minimum} or later (its libraries need {oldest})");

        var iconName = Key("CFBundleIconFile");
        if (iconName.Length == 0) return;
        // The property may leave the ending out: "game" and "game.icns" lead to the same file.
        if (!iconName.EndsWith(".icns", StringComparison.Ordinal)) iconName += ".icns";
        var icns = need($"Busline.app/Contents/Resources/{iconName}", "bundle's icon");
        if (icns == null) return;
        try
        {
            var entries = IconFiles.ReadIcns(icns.Data);
            foreach (var (kind, data) in entries)
            {
                int size = IconFiles.IcnsSize(kind);
                // Entries for which IcnsSize gives 0 have no size to compare and are passed over.
                // For the rest, the size promised by the entry's type must match the one in the
                // PNG data.
                if (size == 0) continue;
                var (w, h) = IconFiles.PngSize(data);
                if (w != size || h != size) faults.Add($"{iconName}: its {kind} picture is {w}x{h}, not {size}x{size}");
            }
            // The ic10 entry is the 1024 pixel picture and must be there; no other type is
            // required by name.
            if (!entries.Any(e => e.Type == "ic10")) faults.Add($"{iconName} has no 1024 pixel picture");
            else found.Add($"{iconName}: {string.Join(", ", entries.Select(e => e.Type))}");
        }
        catch (InvalidDataException e)
        {
            faults.Add($"{iconName}: {e.Message}");
        }
    }

    /// <summary>
    /// Checks that a PNG has exactly the given width and height: for 256, a picture of 256x255 is a
    /// fault. Unreadable data is a fault too, not an exception. With a null found list a correct
    /// picture leaves no line.
    /// </summary>
    private static void CheckPng(ArchiveFile file, int size, List<string> faults, List<string>? found)
    {
        try
        {
            var (w, h) = IconFiles.PngSize(file.Data);
            if (w != size || h != size) faults.Add($"{file.Path} is {w}x{h}, not {size}x{size}");
            else found?.Add($"{Path.GetFileName(file.Path)}: {w}x{h}");
        }
        catch (InvalidDataException e)
        {
            faults.Add($"{file.Path}: {e.Message}");
        }
    }
}

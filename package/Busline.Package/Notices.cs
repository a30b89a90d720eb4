using System.Text;
using System.Text.Json;

namespace Busline.Package;

/// <summary>
/// The third-party notices of a download: a section for every library the published game's dependency file
/// lists (its notice text kept in package/notices, the .NET runtime's own licence and notices taken from its
/// runtime pack) and one for the font. A library without a notice text stops the download, so no dependency is
/// shipped without its licence.
/// </summary>
public static class Notices
{
    /// <summary>The notices file's name in a download.</summary>
    public const string FileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>The name and version of the font's section.</summary>
    public const string FontSection = "DejaVu Sans 2.37";

    /// <summary>A library a published game ships: its name as its notice is kept, its version, and where its
    /// package lies in the NuGet folder.</summary>
    public sealed record Library(string Name, string Version, string PackageId);

    /// <summary>The libraries of a published game's dependency file (its own projects left out).</summary>
    public static List<Library> Libraries(string depsJson)
    {
        using var doc = JsonDocument.Parse(depsJson);
        var list = new List<Library>();
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = lib.Value.GetProperty("type").GetString();
            if (type is not ("package" or "runtimepack")) continue;
            int slash = lib.Name.IndexOf('/');
            var id = lib.Name[..slash];
            var version = lib.Name[(slash + 1)..];
            // "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64" is the .NET runtime, whatever the platform.
            var name = type == "runtimepack" ? id["runtimepack.".Length..].Split(".Runtime.")[0] : id;
            list.Add(new Library(name, version, type == "runtimepack" ? id["runtimepack.".Length..] : id));
        }
        return list.OrderBy(l => l.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>The heading line that starts a library's section.</summary>
    public static string Heading(string name, string version) => $"## {name} {version}";

    /// <summary>
    /// Writes the notices of a published game. <paramref name="noticeFolder"/> holds a NAME.txt for every
    /// library (its first line the summary, the rest its notice); <paramref name="nugetFolder"/> is where the
    /// runtime pack's own LICENSE.TXT and THIRD-PARTY-NOTICES.TXT are read from. Throws naming what is missing.
    /// </summary>
    public static string Build(string gameVersion, string publishFolder, string noticeFolder, string nugetFolder)
    {
        var deps = Directory.GetFiles(publishFolder, "*.deps.json").SingleOrDefault()
                   ?? throw new InvalidDataException($"no single .deps.json in {publishFolder}");
        var sections = new List<(string Heading, string Summary, string Body)>();
        foreach (var lib in Libraries(File.ReadAllText(deps)))
        {
            var file = Path.Combine(noticeFolder, lib.Name + ".txt");
            if (!File.Exists(file))
                throw new InvalidDataException($"the download ships {lib.Name} {lib.Version} but {file} does not say its licence");
            var lines = File.ReadAllText(file).ReplaceLineEndings("\n").Split('\n', 2);
            var body = lines.Length > 1 ? lines[1].Trim('\n') : "";
            if (lib.Name == "Microsoft.NETCore.App")
            {
                var pack = Path.Combine(nugetFolder, lib.PackageId.ToLowerInvariant(), lib.Version);
                foreach (var own in new[] { "LICENSE.TXT", "THIRD-PARTY-NOTICES.TXT" })
                {
                    var path = Path.Combine(pack, own);
                    if (!File.Exists(path)) throw new InvalidDataException($"the runtime's {own} is not at {path}");
                    body += $"\n\n---- {own} of {lib.PackageId} {lib.Version} ----\n\n" + File.ReadAllText(path).ReplaceLineEndings("\n").Trim('\n');
                }
            }
            sections.Add((Heading(lib.Name, lib.Version), lines[0].Trim(), body));
        }
        var font = Path.Combine(publishFolder, "fonts", "LICENSE-DejaVu.txt");
        if (!File.Exists(font)) throw new InvalidDataException($"the font's licence is not at {font}");
        sections.Add(($"## {FontSection}", "the game's font (fonts/): the Bitstream Vera and Arev font licences; DejaVu's changes are in the public domain",
            File.ReadAllText(font).ReplaceLineEndings("\n").Trim('\n')));

        var text = new StringBuilder();
        text.Append($"Busline {gameVersion}: the software of others in this download, and the licence of each\n");
        text.Append("Busline itself is under the MIT License (LICENSE.txt).\n\n");
        foreach (var (heading, summary, _) in sections) text.Append($"  {heading[3..]}: {summary}\n");
        foreach (var (heading, _, body) in sections)
            text.Append($"\n\n{new string('=', 78)}\n{heading}\n{new string('=', 78)}\n\n{body}\n");
        return text.ToString();
    }
}

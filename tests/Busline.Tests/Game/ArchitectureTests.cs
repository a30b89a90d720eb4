using System.Text.RegularExpressions;
using Busline.Tests.Package;

namespace Busline.Tests.Game;

/// <summary>Rules of the game's source that no single behaviour test sees broken.</summary>
public sealed partial class ArchitectureTests
{
    private static string Project(string path) => Path.Combine(DownloadFixture.Repository, path);

    // The C# files of a project, by their path inside it ('/' between folders), without the build's output.
    private static IEnumerable<(string Path, string Text)> Files(string project)
    {
        string root = Project(project);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .Select(p => (p, File.ReadAllText(Path.Combine(root, p))));
    }

    private static IEnumerable<(string Path, string Text)> GameFiles() => Files("src/Busline.Game");

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [Theory]
    [InlineData("src/Busline.Game", "Busline.Game")]
    [InlineData("tests/Busline.Tests", "Busline.Tests")]
    public void Every_files_namespace_follows_its_folder(string project, string rootNamespace)
    {
        // A namespace that does not follow its folder hides the file from a filter by folder and from the folders'
        // dependency check. The game's folders are lower case and its namespaces capitalised: case is not compared.
        var wrong = new List<string>();
        foreach (var (path, text) in Files(project))
        {
            var folder = Path.GetDirectoryName(path)!.Replace('\\', '/');
            string expected = folder.Length == 0 ? rootNamespace : rootNamespace + "." + folder.Replace('/', '.');
            var declared = FileNamespace().Match(text);
            if (!declared.Success) continue; // global usings and the like declare none
            if (!string.Equals(declared.Groups[1].Value, expected, StringComparison.OrdinalIgnoreCase))
                wrong.Add($"{path} declares {declared.Groups[1].Value}");
        }
        Assert.Empty(wrong);
    }

    [GeneratedRegex("""Prefs\.SetInt\(\s*(PrefKeys\.Coins|"coins")""")]
    private static partial Regex CoinWrite();

    [Fact]
    public void Only_the_one_coin_function_writes_the_balance()
    {
        var writers = GameFiles().Where(f => CoinWrite().IsMatch(f.Text)).Select(f => f.Path).ToList();
        Assert.Equal(["state/Progress.cs"], writers);
    }

    private static readonly Dictionary<string, Dictionary<string, string>> GameFolders =
        FolderDependencies.Of(typeof(Busline.Game.State.Selection).Assembly, "Busline.Game");

    private static string Describe(Dictionary<string, Dictionary<string, string>> graph) =>
        string.Join("\n", graph.OrderBy(g => g.Key).Select(g =>
            $"{g.Key} -> {string.Join(", ", g.Value.OrderBy(e => e.Key).Select(e => $"{e.Key} ({e.Value})"))}"));

    [Fact]
    public void The_games_folders_use_one_another_without_a_cycle()
    {
        // A cycle makes its folders one lump: none can be read, tested or moved without the others. Each folder
        // and subfolder counts for itself (content/ holds the shared kit, its subfolders the level's builders).
        var cycles = FolderDependencies.Groups(GameFolders).Select(c => c.Description).ToList();
        Assert.True(cycles.Count == 0, string.Join("\n", cycles) + "\n\nfolders:\n" + Describe(GameFolders));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("state", "data")]
    public void The_bottom_folders_use_nothing_above_them(string folder, params string[] below)
    {
        // The level data and the player's state are read by every other folder; one reference up from them and
        // the whole game is one cycle again.
        var uses = GameFolders.GetValueOrDefault(folder) ?? new();
        var upward = uses.Where(u => !below.Contains(u.Key)).Select(u => $"{u.Key} ({u.Value})").ToList();
        Assert.True(upward.Count == 0, $"{folder} uses " + string.Join(", ", upward));
    }
}

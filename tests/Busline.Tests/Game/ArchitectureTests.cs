using System.Text.RegularExpressions;
using Busline.Tests.Package;

namespace Busline.Tests.Game;

/// <summary>Rules of the game's source that no single behaviour test sees broken.</summary>
public sealed partial class ArchitectureTests
{
    private static string GameSource => Path.Combine(DownloadFixture.Repository, "src", "Busline.Game");

    private static IEnumerable<(string Path, string Text)> GameFiles() =>
        Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                && !p.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Select(p => (Path.GetRelativePath(GameSource, p).Replace('\\', '/'), File.ReadAllText(p)));

    [GeneratedRegex("""Prefs\.SetInt\(\s*(PrefKeys\.Coins|"coins")""")]
    private static partial Regex CoinWrite();

    [Fact]
    public void Only_the_one_coin_function_writes_the_balance()
    {
        var writers = GameFiles().Where(f => CoinWrite().IsMatch(f.Text)).Select(f => f.Path).ToList();
        Assert.Equal(["state/Progress.cs"], writers);
    }
}

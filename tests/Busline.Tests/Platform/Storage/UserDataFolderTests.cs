/*
 * Checks how UserDataFolder picks the data folder: Locate computes a path from the operating
 * system, environment and home folder passed in, and TryResolve takes an explicit override,
 * creating it or reporting why it cannot.
 */
using Busline.Platform;

namespace Busline.Tests.Platform.Storage;

public sealed class UserDataFolderTests
{
    /// <summary>
    /// Columns are system, XDG_DATA_HOME, APPDATA and result. A relative XDG path is ignored, and
    /// macOS ignores the variable altogether.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "Linux", "/data", null, "/data/busline" },
        { "Linux", null, null, "/home/ana/.local/share/busline" },
        { "Linux", "relative/dir", null, "/home/ana/.local/share/busline" },
        { "MacOS", "/data", null, "/home/ana/Library/Application Support/Busline" },
        { "Windows", null, "/roaming", "/roaming/Busline" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_follows_the_platform_convention(string os, string? xdg, string? appData, string expected)
    {
        // Replaces the real environment, so results do not depend on the machine.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };

        // GetFullPath puts the expected path in the running system's own form before comparing.
        Assert.Equal(Path.GetFullPath(expected), UserDataFolder.Locate(null, Env, Enum.Parse<UserDataFolder.HostOs>(os), "/home/ana"));
    }

    [Fact]
    public void An_override_wins_and_is_created_and_a_file_or_an_uncreatable_folder_is_refused()
    {
        using var temp = new TempFolder();
        var wanted = Path.Combine(temp.Path, "nested", "data");

        Assert.True(UserDataFolder.TryResolve(wanted, out var resolved, out var problem), problem);
        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));

        var file = temp.File("a-file");
        File.WriteAllText(file, "not a folder");
        Assert.False(UserDataFolder.TryResolve(file, out _, out problem));
        Assert.Contains("is a file", problem);
        // A folder cannot be made beneath a regular file, so creation itself fails.
        Assert.False(UserDataFolder.TryResolve(Path.Combine(file, "below"), out _, out problem));
        Assert.Contains("cannot be created", problem);
    }
}

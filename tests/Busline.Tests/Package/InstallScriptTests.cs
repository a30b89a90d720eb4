using System.Diagnostics;
using System.Text;
using Busline.Package;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Package;

/// <summary>The Linux download's install script puts a menu entry that starts the game from wherever it was
/// unpacked (a folder name with spaces, quotes, dollars, backslashes or percent signs included) and takes it out
/// again, all inside the user's own data folder.</summary>
public sealed class InstallScriptTests
{
    [Fact]
    public void The_menu_entry_names_the_unpacked_game_however_its_folder_is_named_and_uninstall_takes_it_out()
    {
        if (!OperatingSystem.IsLinux()) return; // the script is for Linux desktops; CI runs the suite on Linux
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "My Games", "bus \"line\" $HOME `x` back\\slash 100%");
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        var files = Path.Combine(DownloadFixture.Repository, "package", "files");
        File.Copy(Path.Combine(files, "install.sh"), Path.Combine(folder, "install.sh"));
        File.Copy(Path.Combine(files, "busline.desktop"), Path.Combine(folder, "busline.desktop"));
        File.WriteAllText(Path.Combine(folder, "Busline"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(folder, "Busline"), ArchiveFile.Runnable);
        foreach (var size in new[] { 16, 256 }) File.WriteAllBytes(Path.Combine(folder, "icons", $"busline-{size}.png"), Binaries.Png(size, size));
        var data = Path.Combine(temp.Path, "data");

        var (code, output) = Run(folder, data);
        Assert.True(code == 0, output);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "busline.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(Path.Combine(folder, "Busline"), ExecProgram(exec));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "busline.png")));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "16x16", "apps", "busline.png")));

        (code, output) = Run(folder, data, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(data, "applications", "busline.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "busline.png")));
    }

    // The program an Exec value starts, read as a desktop environment reads it: first the escapes of a string
    // value (only \\ \s \n \t \r exist; any other is invalid and spoils the entry), then the quoting of the
    // argument (", `, $ and \ escaped with a backslash inside double quotes), and %% for a percent sign.
    private static string ExecProgram(string exec)
    {
        var value = new StringBuilder();
        for (int i = 0; i < exec.Length; i++)
        {
            if (exec[i] != '\\') { value.Append(exec[i]); continue; }
            Assert.True(i + 1 < exec.Length && "\\sntr".Contains(exec[i + 1]), $"invalid escape in {exec}");
            value.Append(exec[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
        }
        var quoted = value.ToString();
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', $"not one quoted argument: {quoted}");
        var program = new StringBuilder();
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '\\') program.Append(quoted[++i]);
            else if (c == '%') program.Append(quoted[++i]);
            else
            {
                Assert.True(c is not ('"' or '`' or '$'), $"{c} left unescaped in {quoted}");
                program.Append(c);
            }
        }
        return program.ToString();
    }

    private static (int Code, string Output) Run(string folder, string data, params string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(folder, "install.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = data;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}

namespace Busline.Platform;

/// <summary>Finds the per-user folder that holds the preferences, the log and crash reports.</summary>
public static class UserDataFolder
{
    internal enum HostOs { Linux, Windows, MacOS }

    /// <summary>
    /// Finds the user data folder and creates it when missing: <paramref name="overrideDir"/> when given (not
    /// blank); otherwise on Linux <c>$XDG_DATA_HOME/busline</c> (an absolute XDG_DATA_HOME only, as the XDG rules
    /// say) else <c>~/.local/share/busline</c>, on Windows <c>%APPDATA%\Busline</c>, on macOS
    /// <c>~/Library/Application Support/Busline</c>. Returns false with the reason when that path is a file or
    /// the folder cannot be created; <paramref name="path"/> holds the full path either way.
    /// </summary>
    public static bool TryResolve(string? overrideDir, out string path, out string? problem)
    {
        path = Locate(overrideDir, Environment.GetEnvironmentVariable, CurrentOs(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        problem = null;
        if (FileKinds.Of(path) is FileKind.Regular or FileKind.Other)
        {
            problem = "it is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"it cannot be created: {ex.Message}";
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="folder"/> is read-only for this run: creating a file in it (a hidden, uniquely named
    /// one, removed on closing) is refused for want of permission or because its file system is mounted read-only.
    /// Any other failure, such as a full disk, is not read-only: it may pass, and later saves try again.
    /// </summary>
    public static bool IsReadOnly(string folder)
    {
        var probe = Path.Combine(folder, $".busline-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException ex)
        {
            // The framework reports errno itself for errors it has no exception of its own for: EROFS is 30.
            return !OperatingSystem.IsWindows() && ex.HResult == ReadOnlyFileSystem;
        }
    }

    private const int ReadOnlyFileSystem = 30;

    internal static string Locate(string? overrideDir, Func<string, string?> env, HostOs os, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (string.IsNullOrEmpty(home)) home = env("HOME");
        // Without any home the folder beside the executable is the only place known to be ours.
        if (string.IsNullOrEmpty(home)) home = Path.Combine(AppContext.BaseDirectory, "userdata");
        switch (os)
        {
            case HostOs.Windows:
                var appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.GetFullPath(Path.Combine(appData, "Busline"));
            case HostOs.MacOS:
                return Path.GetFullPath(Path.Combine(home, "Library", "Application Support", "Busline"));
            default:
                var xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, "busline"));
                return Path.GetFullPath(Path.Combine(home, ".local", "share", "busline"));
        }
    }

    private static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
}

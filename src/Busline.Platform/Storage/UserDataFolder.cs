namespace Busline.Platform;

/// <summary>Finds the per-user folder that holds the preferences, the log and crash reports.</summary>
public static class UserDataFolder
{
    internal enum HostOs { Linux, Windows, MacOS }

    /// <summary>
    /// Returns the full path of the user data folder and creates it when missing: <paramref name="overrideDir"/>
    /// when given (not blank); otherwise on Linux <c>$XDG_DATA_HOME/busline</c> (an absolute XDG_DATA_HOME only,
    /// as the XDG rules say) else <c>~/.local/share/busline</c>, on Windows <c>%APPDATA%\Busline</c>, on macOS
    /// <c>~/Library/Application Support/Busline</c>. A folder that cannot be created is logged as an error and its
    /// path still returned; later writes into it fail and log on their own.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var path = Locate(overrideDir, Environment.GetEnvironmentVariable, CurrentOs(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"User data folder {path} cannot be created: {ex.Message}");
        }
        return path;
    }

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

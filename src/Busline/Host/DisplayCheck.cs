namespace Busline.Desktop.Host;

/// <summary>Tells whether a window can be opened at all: opening one without a display ends the process inside
/// the native library, so the host checks first.</summary>
public static class DisplayCheck
{
    /// <summary>False (with the reason) on Linux and other Unix systems when neither DISPLAY nor WAYLAND_DISPLAY is set.</summary>
    public static bool HasDisplay(out string reason) => HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), out reason);

    internal static bool HasDisplay(Func<string, string?> env, bool desktopOs, out string reason)
    {
        reason = "";
        if (desktopOs) return true;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return true;
        reason = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }
}

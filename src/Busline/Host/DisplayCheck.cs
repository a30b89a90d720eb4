using System.Runtime.InteropServices;

namespace Busline.Desktop.Host;

/// <summary>Tells whether a window can be opened at all: opening one without a display ends the process inside
/// the native library, so the host checks first.</summary>
public static class DisplayCheck
{
    /// <summary>False (with the reason) on Linux and other Unix systems when neither DISPLAY nor WAYLAND_DISPLAY is
    /// set, or when only DISPLAY is and that X display refuses the connection (not running, or not ours to use).
    /// The connection it made stays open while the process runs: an X server with no client left resets itself (a
    /// virtual one such as Xvfb does), and a window opened while it resets (the game's after this check, or a
    /// bench's plain one after the game's closed) fails inside the native library, which ends the process.</summary>
    public static bool HasDisplay(out string reason)
    {
        bool desktopOs = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        if (!HasDisplay(Environment.GetEnvironmentVariable, desktopOs, out reason)) return false;
        if (desktopOs || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (X11.CanConnect() != false) return true;
        reason = $"the display {display} cannot be opened (no X server there, or it does not let this user in)";
        return false;
    }

    /// <summary>Opens a connection to the X display and keeps it; null when the X library is not there to ask.</summary>
    private static class X11
    {
        private static IntPtr held;

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        public static bool? CanConnect()
        {
            try
            {
                if (held != IntPtr.Zero) return true;
                held = XOpenDisplay(IntPtr.Zero);
                return held != IntPtr.Zero;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
    }

    internal static bool HasDisplay(Func<string, string?> env, bool desktopOs, out string reason)
    {
        reason = "";
        if (desktopOs) return true;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return true;
        reason = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }
}

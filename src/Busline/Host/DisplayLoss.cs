using System.Runtime.InteropServices;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>
/// A lost connection to the X display (the X server stopped, a remote session dropped) ends the process from
/// inside Xlib, which gives its fatal-error handler one call first. The handler installed here flushes the
/// preference store and logs the reason, so the player's changes since the last save are kept.
/// </summary>
public static class DisplayLoss
{
    // Kept in a static field: the native side holds only the function pointer, so the delegate must stay alive.
    private static IoErrorHandler? handler;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    [DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static extern IntPtr SetIoErrorHandler(IoErrorHandler? handler);

    /// <summary>Installs the handler on Linux and other Unix systems with X11; elsewhere does nothing.</summary>
    public static void Install()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || handler != null) return;
        try
        {
            handler = OnDisplayLost;
            SetIoErrorHandler(handler);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X11 (a Wayland-only system): nothing to watch.
            handler = null;
        }
    }

    private static int OnDisplayLost(IntPtr display)
    {
        try
        {
            Log.Error("The connection to the display was lost: saving and ending the run");
            Prefs.Save();
            Log.Info("Preferences saved");
        }
        catch
        {
            // Xlib ends the process when this returns; nothing may escape into native code.
        }
        // Returning lets Xlib end the process (exit code 1): the display is gone and cannot be drawn on again.
        return 0;
    }
}

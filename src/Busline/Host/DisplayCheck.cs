using System.Runtime.InteropServices;

namespace Busline.Desktop.Host;

/// <summary>
/// Tells whether a window can be opened at all before raylib tries: opening one without a display, or on OpenGL
/// older than the game's 3.3, ends the process inside the native library without a word. On an X display the check's
/// connection stays open for the whole run: an X server that resets when its last client leaves (Xvfb's default, and
/// xvfb-run's) would otherwise reset between the check and the window, and the window's own connection would then
/// fail inside raylib.
/// </summary>
public sealed class DisplayCheck : IDisposable
{
    /// <summary>The OpenGL version the renderer is built for.</summary>
    public const int NeededMajor = 3, NeededMinor = 3;

    private IntPtr display;

    private DisplayCheck(IntPtr display, string? noDisplay, string? noOpenGl)
    {
        this.display = display;
        NoDisplay = noDisplay;
        NoOpenGl = noOpenGl;
    }

    /// <summary>Why no window can be opened at all, or null: on Linux and other Unix systems neither DISPLAY nor
    /// WAYLAND_DISPLAY is set, or only DISPLAY is and that X display refuses the connection (not running, or not ours
    /// to use).</summary>
    public string? NoDisplay { get; }

    /// <summary>Why the window's OpenGL cannot be had, or null: the X display does not offer a 3.3 core context, as
    /// the window asks for; the sentence names what it offers instead. Null too when it cannot be told (no X
    /// connection, no GLX): the window's own open then decides.</summary>
    public string? NoOpenGl { get; }

    /// <summary>Starts the check on a worker thread: the system's OpenGL takes tens of milliseconds to answer (it loads
    /// its driver), which then overlap the rest of the start.</summary>
    public static Task<DisplayCheck> Begin() => Task.Run(Run);

    /// <summary>Checks the display and its OpenGL, holding the X connection (when there is one) until disposed.</summary>
    public static DisplayCheck Run()
    {
        bool desktopOs = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        if (!HasDisplay(Environment.GetEnvironmentVariable, desktopOs, out var reason)) return new DisplayCheck(IntPtr.Zero, reason, null);
        if (desktopOs || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return new DisplayCheck(IntPtr.Zero, null, null);
        var connection = X11.Connect();
        // No X library to ask: raylib will tell.
        if (connection == null) return new DisplayCheck(IntPtr.Zero, null, null);
        if (connection == IntPtr.Zero)
            return new DisplayCheck(IntPtr.Zero, $"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened " +
                                                 "(no X server there, or it does not let this user in)", null);
        string? offered;
        try
        {
            offered = GlxProbe.Check(connection.Value, NeededMajor, NeededMinor);
        }
        catch (Exception e) when (e is MarshalDirectiveException or InvalidOperationException or SEHException)
        {
            offered = null; // an answer that cannot be read: the window's own open decides
        }
        var noOpenGl = offered == null ? null
            : $"this system offers {offered}, and the game needs OpenGL {NeededMajor}.{NeededMinor} or newer " +
              "(a newer graphics driver, or Mesa's software renderer, provides it)";
        return new DisplayCheck(connection.Value, null, noOpenGl);
    }

    /// <summary>Closes the held connection; call it once the window is closed (or was never opened).</summary>
    public void Dispose()
    {
        var d = display;
        display = IntPtr.Zero;
        if (d != IntPtr.Zero) X11.Close(d);
    }

    private static class X11
    {
        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        // The connection (zero when refused), or null when the X library is not there to ask.
        public static IntPtr? Connect()
        {
            try
            {
                return XOpenDisplay(IntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        // XCloseDisplay reports nothing a caller could act on (it returns 0).
        public static void Close(IntPtr display) => _ = XCloseDisplay(display);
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

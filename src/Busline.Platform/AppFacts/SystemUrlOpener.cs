using System.Diagnostics;

namespace Busline.Platform;

/// <summary>Hands a web address to the operating system's default handler without going through a shell.</summary>
internal static class SystemUrlOpener
{
    /// <summary>Starts the default handler for <paramref name="url"/>; throws when it cannot be started.</summary>
    public static void OpenWithSystem(string url) => Start(url)?.Dispose();

    /// <summary>Starts the default handler and returns its process (null where the system handed the address on
    /// without one, as the Windows shell may); throws when it cannot be started (no opener installed).</summary>
    public static Process? Start(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association is the default browser; the address was checked to be http(s) first.
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            // The address is one argument of its own: no shell ever parses it.
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        return Process.Start(start);
    }

    /// <summary>Waits (off the main thread) for the opener: true when it ended well or is still running after
    /// <paramref name="seconds"/> (a browser it became); false, logged, when it ended with an error (xdg-open's 3
    /// and 4: no browser could take the address). Disposes the process.</summary>
    public static bool WaitForOutcome(Process process, string url, int seconds)
    {
        using (process)
        {
            try
            {
                if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) return true;
                if (process.ExitCode == 0) return true;
                Log.Error($"Could not open \"{url}\": the system's opener ended with code {process.ExitCode}");
                return false;
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // The shell hands the address on and keeps no process to watch: it was taken.
                return true;
            }
        }
    }
}

using System.Diagnostics;

namespace Busline.Platform;

/// <summary>Hands a web address to the operating system's default handler without going through a shell.</summary>
internal static class SystemUrlOpener
{
    /// <summary>Starts the default handler for <paramref name="url"/>; throws when it cannot be started.</summary>
    public static void OpenWithSystem(string url)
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
        using var process = Process.Start(start);
    }
}

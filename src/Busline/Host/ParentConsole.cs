using System.Runtime.InteropServices;

namespace Busline.Desktop.Host;

/// <summary>
/// The Windows download is a windowed program, so Windows gives it no console of its own: started from a command
/// prompt, its --help, --version and log lines would go nowhere. Attaching to the console of the program that
/// started it (when there is one) sends them there (the prompt does not wait for a windowed program, so they may
/// follow its next prompt); started from Explorer there is none and nothing changes.
/// </summary>
internal static partial class ParentConsole
{
    private const int ParentProcess = -1;

    /// <summary>On Windows, writes the console output to the starting program's console, if it has one.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}

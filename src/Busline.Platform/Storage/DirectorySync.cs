using System.Runtime.InteropServices;

namespace Busline.Platform;

/// <summary>
/// Makes a rename inside a folder durable on Linux: a rename is a change to the folder, and until the folder
/// itself is synced a power loss can bring back the old name.
/// </summary>
internal static class DirectorySync
{
    // O_DIRECTORY differs between architectures (generic Linux headers vs the x86 family).
    private const int ORdOnly = 0;
    private const int OCloExec = 0x80000; // keeps the descriptor out of a browser started at the same moment
    private static int ODirectory =>
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>Syncs the folder on Linux; elsewhere does nothing. Failure is logged, never thrown.</summary>
    public static void Sync(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = Open(folder, ORdOnly | ODirectory | OCloExec);
            if (fd < 0)
            {
                Log.Info($"Folder {folder} could not be opened to sync it (errno {Marshal.GetLastPInvokeError()})");
                return;
            }
            try
            {
                if (Fsync(fd) != 0)
                    Log.Info($"Folder {folder} could not be synced (errno {Marshal.GetLastPInvokeError()})");
            }
            finally
            {
                // The sync is done or failed by now; a failed close of a read-only folder handle loses nothing.
                if (Close(fd) != 0) Log.Info($"Folder {folder}: its handle did not close cleanly (errno {Marshal.GetLastPInvokeError()})");
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Folder {folder} could not be synced: {ex.Message}");
        }
    }
}

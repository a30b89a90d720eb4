namespace Busline.Platform;

/// <summary>
/// Tells a write that failed for want of room from other failures, and says so once: every writer of the data folder
/// (the save, its copies, the lock's note, the log, crash reports, the consent record) stops at its first failure and
/// reports it here. The first full-disk failure since the disk last had room logs one error line (which the console
/// shows on stderr); the rest stay quiet, and the game runs on with its values in memory. When a save reaches the
/// disk again, one line says so, and a later full disk is reported again.
/// </summary>
public static class DiskSpace
{
    // ENOSPC and EDQUOT on Linux and the other Unix systems; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
    private const int NoSpace = 28, QuotaExceeded = 122, WindowsHandleDiskFull = 39, WindowsDiskFull = 112;

    private static int reported;

    /// <summary>True while a full disk has been reported and no save has reached the disk since.</summary>
    public static bool FullReported => Volatile.Read(ref reported) == 1;

    /// <summary>Whether <paramref name="ex"/> (or an exception inside it) says the disk or the user's quota is full.</summary>
    public static bool IsFull(Exception? ex)
    {
        for (; ex != null; ex = ex.InnerException)
        {
            if (ex is not IOException) continue;
            if (OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is WindowsHandleDiskFull or WindowsDiskFull
                    : ex.HResult is NoSpace or QuotaExceeded) return true;
        }
        return false;
    }

    /// <summary>
    /// Notes a failed write in <paramref name="folder"/>. Returns true when it failed for want of room: the first such
    /// failure since the disk last had room is logged (the caller logs nothing more), later ones are not. Returns
    /// false for any other failure, which the caller reports itself.
    /// </summary>
    public static bool NoteFailure(Exception ex, string folder)
    {
        if (!IsFull(ex)) return false;
        if (Interlocked.Exchange(ref reported, 1) == 0)
            Log.Error($"The disk is full ({folder}: {ex.Message}): the game goes on, and nothing is saved until there is room again");
        return true;
    }

    /// <summary>Notes that <paramref name="what"/> reached the disk: after a full disk was reported, says that saving
    /// works again.</summary>
    public static void NoteSaved(string what)
    {
        if (Interlocked.Exchange(ref reported, 0) == 1) Log.Info($"There is room on the disk again: {what} saved");
    }

    /// <summary>Forgets a reported full disk; for tests.</summary>
    public static void ResetForTests() => Volatile.Write(ref reported, 0);
}

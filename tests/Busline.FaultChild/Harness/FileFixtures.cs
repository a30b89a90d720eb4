using System.Runtime.InteropServices;

namespace Busline.FaultChild.Harness;

/// <summary>The odd things a fault test puts in a file's place. Links only ever point at copies in the test's own
/// folder, or at /dev/zero and /dev/urandom, which are harmless to read and never written through: the tests run as
/// root, and a link to a real file would let a fault damage the machine.</summary>
public static class FileFixtures
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; nothing ever writes to it.</summary>
    public static void MakePipe(string path)
    {
        if (MakeFifo(path, Convert.ToUInt32("644", 8)) != 0)
            throw new IOException($"mkfifo {path} failed (errno {Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Opens a pipe's other end for a moment, so that a reader stuck in opening it (the fault under test,
    /// on a build without the fix) is let go instead of holding a thread of the test run for good.</summary>
    public static void ReleasePipe(string path)
    {
        const int WriteOnlyNonBlocking = 0x1 | 0x800;
        var fd = Open(path, WriteOnlyNonBlocking);
        if (fd >= 0) _ = Close(fd);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}

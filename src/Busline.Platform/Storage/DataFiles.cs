using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Busline.Platform;

/// <summary>Something other than a regular file stands where the game means to write one: a symbolic link (which
/// would carry the write to whatever it names), a named pipe, a device or a folder. Nothing was opened.</summary>
internal sealed class NotARegularFileException(string path, string what)
    : IOException($"{path} is {what}")
{
    public string Path { get; } = path;

    /// <summary>What stands there, for a log line ("a symbolic link, not a regular file").</summary>
    public string What { get; } = what;
}

/// <summary>How a read of a whole file ended.</summary>
internal enum ReadOutcome
{
    /// <summary>The file was read to its end.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>Not a regular file (a pipe, a device, a folder): never read.</summary>
    NotRegular,

    /// <summary>More bytes than the cap allows: not read.</summary>
    TooLarge,

    /// <summary>The system refused or failed the read.</summary>
    Failed,
}

/// <summary>What a read of a whole file gave: the bytes when it was read, else why not.</summary>
internal readonly record struct FileRead(ReadOutcome Outcome, byte[]? Bytes, string? Problem)
{
    public bool Ok => Outcome == ReadOutcome.Read;
}

/// <summary>
/// The one way the game opens a file of its data folder (and the file its remote values may come from). Reading
/// follows a link to a regular file, which harms nothing, but never opens a named pipe, a device or a socket: the
/// kind is checked before the open, and again on the open file, which is opened without waiting, so a pipe put
/// there in between cannot hold the reader. The size is what was read, never what the file system reports (a
/// device reports 0 bytes and never ends). Writing never goes through a link and never into anything but a regular
/// file: on Linux the open itself refuses a link (O_NOFOLLOW), elsewhere the entry is checked first.
/// </summary>
internal static class DataFiles
{
    private const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int ENoEnt = 2, ENotDir = 20, EAccess = 13, EPerm = 1, ELoop = 40, EWouldBlock = 11, EIntr = 4;
    private const int ENxIo = 6, EIsDir = 21;
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int FGetFl = 3, FSetFl = 4;
    private const int CreateMode = 0x1B6; // 0666, less the umask, as the framework creates files

    // O_NOFOLLOW differs between architectures (generic Linux headers vs the x86 family).
    private static int ONoFollow =>
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command, int argument);

    /// <summary>
    /// Reads the whole of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes. Never throws for what is on disk, and never waits on a pipe.
    /// </summary>
    public static FileRead Read(string path, int maxBytes)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                return new FileRead(ReadOutcome.Missing, null, null);
            case FileKind.Regular:
                break;
            default:
                return new FileRead(ReadOutcome.NotRegular, null, $"it is {FileKinds.Describe(path)}");
        }
        try
        {
            using var stream = OperatingSystem.IsLinux()
                ? OpenLinux(path, ORdOnly, follow: true, exclusive: false, FileAccess.Read)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            return ReadCapped(stream, maxBytes);
        }
        catch (NotARegularFileException ex)
        {
            return new FileRead(ReadOutcome.NotRegular, null, $"it is {ex.What}");
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FileRead(ReadOutcome.Missing, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FileRead(ReadOutcome.Failed, null, ex.Message);
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to write it (and read it with <paramref name="readToo"/>), creating it when
    /// missing unless <paramref name="create"/> is false, without a buffer of its own (a write that fails leaves nothing behind to fail again on closing).
    /// With <paramref name="exclusive"/> the file is held against every other exclusive holder as the framework's
    /// unshared open holds it, and a holder's refusal is an <see cref="IOException"/> whose HResult is the
    /// system's "would block" (see <see cref="DataFolderLock.IsSharingViolation"/>). Throws
    /// <see cref="NotARegularFileException"/> when a link or anything but a regular file stands there, and the
    /// framework's exceptions for the rest.
    /// </summary>
    public static FileStream OpenForWriting(string path, bool exclusive, bool readToo = false, bool create = true)
    {
        var access = readToo ? FileAccess.ReadWrite : FileAccess.Write;
        if (OperatingSystem.IsLinux())
            return OpenLinux(path, (readToo ? ORdWr : OWrOnly) | (create ? OCreat : 0), follow: false, exclusive, access);
        var kind = FileKinds.OfEntry(path);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw new NotARegularFileException(path, FileKinds.DescribeEntry(path));
        return new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, access,
            exclusive ? FileShare.None : FileShare.ReadWrite | FileShare.Delete, 1);
    }

    /// <summary>
    /// Opens <paramref name="path"/> only to hold it, for reading, as <see cref="OpenForWriting"/> holds it (a lock
    /// file that may not be written). Never through a link, never anything but a regular file.
    /// </summary>
    public static FileStream OpenToHold(string path)
    {
        if (OperatingSystem.IsLinux()) return OpenLinux(path, ORdOnly, follow: false, exclusive: true, FileAccess.Read);
        if (FileKinds.OfEntry(path) != FileKind.Regular) throw new NotARegularFileException(path, FileKinds.DescribeEntry(path));
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1);
    }

    private static FileStream OpenLinux(string path, int flags, bool follow, bool exclusive, FileAccess access)
    {
        // Never waits: a pipe opened without a writer (or a reader) returns at once and is refused below.
        flags |= ONonBlock | OCloExec;
        if (!follow) flags |= ONoFollow;
        int fd;
        do fd = Open(path, flags, CreateMode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ELoop && !follow) throw new NotARegularFileException(path, "a symbolic link, not a regular file");
            // A pipe without a reader (opened to write without waiting) and a folder refuse the open itself.
            if (errno is ENxIo or EIsDir) throw new NotARegularFileException(path, FileKinds.DescribeEntry(path));
            throw ErrorFor(errno, path);
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            var kind = FileKinds.OfOpen(fd);
            if (kind != FileKind.Regular) throw new NotARegularFileException(path, FileKinds.DescribeOpen(fd));
            // Back to ordinary waiting reads and writes, as the framework expects of a handle it is given.
            var current = Fcntl(fd, FGetFl, 0);
            // On a regular file the flag changes nothing that matters, so a refusal is only noted.
            if (current >= 0 && Fcntl(fd, FSetFl, current & ~ONonBlock) < 0)
                Log.Info($"File {path}: its handle stays non-blocking (errno {Marshal.GetLastPInvokeError()})");
            if (exclusive && Flock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                throw errno == EWouldBlock
                    ? new IOException($"The process cannot access the file '{path}' because it is being used by another process.", EWouldBlock)
                    : ErrorFor(errno, path);
            }
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception ErrorFor(int errno, string path)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno switch
        {
            ENoEnt => new FileNotFoundException(message, path),
            ENotDir => new DirectoryNotFoundException(message),
            EAccess or EPerm => new UnauthorizedAccessException(message),
            // As the framework reports an error it has no exception of its own for: the HResult is the errno.
            _ => new IOException(message, errno),
        };
    }

    private static FileRead ReadCapped(Stream stream, int maxBytes)
    {
        // One byte past the cap tells a file that is too large without reading the rest of it.
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var into = new MemoryStream();
        while (true)
        {
            int n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - into.Length));
            if (n == 0) return new FileRead(ReadOutcome.Read, into.ToArray(), null);
            into.Write(buffer, 0, n);
            if (into.Length > maxBytes)
                return new FileRead(ReadOutcome.TooLarge, null, $"it is over the limit of {maxBytes} bytes");
        }
    }
}

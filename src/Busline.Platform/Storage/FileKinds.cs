using System.Runtime.InteropServices;

namespace Busline.Platform;

/// <summary>What a path names, for the files the game opens by a fixed name (preferences, log).</summary>
internal enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file (or a link to one).</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A named pipe, a device or a socket: opening one can block the caller forever.</summary>
    Other,

    /// <summary>A symbolic link (only <see cref="FileKinds.OfEntry"/> tells one; the other reads follow it).</summary>
    Link,
}

/// <summary>
/// Tells the kind of a path without opening it. Opening a named pipe waits for its other end, so a pipe put where
/// a save file or the log belongs would hang the start; the framework's file facts do not tell a pipe from a
/// file. On Linux the kind comes from statx (its record has one layout on every architecture); elsewhere a path
/// that exists and is not a folder counts as a regular file.
/// </summary>
internal static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28; // stx_mask, stx_blksize, stx_attributes (8), stx_nlink, stx_uid, stx_gid
    private const int TypeMask = 0xF000;
    private const int Fifo = 0x1000, CharDevice = 0x2000, Dir = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, SymLink = 0xA000;
    private const int ENoEnt = 2, ENotDir = 20;
    private const int AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;

    private static bool statxMissing;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>The kind of <paramref name="path"/>, following symbolic links. Never throws.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !Volatile.Read(ref statxMissing))
        {
            var kind = LinuxKind(path);
            if (kind != null) return kind.Value;
        }
        try
        {
            if (System.IO.Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return FileKind.Missing;
        }
    }

    /// <summary>The kind of the entry <paramref name="path"/> names itself: a symbolic link is
    /// <see cref="FileKind.Link"/>, wherever it points (or whether it points anywhere). Never throws.</summary>
    public static FileKind OfEntry(string path)
    {
        if (OperatingSystem.IsLinux() && !Volatile.Read(ref statxMissing))
        {
            var kind = KindOf(LinuxMode(AtFdCwd, path, AtSymlinkNoFollow));
            if (kind != null) return kind.Value;
        }
        try
        {
            if (new FileInfo(path).LinkTarget != null) return FileKind.Link;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return Of(path);
    }

    /// <summary>The kind of the file an open descriptor refers to, or null when it cannot be told (Linux only).</summary>
    public static FileKind? OfOpen(int fd) => OperatingSystem.IsLinux() ? KindOf(LinuxMode(fd, "", AtEmptyPath)) : null;

    /// <summary>A short name of the kind for log lines ("a named pipe").</summary>
    public static string Describe(string path) => DescribeMode(OperatingSystem.IsLinux() ? LinuxMode(AtFdCwd, path, 0) : null);

    /// <summary>As <see cref="Describe"/>, for the entry itself: a link is named as a link.</summary>
    public static string DescribeEntry(string path) =>
        OperatingSystem.IsLinux() ? DescribeMode(LinuxMode(AtFdCwd, path, AtSymlinkNoFollow))
        : OfEntry(path) == FileKind.Link ? "a symbolic link, not a regular file" : DescribeMode(null);

    /// <summary>As <see cref="Describe"/>, for an open descriptor.</summary>
    public static string DescribeOpen(int fd) => DescribeMode(OperatingSystem.IsLinux() ? LinuxMode(fd, "", AtEmptyPath) : null);

    private static string DescribeMode(int? mode) => mode switch
    {
        Fifo => "a named pipe, not a regular file",
        CharDevice or BlockDevice => "a device, not a regular file",
        Dir => "a folder, not a file",
        SymLink => "a symbolic link, not a regular file",
        _ => "not a regular file",
    };

    private static FileKind? LinuxKind(string path) => KindOf(LinuxMode(AtFdCwd, path, 0));

    private static FileKind? KindOf(int? mode) => mode switch
    {
        null => null,
        -1 => FileKind.Missing,
        Regular => FileKind.Regular,
        Dir => FileKind.Directory,
        SymLink => FileKind.Link,
        _ => FileKind.Other,
    };

    // The type bits of the mode of the path (relative to dirFd, or dirFd itself with an empty path), -1 when nothing
    // is there, null when statx cannot tell.
    private static int? LinuxMode(int dirFd, string path, int flags)
    {
        try
        {
            var buffer = new byte[StatxSize];
            if (Statx(dirFd, path, flags, StatxType, buffer) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                return errno is ENoEnt or ENotDir ? -1 : null;
            }
            return BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref statxMissing, true);
            return null;
        }
    }
}

using System.Globalization;
using System.Text;

namespace Busline.Platform;

/// <summary>
/// The data folder held by one running copy of the game: the file "busline.lock" in it, kept open without
/// sharing for as long as this object lives. The operating system drops the hold when the process ends, however
/// it ends, so a crashed run never leaves the folder locked. The file itself stays in the folder (removing a lock
/// file while another run opens it would let both hold it) and holds the holder's process id for a reader.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "busline.lock";

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The full path of the folder held.</summary>
    public string Folder { get; }

    /// <summary>True until <see cref="Dispose"/>.</summary>
    public bool IsHeld => stream != null;

    /// <summary>
    /// Holds <paramref name="folder"/> (which must exist) for this run. Something other than a regular file under
    /// the lock file's name (a symbolic link, which would carry the process id note into whatever it names, a folder,
    /// a named pipe) is set aside under a "damaged" name first and logged; a lock file this run may read but not
    /// write is held all the same (without the process id note), and one the note does not fit into (a full disk) is
    /// held without it. Throws <see cref="DataFolderInUseException"/> when another run (or another holder in this
    /// process) has it, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock file
    /// cannot be created there.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        var file = Open(path, full);
        if (!file.CanWrite) return new DataFolderLock(full, file);
        try
        {
            // The file has no buffer of its own: a note that does not fit is not written again when it closes.
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException ex)
        {
            // The process id is only a note for a reader; the hold is what matters.
            DiskSpace.NoteFailure(ex, full);
        }
        return new DataFolderLock(full, file);
    }

    private static FileStream Open(string path, string folder)
    {
        for (int attempt = 0; ; attempt++)
        {
            if (FileKinds.OfEntry(path) is not (FileKind.Missing or FileKind.Regular)) SetAsideForeign(path);
            try
            {
                try
                {
                    return DataFiles.OpenForWriting(path, exclusive: true, readToo: true);
                }
                catch (UnauthorizedAccessException) when (FileKinds.OfEntry(path) == FileKind.Regular)
                {
                    // A lock file this run may not write (left read-only, or in a read-only folder): the hold is taken
                    // on the open file itself, which needs no writing.
                    return DataFiles.OpenToHold(path);
                }
            }
            catch (NotARegularFileException) when (attempt < 3)
            {
                // Put there between the look and the open: set aside on the next round.
            }
            catch (IOException ex) when (IsSharingViolation(ex))
            {
                throw new DataFolderInUseException(folder, ex);
            }
        }
    }

    // A run only ever makes a regular file here, and a link, a folder or a pipe can hold no run's claim: it is moved
    // aside (never deleted, it may be someone's, and a link is moved itself, never followed) so that the hold can be
    // taken.
    private static void SetAsideForeign(string path)
    {
        var what = FileKinds.DescribeEntry(path);
        var aside = AtomicFile.SetAside(path, "damaged", DateTime.UtcNow, out var failure);
        if (aside != null)
        {
            Log.Error($"Lock file {path} was {what}; set aside as {aside}");
            return;
        }
        // Another run starting at the same moment may have moved it first.
        if (FileKinds.OfEntry(path) is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{path} is {what} and could not be moved aside: {failure}");
    }

    /// <summary>Whether an open failed because another handle holds the file without sharing.</summary>
    internal static bool IsSharingViolation(IOException ex)
    {
        // Windows reports ERROR_SHARING_VIOLATION (32) or ERROR_LOCK_VIOLATION (33); Unix builds of the framework
        // take the hold with flock and report its errno, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
        if (OperatingSystem.IsWindows()) return (ex.HResult & 0xFFFF) is 32 or 33;
        return ex.HResult is 11 or 35 || (ex.HResult & 0xFFFF) is 32 or 33;
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        var s = Interlocked.Exchange(ref stream, null);
        try
        {
            s?.Dispose();
        }
        catch (IOException)
        {
            // Closing lets the hold go whatever it reports; nothing of the run depends on it.
        }
    }
}

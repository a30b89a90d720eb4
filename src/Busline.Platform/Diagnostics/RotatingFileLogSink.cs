using System.Globalization;
using System.Text;

namespace Busline.Platform;

/// <summary>
/// Appends time-stamped lines to a log file and rotates it before a line would take it past a size limit:
/// "busline.log" becomes "busline.1.log", "busline.1.log" becomes "busline.2.log" and so on, keeping at most
/// <c>keep</c> old files. A line larger than the limit on its own still gets written, alone in a fresh file.
/// Input/output failures never throw: the line is dropped and the next line tries to reopen the file. The log is
/// never written through a link and never into anything but a regular file: a link, a named pipe, a device or a
/// folder under its name is set aside (said on stderr and as the new file's first line) and a file of its own
/// started. A full disk is said once, through <see cref="DiskSpace"/>.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    /// <summary>The default size limit of one log file: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly int keep;
    private FileStream? stream;
    private long size;
    private bool reportedFailure;
    private bool disposed;
    private bool opening;

    /// <summary>Creates a sink writing to <paramref name="path"/> (its folder is created when missing).</summary>
    /// <param name="path">The current log file, for example ".../busline.log".</param>
    /// <param name="maxBytes">Size limit of one file in bytes; must be positive.</param>
    /// <param name="keep">How many rotated files to keep besides the current one; zero or more.</param>
    public RotatingFileLogSink(string path, long maxBytes = DefaultMaxBytes, int keep = 3)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        Path = System.IO.Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        this.keep = keep;
    }

    /// <summary>The full path of the current log file.</summary>
    public string Path { get; }

    /// <summary>The path of the <paramref name="index"/>-th rotated file (1 is the most recent).</summary>
    public string RotatedPath(int index)
    {
        var dir = System.IO.Path.GetDirectoryName(Path) ?? "";
        var stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        var ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(dir, $"{stem}.{index.ToString(CultureInfo.InvariantCulture)}{ext}");
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        // Wall-clock UTC on purpose: a log file is read next to other records of the machine, not in game time.
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var bytes = Utf8NoBom.GetBytes($"{stamp} [{level}] {message}\n");
        Exception? failed = null;
        bool firstFailure = false;
        lock (gate)
        {
            // A line logged while the file is being opened (setting something aside logs) is this sink's own: dropped.
            if (disposed || opening) return;
            try
            {
                if (stream == null) Open(stamp);
                if (size > 0 && size + bytes.Length > maxBytes)
                {
                    Rotate();
                    Open(stamp);
                }
                stream!.Write(bytes);
                size += bytes.Length;
                reportedFailure = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                           or System.Security.SecurityException)
            {
                CloseStream();
                failed = ex;
                firstFailure = !reportedFailure;
                reportedFailure = true;
            }
        }
        // Outside the lock: the line about a full disk goes through the log, this sink included.
        if (failed == null || DiskSpace.NoteFailure(failed, System.IO.Path.GetDirectoryName(Path) ?? ".") || !firstFailure) return;
        // The log itself is what failed, so stderr is the only place left to say so.
        Say($"[Error] Log file {Path} cannot be written: {failed.Message}");
    }

    private static void Say(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    /// <summary>Closes the file. Later lines are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseStream();
        }
    }

    private void Open(string stamp)
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string? note = null;
        opening = true;
        try
        {
            if (FileKinds.OfEntry(Path) is not (FileKind.Missing or FileKind.Regular)) note = SetAside();
            try
            {
                // Readers (a test, a tail -f) may open the file while we append. No buffer: each line goes out whole.
                stream = DataFiles.OpenForWriting(Path, exclusive: false);
            }
            catch (NotARegularFileException)
            {
                // Put there between the look and the open.
                note = SetAside();
                stream = DataFiles.OpenForWriting(Path, exclusive: false);
            }
        }
        finally
        {
            opening = false;
        }
        size = stream.Seek(0, SeekOrigin.End);
        if (note == null) return;
        Say("[Error] " + note);
        var line = Utf8NoBom.GetBytes($"{stamp} [Error] {note}\n");
        stream.Write(line);
        size += line.Length;
    }

    // Moves whatever stands under the log's name aside (a link itself, never what it points at); the note to leave.
    private string SetAside()
    {
        var what = FileKinds.DescribeEntry(Path);
        var aside = AtomicFile.SetAside(Path, "damaged", DateTime.UtcNow, out var failure);
        if (aside == null) throw new IOException($"it is {what} and could not be set aside: {failure}");
        return $"Log file {Path} was {what}; set aside as {aside}";
    }

    private void Rotate()
    {
        CloseStream();
        if (keep == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete(RotatedPath(keep));
        for (var i = keep - 1; i >= 1; i--)
        {
            var from = RotatedPath(i);
            if (File.Exists(from)) File.Move(from, RotatedPath(i + 1), overwrite: true);
        }
        File.Move(Path, RotatedPath(1), overwrite: true);
    }

    private void CloseStream()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
        size = 0;
    }
}

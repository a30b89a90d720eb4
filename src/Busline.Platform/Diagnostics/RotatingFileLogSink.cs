using System.Globalization;
using System.Text;

namespace Busline.Platform;

/// <summary>
/// Appends time-stamped lines to a log file and rotates it before a line would take it past a size limit:
/// "busline.log" becomes "busline.1.log", "busline.1.log" becomes "busline.2.log" and so on, keeping at most
/// <c>keep</c> old files. A line larger than the limit on its own still gets written, alone in a fresh file.
/// Input/output failures never throw: the line is dropped and the next line tries to reopen the file. A path that
/// is not a regular file (a named pipe, a device) is never opened, so it cannot block the game.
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
        lock (gate)
        {
            if (disposed) return;
            try
            {
                if (stream == null) Open();
                if (size > 0 && size + bytes.Length > maxBytes)
                {
                    Rotate();
                    Open();
                }
                stream!.Write(bytes);
                stream.Flush();
                size += bytes.Length;
                reportedFailure = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                           or System.Security.SecurityException)
            {
                CloseStream();
                if (!reportedFailure)
                {
                    reportedFailure = true;
                    // The log itself is what failed, so stderr is the only place left to say so.
                    try { Console.Error.WriteLine($"[Error] Log file {Path} cannot be written: {ex.Message}"); }
                    catch (IOException) { }
                }
            }
        }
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

    private void Open()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Opening a named pipe for writing waits for a reader: never open anything but a regular file.
        if (FileKinds.Of(Path) is FileKind.Other or FileKind.Directory)
            throw new IOException($"it is {FileKinds.Describe(Path)}");
        // Readers (a test, a tail -f) may open the file while we append; Delete lets them rotate it too.
        stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = stream.Length;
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

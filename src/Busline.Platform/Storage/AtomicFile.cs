using System.Globalization;

namespace Busline.Platform;

/// <summary>Whole-file replacement that leaves either the old or the new content, never a mix.</summary>
internal static class AtomicFile
{
    /// <summary>The suffix of every temporary file; leftovers are recognised by it.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file of its own beside <paramref name="path"/> (created new,
    /// so it can never be another writer's), forces it to disk, renames it over <paramref name="path"/> and syncs
    /// the folder. The temporary file is held without sharing while it is written, which tells a leftover of a
    /// dead run from one being written. <paramref name="beforeRename"/> runs between the flush and the rename (a seam
    /// for simulating a crash there). Throws on failure after removing the temporary file.
    /// </summary>
    public static void Write(string path, byte[] bytes, Action<string>? beforeRename = null)
    {
        var (tempPath, file) = CreateTemp(path);
        try
        {
            using (file)
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            // Closed before the rename: under its final name the file must not be held, or a reader that opens it
            // in that moment is refused.
            beforeRename?.Invoke(tempPath);
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        DirectorySync.Sync(Path.GetDirectoryName(path) ?? ".");
    }

    /// <summary>True when <paramref name="name"/> is a temporary file that a write of <paramref name="fileName"/>
    /// (or of its copies such as "&lt;file&gt;.bak") makes.</summary>
    public static bool IsTempOf(string name, string fileName) =>
        name.StartsWith(fileName + ".", StringComparison.Ordinal) && name.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Deletes the temporary files of <paramref name="fileName"/> in <paramref name="folder"/> that no live writer
    /// holds (a writer holds its file while writing it), and only regular files. Returns the paths removed.
    /// </summary>
    public static List<string> RemoveStaleTemps(string folder, string fileName)
    {
        var removed = new List<string>();
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, fileName + ".*").ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var path in candidates)
        {
            if (!IsTempOf(Path.GetFileName(path), fileName) || FileKinds.Of(path) != FileKind.Regular) continue;
            try
            {
                // A live writer holds its temporary file without sharing: this open then fails and the file stays.
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                {
                }
                File.Delete(path);
                removed.Add(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside to "&lt;path&gt;.&lt;label&gt;-&lt;UTC yyyyMMdd-HHmmss&gt;[-n]", so an earlier set-aside
    /// file is never replaced. When the file cannot be renamed and is a regular file its bytes are copied to that
    /// name instead. Returns the new name, or null when neither worked.
    /// </summary>
    public static string? SetAside(string path, string label, DateTime utcNow, out string? failure)
    {
        failure = "every set-aside name for this second is taken";
        foreach (var target in AsideNames(path, label, utcNow))
        {
            try
            {
                // File.Move refuses a folder; a rename of anything else (a pipe, a device, a link) moves the entry itself.
                if (FileKinds.Of(path) == FileKind.Directory) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                DirectorySync.Sync(Path.GetDirectoryName(path) ?? ".");
                failure = null;
                return target;
            }
            catch (IOException) when (Exists(target))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
                if (FileKinds.Of(path) != FileKind.Regular) return null;
                try
                {
                    File.Copy(path, target, overwrite: false);
                    return target;
                }
                catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException)
                {
                    failure = $"{ex.Message}; copy failed too: {copyEx.Message}";
                    return null;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> (the content of <paramref name="path"/> as read) under a new set-aside name
    /// beside it and leaves the file itself in place. Returns the new name, or null with the reason.
    /// </summary>
    public static string? CopyAside(string path, byte[] bytes, string label, DateTime utcNow, out string? failure)
    {
        failure = "every set-aside name for this second is taken";
        foreach (var target in AsideNames(path, label, utcNow))
        {
            try
            {
                using (var file = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                }
                DirectorySync.Sync(Path.GetDirectoryName(path) ?? ".");
                failure = null;
                return target;
            }
            catch (IOException) when (Exists(target))
            {
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
                TryDelete(target);
                return null;
            }
        }
        return null;
    }

    /// <summary>Deletes a file if it exists; returns whether a file was removed. Never throws.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // "<path>.<label>-<UTC yyyyMMdd-HHmmss>", then "-1", "-2", ... for names already taken.
    private static IEnumerable<string> AsideNames(string path, string label, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var target = n == 0 ? $"{path}.{label}-{stamp}" : $"{path}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (!Exists(target)) yield return target;
        }
    }

    private static bool Exists(string path) => FileKinds.Of(path) != FileKind.Missing;

    private static (string Path, FileStream File) CreateTemp(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            var temp = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..12]}{TempSuffix}";
            try
            {
                return (temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None));
            }
            catch (IOException) when (attempt < 4 && Exists(temp))
            {
                // A name drawn twice: draw again.
            }
        }
    }
}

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
    /// holds (a writer holds its file while writing it), and only regular files (a link of that name is not followed).
    /// Returns the paths removed.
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
            if (!IsTempOf(Path.GetFileName(path), fileName) || FileKinds.OfEntry(path) != FileKind.Regular) continue;
            try
            {
                // A live writer holds its temporary file without sharing: this open then fails and the file stays.
                using (DataFiles.OpenForWriting(path, exclusive: true, create: false))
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

    /// <summary>How many set-aside copies of one kind ("prefs.json.damaged-...") are kept: the newest few. A run
    /// that keeps finding a damaged file would otherwise fill the folder with them.</summary>
    public const int AsideKept = 5;

    /// <summary>
    /// Moves <paramref name="path"/> aside to "&lt;path&gt;.&lt;label&gt;-&lt;UTC yyyyMMdd-HHmmss&gt;[-n]", so an earlier set-aside
    /// file is never replaced. A link is moved itself, never followed. When the file cannot be renamed and is a
    /// regular file its bytes are copied to that name instead. Of the regular files set aside under the label, the
    /// newest <paramref name="keep"/> stay. Returns the new name, or null when neither worked.
    /// </summary>
    public static string? SetAside(string path, string label, DateTime utcNow, out string? failure, int keep = AsideKept)
    {
        failure = "every set-aside name for this second is taken";
        foreach (var target in AsideNames(path, label, utcNow))
        {
            try
            {
                // File.Move refuses a folder, and a link to one; a rename of anything else (a pipe, a device, a link)
                // moves the entry itself.
                var entry = FileKinds.OfEntry(path);
                if (entry == FileKind.Directory || (entry == FileKind.Link && FileKinds.Of(path) == FileKind.Directory)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                DirectorySync.Sync(Path.GetDirectoryName(path) ?? ".");
                failure = null;
                Prune(path, label, keep);
                return target;
            }
            catch (IOException) when (Exists(target))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
                if (FileKinds.OfEntry(path) != FileKind.Regular) return null;
                return CopyAside(path, into =>
                {
                    using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                    source.CopyTo(into);
                }, label, utcNow, ref failure, keep);
            }
        }
        return null;
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> (the content of <paramref name="path"/> as read) under a new set-aside name
    /// beside it and leaves the file itself in place. A name already taken, by anything (a link too), is never
    /// written; a write that fails (a full disk) removes what it made and stops. Of the regular files set aside
    /// under the label, the newest <paramref name="keep"/> stay. Returns the new name, or null with the reason.
    /// </summary>
    public static string? CopyAside(string path, byte[] bytes, string label, DateTime utcNow, out string? failure, int keep = AsideKept)
    {
        failure = null;
        return CopyAside(path, into => into.Write(bytes), label, utcNow, ref failure, keep);
    }

    private static string? CopyAside(string path, Action<FileStream> content, string label, DateTime utcNow, ref string? failure, int keep)
    {
        var earlier = failure;
        foreach (var target in AsideNames(path, label, utcNow))
        {
            var written = CreateAndWrite(target, content, out var problem);
            if (written == null) continue; // the name was taken in the meantime
            if (written == false)
            {
                failure = earlier == null ? problem!.Message : $"{earlier}; copy failed too: {problem!.Message}";
                return null;
            }
            DirectorySync.Sync(Path.GetDirectoryName(path) ?? ".");
            failure = null;
            Prune(path, label, keep);
            return target;
        }
        failure ??= "every set-aside name for this second is taken";
        return null;
    }

    /// <summary>
    /// Creates <paramref name="path"/> as a new file (never over anything already there, a link included), lets
    /// <paramref name="write"/> fill it and forces it to disk. True when written; null when the name was taken; false when the file could not be made or
    /// written, with the reason, and then nothing is left behind under that name. A full disk is noted with
    /// <see cref="DiskSpace"/>.
    /// </summary>
    public static bool? CreateAndWrite(string path, Action<FileStream> write, out Exception? problem)
    {
        problem = null;
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
        }
        catch (IOException) when (Exists(path))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DiskSpace.NoteFailure(ex, Path.GetDirectoryName(path) ?? ".");
            problem = ex;
            return false;
        }
        try
        {
            using (file)
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The empty or partial file is ours: it goes, so that it cannot pass for a copy, nor take a name.
            DiskSpace.NoteFailure(ex, Path.GetDirectoryName(path) ?? ".");
            problem = ex;
            TryDelete(path);
            return false;
        }
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> is a folder of its own: anything else under its name (a link, which would
    /// carry what is written there elsewhere, a file, a pipe) is set aside first. Returns null when the folder is
    /// usable, else why not.
    /// </summary>
    public static string? EnsureFolder(string folder, DateTime utcNow)
    {
        var kind = FileKinds.OfEntry(folder);
        if (kind is not (FileKind.Missing or FileKind.Directory))
        {
            var what = FileKinds.DescribeEntry(folder);
            var aside = SetAside(folder, "damaged", utcNow, out var failure);
            if (aside == null) return $"{folder} is {what} and could not be set aside ({failure})";
            Log.Error($"{folder} was {what}; set aside as {aside}");
        }
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    // Of the regular files set aside as "<path>.<label>-...", all but the newest `keep` go (links, folders and pipes
    // set aside are never removed: they may be someone's).
    private static void Prune(string path, string label, int keep)
    {
        var folder = Path.GetDirectoryName(path) ?? ".";
        var prefix = Path.GetFileName(path) + "." + label + "-";
        List<(string Path, string Stamp, int N)> copies;
        try
        {
            copies = Directory.EnumerateFiles(folder, prefix + "*")
                .Select(p => (Path: p, Suffix: Path.GetFileName(p)[prefix.Length..]))
                .Where(c => IsStamp(c.Suffix) && FileKinds.OfEntry(c.Path) == FileKind.Regular)
                .Select(c => (c.Path, Stamp: c.Suffix[..15], N: Counter(c.Suffix)))
                .ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var old in copies.OrderByDescending(c => c.Stamp, StringComparer.Ordinal).ThenByDescending(c => c.N).Skip(keep))
            if (TryDelete(old.Path)) Log.Info($"Removed the older set-aside copy {old.Path} (the newest {keep} of its kind are kept)");
    }

    private static int Counter(string rest) =>
        rest.Length <= 16 ? 0 : int.TryParse(rest.AsSpan(16), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;

    // "yyyyMMdd-HHmmss" or "yyyyMMdd-HHmmss-n": what AsideNames makes.
    private static bool IsStamp(string rest)
    {
        if (rest.Length < 15 || rest[8] != '-') return false;
        for (int i = 0; i < 15; i++)
            if (i != 8 && !char.IsAsciiDigit(rest[i])) return false;
        if (rest.Length == 15) return true;
        return rest[15] == '-' && rest.Length > 16 && rest.AsSpan(16).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    /// <summary>Deletes a file if it exists; returns whether a file was removed. Never throws.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (FileKinds.OfEntry(path) is FileKind.Missing or FileKind.Directory) return false;
            // A link is removed itself, never what it points at.
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // "<path>.<label>-<UTC yyyyMMdd-HHmmss>", then "-1", "-2", ... for names already taken.
    // A new name always counts on from the highest taken in that second, never into a gap an older copy left when it
    // was removed: the newest copy is then the one with the highest count.
    private static IEnumerable<string> AsideNames(string path, string label, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var first = 0;
        var prefix = $"{Path.GetFileName(path)}.{label}-";
        try
        {
            foreach (var taken in Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path) ?? ".", prefix + stamp + "*"))
            {
                var suffix = Path.GetFileName(taken)[prefix.Length..];
                if (IsStamp(suffix)) first = Math.Max(first, Math.Min(Counter(suffix), 998) + 1);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        for (var n = first; n < 1000; n++)
        {
            var target = n == 0 ? $"{path}.{label}-{stamp}" : $"{path}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (!Exists(target)) yield return target;
        }
    }

    // Anything under the name, a dangling link included.
    private static bool Exists(string path) => FileKinds.OfEntry(path) != FileKind.Missing;

    private static (string Path, FileStream File) CreateTemp(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            var temp = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..12]}{TempSuffix}";
            try
            {
                // Unbuffered: a write that fails (a full disk) leaves nothing to fail again when the file is closed.
                return (temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1));
            }
            catch (IOException) when (attempt < 4 && Exists(temp))
            {
                // A name drawn twice: draw again.
            }
        }
    }
}

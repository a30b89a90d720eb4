namespace Busline.Platform;

/// <summary>
/// The persistent, case-sensitive, string-keyed store of 32-bit integers and strings. A key holds one value of
/// one kind: writing it as an int replaces a string under that key and the other way round, and reading it as
/// the other kind gives the default. Values live in memory; <see cref="Save"/> writes them to one JSON file.
/// <para>
/// A store backed by a file holds its folder (<see cref="DataFolderLock"/>) until it is disposed, so a second
/// run on the same folder is refused instead of saving over the first. Each write goes to a temporary file of its
/// own, created new beside the file, forced to disk and renamed over the old one, and the folder is synced: a
/// crash leaves the old or the new file, never a torn one. Temporary files that no live writer holds are
/// leftovers of a dead run and are removed on opening. Before replacing the file the previous good content is
/// kept as "&lt;file&gt;.bak". A store for a folder the run cannot write (<see cref="OpenReadOnly"/>) reads as
/// below but writes, moves and removes nothing.
/// </para>
/// <para>
/// Reading keeps what is sound. A key with a bad value is dropped and logged with its reason, the others are
/// kept, and the original file is kept byte for byte as "&lt;file&gt;.damaged-&lt;UTC yyyyMMdd-HHmmss&gt;[-n]"
/// ("edited-..." when nothing was dropped but the file is not in the form this build writes, "newer-..." for a
/// file of a newer format); the repaired file is written at once. A file that cannot be read at all (not JSON,
/// too large, without one sound value, or not a regular file, such as a named pipe, which is never opened) is
/// moved aside under a "damaged" name, logged, and the store starts from the last good copy, else empty. A folder
/// or a pipe where the last good copy goes is moved aside on opening too. A missing file starts fresh
/// even when its last good copy exists (the player deleted it to start over); the copy is left in place. No
/// set-aside file is ever overwritten. Saving and loading share one size limit: a value that would make the file
/// too large to load again is refused and logged. Input/output errors never throw: they are logged, the values
/// stay in memory and the next <see cref="Save"/> tries again.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // Values set for this run only (a command-line flag): read before the stored ones, never written to the file.
    private readonly Dictionary<string, int> runInts = new(StringComparer.Ordinal);
    private readonly Func<DateTime> utcNow;
    private readonly DataFolderLock? ownLock;
    private readonly DataFolderLock? folderLock;
    private bool dirty;
    private bool disposed;

    // An upper bound of the file's size for the values held (see PreferenceFile.EntryCost).
    private long entryCost;

    // Bytes of the newest file on disk known to parse: the source of the .bak copy written before the next
    // replacement. Null when no good file of ours exists yet.
    private byte[]? lastGood;
    private byte[]? backupHolds;

    // Set when a file that must be kept could be neither moved nor copied aside: writing would destroy it.
    private bool mainBlocked;
    private bool backupBlocked;
    // The bytes of the file still to be copied aside (with the copy's label and its log line) before it is replaced.
    private (byte[] Bytes, string Label, Func<string, string> Kept)? pendingKeep;
    private bool readOnlyReported;

    /// <summary>
    /// Opens the store backed by <paramref name="filePath"/>: holds its folder (created when missing) and reads
    /// the file (with the recovery described on the class). Throws <see cref="DataFolderInUseException"/> when
    /// another run holds the folder, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the folder cannot be created or written. With a null path the store lives in memory only and never
    /// touches the disk.
    /// </summary>
    public PreferenceStore(string? filePath) : this(filePath, static () => DateTime.UtcNow)
    {
    }

    /// <summary>
    /// Opens the store backed by <paramref name="filePath"/> in the folder that <paramref name="heldFolder"/>
    /// holds (the caller keeps and disposes the hold), and reads the file.
    /// </summary>
    public PreferenceStore(string filePath, DataFolderLock heldFolder) : this(filePath, static () => DateTime.UtcNow, heldFolder)
    {
    }

    internal PreferenceStore(string? filePath, Func<DateTime> utcNow, DataFolderLock? heldFolder = null, bool readOnly = false)
    {
        this.utcNow = utcNow;
        if (filePath == null) return;
        FilePath = Path.GetFullPath(filePath);
        if (readOnly)
        {
            IsReadOnly = true;
            LoadReadOnly();
            return;
        }
        var folder = Path.GetDirectoryName(FilePath)!;
        if (heldFolder != null)
        {
            if (!heldFolder.IsHeld || !string.Equals(heldFolder.Folder, Path.GetFullPath(folder), StringComparison.Ordinal))
                throw new ArgumentException($"the hold given is not on {folder}", nameof(heldFolder));
            folderLock = heldFolder;
        }
        else
        {
            Directory.CreateDirectory(folder);
            folderLock = ownLock = DataFolderLock.Acquire(folder);
        }
        Load();
    }

    /// <summary>
    /// Opens the store backed by <paramref name="filePath"/> in a folder this run cannot write (a read-only data
    /// folder): reads the file, or its last good copy when the file cannot be read, and changes nothing on disk.
    /// Nothing is set aside, repaired or removed, and <see cref="Save"/> writes nothing (logged once). No hold is
    /// taken: a run that cannot write cannot save over another.
    /// </summary>
    public static PreferenceStore OpenReadOnly(string filePath) =>
        new(filePath ?? throw new ArgumentNullException(nameof(filePath)), static () => DateTime.UtcNow, readOnly: true);

    /// <summary>True for a store opened with <see cref="OpenReadOnly"/>: values change in memory only.</summary>
    public bool IsReadOnly { get; }

    /// <summary>The full path of the backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Whether values were changed since the last successful write.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate) return dirty;
        }
    }

    internal string BackupPath => FilePath + ".bak";

    /// <summary>Runs after the new content is on disk under the temporary name and before the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return runInts.TryGetValue(key, out var value) || ints.TryGetValue(key, out value) ? value : defaultValue;
    }

    /// <summary>
    /// Makes <paramref name="key"/> read as the int <paramref name="value"/> for this run only: the file keeps what
    /// it held. A later write of the key, of either kind (a choice made in the game), replaces the run's value and
    /// is saved as usual.
    /// </summary>
    public void SetIntForRun(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) runInts[key] = value;
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of either kind. Refused (logged,
    /// the old value kept) when it would make the file too large to load again.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            runInts.Remove(key);
            if (ints.TryGetValue(key, out var old) && old == value) return;
            if (!Fits(key, PreferenceFile.EntryCost(key, null, value))) return;
            ints[key] = value;
            strings.Remove(key);
            dirty = true;
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return !runInts.ContainsKey(key) && strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of either kind. Refused
    /// (logged, the old value kept) when it would make the file too large to load again.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            runInts.Remove(key);
            if (strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
            if (!Fits(key, PreferenceFile.EntryCost(key, value))) return;
            strings[key] = value;
            ints.Remove(key);
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed since the last successful write; otherwise does nothing. Never
    /// throws: a failure is logged and the next call tries again. An in-memory or disposed store does nothing.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (IsReadOnly && dirty && !readOnlyReported)
            {
                readOnlyReported = true;
                Log.Error($"Preferences not saved to {FilePath}: its folder cannot be written, so this run's changes stay in memory");
            }
            if (FilePath == null || IsReadOnly || disposed || !dirty) return;
            if (pendingKeep != null && !KeepPending()) return;
            if (mainBlocked) return;
            var bytes = PreferenceFile.Serialize(ints, strings);
            if (bytes.Length > PreferenceFile.MaxBytes)
            {
                // The size check on every write keeps this from happening; a file the next start rejects is never written.
                Log.Error($"Preferences not saved to {FilePath}: {bytes.Length} bytes is over the limit of {PreferenceFile.MaxBytes}");
                return;
            }
            var folder = Path.GetDirectoryName(FilePath)!;
            try
            {
                Directory.CreateDirectory(folder);
                // On a full disk the copy's failure is the first: the file itself would fail the same way.
                if (!WriteBackup()) return;
                AtomicFile.Write(FilePath, bytes, BeforeRename);
                lastGood = bytes;
                dirty = false;
                DiskSpace.NoteSaved("preferences");
            }
            catch (Exception ex)
            {
                // A full disk is said once for every writer; the values stay in memory and the next save tries again.
                if (!DiskSpace.NoteFailure(ex, folder)) Log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            }
        }
    }

    /// <summary>Lets the folder go (when this store took it). Later saves do nothing; values stay readable.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            ownLock?.Dispose();
        }
    }

    private bool Fits(string key, long cost)
    {
        var replaced = ints.TryGetValue(key, out var oldInt) ? PreferenceFile.EntryCost(key, null, oldInt)
            : strings.TryGetValue(key, out var oldText) ? PreferenceFile.EntryCost(key, oldText) : 0;
        var total = entryCost - replaced + cost;
        if (FilePath != null && PreferenceFile.FileCost(total) > PreferenceFile.MaxBytes)
        {
            Log.Error($"Preference \"{key}\" not stored: its value of about {cost} bytes would make the preference file " +
                      $"larger than the limit of {PreferenceFile.MaxBytes} bytes");
            return false;
        }
        entryCost = total;
        return true;
    }

    // False when the disk is full: the save stops there.
    private bool WriteBackup()
    {
        if (lastGood == null || backupBlocked || ReferenceEquals(lastGood, backupHolds)) return true;
        try
        {
            AtomicFile.Write(BackupPath, lastGood);
            backupHolds = lastGood;
            return true;
        }
        catch (Exception ex)
        {
            if (DiskSpace.NoteFailure(ex, Path.GetDirectoryName(BackupPath)!)) return false;
            // The main file matters more than its copy: go on and write it.
            Log.Error($"Last good copy {BackupPath} could not be written: {ex.Message}");
            return true;
        }
    }

    // A copy of the file that could not be kept for want of room: tried again before each save, which waits for it
    // (writing the file first would destroy the only copy). True once it is kept.
    private bool KeepPending()
    {
        var (bytes, label, kept) = pendingKeep!.Value;
        var aside = AtomicFile.CopyAside(FilePath!, bytes, label, utcNow(), out _);
        if (aside == null) return false;
        pendingKeep = null;
        mainBlocked = false;
        Log.Error(kept(aside));
        return true;
    }

    private enum ReadResult { Missing, Good, Damaged }

    private void Load()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        // This run holds the folder, so a temporary file that no writer holds is half of a dead run's save; the
        // real file is still whole.
        foreach (var leftover in AtomicFile.RemoveStaleTemps(folder, Path.GetFileName(FilePath!)))
            Log.Info($"Removed leftover temporary file {leftover}");
        // A folder or a pipe where the last good copy goes would be replaced by the next save, or refuse every one.
        if (FileKinds.Of(BackupPath) is FileKind.Directory or FileKind.Other)
        {
            var what = FileKinds.Describe(BackupPath);
            var moved = AtomicFile.SetAside(BackupPath, "damaged", utcNow(), out var why);
            backupBlocked = moved == null;
            Log.Error(moved != null
                ? $"Last good copy {BackupPath} is {what}; set aside as {moved}"
                : $"Last good copy {BackupPath} is {what} and could not be set aside ({why}); no copy is kept this session");
        }

        var main = Read(FilePath!, out var contents, out var bytes, out var problem);
        if (main == ReadResult.Good)
        {
            Apply(contents!);
            if (contents!.IsNewer) mainBlocked = !KeepAside(FilePath!, bytes!, "newer", NewerNote(contents.Format));
            else if (!contents.Canonical) Repair(contents, bytes!);
            else lastGood = bytes;
            SaveRepairs();
            return;
        }
        if (main == ReadResult.Missing)
        {
            if (FileKinds.Of(BackupPath) != FileKind.Missing)
                Log.Info($"Preference file {FilePath} is missing: preferences start fresh, and the last good copy " +
                         $"{BackupPath} is left where it is");
            return;
        }

        // A file read whole stays in place, its bytes copied aside, until a good file replaces it: a crash in
        // between finds it again on the next start, where a file moved aside would leave none, and a start without
        // a file starts fresh beside a good copy. Anything else (a pipe, a folder, a file too large to read) moves.
        var copied = bytes != null;
        var aside = copied
            ? AtomicFile.CopyAside(FilePath!, bytes!, "damaged", utcNow(), out var failure)
            : AtomicFile.SetAside(FilePath!, "damaged", utcNow(), out failure);
        var unreadable = problem;
        if (aside != null)
            Log.Error($"Preference file {FilePath} could not be read ({problem}); set aside as {aside}");
        else if (copied && DiskSpace.FullReported)
        {
            // No room for the copy: the file stays as it is, and the copy is tried again before each save.
            mainBlocked = true;
            pendingKeep = (bytes!, "damaged", kept => $"Preference file {FilePath} could not be read ({unreadable}); set aside as {kept}");
            Log.Error($"Preference file {FilePath} could not be read ({problem}); it is left as it is until the disk has room for a copy of it");
        }
        else
        {
            mainBlocked = true;
            Log.Error($"Preference file {FilePath} could not be read ({problem}) nor set aside ({failure}); " +
                      "preferences will not be saved this session, so that it is kept");
        }

        var backup = Read(BackupPath, out contents, out bytes, out problem);
        switch (backup)
        {
            case ReadResult.Good:
                Apply(contents!);
                if (contents!.IsNewer) backupBlocked = !KeepAside(BackupPath, bytes!, "newer", NewerNote(contents.Format));
                else if (contents.Canonical) lastGood = backupHolds = bytes;
                else LogDropped(BackupPath, contents);
                dirty = true; // the main file is gone or unusable: it is written again at once
                Log.Info($"Preferences restored from the last good copy {BackupPath}");
                break;
            case ReadResult.Damaged:
                var backupAside = AtomicFile.SetAside(BackupPath, "damaged", utcNow(), out failure);
                if (backupAside != null)
                    Log.Error($"Last good copy {BackupPath} could not be read ({problem}); set aside as {backupAside}");
                else
                {
                    backupBlocked = true;
                    Log.Error($"Last good copy {BackupPath} could not be read ({problem}) nor set aside ({failure})");
                }
                break;
        }
        if (backup != ReadResult.Good)
        {
            Log.Info("Preferences start fresh");
            // Its copy is on disk: the damaged file itself can go, or every start would copy it again.
            if (copied && aside != null && AtomicFile.TryDelete(FilePath!)) DirectorySync.Sync(Path.GetDirectoryName(FilePath)!);
        }
        SaveRepairs();
    }

    // As Load, with every write left out: what can be read is read, the rest stays as it is for a run that can
    // write to deal with.
    private void LoadReadOnly()
    {
        var main = Read(FilePath!, out var contents, out _, out var problem);
        if (main == ReadResult.Good)
        {
            Apply(contents!);
            LogDropped(FilePath!, contents!);
            return;
        }
        if (main == ReadResult.Missing) return;
        Log.Error($"Preference file {FilePath} could not be read ({problem}); it is left as it is, since its folder cannot be written");
        switch (Read(BackupPath, out contents, out _, out problem))
        {
            case ReadResult.Good:
                Apply(contents!);
                LogDropped(BackupPath, contents!);
                Log.Info($"Preferences read from the last good copy {BackupPath}");
                return;
            case ReadResult.Damaged:
                Log.Error($"Last good copy {BackupPath} could not be read ({problem})");
                break;
        }
        Log.Info("Preferences start fresh");
    }

    // A file read in part: every dropped key is logged, the original is kept as it was, and the file is written
    // again in full from what was kept.
    private void Repair(PreferenceFile.Contents contents, byte[] bytes)
    {
        LogDropped(FilePath!, contents);
        var label = contents.Dropped.Count > 0 ? "damaged" : "edited";
        var note = contents.Dropped.Count > 0
            ? $"{contents.Dropped.Count} of its values could not be read and were left out"
            : "it is not in the form this build writes (a byte-order mark, comments or hand editing)";
        mainBlocked = !KeepAside(FilePath!, bytes, label, note);
    }

    private static void LogDropped(string path, PreferenceFile.Contents contents)
    {
        foreach (var d in contents.Dropped) Log.Error($"Preference file {path}: {Describe(d)} left out: {d.Reason}");
    }

    private static string Describe(PreferenceFile.DroppedKey d) =>
        d.Key.Length == 0 ? $"section \"{d.Section}\"" : $"\"{d.Key}\" in \"{d.Section}\"";

    private static string NewerNote(int format) =>
        $"it has format {format}, newer than this build's {PreferenceFile.KnownFormat}; its known values were read";

    private bool KeepAside(string path, byte[] bytes, string label, string note)
    {
        // The original stays in place until the repaired file replaces it; its exact bytes are kept beside it.
        var aside = AtomicFile.CopyAside(path, bytes, label, utcNow(), out var failure);
        if (aside != null)
        {
            Log.Error($"Preference file {path}: {note}; the original is kept as {aside}");
            dirty = true;
            return true;
        }
        if (path == FilePath && DiskSpace.FullReported)
        {
            pendingKeep = (bytes, label, kept => $"Preference file {path}: {note}; the original is kept as {kept}");
            Log.Error($"Preference file {path}: {note}; it is left as it is until the disk has room for a copy of it");
            dirty = true;
            return false;
        }
        Log.Error($"Preference file {path}: {note}; it could not be kept aside ({failure}), so it will not be " +
                  "overwritten this session");
        return false;
    }

    // Whatever the load repaired or restored is written at once, so a crash before the first save cannot leave
    // the folder without its file (which the next start would read as a fresh start).
    private void SaveRepairs()
    {
        if (dirty) Save();
    }

    private void Apply(PreferenceFile.Contents contents)
    {
        foreach (var (key, value) in contents.Ints)
        {
            ints[key] = value;
            entryCost += PreferenceFile.EntryCost(key, null, value);
        }
        foreach (var (key, value) in contents.Strings)
        {
            strings[key] = value;
            entryCost += PreferenceFile.EntryCost(key, value);
        }
    }

    private static ReadResult Read(string path, out PreferenceFile.Contents? contents, out byte[]? bytes,
        out string? problem)
    {
        contents = null;
        bytes = null;
        // Never a pipe or a device (a named pipe would wait for a writer forever), and the size is what was read.
        var read = DataFiles.Read(path, PreferenceFile.MaxBytes);
        problem = read.Problem;
        switch (read.Outcome)
        {
            case ReadOutcome.Missing:
                return ReadResult.Missing;
            case ReadOutcome.Read:
                bytes = read.Bytes; // only a file read to its end counts as read
                break;
            default:
                return ReadResult.Damaged;
        }
        try
        {
            contents = PreferenceFile.Parse(bytes!);
        }
        catch (InvalidDataException ex)
        {
            problem = ex.Message;
            return ReadResult.Damaged;
        }
        if (contents.Ints.Count == 0 && contents.Strings.Count == 0 && contents.Dropped.Count > 0)
        {
            // Nothing of it is usable, so it is no better than a file that does not parse: the last good copy
            // is worth more than an empty start.
            var first = contents.Dropped[0];
            var more = contents.Dropped.Count > 1 ? $", and {contents.Dropped.Count - 1} more" : "";
            problem = $"none of its values could be read: {Describe(first)}: {first.Reason}{more}";
            contents = null;
            return ReadResult.Damaged;
        }
        return ReadResult.Good;
    }
}

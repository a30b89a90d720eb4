namespace Busline.Platform;

/// <summary>
/// The persistent, case-sensitive, string-keyed store of 32-bit integers and strings. A key holds one value of
/// one kind: writing it as an int replaces a string under that key and the other way round, and reading it as
/// the other kind gives the default. Values live in memory; <see cref="Save"/> writes them to one JSON file.
/// <para>
/// The file is replaced atomically (temporary file in the same folder, forced to disk, renamed over the old one,
/// folder synced), so a crash leaves the old or the new file, never a torn one. Before replacing it the
/// previous good content is kept as "&lt;file&gt;.bak". A file that cannot be read or parsed is set aside as
/// "&lt;file&gt;.damaged-&lt;UTC yyyyMMdd-HHmmss&gt;[-n]", logged, and the store starts from the last good copy, else
/// empty; a file of a newer format is read as far as the known sections go and set aside as
/// "&lt;file&gt;.newer-...". No set-aside file is ever overwritten. Input/output errors never throw: they are logged,
/// the values stay in memory and the next <see cref="Save"/> tries again.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Func<DateTime> utcNow;
    private bool dirty;

    // Bytes of the newest file on disk known to parse: the source of the .bak copy written before the next
    // replacement. Null when no good file of ours exists yet.
    private byte[]? lastGood;
    private byte[]? backupHolds;

    // Set when an unreadable file could be neither moved nor copied aside: writing would destroy it.
    private bool mainBlocked;
    private bool backupBlocked;

    /// <summary>
    /// Opens the store backed by <paramref name="filePath"/> and reads it (with the recovery described on the
    /// class). With a null path the store lives in memory only and never touches the disk.
    /// </summary>
    public PreferenceStore(string? filePath) : this(filePath, static () => DateTime.UtcNow)
    {
    }

    internal PreferenceStore(string? filePath, Func<DateTime> utcNow)
    {
        this.utcNow = utcNow;
        if (filePath == null) return;
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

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
    internal string TempPath => FilePath + ".tmp";
    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Runs after the new content is on disk under the temporary name and before the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of either kind.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value) return;
            ints[key] = value;
            strings.Remove(key);
            dirty = true;
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of either kind.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
            strings[key] = value;
            ints.Remove(key);
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed since the last successful write; otherwise does nothing. Never
    /// throws: a failure is logged and the next call tries again. An in-memory store does nothing.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (FilePath == null || !dirty || mainBlocked) return;
            var bytes = PreferenceFile.Serialize(ints, strings);
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                WriteBackup();
                AtomicFile.Write(FilePath, bytes, TempPath, BeforeRename);
                lastGood = bytes;
                dirty = false;
            }
            catch (Exception ex)
            {
                Log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            }
        }
    }

    private void WriteBackup()
    {
        if (lastGood == null || backupBlocked || ReferenceEquals(lastGood, backupHolds)) return;
        try
        {
            AtomicFile.Write(BackupPath, lastGood, BackupTempPath);
            backupHolds = lastGood;
        }
        catch (Exception ex)
        {
            // The main file matters more than its copy: go on and write it.
            Log.Error($"Last good copy {BackupPath} could not be written: {ex.Message}");
        }
    }

    private enum ReadResult { Missing, Good, Damaged }

    private void Load()
    {
        foreach (var leftover in new[] { TempPath, BackupTempPath })
        {
            // A temporary file is only ever half of an interrupted save; the real file is still whole.
            if (AtomicFile.TryDelete(leftover)) Log.Info($"Removed leftover temporary file {leftover}");
        }

        var main = Read(FilePath!, out var contents, out var bytes, out var problem);
        if (main == ReadResult.Good)
        {
            Apply(contents!);
            if (contents!.IsNewer) mainBlocked = !SetAsideNewer(FilePath!, contents.Format);
            else lastGood = bytes;
            return;
        }
        if (main == ReadResult.Damaged)
        {
            var aside = AtomicFile.SetAside(FilePath!, "damaged", utcNow(), out var failure);
            if (aside != null)
                Log.Error($"Preference file {FilePath} could not be read ({problem}); set aside as {aside}");
            else
            {
                mainBlocked = true;
                Log.Error($"Preference file {FilePath} could not be read ({problem}) nor set aside ({failure}); " +
                          "preferences will not be saved this session, so that it is kept");
            }
        }

        var backup = Read(BackupPath, out contents, out bytes, out problem);
        switch (backup)
        {
            case ReadResult.Good:
                Apply(contents!);
                if (contents!.IsNewer) backupBlocked = !SetAsideNewer(BackupPath, contents.Format);
                else lastGood = backupHolds = bytes;
                dirty = true; // the main file is gone or unusable: the next Save recreates it
                Log.Info($"Preferences restored from the last good copy {BackupPath}");
                break;
            case ReadResult.Damaged:
                var aside = AtomicFile.SetAside(BackupPath, "damaged", utcNow(), out var failure);
                if (aside != null)
                    Log.Error($"Last good copy {BackupPath} could not be read ({problem}); set aside as {aside}");
                else
                {
                    backupBlocked = true;
                    Log.Error($"Last good copy {BackupPath} could not be read ({problem}) nor set aside ({failure})");
                }
                break;
        }
        if (main == ReadResult.Damaged && backup != ReadResult.Good) Log.Info("Preferences start fresh");
    }

    private bool SetAsideNewer(string path, int format)
    {
        // Its unknown parts belong to a newer build; our next write would drop them, so keep the file whole.
        var aside = AtomicFile.SetAside(path, "newer", utcNow(), out var failure);
        if (aside != null)
        {
            Log.Error($"Preference file {path} has format {format}, newer than this build's " +
                      $"{PreferenceFile.KnownFormat}; its known values were read and the file set aside as {aside}");
            dirty = true;
            return true;
        }
        Log.Error($"Preference file {path} has format {format}, newer than this build's {PreferenceFile.KnownFormat}, " +
                  $"and could not be set aside ({failure}); it will not be overwritten this session");
        return false;
    }

    private void Apply(PreferenceFile.Contents contents)
    {
        foreach (var (key, value) in contents.Ints) ints[key] = value;
        foreach (var (key, value) in contents.Strings) strings[key] = value;
    }

    private static ReadResult Read(string path, out PreferenceFile.Contents? contents, out byte[]? bytes,
        out string? problem)
    {
        contents = null;
        bytes = null;
        problem = null;
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (file.Length > PreferenceFile.MaxBytes)
                {
                    problem = $"it is {file.Length} bytes long, too large for a preference file";
                    return ReadResult.Damaged;
                }
                bytes = new byte[file.Length];
                file.ReadExactly(bytes);
            }
            contents = PreferenceFile.Parse(bytes);
            return ReadResult.Good;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = ex.Message;
            return ReadResult.Damaged;
        }
    }
}

using Busline.Desktop.Cli;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>
/// The run's data folder: found (or named by --data-dir), created, held against a second copy of the game for the
/// whole run, with the log file and the preference store in it. In a folder this run can read but not write
/// (read-only) the game starts with what is saved there and saves nothing, and says so in the log; a lock file found
/// there is held all the same. Disposing it saves the store and lets the folder go.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    /// <summary>The exit code when another running copy holds the folder.</summary>
    public const int InUseExitCode = 3;

    /// <summary>The exit code when the default folder cannot be used (a bad --data-dir is a usage error).</summary>
    public const int UnusableExitCode = 1;

    private DataFolderSession(string folder, DataFolderLock? hold, RotatingFileLogSink logFile, PreferenceStore store)
    {
        Folder = folder;
        Hold = hold;
        LogFile = logFile;
        Store = store;
    }

    /// <summary>The full path of the folder.</summary>
    public string Folder { get; }

    /// <summary>The hold on the folder; null when the folder cannot be written and has no lock file to hold.</summary>
    public DataFolderLock? Hold { get; }

    /// <summary>True when the folder cannot be written: the store reads it and saves nothing.</summary>
    public bool ReadOnly => Store.IsReadOnly;

    /// <summary>The log file sink, registered with the log.</summary>
    public RotatingFileLogSink LogFile { get; }

    /// <summary>The preference store, also set as <see cref="Prefs.Store"/>.</summary>
    public PreferenceStore Store { get; }

    /// <summary>
    /// Finds, creates and holds the folder, opens the log file and the preference store (read-only in a read-only
    /// folder, see <see cref="UserDataFolder.IsReadOnly"/>). Null with a one-line <paramref name="error"/> and the
    /// <paramref name="exitCode"/> to end with when the folder is a file, cannot be created, or cannot be held though
    /// it is not read-only (exit 2 for a folder named by --data-dir, 1 for the default one) or another copy
    /// of the game holds it (exit 3).
    /// </summary>
    public static DataFolderSession? Open(string? dataDirFlag, out string? error, out int exitCode)
    {
        error = null;
        exitCode = 0;
        bool named = !string.IsNullOrWhiteSpace(dataDirFlag);
        int unusableExit = named ? ParseResult.UsageExitCode : UnusableExitCode;
        string Unusable(string path, string problem) => named
            ? $"--data-dir '{dataDirFlag}': {problem}"
            : $"the data folder {path} cannot be used: {problem}; pass --data-dir DIR to use another";

        if (!UserDataFolder.TryResolve(dataDirFlag, out var folder, out var problem))
        {
            error = Unusable(folder, problem!);
            exitCode = unusableExit;
            return null;
        }
        DataFolderLock? hold = null;
        string? readOnlyReason = null;
        try
        {
            hold = DataFolderLock.Acquire(folder);
            // A lock file left from an earlier run can be held in a folder that takes no new file.
            if (UserDataFolder.IsReadOnly(folder)) readOnlyReason = "no file can be created in it";
        }
        catch (DataFolderInUseException)
        {
            exitCode = InUseExitCode;
            error = $"the data folder {folder} is in use by another running copy of Busline; close that one first, or pass --data-dir DIR";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written can still be played from; anything else stops the start.
            if (!UserDataFolder.IsReadOnly(folder))
            {
                error = Unusable(folder, $"it cannot be written: {ex.Message}");
                exitCode = unusableExit;
                return null;
            }
            readOnlyReason = ex.Message;
        }
        var logFile = new RotatingFileLogSink(Path.Combine(folder, "busline.log"));
        Log.AddSink(logFile);
        var prefsPath = Path.Combine(folder, "prefs.json");
        PreferenceStore store;
        if (readOnlyReason == null) store = new PreferenceStore(prefsPath, hold!);
        else
        {
            Log.Error($"The data folder {folder} cannot be written ({readOnlyReason}): the game starts with what is " +
                      "saved there, and nothing this run changes will be saved");
            store = PreferenceStore.OpenReadOnly(prefsPath);
        }
        Prefs.Store = store;
        // The player's other settings follow the store's rules in a file of their own beside it.
        Settings.File = SettingsFile.Open(Path.Combine(folder, "settings.json"), readOnly: store.IsReadOnly);
        return new DataFolderSession(folder, hold, logFile, store);
    }

    /// <summary>Saves the store, closes the log file and lets the folder go.</summary>
    public void Dispose()
    {
        Store.Save();
        Settings.Save();
        Store.Dispose();
        Log.RemoveSink(LogFile);
        LogFile.Dispose();
        Hold?.Dispose();
    }
}

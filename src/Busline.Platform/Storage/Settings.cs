namespace Busline.Platform;

/// <summary>
/// The process-wide settings file that game code reads and writes (<see cref="SettingsFile"/>): the engine sets
/// <see cref="File"/> at start-up from the data folder; until then, and in tests, the settings live in memory.
/// </summary>
public static class Settings
{
    private static SettingsFile file = new();

    /// <summary>The settings in force. Setting null is refused.</summary>
    public static SettingsFile File
    {
        get => Volatile.Read(ref file);
        set => Volatile.Write(ref file, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Writes the file if anything changed; never throws.</summary>
    public static void Save() => File.Save();
}

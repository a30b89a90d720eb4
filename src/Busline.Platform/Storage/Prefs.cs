namespace Busline.Platform;

/// <summary>
/// The process-wide preference store that game code calls: the five operations delegate to
/// <see cref="Store"/>, which the engine sets at start-up (until then an in-memory store that never touches disk).
/// </summary>
public static class Prefs
{
    private static PreferenceStore store = new(null);

    /// <summary>The store the operations go to. Setting null is refused.</summary>
    public static PreferenceStore Store
    {
        get => Volatile.Read(ref store);
        set => Volatile.Write(ref store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores an int under <paramref name="key"/>.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Writes the store's file if anything changed; never throws.</summary>
    public static void Save() => Store.Save();
}

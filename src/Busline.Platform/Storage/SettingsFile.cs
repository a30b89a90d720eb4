using System.Globalization;
using System.Text.Json;

namespace Busline.Platform;

/// <summary>
/// The player's settings that the preference store does not hold (volumes now; controls, window, language and
/// interface scale later), in a JSON file of their own: <c>{"format":1,"sound":{"master":0.8,...},...}</c>. A
/// value lives under a section (a JSON object at the top) or, with the section "", at the top itself; values are
/// numbers, true/false or strings. It keeps the store's rules: every save replaces the whole file atomically
/// (<see cref="AtomicFile"/>); reading keeps what is sound, so a value of the wrong shape is dropped and logged and
/// the others stay; a file that cannot be read at all (not JSON, not an object, too large, not a regular file) is
/// set aside under a new name, logged, and the settings start from their defaults. The original is never
/// overwritten. Typed reads take a default and, for numbers, a range: a stored value outside it reads as the
/// default, is logged once and is not saved again. Main thread only.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The format this build writes.</summary>
    public const int KnownFormat = 1;

    /// <summary>Largest file read or written; a settings file holds a few hundred bytes.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly JsonDocumentOptions Tolerant = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly SortedDictionary<string, SortedDictionary<string, object>> sections = new(StringComparer.Ordinal);
    private readonly bool readOnly;
    private bool dirty;

    /// <summary>Settings in memory only (tests, a run without a data folder): saving does nothing.</summary>
    public SettingsFile() => readOnly = true;

    private SettingsFile(string path, bool readOnly)
    {
        FilePath = path;
        this.readOnly = readOnly;
    }

    /// <summary>The file, or null for settings in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when a value changed since the last save.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Reads <paramref name="path"/> as the class describes; a missing file starts from the defaults.
    /// <paramref name="readOnly"/> reads without ever writing or moving anything. Never throws.</summary>
    public static SettingsFile Open(string path, bool readOnly = false)
    {
        var file = new SettingsFile(path, readOnly);
        file.Load();
        return file;
    }

    /// <summary>A number within <paramref name="min"/>..<paramref name="max"/>, else <paramref name="fallback"/>.</summary>
    public float GetFloat(string section, string key, float fallback, float min, float max)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        if (v is double d && d >= min && d <= max) return (float)d;
        return Reject(section, key, v, $"not a number from {Text(min)} to {Text(max)}", fallback);
    }

    /// <summary>A whole number within <paramref name="min"/>..<paramref name="max"/>, else <paramref name="fallback"/>.</summary>
    public int GetInt(string section, string key, int fallback, int min, int max)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        if (v is double d && d >= min && d <= max && d == Math.Floor(d)) return (int)d;
        return Reject(section, key, v, $"not a whole number from {min} to {max}", fallback);
    }

    /// <summary>A true or false value, else <paramref name="fallback"/>.</summary>
    public bool GetBool(string section, string key, bool fallback)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        return v is bool b ? b : Reject(section, key, v, "not true or false", fallback);
    }

    /// <summary>A string of at most <paramref name="maxLength"/> characters, else <paramref name="fallback"/>.</summary>
    public string GetString(string section, string key, string fallback, int maxLength = 256)
    {
        if (!TryGet(section, key, out var v)) return fallback;
        return v is string s && s.Length <= maxLength ? s : Reject(section, key, v, $"not a text of at most {maxLength} characters", fallback);
    }

    /// <summary>Stores a number (NaN and infinities are not stored).</summary>
    public void Set(string section, string key, float value)
    {
        if (float.IsFinite(value)) Put(section, key, (double)value);
    }

    /// <summary>Stores a whole number.</summary>
    public void Set(string section, string key, int value) => Put(section, key, (double)value);

    /// <summary>Stores true or false.</summary>
    public void Set(string section, string key, bool value) => Put(section, key, value);

    /// <summary>Stores a string.</summary>
    public void Set(string section, string key, string value) => Put(section, key, value);

    /// <summary>Takes a value out, so it reads its default again.</summary>
    public void Remove(string section, string key)
    {
        if (sections.TryGetValue(section, out var values) && values.Remove(key)) dirty = true;
    }

    /// <summary>Writes the file if anything changed (not for settings in memory or read-only); never throws.</summary>
    public void Save()
    {
        if (!dirty || readOnly || FilePath == null) return;
        try
        {
            var bytes = Serialize();
            if (bytes.Length > MaxBytes)
            {
                Log.Error($"Settings not saved to {FilePath}: {bytes.Length} bytes is over the limit of {MaxBytes}");
                return;
            }
            AtomicFile.Write(FilePath, bytes);
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {FilePath}: {ex.Message}");
        }
    }

    /// <summary>The file's bytes as <see cref="Save"/> writes them: sections and keys in ordinal order.</summary>
    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", KnownFormat);
            if (sections.TryGetValue("", out var top)) WriteValues(json, top);
            foreach (var (name, values) in sections)
            {
                if (name.Length == 0 || values.Count == 0) continue;
                json.WriteStartObject(name);
                WriteValues(json, values);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValues(Utf8JsonWriter json, SortedDictionary<string, object> values)
    {
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case double d: json.WriteNumber(key, Math.Round(d, 6)); break;
                case bool b: json.WriteBoolean(key, b); break;
                case string s: json.WriteString(key, s); break;
            }
        }
    }

    private void Put(string section, string key, object value)
    {
        if (!sections.TryGetValue(section, out var values)) sections[section] = values = new SortedDictionary<string, object>(StringComparer.Ordinal);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    private bool TryGet(string section, string key, out object value)
    {
        value = null!;
        return sections.TryGetValue(section, out var values) && values.TryGetValue(key, out value!);
    }

    private T Reject<T>(string section, string key, object value, string why, T fallback)
    {
        sections[section].Remove(key);
        dirty = true;
        Log.Error($"Settings file {FilePath ?? "(in memory)"}: {Name(section, key)} = {Describe(value)} left out: {why}");
        return fallback;
    }

    private void Load()
    {
        var path = FilePath!;
        // The folder's one reader: never a pipe or a device, and the size is what was read, not what the entry claims.
        var file = DataFiles.Read(path, MaxBytes);
        if (file.Outcome == ReadOutcome.Missing) return;
        if (file.Outcome == ReadOutcome.Failed)
        {
            Log.Error($"Settings file {path} could not be read ({file.Problem}): the settings start from their defaults");
            return;
        }
        string? problem = file.Problem;
        byte[] bytes = file.Bytes ?? [];
        problem ??= Parse(bytes);
        if (problem == null) return;
        sections.Clear();
        if (readOnly)
        {
            Log.Error($"Settings file {path} could not be read ({problem}): the settings start from their defaults");
            return;
        }
        var aside = AtomicFile.SetAside(path, "damaged", DateTime.UtcNow, out var failure);
        Log.Error(aside != null
            ? $"Settings file {path} could not be read ({problem}); set aside as {aside}, the settings start from their defaults"
            : $"Settings file {path} could not be read ({problem}) nor set aside ({failure}); the settings start from their defaults");
    }

    // Null when the file was read (values of a wrong shape dropped one by one), else what makes it unreadable.
    private string? Parse(byte[] bytes)
    {
        var body = bytes.AsMemory();
        if (body.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
        try
        {
            using var doc = JsonDocument.Parse(body, Tolerant);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Name == "format") continue;
                if (entry.Value.ValueKind == JsonValueKind.Object)
                    foreach (var inner in entry.Value.EnumerateObject()) Take(entry.Name, inner.Name, inner.Value);
                else Take("", entry.Name, entry.Value);
            }
            return null;
        }
        catch (JsonException ex)
        {
            return $"not valid JSON: {ex.Message}";
        }
    }

    private void Take(string section, string key, JsonElement value)
    {
        object? v = value.ValueKind switch
        {
            JsonValueKind.Number when value.TryGetDouble(out var d) && double.IsFinite(d) => d,
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String => value.GetString(),
            _ => null,
        };
        if (v == null)
        {
            Log.Error($"Settings file {FilePath}: {Name(section, key)} left out: a {value.ValueKind.ToString().ToLowerInvariant()} is not a setting's value");
            dirty = true;
            return;
        }
        if (!sections.TryGetValue(section, out var values)) sections[section] = values = new SortedDictionary<string, object>(StringComparer.Ordinal);
        values[key] = v;
    }

    private static string Name(string section, string key) => section.Length == 0 ? $"\"{key}\"" : $"\"{section}.{key}\"";

    private static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Describe(object v) => v switch
    {
        double d => d.ToString("0.######", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => s.Length > 40 ? $"\"{s[..40]}...\"" : $"\"{s}\"",
        _ => "?",
    };
}

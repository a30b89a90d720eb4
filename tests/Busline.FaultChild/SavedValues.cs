using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.FaultChild;

/// <summary>What a store holds under every key of the game: an int, a string or nothing, as the game would read it.
/// Comparable, and printable as lines a harness reads back.</summary>
public sealed class SavedValues : IEquatable<SavedValues>
{
    /// <summary>Every key of the game's saved-data format.</summary>
    public static readonly IReadOnlyList<string> GameKeys = typeof(PrefKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    private const string AbsentText = "\u0000absent";
    private readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>No value at all: a fresh start.</summary>
    public static SavedValues None { get; } = new();

    /// <summary>The values present, key by key (an int or a string).</summary>
    public IReadOnlyDictionary<string, object> Values => values;

    public int Count => values.Count;

    /// <summary>What <paramref name="store"/> holds under the game's keys.</summary>
    public static SavedValues Of(PreferenceStore store)
    {
        var s = new SavedValues();
        foreach (var key in GameKeys)
        {
            // Two different defaults tell an absent int from a stored one.
            if (store.GetInt(key, int.MinValue) == store.GetInt(key, int.MaxValue)) s.values[key] = store.GetInt(key);
            else if (store.GetString(key, AbsentText) != AbsentText) s.values[key] = store.GetString(key);
        }
        return s;
    }

    /// <summary>These values with <paramref name="key"/> taken out.</summary>
    public SavedValues Without(string key)
    {
        var s = new SavedValues();
        foreach (var (k, v) in values)
            if (k != key) s.values[k] = v;
        return s;
    }

    /// <summary>One line per value: "value KEY int N" or "value KEY string JSON".</summary>
    public IEnumerable<string> Lines() => values.Select(kv => kv.Value is int n
        ? $"value {kv.Key} int {n.ToString(CultureInfo.InvariantCulture)}"
        : $"value {kv.Key} string {JsonSerializer.Serialize((string)kv.Value)}");

    /// <summary>Reads back the "value" lines among <paramref name="lines"/>.</summary>
    public static SavedValues Parse(IEnumerable<string> lines)
    {
        var s = new SavedValues();
        foreach (var line in lines)
        {
            var parts = line.Split(' ', 4);
            if (parts.Length != 4 || parts[0] != "value") continue;
            s.values[parts[1]] = parts[2] == "int"
                ? int.Parse(parts[3], CultureInfo.InvariantCulture)
                : JsonSerializer.Deserialize<string>(parts[3])!;
        }
        return s;
    }

    public bool Equals(SavedValues? other) =>
        other != null && values.Count == other.values.Count
                      && values.All(kv => other.values.TryGetValue(kv.Key, out var v) && v.Equals(kv.Value));

    public override bool Equals(object? obj) => Equals(obj as SavedValues);

    public override int GetHashCode() => values.Count;

    public override string ToString() => string.Join(", ", values.Select(kv => $"{kv.Key}={kv.Value}"));
}

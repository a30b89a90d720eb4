using System.Text.Json;

namespace Busline.Platform;

/// <summary>
/// The preference file's JSON form: <c>{"format":1,"ints":{...},"strings":{...}}</c>. A key lives in exactly one
/// of the two sections. Files of a newer format are read leniently: whatever fits the known sections is taken.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>The format version this build writes and fully understands.</summary>
    public const int KnownFormat = 1;

    /// <summary>Preference files are tiny; anything this large is not one of ours.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public sealed record Contents(int Format, Dictionary<string, int> Ints, Dictionary<string, string> Strings)
    {
        public bool IsNewer => Format > KnownFormat;
    }

    /// <summary>Serialises both sections with keys in ordinal order, so equal contents give equal bytes.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", KnownFormat);
            json.WriteStartObject("ints");
            foreach (var key in ints.Keys.Order(StringComparer.Ordinal)) json.WriteNumber(key, ints[key]);
            json.WriteEndObject();
            json.WriteStartObject("strings");
            // The writer replaces a lone surrogate with U+FFFD rather than failing, so any string can be saved.
            foreach (var key in strings.Keys.Order(StringComparer.Ordinal)) json.WriteString(key, strings[key]);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Parses a file's bytes; throws <see cref="InvalidDataException"/> naming the first problem.</summary>
    public static Contents Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not a JSON object");
            if (!root.TryGetProperty("format", out var formatValue) || formatValue.ValueKind != JsonValueKind.Number
                || !formatValue.TryGetInt32(out var format) || format < 1)
                throw new InvalidDataException("it has no valid \"format\" version");
            var strict = format <= KnownFormat;
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in Section(root, "ints", strict))
            {
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) ints[key] = number;
                else if (strict) throw new InvalidDataException($"ints \"{key}\" is not a 32-bit integer");
            }
            foreach (var (key, value) in Section(root, "strings", strict))
            {
                if (value.ValueKind == JsonValueKind.String && !ints.ContainsKey(key)) strings[key] = value.GetString()!;
                else if (strict) throw new InvalidDataException(value.ValueKind == JsonValueKind.String
                    ? $"\"{key}\" is both an int and a string"
                    : $"strings \"{key}\" is not a string");
            }
            return new Contents(format, ints, strings);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"it is not valid JSON ({ex.Message})", ex);
        }
        catch (InvalidOperationException ex)
        {
            // GetString refuses text that does not decode (for example an escaped lone surrogate).
            throw new InvalidDataException($"it holds undecodable text ({ex.Message})", ex);
        }
    }

    private static IEnumerable<(string Key, JsonElement Value)> Section(JsonElement root, string name, bool strict)
    {
        if (!root.TryGetProperty(name, out var section)) yield break;
        if (section.ValueKind != JsonValueKind.Object)
        {
            if (strict) throw new InvalidDataException($"\"{name}\" is not a JSON object");
            yield break;
        }
        foreach (var property in section.EnumerateObject()) yield return (property.Name, property.Value);
    }
}

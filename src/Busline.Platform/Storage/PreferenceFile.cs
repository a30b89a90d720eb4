using System.Text.Json;

namespace Busline.Platform;

/// <summary>
/// The preference file's JSON form: <c>{"format":1,"ints":{...},"strings":{...}}</c>. A key lives in exactly one
/// of the two sections. Reading keeps every sound key: a key whose value does not fit its section is dropped
/// with its reason, and a byte-order mark, comments and trailing commas are tolerated. Files of a newer format
/// are read leniently: whatever fits the known sections is taken, the rest belongs to the newer build.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>The format version this build writes and fully understands.</summary>
    public const int KnownFormat = 1;

    /// <summary>The size limit shared by saving and loading: a file larger than this is not read, and a value that
    /// would make the file larger is not stored. Preference files hold a few hundred bytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    // What the written file costs beyond its keys and values: the format line and the section braces.
    private const int FrameBytes = 64;

    // Per entry: indentation, quotes, colon, separator and line break, rounded up.
    private const int EntryOverhead = 16;

    private static readonly JsonDocumentOptions Tolerant = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A key left out on reading, and why.</summary>
    public readonly record struct DroppedKey(string Section, string Key, string Reason);

    public sealed record Contents(int Format, Dictionary<string, int> Ints, Dictionary<string, string> Strings,
        List<DroppedKey> Dropped, bool Canonical)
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

    /// <summary>An upper bound of the bytes one entry adds to the written file; never less than it really adds.</summary>
    public static long EntryCost(string key, string? text, int number = 0) =>
        EntryOverhead + EncodedBound(key) + (text == null ? Digits(number) : EncodedBound(text) + 2);

    /// <summary>An upper bound of the written file's size for entries costing <paramref name="entries"/> in all.</summary>
    public static long FileCost(long entries) => FrameBytes + entries;

    /// <summary>
    /// Parses a file's bytes, keeping every sound key. Throws <see cref="InvalidDataException"/> naming the problem
    /// only when nothing can be read: not JSON, not an object, or no valid "format" version.
    /// </summary>
    public static Contents Parse(byte[] bytes)
    {
        var body = bytes.AsMemory();
        if (body.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
        try
        {
            using var doc = JsonDocument.Parse(body, Tolerant);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not a JSON object");
            if (!root.TryGetProperty("format", out var formatValue) || formatValue.ValueKind != JsonValueKind.Number
                || !formatValue.TryGetInt32(out var format) || format < 1)
                throw new InvalidDataException("it has no valid \"format\" version");
            var known = format <= KnownFormat;
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            var dropped = new List<DroppedKey>();
            foreach (var (key, value) in Section(root, "ints", known, dropped))
            {
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) ints[key] = number;
                else if (known) dropped.Add(new DroppedKey("ints", key, IntProblem(value)));
            }
            foreach (var (key, value) in Section(root, "strings", known, dropped))
            {
                if (value.ValueKind != JsonValueKind.String)
                {
                    if (known) dropped.Add(new DroppedKey("strings", key, $"{Describe(value)} is not a string"));
                }
                else if (ints.ContainsKey(key))
                {
                    if (known) dropped.Add(new DroppedKey("strings", key, "the key is an int as well, and the int is kept"));
                }
                else if (TryGetString(value, out var text)) strings[key] = text;
                else if (known) dropped.Add(new DroppedKey("strings", key, "its text does not decode"));
            }
            var canonical = dropped.Count == 0 && bytes.AsSpan().SequenceEqual(Serialize(ints, strings));
            return new Contents(format, ints, strings, dropped, canonical);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"it is not valid JSON ({ex.Message})", ex);
        }
    }

    private static IEnumerable<(string Key, JsonElement Value)> Section(JsonElement root, string name, bool known,
        List<DroppedKey> dropped)
    {
        if (!root.TryGetProperty(name, out var section)) yield break;
        if (section.ValueKind != JsonValueKind.Object)
        {
            if (known) dropped.Add(new DroppedKey(name, "", $"the section is {Describe(section)}, not a JSON object"));
            yield break;
        }
        foreach (var property in section.EnumerateObject()) yield return (property.Name, property.Value);
    }

    private static bool TryGetString(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // GetString refuses text that does not decode (for example an escaped lone surrogate).
            text = "";
            return false;
        }
    }

    private static string IntProblem(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return $"{Describe(value)} is not a 32-bit integer";
        var raw = value.GetRawText();
        return raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0 ? $"{raw} is not a whole number" : $"{raw} does not fit in 32 bits";
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    // The writer escapes everything outside plain printable ASCII, at most six bytes per UTF-16 unit ("\uXXXX").
    private static long EncodedBound(string text)
    {
        long n = 0;
        foreach (var c in text) n += c is >= ' ' and <= '~' && c is not ('"' or '\\' or '<' or '>' or '&' or '\'' or '+' or '`') ? 1 : 6;
        return n;
    }

    private static int Digits(int number) => number == int.MinValue ? 11 : (number < 0 ? 1 : 0) + (int)Math.Floor(Math.Log10(Math.Max(1, Math.Abs((long)number)))) + 1;
}

using System.Text.Json;

namespace Busline.FaultChild.Harness;

/// <summary>A save file as a reader finds it at one moment, judged strictly: whole means it parses as the store's
/// JSON object with its format and sections.</summary>
public readonly record struct SavedFile(SavedFile.State Kind, IReadOnlyDictionary<string, int> Ints)
{
    public enum State { Missing, Empty, Torn, Unreadable, Whole }

    public bool Whole => Kind == State.Whole;

    /// <summary>The int saved under <paramref name="key"/>, 0 when there is none or the file is not whole.</summary>
    public int Value(string key) => Ints.TryGetValue(key, out var v) ? v : 0;

    public static SavedFile Look(string path)
    {
        var none = new Dictionary<string, int>();
        byte[] bytes;
        try
        {
            // As the game reads it on start.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new SavedFile(State.Missing, none);
        }
        catch (EndOfStreamException)
        {
            return new SavedFile(State.Torn, none); // cut short while it was being read
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new SavedFile(State.Unreadable, none);
        }
        if (bytes.Length == 0) return new SavedFile(State.Empty, none);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out _)
                || !root.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Object)
                return new SavedFile(State.Torn, none);
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in ints.EnumerateObject())
                if (p.Value.TryGetInt32(out var n)) values[p.Name] = n;
            return new SavedFile(State.Whole, values);
        }
        catch (JsonException)
        {
            return new SavedFile(State.Torn, none);
        }
    }
}

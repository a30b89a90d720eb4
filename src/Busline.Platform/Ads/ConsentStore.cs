using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Busline.Platform.Ads;

/// <summary>
/// The consent module's record on the device: the status and the player's answer, kept in "consent.json" in the
/// user data folder (or only in memory without a folder). Written whole on every change, atomically; a record that
/// cannot be read counts as no record (status unknown) and is logged, so the player is simply asked again.
/// </summary>
public sealed class ConsentStore
{
    /// <summary>The record's file name in the user data folder.</summary>
    public const string FileName = "consent.json";

    private const int MaxBytes = 4096;
    private readonly string? path;

    /// <summary>Opens the record at a path (null: memory only) and reads it.</summary>
    public ConsentStore(string? path)
    {
        this.path = path;
        Read();
    }

    /// <summary>The stored status.</summary>
    public ConsentStatus Status { get; private set; }

    /// <summary>The player's answer: true consented to personalised ads, false did not, null never answered.</summary>
    public bool? Personalised { get; private set; }

    /// <summary>Stores a status, and an answer when one is given.</summary>
    public void Set(ConsentStatus status, bool? personalised = null)
    {
        Status = status;
        if (personalised != null) Personalised = personalised;
        Write();
    }

    /// <summary>Forgets the record: the status becomes unknown and the file is removed.</summary>
    public void Reset()
    {
        Status = ConsentStatus.Unknown;
        Personalised = null;
        if (path == null) return;
        if (!AtomicFile.TryDelete(path)) Log.Error($"Consent record {path} could not be removed");
    }

    private void Read()
    {
        if (path == null) return;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return;
            if (info.Length > MaxBytes) throw new InvalidDataException("the record is too large");
            var node = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new InvalidDataException("the record is not an object");
            var status = node["status"]?.GetValue<string>();
            if (!Enum.TryParse<ConsentStatus>(status, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed))
                throw new InvalidDataException($"unknown status \"{status}\"");
            Status = parsed;
            Personalised = node["personalised"] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                       or InvalidOperationException or FormatException)
        {
            Log.Error($"Consent record {path} ignored: {e.Message}");
            Status = ConsentStatus.Unknown;
            Personalised = null;
        }
    }

    private void Write()
    {
        if (path == null) return;
        var node = new JsonObject { ["status"] = Status.ToString(), ["personalised"] = Personalised };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(node.ToJsonString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Consent record {path} could not be written: {e.Message}");
        }
    }
}

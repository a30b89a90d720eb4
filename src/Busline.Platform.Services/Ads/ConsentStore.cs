using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Busline.Platform.Ads;

/// <summary>
/// The consent module's record on the device: the status and the player's answer, kept in "consent.json" in the
/// user data folder (or only in memory without a folder). Written whole on every change, atomically; a record that
/// cannot be read counts as no record (status unknown) and is logged, so the player is simply asked again. A damaged
/// record's bytes are kept beside it (the newest copy only) and the record removed; a pipe, a device, a folder or a
/// record too large to read is set aside. It is never read from a pipe or a device, whatever links lead there.
/// </summary>
public sealed class ConsentStore
{
    /// <summary>The record's file name in the user data folder.</summary>
    public const string FileName = "consent.json";

    private const int MaxBytes = 4096;

    // A record is a few dozen bytes and is asked for again when it is lost: one copy of a damaged one is enough.
    private const int CopiesKept = 1;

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
        var read = DataFiles.Read(path, MaxBytes);
        switch (read.Outcome)
        {
            case ReadOutcome.Missing:
                return;
            case ReadOutcome.NotRegular or ReadOutcome.TooLarge:
                // Moved out of the way (never deleted: it may be someone's), so the next answer can be kept.
                var what = read.Problem;
                var moved = AtomicFile.SetAside(path, "damaged", DateTime.UtcNow, out var failure, CopiesKept);
                Log.Error(moved != null
                    ? $"Consent record {path} ignored: {what}; set aside as {moved}"
                    : $"Consent record {path} ignored: {what}, and it could not be set aside ({failure})");
                return;
            case ReadOutcome.Failed:
                Log.Error($"Consent record {path} ignored: {read.Problem}");
                return;
        }
        try
        {
            var node = JsonNode.Parse(read.Bytes!) as JsonObject ?? throw new InvalidDataException("the record is not an object");
            var status = node["status"]?.GetValue<string>();
            if (!Enum.TryParse<ConsentStatus>(status, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed))
                throw new InvalidDataException($"unknown status \"{status}\"");
            Status = parsed;
            Personalised = node["personalised"] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException
                                       or ArgumentException)
        {
            Status = ConsentStatus.Unknown;
            Personalised = null;
            // Its bytes are kept for whoever looks into it; the record itself goes, or every start would copy it again.
            var kept = AtomicFile.CopyAside(path, read.Bytes!, "damaged", DateTime.UtcNow, out var failure, CopiesKept);
            if (kept != null && AtomicFile.TryDelete(path))
                Log.Error($"Consent record {path} ignored: {e.Message}; kept as {kept}");
            else
                Log.Error($"Consent record {path} ignored: {e.Message}" + (kept == null ? $" (no copy could be kept: {failure})" : ""));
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
            // A full disk is said once for every writer; the answer holds for this run.
            if (!DiskSpace.NoteFailure(e, Path.GetDirectoryName(path)!)) Log.Error($"Consent record {path} could not be written: {e.Message}");
        }
    }
}

using System.Text;
using System.Text.Json;
using Busline.Platform;

namespace Busline.FaultChild;

/// <summary>
/// The writer the fault harness must catch: it holds the folder as the game does but rewrites "prefs.json" in
/// place, truncating it and writing the new content in the pieces a streaming serialiser emits, and acknowledges a
/// save once the last piece is with the operating system (a kill of the process cannot undo that; only a torn
/// rewrite can). Same loop, same lines and same file shape as the store's writer.
/// </summary>
internal static class NaiveWriter
{
    private const int Piece = 128;

    public static int Run(string folder, string id)
    {
        DataFolderLock hold;
        try
        {
            hold = DataFolderLock.Acquire(folder);
        }
        catch (DataFolderInUseException ex)
        {
            Console.Error.WriteLine($"busline: {ex.Message}");
            return Busline.Desktop.Host.DataFolderSession.InUseExitCode;
        }
        using (hold)
        {
            var path = Path.Combine(folder, "prefs.json");
            var start = Read(path, "w" + id);
            Program.Say($"ready {start}");
            for (int i = start + 1; ; i++)
            {
                Program.Say($"begin {i}");
                Write(path, id, i);
                Program.Say($"ack {i}");
            }
        }
    }

    private static void Write(string path, string id, int value)
    {
        var bytes = Encoding.UTF8.GetBytes(
            $"{{\"format\":1,\"ints\":{{\"w{id}\":{value}}},\"strings\":{{\"pad{id}\":\"{Program.Pad(value)}\"}}}}\n");
        // No buffer of its own: every piece is a write of its own, as the serialiser hands it over.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        for (int at = 0; at < bytes.Length; at += Piece) file.Write(bytes, at, Math.Min(Piece, bytes.Length - at));
    }

    // A naive reader too: whatever does not parse reads as nothing saved.
    private static int Read(string path, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return 0;
        }
    }
}

using System.Globalization;

namespace Busline.Platform;

/// <summary>Whole-file replacement that leaves either the old or the new content, never a mix.</summary>
internal static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="tempPath"/> (same folder), forces it to disk, renames it
    /// over <paramref name="path"/> and syncs the folder. <paramref name="beforeRename"/> runs between the flush
    /// and the rename (a seam for simulating a crash there). Throws on failure after removing the temp file.
    /// </summary>
    public static void Write(string path, byte[] bytes, string tempPath, Action<string>? beforeRename = null)
    {
        try
        {
            using (var file = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(tempPath);
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        DirectorySync.Sync(Path.GetDirectoryName(path) ?? ".");
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside to "&lt;path&gt;.&lt;label&gt;-&lt;UTC yyyyMMdd-HHmmss&gt;", adding "-1", "-2",
    /// ... when that name is taken, so an earlier set-aside file is never replaced. When the file cannot be
    /// renamed its bytes are copied to that name instead. Returns the new name, or null when neither worked.
    /// </summary>
    public static string? SetAside(string path, string label, DateTime utcNow, out string? failure)
    {
        failure = null;
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var target = n == 0 ? $"{path}.{label}-{stamp}" : $"{path}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                DirectorySync.Sync(Path.GetDirectoryName(path) ?? ".");
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
                try
                {
                    File.Copy(path, target, overwrite: false);
                    return target;
                }
                catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException)
                {
                    failure = $"{ex.Message}; copy failed too: {copyEx.Message}";
                    return null;
                }
            }
        }
        failure = "every set-aside name for this second is taken";
        return null;
    }

    /// <summary>Deletes a file if it exists; returns whether a file was removed. Never throws.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

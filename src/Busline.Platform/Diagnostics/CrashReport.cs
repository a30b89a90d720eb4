using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Busline.Platform;

/// <summary>Writes the report of an exception nobody caught, one file per crash, in the user data folder.</summary>
public static class CrashReport
{
    /// <summary>
    /// Writes "crash-&lt;UTC yyyyMMdd-HHmmss&gt;.txt" (with "-1", "-2", ... appended when that name is taken; an
    /// earlier report is never overwritten, and a name taken by anything, a link included, is never written through)
    /// holding the version, the time, the system and the exception's full text, and returns its path. A report that
    /// cannot be written (a full disk) is removed again and not tried under another name. Never throws: when the
    /// report cannot be written, logs an error (a full disk once, see <see cref="DiskSpace"/>) and returns null.
    /// </summary>
    public static string? Write(string folder, Exception ex) => Write(folder, ex, DateTime.UtcNow);

    internal static string? Write(string folder, Exception ex, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var bytes = Encoding.UTF8.GetBytes(Compose(ex, utcNow));
            for (var n = 0; n < 1000; n++)
            {
                var name = n == 0 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.txt";
                var path = Path.GetFullPath(Path.Combine(folder, name));
                switch (AtomicFile.CreateAndWrite(path, file => file.Write(bytes), out var problem))
                {
                    case true:
                        return path;
                    case false:
                        // A full disk was said once already, by the write.
                        if (!DiskSpace.IsFull(problem)) Log.Error($"Crash report not written in {folder}: {problem!.Message}");
                        return null;
                }
            }
            Log.Error($"Crash report not written: every crash report name for {stamp} in {folder} is taken");
            return null;
        }
        catch (Exception failure)
        {
            Log.Error($"Crash report not written in {folder}: {failure.Message}");
            return null;
        }
    }

    private static string Compose(Exception ex, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.Append("Busline crash report\n");
        text.Append("Version: ").Append(App.Version).Append('\n');
        text.Append("Time (UTC): ").Append(utcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("System: ").Append(RuntimeInformation.OSDescription).Append(" (")
            .Append(RuntimeInformation.OSArchitecture).Append(")\n");
        text.Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        text.Append('\n').Append(ex).Append('\n');
        return text.ToString();
    }
}

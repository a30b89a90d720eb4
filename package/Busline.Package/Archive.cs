using System.Formats.Tar;
using System.IO.Compression;

namespace Busline.Package;

/// <summary>A file of a download: its path in the archive (with '/'), its bytes and its Unix permissions.</summary>
public sealed record ArchiveFile(string Path, byte[] Data, UnixFileMode Mode)
{
    /// <summary>Permissions of a file anyone may read.</summary>
    public const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>Permissions of a program anyone may run.</summary>
    public const UnixFileMode Runnable = Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public bool IsRunnable => (Mode & UnixFileMode.UserExecute) != 0;
}

/// <summary>Writes and reads the archives of the downloads: a gzipped tar for Linux, a zip elsewhere, both keeping
/// the files' Unix permissions (so the game and the install script stay runnable when unpacked).</summary>
public static class Archive
{
    /// <summary>Writes the files to <paramref name="path"/>, its form chosen by the name's ending.</summary>
    public static void Write(string path, IReadOnlyList<ArchiveFile> files, DateTimeOffset time)
    {
        var temp = path + ".part";
        using (var output = File.Create(temp))
        {
            if (path.EndsWith(".tar.gz", StringComparison.Ordinal)) WriteTarGz(output, files, time);
            else if (path.EndsWith(".zip", StringComparison.Ordinal)) WriteZip(output, files, time);
            else throw new ArgumentException($"{path}: an archive ends in .tar.gz or .zip");
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The files of an archive written by <see cref="Write"/> (or any tar.gz or zip), folders left out.</summary>
    public static List<ArchiveFile> Read(string path)
    {
        using var input = File.OpenRead(path);
        return path.EndsWith(".tar.gz", StringComparison.Ordinal) ? ReadTarGz(input) : ReadZip(input);
    }

    private static void WriteTarGz(Stream output, IReadOnlyList<ArchiveFile> files, DateTimeOffset time)
    {
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Each folder is written before what it holds, so it is made with its own permissions.
            var parts = file.Path.Split('/');
            for (int i = 1; i < parts.Length; i++)
            {
                var folder = string.Join('/', parts[..i]) + "/";
                if (!folders.Add(folder)) continue;
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder) { Mode = ArchiveFile.Runnable, ModificationTime = time });
            }
            var entry = new PaxTarEntry(TarEntryType.RegularFile, file.Path) { Mode = file.Mode, ModificationTime = time, DataStream = new MemoryStream(file.Data) };
            tar.WriteEntry(entry);
        }
    }

    private static void WriteZip(Stream output, IReadOnlyList<ArchiveFile> files, DateTimeOffset time)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        // A zip entry's date cannot lie before 1980.
        var stamp = time.Year < 1980 ? new DateTimeOffset(1980, 1, 1, 0, 0, 0, TimeSpan.Zero) : time;
        foreach (var file in files)
        {
            var entry = zip.CreateEntry(file.Path, CompressionLevel.SmallestSize);
            // The high half of a zip entry's external attributes holds a Unix file type and permissions, which
            // macOS's Archive Utility and unzip restore.
            entry.ExternalAttributes = (int)(((uint)file.Mode | 0x8000u) << 16);
            entry.LastWriteTime = stamp;
            using var stream = entry.Open();
            stream.Write(file.Data);
        }
    }

    private static List<ArchiveFile> ReadTarGz(Stream input)
    {
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var files = new List<ArchiveFile>();
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            using var data = new MemoryStream();
            entry.DataStream?.CopyTo(data);
            files.Add(new ArchiveFile(entry.Name, data.ToArray(), entry.Mode));
        }
        return files;
    }

    private static List<ArchiveFile> ReadZip(Stream input)
    {
        using var zip = new ZipArchive(input, ZipArchiveMode.Read);
        var files = new List<ArchiveFile>();
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            using var data = new MemoryStream();
            using (var stream = entry.Open()) stream.CopyTo(data);
            files.Add(new ArchiveFile(entry.FullName, data.ToArray(), (UnixFileMode)((entry.ExternalAttributes >> 16) & 0xFFF)));
        }
        return files;
    }
}

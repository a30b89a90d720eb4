/*
 * Dispatches one of three subcommands and turns its outcome into the process exit code: 0 for
 * success, 1 for a failed step or a faulty archive, 2 for a command line that fits no form. Icons
 * must have run before assemble if the icon folder is to hold the two containers. Assemble
 * resolves its target, builds the file list in memory, writes the archive, then passes it to the
 * same check that the check subcommand uses.
 */
using System.Globalization;
using Busline.Package;

// The steps of package/make that are not dotnet publish: the icon containers before it, the archive after it, and
// the check of an archive. Run from the repository's root.
return Tool.Run(args);

internal static class Tool
{
    private const string Usage = """
        usage: Busline.Package icons ICON_FOLDER
               Busline.Package assemble PLATFORM VERSION PUBLISH_FOLDER ICON_FOLDER OUTPUT_FOLDER [VARIANT]
               Busline.Package check ARCHIVE...
        """;

    public static int Run(string[] args)
    {
        try
        {
            // Assemble fits six or seven arguments and check needs at least one archive; other
            // counts fall through to the usage text. An unknown platform still fits the pattern,
            // but Target.Of throws, so it ends in 1, not 2.
            return args switch
            {
                ["icons", var folder] => Icons(folder),
                ["assemble", var rid, var version, var publish, var icons, var output, ..] when args.Length <= 7 =>
                    Assemble(Target.Of(rid), version, publish, icons, output, args.Length == 7 ? args[6] : null),
                ["check", _, ..] => Check(args[1..]),
                _ => Fail(Usage, 2),
            };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            return Fail("package: " + e.Message, 1);
        }
    }

    // The Windows and macOS icon files, from the pictures the game painted (the macOS ones framed as macOS draws
    // an application's icon).
    private static int Icons(string folder)
    {
        // Maps pixel size to file bytes, taking the size from the digits after the prefix. The
        // "busline-" search also finds busline-mac-256.png, but "mac-256" does not parse, gets
        // size 0 and is dropped, which keeps macOS pictures out of the .ico. Two names giving one
        // size, such as 16 and 016, make ToDictionary throw.
        Dictionary<int, byte[]> Pictures(string prefix) =>
            Directory.GetFiles(folder, prefix + "*.png")
                .Select(p => (Path: p, Size: int.TryParse(Path.GetFileNameWithoutExtension(p)[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : 0))
                .Where(p => p.Size > 0).ToDictionary(p => p.Size, p => File.ReadAllBytes(p.Path));
        File.WriteAllBytes(Path.Combine(folder, "busline.ico"), IconFiles.Ico(Pictures("busline-")));
        File.WriteAllBytes(Path.Combine(folder, "busline.icns"), IconFiles.Icns(Pictures("busline-mac-")));
        Console.WriteLine($"package: busline.ico and busline.icns written to {folder}");
        return 0;
    }

    private static int Assemble(Target target, string version, string publish, string icons, string output, string? variant)
    {
        var repository = Directory.GetCurrentDirectory();
        if (!File.Exists(Path.Combine(repository, "LICENSE")) || !Directory.Exists(Path.Combine(repository, "package")))
            throw new ArgumentException($"run it from the repository's root, not {repository}");
        // An empty NUGET_PACKAGES counts as unset and falls back to the user profile's package
        // folder.
        var nuget = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } n ? n
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var files = DownloadLayout.Build(target, version, publish, new DownloadLayout.Sources(repository, icons, nuget));
        Directory.CreateDirectory(output);
        var path = Path.Combine(output, target.ArchiveName(version, variant));
        // A build of a given commit can be made again to the same bytes' content: the files carry one date.
        var time = Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH") is { } epoch && long.TryParse(epoch, out long seconds)
            ? DateTimeOffset.FromUnixTimeSeconds(seconds) : DateTimeOffset.UtcNow;
        Archive.Write(path, files, time);
        // Widened to long before summing, since an int Sum throws on overflow and Run does not
        // catch that exception.
        long unpacked = files.Sum(f => (long)f.Data.Length);
        Console.WriteLine($"package: {path}: {Megabytes(new FileInfo(path).Length)}, {files.Count} files, {Megabytes(unpacked)} unpacked");
        // The check's result becomes the exit code, so an archive that was written but has faults
        // still fails the command.
        return Check([path]);
    }

    /// <summary>
    /// Faults in one archive don't stop the rest from being checked, but an exception ends the
    /// loop. Findings go to standard output, faults to standard error.
    /// </summary>
    private static int Check(string[] archives)
    {
        int faults = 0;
        foreach (var archive in archives)
        {
            var result = DownloadCheck.Check(archive);
            foreach (var line in result.Found) Console.WriteLine($"  {Path.GetFileName(archive)}: {line}");
            foreach (var fault in result.Faults) Console.Error.WriteLine($"  {Path.GetFileName(archive)}: FAULT: {fault}");
            Console.WriteLine(result.Sound ? $"package: {archive} is sound" : $"package: {archive} has {result.Faults.Count} faults");
            faults += result.Faults.Count;
        }
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// Counts 1048576 bytes to the megabyte: 1572864 gives "1.5 MB", with a point in every locale.
    /// </summary>
    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine(message);
        return code;
    }
}

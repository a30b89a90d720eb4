using System.Diagnostics;
using System.Globalization;

namespace Busline.FaultChild.Harness;

/// <summary>What a run on a full disk did, and what it left.</summary>
public sealed class FullDiskFigures
{
    /// <summary>How the full disk was made ("tmpfs of 256 KiB in a mount namespace of its own").</summary>
    public required string Disk { get; init; }

    /// <summary>The exit code of a plain start on the full disk (which neither saves nor frees anything), and what
    /// it said on standard error.</summary>
    public int? StartExit { get; init; }

    public required IReadOnlyList<string> StartErrors { get; init; }

    /// <summary>The exit code of the run after it (the start on the full disk, then room made and a save).</summary>
    public int? Exit { get; init; }

    /// <summary>The run's own lines (standard output), and its standard error.</summary>
    public required IReadOnlyList<string> Lines { get; init; }

    public required IReadOnlyList<string> Errors { get; init; }

    /// <summary>Lines on standard error that say the disk is full: of the plain start, and of the run after it.</summary>
    public int StartFullLines => StartErrors.Count(IsFullLine);

    public int FullLines => Errors.Count(IsFullLine);

    private static bool IsFullLine(string line) => line.Contains("The disk is full", StringComparison.Ordinal);

    /// <summary>The folder as the run left it: every entry's name and size (folders as "name/").</summary>
    public required IReadOnlyList<(string Name, long Size)> Left { get; init; }

    /// <summary>Empty files left in the folder (the lock file aside, whose note may not have fitted).</summary>
    public IEnumerable<string> EmptyLeft => Left.Where(e => e.Size == 0 && !e.Name.EndsWith('/') && e.Name != "busline.lock").Select(e => e.Name);

    /// <summary>Crash reports left anywhere in the folder.</summary>
    public int ReportsLeft => Left.Count(e => Path.GetFileName(e.Name).StartsWith("crash-", StringComparison.Ordinal) && !e.Name.EndsWith('/'));

    /// <summary>The copy of the damaged save set aside once there was room, with its bytes; null when there is none.</summary>
    public byte[]? DamagedCopy { get; init; }

    /// <summary>Copies of the damaged save in the folder, empty ones included.</summary>
    public int DamagedCopies { get; init; }

    /// <summary>The probe value in the save after the run (2 once the save after the room was made reached the disk).</summary>
    public int? SavedProbe { get; init; }

    /// <summary>The next start on the folder: its exit code and what it read.</summary>
    public int? NextExit { get; init; }

    public required SavedValues NextValues { get; init; }

    public TimeSpan Elapsed { get; init; }

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var empty = EmptyLeft.ToList();
        return string.Create(c,
            $"{Disk}: a start on the full disk exit {StartExit?.ToString(c) ?? "none"}, {StartFullLines} lines on stderr saying the disk is full, " +
            $"{StartErrors.Count} lines on stderr in all; the run after it (room made, a save) exit {Exit?.ToString(c) ?? "none"}, " +
            $"{FullLines} lines saying the disk is full, {Errors.Count} on stderr in all; " +
            $"left {Left.Count} entries: {empty.Count} empty files{(empty.Count > 0 ? $" ({string.Join(", ", empty.Take(3))}{(empty.Count > 3 ? ", ..." : "")})" : "")}, " +
            $"{ReportsLeft} crash reports, {DamagedCopies} copies of the damaged save ({(DamagedCopy != null ? $"kept whole, {DamagedCopy.Length} bytes" : "none whole")}); " +
            $"save after room was made {(SavedProbe == 2 ? "on disk" : "lost")}; next start exit {NextExit?.ToString(c) ?? "none"} " +
            $"with {NextValues.Count} values ({Elapsed.TotalSeconds:0.0} s)");
    }
}

/// <summary>
/// The game started on a full disk: a tmpfs of a few hundred KiB mounted in a mount namespace of its own (root's
/// <c>unshare -m</c>, or a user namespace's <c>unshare -Urm</c> for anyone else), so the mount never shows outside
/// the run and goes with it. The data folder holds a damaged save and its last good copy; the rest of the disk is
/// filled with one file. The fault child's <c>start</c> mode starts there once, then its <c>full</c> mode starts, tries to save and to write both crash
/// reports, removes the filling file and saves again; then the folder is copied out as it stands and a next start
/// reads it. A plain start on the full disk goes first, as a player meets it.
/// </summary>
public static class FullDisk
{
    private const int Kib = 256;

    /// <summary>Runs it in a fresh folder under <paramref name="scratch"/> with <paramref name="catalog"/>'s real save.</summary>
    public static FullDiskFigures Run(DamageCatalog catalog, string scratch)
    {
        var clock = Stopwatch.StartNew();
        var root = Directory.CreateDirectory(Path.Combine(scratch, "full-disk-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        var seed = Directory.CreateDirectory(Path.Combine(root, "seed")).FullName;
        var mount = Directory.CreateDirectory(Path.Combine(root, "disk")).FullName;
        var output = Directory.CreateDirectory(Path.Combine(root, "out")).FullName;
        var damaged = catalog.Main[..(catalog.Main.Length / 2)];
        File.WriteAllBytes(Path.Combine(seed, DamageCatalog.FileName), damaged);
        File.WriteAllBytes(Path.Combine(seed, DamageCatalog.BackupName), catalog.Backup);
        var script = Path.Combine(root, "run.sh");
        File.WriteAllText(script, Script);

        var how = ChildProcess.IsRoot ? new[] { "-m" } : ["-Urm"];
        var psi = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in how.Concat(["--", "bash", script, mount, seed, output, ChildProcess.Dotnet, ChildProcess.ChildDll, Kib.ToString(CultureInfo.InvariantCulture)]))
            psi.ArgumentList.Add(a);
        using (var shell = Process.Start(psi)!)
        {
            var said = shell.StandardOutput.ReadToEndAsync();
            var complaints = shell.StandardError.ReadToEndAsync();
            if (!shell.WaitForExit(TimeSpan.FromSeconds(120))) shell.Kill(entireProcessTree: true);
            shell.WaitForExit();
            if (shell.ExitCode != 0)
                throw new InvalidOperationException($"a full disk could not be made here (unshare {string.Join(' ', how)}, exit {shell.ExitCode}): " +
                                                    $"{said.Result.Trim()} {complaints.Result.Trim()}");
        }

        string[] Read(string name) => File.Exists(Path.Combine(output, name)) ? File.ReadAllLines(Path.Combine(output, name)) : [];
        int? Code(string name) => int.TryParse(Read(name).FirstOrDefault(), out var rc) ? rc : null;
        var after = Path.Combine(output, "after");
        var left = Directory.EnumerateFileSystemEntries(after, "*", SearchOption.AllDirectories)
            .Select(p => Directory.Exists(p) && new FileInfo(p).LinkTarget == null ? (Path.GetRelativePath(after, p) + "/", 0L) : (Path.GetRelativePath(after, p), new FileInfo(p).Length))
            .OrderBy(e => e.Item1, StringComparer.Ordinal).ToList();
        var copies = Directory.EnumerateFiles(after, DamageCatalog.FileName + ".damaged-*").ToList();
        var copy = copies.FirstOrDefault(p => new FileInfo(p).Length > 0);
        var figures = new FullDiskFigures
        {
            Disk = $"tmpfs of {Kib} KiB in a mount namespace of its own (unshare {string.Join(' ', how)})",
            StartExit = Code("start.rc"),
            StartErrors = Read("start.err"),
            Exit = Code("full.rc"),
            Lines = Read("full.out"),
            Errors = Read("full.err"),
            Left = left,
            DamagedCopy = copy == null ? null : File.ReadAllBytes(copy),
            DamagedCopies = copies.Count,
            SavedProbe = SavedFile.Look(Path.Combine(after, DamageCatalog.FileName)).Value(StartProbe.ProbeKey),
            NextExit = Code("next.rc"),
            NextValues = SavedValues.Parse(Read("next.out")),
            Elapsed = clock.Elapsed,
        };
        Directory.Delete(root, recursive: true);
        return figures;
    }

    // Run inside the namespace: mount, copy the folder in, fill the disk, run, copy the folder out, start again.
    private const string Script = """
        set -u
        mount="$1"; seed="$2"; out="$3"; dotnet="$4"; child="$5"; kib="$6"
        mount -t tmpfs -o "size=${kib}k" busline-full "$mount" || exit 97
        mkdir "$mount/data" && cp -a "$seed/." "$mount/data/" || exit 98
        dd if=/dev/zero of="$mount/filler" bs=4096 2>/dev/null
        "$dotnet" "$child" start "$mount/data" >"$out/start.out" 2>"$out/start.err"
        echo $? >"$out/start.rc"
        "$dotnet" "$child" full "$mount/data" "$mount/filler" >"$out/full.out" 2>"$out/full.err"
        echo $? >"$out/full.rc"
        cp -a "$mount/data" "$out/after" || exit 99
        "$dotnet" "$child" start "$mount/data" >"$out/next.out" 2>"$out/next.err"
        echo $? >"$out/next.rc"
        exit 0
        """;
}

using Busline.Platform;

namespace Busline.FaultChild.Harness;

/// <summary>What one start on a damaged folder did: whether it started, hung, and what it read.</summary>
public sealed record StartReport(bool Started, bool Hung, SavedValues Values, string Detail, bool Saved = false, bool? MenuReached = null, int Exceptions = 0);

/// <summary>How a start read its folder, judged against the catalog.</summary>
public enum StartOutcome
{
    /// <summary>Started with nothing.</summary>
    Fresh,

    /// <summary>Started with the last good copy's values.</summary>
    FromBackup,

    /// <summary>Started with the file's sound values (all of them, or all but the bad one).</summary>
    KeptGood,

    /// <summary>Started with something other than the case expects.</summary>
    Wrong,

    /// <summary>Refused to start, or did not finish starting.</summary>
    NotStarted,
}

/// <summary>One case's result. <see cref="Harmed"/> names a file outside the data folder that the start changed or
/// made (through a link).</summary>
public sealed record DamageResult(DamageCase Case, StartReport Report, StartOutcome Outcome, bool AsExpected, string? LostOriginal, string? Harmed = null);

/// <summary>
/// Runs each damaged folder of a catalog through a start and judges it: did the game start, with what (fresh, from
/// the last good copy, with the file's good values), did anything hang, and is every original still in the folder
/// byte for byte (in place or set aside).
/// </summary>
public static class DamagedStarts
{
    /// <summary>Starts the game on <paramref name="folder"/> for <paramref name="c"/>.</summary>
    public delegate StartReport Starter(string folder, DamageCase c);

    /// <summary>Runs every case in a fresh folder under <paramref name="scratch"/>, each by the starter
    /// <paramref name="starterFor"/> picks for it; with <paramref name="parallel"/> above 1, that many at once (every
    /// starter must then start a process of its own).</summary>
    public static DamageFigures Run(DamageCatalog catalog, IEnumerable<DamageCase> cases, string scratch, Func<DamageCase, Starter> starterFor,
        int parallel = 1)
    {
        var figures = new DamageFigures();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var results = new DamageResult[cases.Count()];
        Parallel.ForEach(cases.Select((c, i) => (c, i)), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) },
            item => results[item.i] = RunOne(catalog, item.c, Path.Combine(scratch, $"case-{item.i}"), starterFor(item.c)));
        foreach (var r in results) figures.Add(r);
        figures.Elapsed = clock.Elapsed;
        return figures;
    }

    private static DamageResult RunOne(DamageCatalog catalog, DamageCase c, string path, Starter starter)
    {
        var folder = Directory.CreateDirectory(path).FullName;
        try
        {
            c.Arrange(folder);
            var originals = Originals.Take(folder);
            var elsewhere = Snapshot(Path.Combine(folder, DamageCase.Elsewhere));
            var report = starter(folder, c);
            var outcome = !report.Started ? StartOutcome.NotStarted
                : report.Values.Equals(SavedValues.None) ? StartOutcome.Fresh
                : report.Values.Equals(catalog.Earlier) ? StartOutcome.FromBackup
                : report.Values.Equals(c.Expected) ? StartOutcome.KeptGood
                : StartOutcome.Wrong;
            // A run that can write saves again at once, and the file it leaves reads whole; one that cannot
            // leaves the folder as it was.
            var probe = SavedFile.Look(Path.Combine(folder, DamageCatalog.FileName)).Value(StartProbe.ProbeKey) == 1;
            var savedAsExpected = c.ReadOnly ? !report.Saved && !probe : report.Saved && probe;
            var asExpected = report.Started && report.Values.Equals(c.Expected) && savedAsExpected
                             && report.MenuReached != false && report.Exceptions == 0;
            var harmed = Changed(elsewhere, Snapshot(Path.Combine(folder, DamageCase.Elsewhere)));
            return new DamageResult(c, report, outcome, asExpected, originals.FirstMissing(folder), harmed);
        }
        finally
        {
            Originals.MakeRemovable(folder);
            Directory.Delete(folder, recursive: true);
        }
    }

    // Every file under the folder with its bytes (nothing when the folder is missing); links are never followed.
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            var link = new FileInfo(path).LinkTarget;
            files[Path.GetRelativePath(folder, path)] = link != null ? "link to " + link
                : Directory.Exists(path) ? "folder" : Convert.ToHexString(File.ReadAllBytes(path));
        }
        return files;
    }

    private static string? Changed(SortedDictionary<string, string> before, SortedDictionary<string, string> after)
    {
        foreach (var (name, content) in after)
            if (!before.TryGetValue(name, out var was)) return $"{DamageCase.Elsewhere}/{name} was made";
            else if (was != content) return $"{DamageCase.Elsewhere}/{name} was written ({was.Length / 2} bytes before, {content.Length / 2} after)";
        foreach (var name in before.Keys)
            if (!after.ContainsKey(name)) return $"{DamageCase.Elsewhere}/{name} was removed";
        return null;
    }

    /// <summary>A start in this process through the game's own start-up of the data folder, given
    /// <paramref name="patience"/> to finish. It sets the process-wide store and log sinks as the game does and puts
    /// the store back afterwards, so it must not run beside other users of them.</summary>
    public static Starter InProcess(TimeSpan patience) => (folder, _) =>
    {
        var before = Prefs.Store;
        var start = Task.Run(() =>
        {
            using var session = Desktop.Host.DataFolderSession.Open(folder, out var error, out var exit);
            if (session == null) return new StartReport(false, false, SavedValues.None, $"exit {exit}: {error}");
            var values = SavedValues.Of(session.Store);
            return new StartReport(true, false, values, "", StartProbe.SaveOnce(session.Store));
        });
        try
        {
            return start.Wait(patience) ? start.Result : new StartReport(false, true, SavedValues.None, $"still starting after {patience.TotalSeconds} s");
        }
        finally
        {
            Prefs.Store = before;
        }
    };

    /// <summary>A start in a process of its own (the fault child's <c>start</c> mode), as another user for the
    /// permission cases; with <paramref name="menu"/> it goes on through the start-up scenes to the menu.</summary>
    public static Starter Child(TimeSpan patience, bool menu) => (folder, c) =>
    {
        var args = new List<string> { "start", folder };
        if (menu || c.ToMenu) args.Add("menu");
        if (c.Reports) args.Add("report");
        using var child = new ChildProcess(c.AsOtherUser, [.. args]);
        var exit = child.WaitForExit(patience);
        if (exit == null) return new StartReport(false, true, SavedValues.None, $"still starting after {patience.TotalSeconds} s");
        var lines = child.Lines;
        var started = exit == 0 && lines.Contains("started");
        var exceptions = lines.Where(l => l.StartsWith("exceptions ", StringComparison.Ordinal)).Select(l => int.Parse(l[11..])).FirstOrDefault();
        bool? reached = menu || c.ToMenu ? lines.Any(l => l.StartsWith("menu reached", StringComparison.Ordinal)) : null;
        return new StartReport(started, false, SavedValues.Parse(lines), started ? "" : $"exit {exit}: {child.Errors.Trim()}",
            lines.Contains("saved"), reached, exceptions);
    };

    /// <summary>The save file and anything that is not a regular file, as they were before the start, to find them
    /// again afterwards.</summary>
    private sealed class Originals
    {
        private readonly List<(string Name, FileKind Kind, byte[]? Bytes, string? LinkTarget)> entries = new();

        // Files the game replaces by a rename, which replaces a link there too (never what it points at).
        private static readonly string[] RenamedOver = [DamageCatalog.BackupName, "consent.json"];

        public static Originals Take(string folder)
        {
            var o = new Originals();
            foreach (var path in Directory.EnumerateFileSystemEntries(folder))
            {
                var name = Path.GetFileName(path);
                var link = new FileInfo(path).LinkTarget;
                var kind = FileKinds.Of(path);
                if (link != null && RenamedOver.Contains(name) && kind is FileKind.Regular or FileKind.Missing) continue;
                // The save file must stay, in place or set aside. The last good copy is the store's own to replace
                // with a newer good state, and the lock file and the log are the run's own to rewrite: only
                // something else in their places must stay.
                if (kind == FileKind.Regular && link == null && name != DamageCatalog.FileName) continue;
                byte[]? bytes = null;
                if (kind == FileKind.Regular && link == null)
                {
                    var mode = File.GetUnixFileMode(path);
                    File.SetUnixFileMode(path, mode | UnixFileMode.UserRead);
                    bytes = File.ReadAllBytes(path);
                    File.SetUnixFileMode(path, mode);
                }
                o.entries.Add((name, kind, bytes, link));
            }
            return o;
        }

        /// <summary>The first original with no identical entry left in the folder, or null when all are there.</summary>
        public string? FirstMissing(string folder)
        {
            var now = Directory.EnumerateFileSystemEntries(folder).ToArray();
            foreach (var (name, kind, bytes, link) in entries)
            {
                var found = now.Any(path =>
                {
                    var info = new FileInfo(path);
                    if (link != null) return info.LinkTarget == link;
                    if (FileKinds.Of(path) != kind || info.LinkTarget != null) return false;
                    if (bytes == null) return Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal);
                    return SameBytes(path, bytes);
                });
                if (!found) return name;
            }
            return null;
        }

        private static bool SameBytes(string path, byte[] bytes)
        {
            var mode = File.GetUnixFileMode(path);
            try
            {
                File.SetUnixFileMode(path, mode | UnixFileMode.UserRead);
                return new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
            }
            finally
            {
                File.SetUnixFileMode(path, mode);
            }
        }

        /// <summary>Gives the folder back its owner's rights, so it can be deleted without root.</summary>
        public static void MakeRemovable(string folder)
        {
            File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

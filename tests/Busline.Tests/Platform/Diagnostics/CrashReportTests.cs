/*
 * Checks that crash reports land under the right name, hold the useful facts and fail softly.
 * Exceptions come from Thrown and go to CrashReport.Write with a fixed time, so the exact file
 * name can be compared, or to CrashReporter.Report, which finds its folder through the static
 * App.DataFolder. That static and the static log are shared with other tests, hence the common
 * "World" collection, whose tests xunit does not run in parallel.
 */
using Busline.Platform;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Platform.Diagnostics;

[Collection("World")]
public sealed class CrashReportTests
{
    private static readonly DateTime Moment = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// The exception is really thrown and caught, because one that is only constructed has no stack
    /// trace and the check for this method's name in the report would fail.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("wheel fell off"); }
        catch (Exception ex) { return ex; }
    }

    [Fact]
    public void Each_crash_gets_its_own_report_holding_the_exception_and_the_version()
    {
        using var dir = new TempFolder();
        var ex = Thrown();

        var first = CrashReport.Write(dir.Path, ex, Moment);
        // Same folder and same second as the first report, so the name is taken and a "-1" suffix
        // has to keep the first file from being overwritten.
        var second = CrashReport.Write(dir.Path, ex, Moment);

        Assert.Equal(dir.File("crash-20250102-030405.txt"), first);
        Assert.Equal(dir.File("crash-20250102-030405-1.txt"), second);
        var text = File.ReadAllText(first!);
        Assert.Contains("InvalidOperationException: wheel fell off", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.Contains($"Version: {App.Version}", text);
    }

    [Fact]
    public void A_report_that_cannot_be_written_returns_null_and_logs()
    {
        using var dir = new TempFolder();
        using var capture = new LogCapture();
        // An ordinary file cannot have children, so creating a folder under it fails whichever
        // user runs the tests.
        var blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");

        Assert.Null(CrashReport.Write(Path.Combine(blocker, "crashes"), Thrown()));
        Assert.Contains(capture.Errors, e => e.Contains("Crash report not written"));
    }

    [Fact]
    public void A_report_never_goes_through_a_link_at_its_name_nor_into_a_crash_reporter_folder_that_is_a_link()
    {
        using var dir = new TempFolder();
        var elsewhere = Directory.CreateDirectory(dir.File("elsewhere")).FullName;
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        // A dangling link at the name the report would take: writing through it would make its target.
        File.CreateSymbolicLink(Path.Combine(data, "crash-20250102-030405.txt"), Path.Combine(elsewhere, "made.txt"));
        Directory.CreateSymbolicLink(Path.Combine(data, Busline.Platform.Online.CrashReporter.FolderName), elsewhere);

        // The link counts as occupying its name even though its target does not exist, so the
        // report moves on to the "-1" name.
        Assert.Equal(Path.Combine(data, "crash-20250102-030405-1.txt"), CrashReport.Write(data, Thrown(), Moment));
        App.DataFolder = data;
        try
        {
            var reported = Busline.Platform.Online.CrashReporter.Report(Thrown(), fatal: true);
            Assert.StartsWith(Path.Combine(data, Busline.Platform.Online.CrashReporter.FolderName) + "/", reported);
        }
        finally
        {
            App.DataFolder = null;
        }

        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        // The link itself is kept, set aside beside the folder the reporter made in its place.
        Assert.Contains(Directory.EnumerateFileSystemEntries(data), p => new FileInfo(p).LinkTarget == elsewhere);
    }
}

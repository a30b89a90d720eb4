/*
 * Checks that CrashReporter.Report writes into its own folder under App.DataFolder, logs the path
 * at error level, and returns null when no data folder is set.
 */
using Busline.Platform.Online;
using Busline.Platform.Testing;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Platform.Online;

[Collection("World")]
public class CrashReporterTests
{
    [Fact]
    public void A_report_goes_into_the_reporters_folder_of_the_data_folder_and_nowhere_without_one()
    {
        var w = new HeadlessWorld();
        // With no data folder set there is nowhere to write, so the result is null and not an
        // exception.
        Assert.Null(CrashReporter.Report(new InvalidOperationException("nobody caught this"), fatal: true));

        using var folder = new TempFolder();
        App.DataFolder = folder.Path;
        var path = CrashReporter.Report(new InvalidOperationException("nobody caught this"), fatal: true);
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(folder.Path, CrashReporter.FolderName), Path.GetDirectoryName(path));
        Assert.Contains("nobody caught this", File.ReadAllText(path!));
        // The logged path must match the returned one, so a reader of the log can find the report.
        Assert.True(w.LogSink.Contains(LogLevel.Error, $"Crash reporter: fatal report written to {path}"));
    }
}

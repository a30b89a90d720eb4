using Busline.Package;

namespace Busline.Tests.Package;

/// <summary>A test over the downloads package/make wrote, run by CI once it has made all four: it names the
/// folder in BUSLINE_DOWNLOADS. Without it the test is reported skipped, not passed.</summary>
public sealed class DownloadsFactAttribute : FactAttribute
{
    public const string Variable = "BUSLINE_DOWNLOADS";

    public DownloadsFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"set {Variable} to the folder package/make wrote the downloads to";
    }
}

public sealed class DownloadArchiveTests
{
    [DownloadsFact]
    public void Every_download_is_there_and_sound()
    {
        var folder = Environment.GetEnvironmentVariable(DownloadsFactAttribute.Variable)!;
        var version = File.ReadAllText(Path.Combine(DownloadFixture.Repository, "Directory.Build.props")).Split("<Version>")[1].Split("</Version>")[0];
        foreach (var target in Target.All)
        {
            var path = Path.Combine(folder, target.ArchiveName(version));
            Assert.True(File.Exists(path), $"no {path}");
            var result = DownloadCheck.Check(path);
            Assert.True(result.Sound, $"{path}:\n{string.Join("\n", result.Faults)}");
        }
    }
}

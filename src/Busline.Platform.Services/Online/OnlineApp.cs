namespace Busline.Platform.Online;

/// <summary>The remote-configuration SDK's application instance: the package it serves and its crash reporter.</summary>
public sealed class OnlineApp
{
    internal OnlineApp(string packageId) => PackageId = packageId;

    /// <summary>The package identifier of the application.</summary>
    public string PackageId { get; }

    /// <summary>The crash reporter's switch for uncaught exceptions (see <see cref="CrashReporter"/>).</summary>
    public bool ReportUncaughtExceptionsAsFatal
    {
        get => CrashReporter.ReportUncaughtExceptionsAsFatal;
        set => CrashReporter.ReportUncaughtExceptionsAsFatal = value;
    }
}

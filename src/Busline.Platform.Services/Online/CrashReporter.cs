namespace Busline.Platform.Online;

/// <summary>
/// The crash reporter that comes with the remote-configuration SDK. Once <see cref="ReportUncaughtExceptionsAsFatal"/>
/// is set, an exception nobody caught is written as a fatal report into the reporter's folder
/// ("crash-reporter" in the user data folder), where a service would pick it up. Process-wide, like the runtime's
/// own handler it hooks into; the hook is made once.
/// </summary>
public static class CrashReporter
{
    /// <summary>The reporter's folder name inside the user data folder.</summary>
    public const string FolderName = "crash-reporter";

    private static int hooked;

    /// <summary>Report uncaught exceptions as fatal; safe from any thread.</summary>
    public static bool ReportUncaughtExceptionsAsFatal
    {
        get => Volatile.Read(ref hooked) == 2;
        set
        {
            if (!value)
            {
                Interlocked.CompareExchange(ref hooked, 1, 2);
                return;
            }
            if (Interlocked.Exchange(ref hooked, 2) == 0)
                AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                {
                    if (Volatile.Read(ref hooked) == 2 && e.ExceptionObject is Exception ex) Report(ex, fatal: true);
                };
        }
    }

    /// <summary>Writes a report of an exception into the reporter's folder; returns its path, or null when there is no
    /// data folder or it could not be written (logged). Something other than a folder under the folder's name (a
    /// link, which would carry the report elsewhere) is set aside first. Never throws.</summary>
    public static string? Report(Exception exception, bool fatal)
    {
        var data = App.DataFolder;
        if (data == null) return null;
        var folder = Path.Combine(data, FolderName);
        if (AtomicFile.EnsureFolder(folder, DateTime.UtcNow) is { } unusable)
        {
            Log.Error($"Crash reporter: no report written: {unusable}");
            return null;
        }
        var path = CrashReport.Write(folder, exception);
        if (path != null) Log.Error($"Crash reporter: {(fatal ? "fatal" : "non-fatal")} report written to {path}");
        return path;
    }

    /// <summary>Turns the reporting off again; for tests (the hook itself stays, doing nothing).</summary>
    public static void ResetForTests() => Interlocked.CompareExchange(ref hooked, 1, 2);
}

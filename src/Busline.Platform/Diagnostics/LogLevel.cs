namespace Busline.Platform;

/// <summary>Severity of a log line: the platform log knows only information and errors.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing happened; nothing is wrong.</summary>
    Info,

    /// <summary>Something failed or was refused.</summary>
    Error,
}

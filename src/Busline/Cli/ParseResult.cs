namespace Busline.Desktop.Cli;

/// <summary>The outcome of parsing the command line: options, or a one-line error and the exit code to end with.</summary>
public sealed record ParseResult(Options? Options, string? Error)
{
    /// <summary>The exit code for a command line that cannot be run.</summary>
    public const int UsageExitCode = 2;

    /// <summary>True when the options can be used.</summary>
    public bool Ok => Options != null;

    /// <summary>0 for good options, <see cref="UsageExitCode"/> for an error.</summary>
    public int ExitCode => Ok ? 0 : UsageExitCode;
}

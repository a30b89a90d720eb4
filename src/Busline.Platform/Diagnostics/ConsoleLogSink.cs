namespace Busline.Platform;

/// <summary>Writes information lines to standard output and error lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        try
        {
            // Console's writers are synchronised, so concurrent lines never interleave mid-line.
            if (level == LogLevel.Error) Console.Error.WriteLine($"[Error] {message}");
            else Console.Out.WriteLine($"[Info] {message}");
        }
        catch (IOException)
        {
            // A closed or broken console (for example a pipe whose reader went away) silences the sink.
        }
    }
}

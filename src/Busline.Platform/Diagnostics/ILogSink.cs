namespace Busline.Platform;

/// <summary>
/// A destination for log lines. <see cref="Log"/> may call <see cref="Write"/> from any thread, so an
/// implementation must be safe to call concurrently, and it must not throw.
/// </summary>
public interface ILogSink
{
    /// <summary>Records one line. The message is undecorated; a sink adds its own time stamp or prefix.</summary>
    void Write(LogLevel level, string message);
}

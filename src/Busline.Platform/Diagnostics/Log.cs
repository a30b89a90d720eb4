namespace Busline.Platform;

/// <summary>
/// The platform log. Every line goes to each registered sink in the order they were added. Callable from any
/// thread: the SDK stand-ins log from their worker threads. With no sinks registered a line goes nowhere.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    // Copy-on-write: writers take a snapshot without locking, so a sink that logs (or a slow sink) never
    // blocks registration on another thread.
    private static ILogSink[] sinks = [];

    /// <summary>The sinks currently registered, in call order.</summary>
    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref sinks);

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes an error line "<paramref name="context"/>: " followed by the exception's full text (type, message,
    /// stack trace and inner exceptions).
    /// </summary>
    public static void Exception(string context, Exception ex) => Write(LogLevel.Error, $"{context}: {ex}");

    /// <summary>Registers a sink. Adding a sink that is already registered does nothing.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (Array.IndexOf(sinks, sink) >= 0) return;
            Volatile.Write(ref sinks, [.. sinks, sink]);
        }
    }

    /// <summary>Unregisters a sink; a sink that is not registered is ignored. The sink is not disposed.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (Array.IndexOf(sinks, sink) < 0) return;
            Volatile.Write(ref sinks, sinks.Where(s => !ReferenceEquals(s, sink)).ToArray());
        }
    }

    /// <summary>Unregisters every sink. The sinks are not disposed.</summary>
    public static void ClearSinks()
    {
        lock (Gate) Volatile.Write(ref sinks, []);
    }

    private static void Write(LogLevel level, string? message)
    {
        message ??= "";
        foreach (var sink in Volatile.Read(ref sinks))
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take the caller down, and there is nowhere left to report it.
            }
        }
    }
}

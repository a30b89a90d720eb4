namespace Busline.Platform;

/// <summary>Keeps every line in memory so a test can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    /// <summary>A snapshot of the lines received so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate) return entries.ToArray();
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (gate) entries.Add(new LogEntry(level, message));
    }

    /// <summary>Forgets every line received so far.</summary>
    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    /// <summary>Whether a line with exactly this text (ordinal comparison) was received, at any level.</summary>
    public bool Contains(string exactMessage)
    {
        lock (gate) return entries.Exists(e => string.Equals(e.Message, exactMessage, StringComparison.Ordinal));
    }

    /// <summary>Whether a line with exactly this text (ordinal comparison) was received at this level.</summary>
    public bool Contains(LogLevel level, string exactMessage)
    {
        lock (gate)
            return entries.Exists(e => e.Level == level && string.Equals(e.Message, exactMessage, StringComparison.Ordinal));
    }
}

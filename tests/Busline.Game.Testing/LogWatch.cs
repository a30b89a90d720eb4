using Busline.Platform;

namespace Busline.Game.Testing;

/// <summary>
/// A log sink for the long runs: it counts every line and error line, and keeps only the lines that carry an
/// exception (the log's exception form: a context, then the exception's type, message and stack), so a run of
/// hours holds no more than its faults.
/// </summary>
public sealed class LogWatch : ILogSink
{
    private readonly object gate = new();
    private readonly List<string> exceptions = new();
    private readonly Dictionary<string, int> errors = new(StringComparer.Ordinal);

    /// <summary>Lines received.</summary>
    public long Lines { get; private set; }

    /// <summary>Error lines received.</summary>
    public long ErrorLines { get; private set; }

    /// <summary>How many lines carried an exception.</summary>
    public int ExceptionCount
    {
        get
        {
            lock (gate) return exceptions.Count;
        }
    }

    /// <summary>The lines that carried an exception, oldest first.</summary>
    public IReadOnlyList<string> Exceptions
    {
        get
        {
            lock (gate) return exceptions.ToArray();
        }
    }

    /// <summary>The error lines without an exception by their text, with how often each came (at most 200 texts).</summary>
    public IReadOnlyDictionary<string, int> Errors
    {
        get
        {
            lock (gate) return new Dictionary<string, int>(errors);
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            Lines++;
            if (level != LogLevel.Error) return;
            ErrorLines++;
            if (IsException(message)) exceptions.Add(message);
            else if (errors.ContainsKey(message) || errors.Count < 200) errors[message] = errors.GetValueOrDefault(message) + 1;
        }
    }

    /// <summary>True for a line in the log's exception form: "context: Some.TypeException: message" and a stack.</summary>
    public static bool IsException(string message) =>
        message.Contains("Exception: ", StringComparison.Ordinal) || message.Contains("Exception\n", StringComparison.Ordinal)
        || message.Contains("\n   at ", StringComparison.Ordinal);
}

namespace Busline.Platform;

/// <summary>One line of the log as a sink received it: its level and its text, without decoration.</summary>
/// <param name="Level">The level the line was written at.</param>
/// <param name="Message">The text exactly as passed to <see cref="Log"/>.</param>
public readonly record struct LogEntry(LogLevel Level, string Message);

using Busline.Platform;

namespace Busline.Tests.Platform.Diagnostics;

/// <summary>Collects what the static log receives for the lifetime of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Errors => Sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose() => Log.RemoveSink(Sink);
}

/*
 * Exercises the static Log: delivery to several sinks, the text of a logged exception, and writing
 * while the set of sinks changes. LogCapture registers a recording sink and removes it on
 * disposal, and other sinks are added and removed by hand. As the sinks belong to the whole
 * process, each test has to take its own away again, and the "World" collection keeps these tests
 * from overlapping with others that use the log.
 */
using System.Runtime.CompilerServices;
using Busline.Platform;

namespace Busline.Tests.Platform.Diagnostics;

[Collection("World")]
public sealed class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("broken sink");
    }

    [Fact]
    public void Lines_reach_every_sink_with_their_level_and_a_broken_sink_stops_nobody()
    {
        var broken = new ThrowingSink();
        using var capture = new LogCapture();
        // The failing sink is registered between the two recording ones, so walking the sinks in
        // either direction meets it before one of them.
        Log.AddSink(broken);
        var second = new MemoryLogSink();
        Log.AddSink(second);
        Log.AddSink(second); // registering twice does not double the lines
        try
        {
            Log.Info("engine started");
            Log.Error("consent failed");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(second);
        }
        Log.Info("after removal");

        Assert.True(capture.Sink.Contains(LogLevel.Info, "engine started"));
        Assert.True(capture.Sink.Contains(LogLevel.Error, "consent failed"));
        // The exact list proves three things at once: the broken sink blocked nothing, double
        // registration gave one copy of each line, and nothing arrived after removal.
        Assert.Equal(
            [new LogEntry(LogLevel.Info, "engine started"), new LogEntry(LogLevel.Error, "consent failed")],
            second.Entries);
        Assert.True(capture.Sink.Contains("after removal"));
    }

    /// <summary>
    /// Inlining would drop this method's frame from the stack trace, and the test looks for its
    /// name there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowFromDeepInside() => throw new InvalidOperationException("door jammed");

    [Fact]
    public void An_exception_is_logged_as_an_error_with_its_context_message_and_stack()
    {
        using var capture = new LogCapture();
        try
        {
            ThrowFromDeepInside();
        }
        catch (Exception ex)
        {
            Log.Exception("Update of BusSpon", ex);
        }

        var entry = Assert.Single(capture.Sink.Entries, e => e.Message.StartsWith("Update of BusSpon: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("InvalidOperationException: door jammed", entry.Message);
        Assert.Contains(nameof(ThrowFromDeepInside), entry.Message);
    }

    [Fact]
    public async Task Lines_written_from_many_threads_while_sinks_change_all_arrive()
    {
        using var capture = new LogCapture();
        const int threads = 8, perThread = 500;
        var churn = Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                var extra = new MemoryLogSink();
                Log.AddSink(extra);
                Log.RemoveSink(extra);
            }
        });

        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < perThread; i++) Log.Info($"worker {t} line {i}");
        });
        // Awaiting also rethrows anything that adding or removing a sink threw during the writes.
        await churn;

        // Counting by prefix leaves out unrelated lines that reach the shared log; 8 workers times
        // 500 lines makes 4000.
        var mine = capture.Sink.Entries.Count(e => e.Message.StartsWith("worker ", StringComparison.Ordinal));
        Assert.Equal(threads * perThread, mine);
    }
}

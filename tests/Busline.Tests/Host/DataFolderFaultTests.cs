using System.Diagnostics;
using System.Text.Json;
using Busline.Tests.Platform;
using Xunit.Abstractions;

namespace Busline.Tests.Host;

/// <summary>Real processes on one data folder: writers racing, kills at random moments, stop signals.</summary>
public sealed class DataFolderFaultTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>How a reader finds the file at one moment.</summary>
    private enum Seen { Missing, Empty, Torn, Unreadable, Whole }

    private static (Seen Kind, JsonDocument? Doc) Look(string file)
    {
        byte[] bytes;
        try
        {
            // As the game reads it on start.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return (Seen.Missing, null);
        }
        catch (IOException)
        {
            return (Seen.Unreadable, null);
        }
        if (bytes.Length == 0) return (Seen.Empty, null);
        try
        {
            return (Seen.Whole, JsonDocument.Parse(bytes));
        }
        catch (JsonException)
        {
            return (Seen.Torn, null);
        }
    }

    private static int Saved(JsonDocument doc, string key) =>
        doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    [Fact]
    public void Two_writers_on_one_folder_and_a_reader_see_no_empty_or_torn_file_and_no_acknowledged_save_is_lost()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        var counts = new int[5];
        using var stop = new CancellationTokenSource();
        bool anySaved = false;
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var (kind, doc) = Look(file);
                doc?.Dispose();
                if (kind == Seen.Missing && !Volatile.Read(ref anySaved)) continue; // before the first save
                Interlocked.Increment(ref counts[(int)kind]);
            }
        });
        reader.Start();

        var random = new Random(20250314);
        int lost = 0, refused = 0, rounds = 6, acked = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            using var first = new ChildProcess("writer", dir.Path, "0");
            Assert.True(first.WaitForLine("ready", Patience), first.Errors);
            Assert.True(first.WaitForLine("ack ", Patience), first.Errors);
            Volatile.Write(ref anySaved, true);

            // The second copy starts while the first is writing: it is refused in one line naming the folder.
            Thread.Sleep(random.Next(50, 250));
            using (var second = new ChildProcess("writer", dir.Path, "1"))
            {
                Assert.Equal(3, second.WaitForExit(Patience));
                Assert.Empty(second.Lines);
                var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains(dir.Path, line);
                Assert.Contains("in use", line);
                refused++;
            }

            // The first dies at a random moment, perhaps in the middle of a write.
            Thread.Sleep(random.Next(0, 300));
            first.Signal(9);
            Assert.NotNull(first.WaitForExit(Patience));
            var (kind, doc) = Look(file);
            Assert.Equal(Seen.Whole, kind);
            if (Saved(doc!, "w0") < first.LastAck) lost++;
            Assert.Equal(0, Saved(doc!, "w1"));
            acked += first.LastAck;
            doc!.Dispose();
        }
        stop.Cancel();
        reader.Join();

        output.WriteLine($"{rounds} rounds in {clock.Elapsed.TotalSeconds:0.0} s, {acked} acknowledged saves, {refused} second copies refused; " +
                         $"reads: {counts[(int)Seen.Whole]} whole, {counts[(int)Seen.Empty]} empty, {counts[(int)Seen.Torn]} torn, " +
                         $"{counts[(int)Seen.Unreadable]} unreadable, {counts[(int)Seen.Missing]} missing; {lost} lost acknowledged saves");
        Assert.True(counts[(int)Seen.Whole] > 0);
        Assert.Equal(0, counts[(int)Seen.Empty]);
        Assert.Equal(0, counts[(int)Seen.Torn]);
        Assert.Equal(0, counts[(int)Seen.Unreadable]);
        Assert.Equal(0, counts[(int)Seen.Missing]);
        Assert.Equal(0, lost);

        // The next run clears what the killed writers left half written.
        using (new PreferenceStore(file)) { }
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "SIGINT")]
    public void A_stop_signal_after_a_change_ends_the_run_cleanly_with_the_change_on_disk(int signal, string name)
    {
        using var dir = new TempFolder();
        using var child = new ChildProcess("idle", dir.Path, "coins", "4321");
        Assert.True(child.WaitForLine("ready", Patience), child.Errors);
        Assert.False(File.Exists(dir.File("prefs.json"))); // the change is only in memory so far

        child.Signal(signal);

        Assert.Equal(0, child.WaitForExit(Patience));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json")));
        Assert.Equal(4321, Saved(doc, "coins"));
        Assert.Contains($"[Info] {name} received: saving and ending the run", child.Lines);
        var log = File.ReadAllText(dir.File("busline.log"));
        Assert.Contains($"Run ended by {name}; preferences saved", log);
    }
}

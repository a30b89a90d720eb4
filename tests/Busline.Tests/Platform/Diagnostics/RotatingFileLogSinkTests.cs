/*
 * Checks RotatingFileLogSink against real files in a temporary folder: when it rotates, how many
 * old files it keeps, and how it behaves when the disk refuses. Each test builds its own sink and
 * writes to it directly, without registering it in the static log. The current file keeps the
 * plain name, while rotated ones carry a number that grows with age, so busline.2.log is older
 * than busline.1.log.
 */
using Busline.Platform;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Platform.Diagnostics;

public sealed class RotatingFileLogSinkTests
{
    [Fact]
    public void The_file_rotates_before_it_would_pass_the_limit_and_keeps_only_the_newest_files()
    {
        using var dir = new TempFolder();
        var path = dir.File("busline.log");
        // Keeping 2 means two rotated files besides the current one, three in all. The block
        // disposes the sink before the files are inspected.
        using (var sink = new RotatingFileLogSink(path, maxBytes: 200, keep: 2))
        {
            for (var i = 0; i < 40; i++) sink.Write(LogLevel.Info, $"line {i:D2}");
        }

        Assert.Equal(["busline.1.log", "busline.2.log", "busline.log"], dir.Names());
        var files = new[] { "busline.2.log", "busline.1.log", "busline.log" }.Select(dir.File).ToArray();
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 200));

        // Oldest to newest the kept lines run on without a gap and end with the last line written.
        var numbers = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(l[^2..])).ToArray();
        Assert.Equal(39, numbers[^1]);
        // The first kept number depends on how many bytes a line takes, so it is read rather than
        // assumed: were it 30, the list would have to be 30 to 39.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.EndsWith("[Info] line 39", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void A_line_larger_than_the_limit_is_still_written_in_a_file_of_its_own()
    {
        using var dir = new TempFolder();
        var path = dir.File("busline.log");
        var huge = new string('x', 500);
        // The small line must move to busline.1.log first, although the huge one exceeds the limit
        // even in an empty file.
        using (var sink = new RotatingFileLogSink(path, maxBytes: 100, keep: 1))
        {
            sink.Write(LogLevel.Info, "small");
            sink.Write(LogLevel.Error, huge);
        }

        Assert.Contains("small", File.ReadAllText(dir.File("busline.1.log")));
        Assert.EndsWith($"[Error] {huge}", File.ReadAllText(path).TrimEnd('\n'));
    }

    [Fact]
    public void A_new_sink_counts_what_an_earlier_run_left_in_the_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("busline.log");
        // These 91 bytes leave room for 9, and the message alone has 46 characters, so the first
        // write has to rotate.
        File.WriteAllText(path, new string('e', 90) + "\n");

        using (var sink = new RotatingFileLogSink(path, maxBytes: 100, keep: 3))
            sink.Write(LogLevel.Info, "this line does not fit after the earlier run's");

        Assert.StartsWith("eeee", File.ReadAllText(dir.File("busline.1.log")));
        Assert.DoesNotContain("eeee", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_that_cannot_be_written_never_throws_and_writing_resumes_when_it_can()
    {
        using var dir = new TempFolder();
        var blocker = dir.File("logs");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "busline.log");
        using var sink = new RotatingFileLogSink(path);

        sink.Write(LogLevel.Error, "lost");
        File.Delete(blocker);
        // Nothing else creates the "logs" folder, so the sink must make it on this write. The
        // earlier line is dropped, not held back for later.
        sink.Write(LogLevel.Info, "kept");

        // The sink is still open here, so a line has to be readable on disk without waiting for
        // disposal.
        var text = File.ReadAllText(path);
        Assert.Contains("kept", text);
        Assert.DoesNotContain("lost", text);
    }
}

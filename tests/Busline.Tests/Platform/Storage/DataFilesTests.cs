/*
 * Sets up one kind of file system entry at a path, then checks what DataFiles makes of it. Reads
 * follow links but accept only a regular file within the cap; writes refuse links altogether. The
 * call under test runs on another thread and is raced against a ten second limit, because opening
 * a pipe can block for good. Only once it has ended does a test await its result. The fixtures
 * need a system with named pipes, symbolic links and /dev.
 */
using Busline.FaultChild.Harness;
using Busline.Platform;

namespace Busline.Tests.Platform.Storage;

/// <summary>The one reader of the data folder's files: what it gives for everything that may stand at a file's name.
/// The devices are only ever read, through links in the test's own folder.</summary>
public sealed class DataFilesTests
{
    /// <summary>
    /// The cap is inclusive: 64 bytes are read, 65 are too large.
    /// </summary>
    private const int Cap = 64;

    // The outcome by its name: the reader's types belong to the platform.
    public static TheoryData<string, string> Entries => new()
    {
        { "a file at the cap", nameof(ReadOutcome.Read) },
        { "an empty file", nameof(ReadOutcome.Read) },
        { "a file one byte over the cap", nameof(ReadOutcome.TooLarge) },
        { "a link to a file", nameof(ReadOutcome.Read) },
        { "nothing", nameof(ReadOutcome.Missing) },
        { "a link to nothing", nameof(ReadOutcome.Missing) },
        { "a named pipe", nameof(ReadOutcome.NotRegular) },
        { "a link to a named pipe", nameof(ReadOutcome.NotRegular) },
        { "a link to /dev/zero", nameof(ReadOutcome.NotRegular) },
        { "a link to /dev/urandom", nameof(ReadOutcome.NotRegular) },
        { "a folder", nameof(ReadOutcome.NotRegular) },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task A_read_gives_a_regular_file_up_to_its_cap_and_never_waits_on_a_pipe_or_a_device(string entry, string expectedName)
    {
        using var dir = new TempFolder();
        var path = dir.File("record.json");
        var target = dir.File("target");
        // "nothing" has no case, so the path stays empty and the read must report Missing.
        switch (entry)
        {
            case "a file at the cap": File.WriteAllBytes(path, new byte[Cap]); break;
            case "an empty file": File.WriteAllBytes(path, []); break;
            case "a file one byte over the cap": File.WriteAllBytes(path, new byte[Cap + 1]); break;
            case "a link to a file": File.WriteAllText(target, "{}"); File.CreateSymbolicLink(path, target); break;
            case "a link to nothing": File.CreateSymbolicLink(path, target); break;
            case "a named pipe": FileFixtures.MakePipe(path); break;
            case "a link to a named pipe": FileFixtures.MakePipe(target); File.CreateSymbolicLink(path, target); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "a folder": Directory.CreateDirectory(path); break;
        }

        var expected = Enum.Parse<ReadOutcome>(expectedName);
        var reading = Task.Run(() => DataFiles.Read(path, Cap));
        var ended = await EndsWithin(reading);
        // Runs before the assertion, which would throw and leave the blocked thread behind. Behind
        // a link, the pipe itself stands at the target.
        if (!ended) FileFixtures.ReleasePipe(entry.Contains("link") ? target : path);
        Assert.True(ended, "the read never ended");

        var read = await reading;
        Assert.Equal(expected, read.Outcome);
        // Bytes are present exactly when the outcome is Read, so an empty file must give an empty
        // array and not null.
        Assert.Equal(expected == ReadOutcome.Read, read.Bytes != null);
        // A refused entry must come with a description of the problem. Missing is left out, so
        // nothing is required of it here.
        if (expected is ReadOutcome.NotRegular or ReadOutcome.TooLarge) Assert.NotNull(read.Problem);
        if (entry == "a link to a file") Assert.Equal("{}"u8.ToArray(), read.Bytes);
    }

    /// <summary>
    /// Unlike a read, a write is refused even when the link leads to a regular file; otherwise the
    /// text would end up in a file elsewhere.
    /// </summary>
    [Theory]
    [InlineData("a link to a file")]
    [InlineData("a link to nothing")]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public async Task A_write_never_goes_through_a_link_nor_into_anything_but_a_regular_file(string entry)
    {
        using var dir = new TempFolder();
        var path = dir.File("busline.log");
        var target = dir.File("someone-elses.txt");
        switch (entry)
        {
            case "a link to a file": File.WriteAllText(target, "theirs"); File.CreateSymbolicLink(path, target); break;
            case "a link to nothing": File.CreateSymbolicLink(path, target); break;
            case "a named pipe": FileFixtures.MakePipe(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
        }

        // Opened without the exclusive flag, so the refusal can't be put down to a demand that the
        // file be new.
        var open = Task.Run(() => DataFiles.OpenForWriting(path, exclusive: false));
        var ended = await EndsWithin(open);
        if (!ended) FileFixtures.ReleasePipe(path);
        Assert.True(ended, "the open never ended");

        // Awaiting the finished task rethrows what the open threw. Before the time check, this
        // await could hang on a pipe.
        await Assert.ThrowsAsync<NotARegularFileException>(() => open);
        // The linked file must keep its text, and a link to nothing must not have created its
        // target, which an ordinary creating open through the link would do. For the pipe and the
        // folder no target was ever made, so null is expected.
        Assert.Equal(entry == "a link to a file" ? "theirs" : null, File.Exists(target) ? File.ReadAllText(target) : null);
    }

    // A stuck open holds its thread until the test lets the pipe go: never wait on it for good.
    private static async Task<bool> EndsWithin(Task task) => await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10))) == task;
}

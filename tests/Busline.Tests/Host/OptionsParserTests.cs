/*
 * Pins down the command line by parsing argument lists and looking only at the result, so no
 * window or game is started. Accepted lines come from a table that pairs each with a check on the
 * parsed options. Refused lines come from inline rows that name the flag the error must mention. A
 * new flag or rule usually needs a row in both tables, and its name in the help test.
 */
using Busline.Desktop.Cli;

namespace Busline.Tests.Host;

public sealed class OptionsParserTests
{
    [Fact]
    public void No_flags_starts_the_game_in_a_default_window()
    {
        var r = OptionsParser.Parse([]);
        Assert.True(r.Ok);
        Assert.Equal(0, r.ExitCode);
        // Options can be null, so it is read only after Ok has been asserted.
        Assert.Equal((1280, 720), (r.Options!.WindowWidth, r.Options.WindowHeight));
        // Null means that no level was asked for, as distinct from any request that --play can
        // make.
        Assert.Null(r.Options.Play);
        Assert.False(r.Options.Gallery);
    }

    /// <summary>
    /// Each row is an argument list and a check on what it parsed to. A value may follow its flag
    /// as the next argument or after an equals sign, and letter case in sizes and names does not
    /// matter. A play request becomes three numbers: kind, level and time of day, so long:10:night
    /// gives 2, 10, 2, and leaving out the time gives 0. Rows with a flag missing fix the defaults:
    /// 3 for --at, 600 for --bench-frames and null for --quality.
    /// </summary>
    public static TheoryData<string[], Func<Options, bool>> GoodLines => new()
    {
        { ["--data-dir", "/tmp/x"], o => o.DataDir == "/tmp/x" },
        { ["--data-dir=/tmp/y"], o => o.DataDir == "/tmp/y" },
        { ["--window", "640x360"], o => o.WindowWidth == 640 && o.WindowHeight == 360 },
        { ["--window", "1920X1080"], o => o.WindowWidth == 1920 && o.WindowHeight == 1080 },
        { ["--fullscreen", "--offline"], o => o.Fullscreen && o.Offline },
        { ["--screenshot", "a.png", "--at", "2.5"], o => o.ScreenshotFile == "a.png" && o.ScreenshotAt == 2.5 },
        { ["--screenshot", "a.png"], o => o.ScreenshotFile == "a.png" && o.ScreenshotAt == 3 },
        { ["--bench", "b.txt"], o => o.BenchFile == "b.txt" && o.BenchFrames == 600 },
        { ["--bench", "b.txt", "--bench-frames", "10000"], o => o.BenchFrames == 10000 },
        { ["--gallery"], o => o.Gallery },
        { ["--help"], o => o.Help },
        { ["-h"], o => o.Help },
        { ["--version"], o => o.Version },
        { ["--play", "short:1"], o => o.Play == new PlayRequest(1, 1, 0) },
        { ["--play", "long:10:night"], o => o.Play == new PlayRequest(2, 10, 2) },
        { ["--play", "PARKING:3:Day"], o => o.Play == new PlayRequest(3, 3, 1) },
        { ["--play", "traffic:5", "--autopilot"], o => o.Play == new PlayRequest(4, 5, 0) && o.Autopilot },
        { ["--remote-config", "https://example.org/remote.json"], o => o.RemoteConfig == "https://example.org/remote.json" },
        { ["--remote-config", "file:///opt/busline/remote.json"], o => o.RemoteConfig != null },
        { ["--remote-config", "config/remote.json"], o => o.RemoteConfig == "config/remote.json" },
        { ["--verify-levels"], o => o.VerifyLevels },
        { ["--quality", "low"], o => o.Quality == 0 },
        { ["--quality=Medium"], o => o.Quality == 1 },
        { ["--quality", "high"], o => o.Quality == 2 },
        { ["--bench", "b.txt"], o => o.Quality == null },
        { ["--write-icons", "out/icons"], o => o.WriteIconsTo == "out/icons" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_flags_are_read(string[] args, Func<Options, bool> check)
    {
        var r = OptionsParser.Parse(args);
        // Asserted first, with the parser's own error as the message, so a refused line explains
        // itself and the check never receives null options.
        Assert.True(r.Ok, r.Error);
        Assert.True(check(r.Options!));
    }

    /// <summary>
    /// The rows cover separate reasons for refusal: unknown or stray words, missing or malformed
    /// values, flags given twice, a value for a plain switch, and flags that clash. Others need a
    /// partner, as --at needs --screenshot and --autopilot needs --play. Limits are tested just
    /// outside: 599 and 20001 bench frames, levels 0 and 11 of short, level 6 of traffic. NaN has a
    /// row because it compares false with every bound and would slip past a check written as too
    /// small or too large. In the row --screenshot --at 3, the second flag must not be taken as the
    /// file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--quality", "ultra" }, "--quality")]
    [InlineData(new[] { "--quality", "2" }, "--quality")]
    [InlineData(new[] { "stray" }, "stray")]
    [InlineData(new[] { "--window" }, "--window")]
    [InlineData(new[] { "--window", "big" }, "--window")]
    [InlineData(new[] { "--window", "100x100" }, "--window")]
    [InlineData(new[] { "--window", "1280x720x3" }, "--window")]
    [InlineData(new[] { "--window", "-640x360" }, "--window")]
    [InlineData(new[] { "--at", "3" }, "--at")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "soon" }, "--at")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "-1" }, "--at")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "NaN" }, "--at")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "nan" }, "--at")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "inf" }, "--at")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "Infinity" }, "--at")]
    [InlineData(new[] { "--screenshot", "--at", "3" }, "--screenshot")]
    [InlineData(new[] { "--play", "short" }, "--play")]
    [InlineData(new[] { "--play", "short:0" }, "--play")]
    [InlineData(new[] { "--play", "short:11" }, "--play")]
    [InlineData(new[] { "--play", "traffic:6" }, "--play")]
    [InlineData(new[] { "--play", "bus:1" }, "--play")]
    [InlineData(new[] { "--play", "long:2:evening" }, "--play")]
    [InlineData(new[] { "--play", "long:+2" }, "--play")]
    [InlineData(new[] { "--autopilot" }, "--autopilot")]
    [InlineData(new[] { "--bench-frames", "1000" }, "--bench-frames")]
    [InlineData(new[] { "--bench", "b.txt", "--bench-frames", "599" }, "--bench-frames")]
    [InlineData(new[] { "--bench", "b.txt", "--bench-frames", "20001" }, "--bench-frames")]
    [InlineData(new[] { "--bench", "b.txt", "--bench-frames", "1e4" }, "--bench-frames")]
    [InlineData(new[] { "--gallery", "--play", "short:1" }, "--gallery")]
    [InlineData(new[] { "--remote-config", "ftp://example.org/x" }, "--remote-config")]
    [InlineData(new[] { "--fullscreen", "--fullscreen" }, "--fullscreen")]
    [InlineData(new[] { "--offline=yes" }, "--offline")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir")]
    [InlineData(new[] { "--write-icons", "icons", "--play", "short:1" }, "--write-icons")]
    public void Bad_flags_name_the_flag_and_exit_with_code_2(string[] args, string named)
    {
        var r = OptionsParser.Parse(args);
        Assert.False(r.Ok);
        Assert.Equal(ParseResult.UsageExitCode, r.ExitCode);
        // The line above ties the result to the constant and this one ties the constant to 2, so
        // changing its value fails here, as scripts that test the exit code would.
        Assert.Equal(2, r.ExitCode);
        // The message must contain the flag or word at fault, not just say that something was
        // wrong.
        Assert.Contains(named, r.Error);
        // One line only, so the error prints as a single message.
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        // The names are written out by hand, so a flag is looked for in the help text only once it
        // is listed here.
        foreach (var flag in new[] { "--data-dir", "--window", "--fullscreen", "--offline", "--play", "--autopilot", "--screenshot",
                     "--at", "--bench", "--bench-frames", "--gallery", "--remote-config", "--verify-levels", "--write-icons", "--version", "--help" })
            Assert.Contains(flag, Options.HelpText);
    }
}

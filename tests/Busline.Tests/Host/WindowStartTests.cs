using Busline.FaultChild.Harness;
using Busline.Tests.Platform.Storage;
using Xunit.Abstractions;

namespace Busline.Tests.Host;

/// <summary>The game's real window started on X servers of the tests' own (Xvfb): one that ends when its last client
/// leaves, and ones whose OpenGL is older than the game needs (Mesa told to offer less).</summary>
public sealed class WindowStartTests(ITestOutputHelper output)
{
    [Fact]
    public void On_a_server_that_goes_when_its_last_client_leaves_the_window_still_opens_and_draws()
    {
        // The server ends (where Xvfb by default resets) the moment the display check would let it go: without the
        // check's connection held until the window exists, the window's own open fails inside raylib every time.
        using var display = new VirtualDisplay(endsWithLastClient: true);

        var start = WindowStarts.Run(display.Name);

        output.WriteLine($"exit {start.Exit}, screenshot {start.Screenshot}, {start.Elapsed.TotalSeconds:0.0} s\n{start.Errors}");
        Assert.Equal(0, start.Exit);
        Assert.True(start.Screenshot, "no first frame was drawn");
    }

    [Theory]
    [InlineData("3.0")]
    [InlineData("3.2")]
    public void OpenGL_older_than_3_3_gets_a_sentence_naming_what_it_has_and_what_it_needs_and_exit_2(string offered)
    {
        using var display = new VirtualDisplay();

        var start = WindowStarts.Run(display.Name, new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = offered });

        output.WriteLine($"exit {start.Exit}\n{start.Errors}");
        Assert.Equal(2, start.Exit);
        var line = Assert.Single(start.Errors.Split('\n'), l => l.Contains("The window cannot be opened", StringComparison.Ordinal));
        Assert.Contains($"offers OpenGL {offered} ", line);
        Assert.Contains("needs OpenGL 3.3", line);
        Assert.False(start.Screenshot);
    }

    [Fact]
    public void The_ad_overlay_draws_banners_standing_on_screen_without_allocating_a_frame()
    {
        // The menu and a level's end panel stand with their banners for as long as the player leaves them; what the
        // overlay allocates a frame piles up until a collection (0.6 MB a minute at 368 bytes a frame).
        using var display = new VirtualDisplay();

        var (banners, bytes, errors) = WindowStarts.Overlay(display.Name);

        output.WriteLine($"banners {banners}, bytes per frame {bytes}\n{errors}");
        Assert.Equal(2, banners);
        Assert.NotNull(bytes);
        Assert.True(bytes < 1, $"the overlay allocated {bytes} bytes a frame");
    }

    [Theory]
    [InlineData("--screenshot", "missing/deeper/shot.png")]
    [InlineData("--bench", "missing/bench.txt")]
    public void An_output_file_in_a_folder_that_does_not_exist_is_refused_at_once_and_no_folder_is_made(string flag, string relative)
    {
        using var display = new VirtualDisplay();
        using var scratch = new TempFolder();
        var file = Path.Combine(scratch.Path, relative);

        // Given a display, a run that took the name as it stood would draw, make the folders and write there.
        var start = WindowStarts.Run(display.Name, _ => flag == "--bench"
            ? ["--gallery", flag, file, "--bench-frames", "600"]
            : ["--gallery", flag, file, "--at", "0"]);

        output.WriteLine($"exit {start.Exit}\n{start.Errors}");
        Assert.Equal(2, start.Exit);
        Assert.Contains("does not exist", start.Errors);
        Assert.False(Directory.Exists(scratch.File("missing")), "a folder was made for the output");
    }
}

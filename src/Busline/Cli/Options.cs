using System.Globalization;

namespace Busline.Desktop.Cli;

/// <summary>What the command line asked for. Every value is checked by <see cref="OptionsParser"/>.</summary>
public sealed record Options
{
    /// <summary>Overrides the user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Window size in pixels (1280x720 unless given).</summary>
    public int WindowWidth { get; init; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int WindowHeight { get; init; } = 720;

    /// <summary>True when --window gave the size: it then wins over the size the last run left.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Start in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Count the device as offline.</summary>
    public bool Offline { get; init; }

    /// <summary>Save the window to this file after <see cref="ScreenshotAt"/> seconds, then quit.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Seconds of running before the screenshot.</summary>
    public double ScreenshotAt { get; init; } = 3;

    /// <summary>Write frame-time figures to this file, then quit.</summary>
    public string? BenchFile { get; init; }

    /// <summary>The fewest frames --bench measures (a long run shows whether collections come at all).</summary>
    public int BenchFrames { get; init; } = 600;

    /// <summary>Show the drawing-layer gallery instead of the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>Print the flags and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Go straight to a level.</summary>
    public PlayRequest? Play { get; init; }

    /// <summary>Let the bus drive the level's route by itself.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Where the remote values come from.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>The engine quality level for this run (0 low, 1 medium, 2 high), or null for the saved choice.</summary>
    public int? Quality { get; init; }

    /// <summary>Drive every level without a window and report.</summary>
    public bool VerifyLevels { get; init; }

    /// <summary>Paint the game's icon at every size the downloads use into this folder, then quit.</summary>
    public string? WriteIconsTo { get; init; }

    /// <summary>Drive with the driver that sees only the screen (with --verify-levels or --play).</summary>
    public bool GuideOnly { get; init; }

    /// <summary>The text printed by --help.</summary>
    public static string HelpText => string.Join(Environment.NewLine,
        "Usage: Busline [flags]",
        "",
        "  --data-dir DIR                 keep the save file and busline.log in DIR",
        "  --window WxH                   window size in pixels (default 1280x720, at least "
            + OptionsParser.MinWidth.ToString(CultureInfo.InvariantCulture) + "x" + OptionsParser.MinHeight.ToString(CultureInfo.InvariantCulture) + ")",
        "  --fullscreen                   start in borderless fullscreen (F11 or Alt+Enter toggles)",
        "  --offline                      count the device as offline",
        "  --play MODE:N[:day|night]      go straight to a level; MODE short|long|parking (N 1-10) or traffic (N 1-5)",
        "  --autopilot                    with --play: the bus drives the level's route by itself",
        "  --screenshot FILE              save the window as FILE (PNG) and quit",
        "  --at SECONDS                   with --screenshot: when to take it (default 3)",
        "  --bench FILE                   write frame-time figures of the running scene to FILE and quit",
        "                                 (without the first-time controls card and the connection probe)",
        "  --bench-frames N               with --bench: measure at least N frames (600 to 20000, default 600)",
        "  --quality low|medium|high      graphics quality for this run only (the saved choice is kept)",
        "  --gallery                      show every primitive, material, sky, widget and icon",
        "  --remote-config URL            where the remote values come from (http, https or file)",
        "  --verify-levels                no window: drive every level with the autopilot and report",
        "  --write-icons DIR              paint the game's icon as busline-SIZE.png files in DIR and quit",
        "  --guide-only                   with --verify-levels or --play: drive by what the screen shows instead",
        "                                 (a driver that reads the guide, the road arrows and the speed)",
        "  --version                      print the version",
        "  --help                         print this list");
}

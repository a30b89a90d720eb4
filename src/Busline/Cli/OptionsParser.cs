/*
 * Walks the argument list once, building up an Options record and stopping at the first error.
 * Parse splits off a value given after '=', looks the flag up in Switches or Valued and converts
 * the value, leaving sizes to TryParseSize, levels to PlayRequest.Parse and config addresses to
 * IsConfigAddress. The set of flags seen so far catches repeats and later tells a given value from
 * a default. Rules between flags are checked after the loop, so they hold whatever order the flags
 * came in.
 */
using System.Globalization;

namespace Busline.Desktop.Cli;

/// <summary>Turns the command line into <see cref="Options"/>. Flags take their value as the next argument or
/// after '=' ("--at 3", "--at=3"). Unknown flags, missing or malformed values, repeated flags and flags that
/// need a partner (--at without --screenshot, --autopilot without --play) are errors naming the flag.</summary>
public static class OptionsParser
{
    /// <summary>The smallest window the flag and the window accept.</summary>
    public const int MinWidth = 480;

    /// <summary>The smallest window height.</summary>
    public const int MinHeight = 270;

    /// <summary>
    /// Upper limit for both window sides, itself allowed; TryParseSize is where it applies.
    /// </summary>
    private const int MaxSide = 16384;

    /// <summary>The --quality values, by engine quality level.</summary>
    public static readonly string[] QualityNames = ["low", "medium", "high"];

    /// <summary>
    /// A name added here also needs an arm in the switch inside Parse: the default arm stands for
    /// --verify-levels, so a name without its own arm would turn that on.
    /// </summary>
    private static readonly HashSet<string> Switches = new(StringComparer.Ordinal)
    {
        "--fullscreen", "--offline", "--gallery", "--help", "--version", "--autopilot", "--verify-levels", "--guide-only",
    };

    /// <summary>
    /// A name added here also needs a case in Parse's second switch; without one its value would be
    /// accepted and then dropped.
    /// </summary>
    private static readonly HashSet<string> Valued = new(StringComparer.Ordinal)
    {
        "--data-dir", "--window", "--screenshot", "--at", "--bench", "--bench-frames", "--play", "--remote-config", "--quality", "--write-icons",
    };

    /// <summary>Parses the arguments (without the program name).</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string flag = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". With eq > 2
            // the flag has at least one character after the dashes; "--=x" stays whole and ends as
            // an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                value = arg[(eq + 1)..];
            }
            // The short form becomes --help before the lookup, so "-h --help" counts as a repeat.
            if (arg == "-h") flag = "--help";
            if (Switches.Contains(flag))
            {
                // The test is for null, not for empty: "--offline=" carries an empty value and is
                // refused too.
                if (value != null) return Fail($"flag {flag} takes no value");
                if (!seen.Add(flag)) return Fail($"flag {flag} is given twice");
                o = flag switch
                {
                    "--fullscreen" => o with { Fullscreen = true },
                    "--offline" => o with { Offline = true },
                    "--gallery" => o with { Gallery = true },
                    "--help" => o with { Help = true },
                    "--version" => o with { Version = true },
                    "--autopilot" => o with { Autopilot = true },
                    "--guide-only" => o with { GuideOnly = true },
                    _ => o with { VerifyLevels = true },
                };
                continue;
            }
            if (!Valued.Contains(flag))
                return Fail(arg.StartsWith('-') ? $"unknown flag '{Printable(arg)}'" : $"unexpected argument '{Printable(arg)}'");
            if (!seen.Add(flag)) return Fail($"flag {flag} is given twice");
            if (value == null)
            {
                // A following argument that starts with "--" is read as the next flag, not as the
                // value; a value that does begin that way has to be joined with '='. A single dash
                // passes, and the flag's own check judges it.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"flag {flag} needs a value");
                // Moving i on keeps the loop from reading the value again as a flag.
                value = args[++i];
            }
            if (value.Length == 0 || value.Any(char.IsControl)) return Fail($"flag {flag} has an empty or unprintable value");
            switch (flag)
            {
                case "--data-dir":
                    o = o with { DataDir = value };
                    break;
                case "--window":
                    if (!TryParseSize(value, out int w, out int h, out var sizeError)) return Fail($"--window '{Printable(value)}': {sizeError}");
                    o = o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotFile = value };
                    break;
                case "--at":
                    // The style allows digits and a decimal point but no sign, exponent or spaces,
                    // so "1e3" fails. NaN can still parse and would slip past both range
                    // comparisons, which are false for it; IsFinite is what stops it.
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double at)
                        || !double.IsFinite(at) || at < 0 || at > 3600)
                        return Fail($"--at '{Printable(value)}' is not a number of seconds from 0 to 3600");
                    o = o with { ScreenshotAt = at };
                    break;
                case "--bench":
                    o = o with { BenchFile = value };
                    break;
                case "--bench-frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 600 || frames > 20000)
                        return Fail($"--bench-frames '{Printable(value)}' is not a number of frames from 600 to 20000");
                    o = o with { BenchFrames = frames };
                    break;
                case "--play":
                    // "traffic:3:night" comes back as mode 4, level 3, skybox 2; for a bad text
                    // the result is null and playError says why.
                    var play = PlayRequest.Parse(value, out var playError);
                    if (play == null) return Fail($"--play '{Printable(value)}': {playError}");
                    o = o with { Play = play };
                    break;
                case "--quality":
                    // The position in QualityNames is the engine level, so "High" gives 2;
                    // reordering the array would change what the flag means.
                    int level = Array.IndexOf(QualityNames, value.ToLowerInvariant());
                    if (level < 0) return Fail($"--quality '{Printable(value)}' is not low, medium or high");
                    o = o with { Quality = level };
                    break;
                case "--write-icons":
                    o = o with { WriteIconsTo = value };
                    break;
                case "--remote-config":
                    if (!IsConfigAddress(value)) return Fail($"--remote-config '{Printable(value)}' is not an http, https or file address");
                    o = o with { RemoteConfig = value };
                    break;
            }
        }
        // ScreenshotAt and BenchFrames have defaults, so their values cannot show whether the flag
        // was given; the seen set can.
        if (seen.Contains("--at") && o.ScreenshotFile == null) return Fail("flag --at needs --screenshot");
        if (seen.Contains("--bench-frames") && o.BenchFile == null) return Fail("flag --bench-frames needs --bench");
        if (o.Autopilot && o.Play == null) return Fail("flag --autopilot needs --play");
        if (o.GuideOnly && o.Play == null && !o.VerifyLevels) return Fail("flag --guide-only needs --verify-levels or --play");
        if (o.GuideOnly && o.Autopilot) return Fail("flags --guide-only and --autopilot cannot be used together");
        if (o.Gallery && o.Play != null) return Fail("flags --gallery and --play cannot be used together");
        // The seen set includes --write-icons itself, so a count of 1 means it stands alone.
        if (o.WriteIconsTo != null && seen.Count > 1) return Fail("flag --write-icons is used on its own");
        return new ParseResult(o, null);
    }

    /// <summary>Reads "WxH" with both sides in range.</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        var parts = text.ToLowerInvariant().Split('x');
        // The second number is read only if the first one parsed. On failure the out values are
        // not meaningful: "800x" leaves 800 and 0 and returns false.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = "expected WIDTHxHEIGHT such as 1280x720";
            return false;
        }
        if (width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide)
        {
            error = $"each side must be from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}";
            return false;
        }
        return true;
    }

    private static bool IsConfigAddress(string value)
    {
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri))
            return (uri.Scheme is "http" or "https" && !string.IsNullOrEmpty(uri.Host)) || uri.IsFile;
        // A plain path names a file.
        return !value.Contains("://", StringComparison.Ordinal) && value.IndexOfAny(Path.GetInvalidPathChars()) < 0;
    }

    /// <summary>
    /// With null options the result's Ok is false and its ExitCode is UsageExitCode.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);

    private static string Printable(string s) => s.Length <= 80 ? s : s[..80] + "...";
}

namespace Busline.Desktop.Cli;

/// <summary>A level asked for on the command line: the game's mode number (1 short, 2 long, 3 parking,
/// 4 traffic), the level within the mode and the time of day as the game stores it (0 not chosen, 1 day, 2 night).</summary>
public sealed record PlayRequest(int Mode, int Level, int Skybox)
{
    /// <summary>The mode names the flag accepts, in mode-number order.</summary>
    public static readonly string[] ModeNames = ["short", "long", "parking", "traffic"];

    /// <summary>The highest level number of a mode (ten levels, five traffic lessons).</summary>
    public static int MaxLevel(int mode) => mode == 4 ? 5 : 10;

    /// <summary>Parses "MODE:N" or "MODE:N:day|night"; null with a reason when the text is not one of those.</summary>
    public static PlayRequest? Parse(string text, out string? error)
    {
        error = null;
        var parts = text.Split(':');
        if (parts.Length is < 2 or > 3)
        {
            error = "expected MODE:N or MODE:N:day|night";
            return null;
        }
        int mode = Array.IndexOf(ModeNames, parts[0].ToLowerInvariant()) + 1;
        if (mode == 0)
        {
            error = $"unknown mode '{parts[0]}' (short, long, parking or traffic)";
            return null;
        }
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
            || level < 1 || level > MaxLevel(mode))
        {
            error = $"level '{parts[1]}' is not a number from 1 to {MaxLevel(mode)}";
            return null;
        }
        int skybox = 0; // no time of day given: the scene keeps the sky it was built with
        if (parts.Length == 3)
        {
            switch (parts[2].ToLowerInvariant())
            {
                case "day": skybox = 1; break;
                case "night": skybox = 2; break;
                default:
                    error = $"time of day '{parts[2]}' is not day or night";
                    return null;
            }
        }
        return new PlayRequest(mode, level, skybox);
    }
}

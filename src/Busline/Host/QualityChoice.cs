using Busline.Game.State;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>
/// The saved "quality" choice and the engine quality level it stands for. The saved value counts 0 as medium and
/// 1 as low (2 is high); the engine counts 0 low, 1 medium, 2 high. The level is applied before the window opens,
/// so the window is multisampled only when the level asks for it.
/// </summary>
public static class QualityChoice
{
    /// <summary>The saved value that stands for an engine level.</summary>
    public static int SavedValueOf(int level) => level switch { 0 => 1, 1 => 0, _ => 2 };

    /// <summary>The engine level a saved value stands for, or null for a value outside the encoding.</summary>
    public static int? LevelOf(int saved) => saved switch { 1 => 0, 0 => 1, 2 => 2, _ => null };

    /// <summary>Applies a level asked for on the command line (for this run only) or else the saved choice.</summary>
    public static void Apply(int? commandLineLevel)
    {
        if (commandLineLevel is int asked) Prefs.Store.SetIntForRun(PrefKeys.Quality, SavedValueOf(asked));
        if (LevelOf(Prefs.GetInt(PrefKeys.Quality)) is int level) Quality.Level = level;
    }
}

using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>Shows on a mode card how many levels of the mode are done, from its saved progress, whenever the card
/// is shown.</summary>
public sealed class ProgressLabel : Component
{
    public Text? Label;

    /// <summary>The mode's progress key.</summary>
    public string Key = PrefKeys.ShortLevels;

    /// <summary>Levels in the mode.</summary>
    public int Total = 10;

    protected override void OnEnable()
    {
        // The key holds the highest level done plus one.
        int done = Math.Clamp(Prefs.GetInt(Key) - 1, 0, Total);
        if (Label != null) Label.Value = $"{done} / {Total} done";
    }
}

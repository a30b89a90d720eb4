using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// Opens the level buttons of one mode panel from the saved progress: element i of <see cref="levels"/> is the lock
/// overlay of level i + 1, and the overlays of every level the player has earned are hidden once, the first time
/// the panel is shown in a visit of the menu. Overlays are only ever hidden.
/// </summary>
public abstract class LevelLock : Component
{
    /// <summary>The lock overlays in level order.</summary>
    public GameObject?[] levels = Array.Empty<GameObject?>();

    /// <summary>The preference key holding the mode's progress.</summary>
    protected abstract string ProgressKey { get; }

    /// <summary>The unlock rule for the saved progress.</summary>
    protected override void Start()
    {
        int k = Prefs.GetInt(ProgressKey);
        unlock(k > 10 ? 10 : k);
    }

    /// <summary>Hides overlays 0 to <paramref name="a"/> - 1, never past the end of <see cref="levels"/>; none for
    /// a of 0 or less.</summary>
    public void unlock(int a)
    {
        int n = Math.Min(a, levels.Length);
        for (int i = 0; i < n; i++) levels[i]?.SetActive(false);
    }
}

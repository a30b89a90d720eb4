using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Reward counter of the level-complete panel: each showing of the panel pays the level's coins (as the
/// level data gives them) and opens the next level of the mode; every frame it shows the coin balance.</summary>
public class Coinsplus : Component
{
    /// <summary>Shows the coin balance.</summary>
    public Text? coinstext;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        // A selection that names no level (none is set up then) pays nothing.
        if (Selection.Current.Definition is not { } level || PrefKeys.ProgressKey(level.Mode) is not { } key) return;
        Progress.AddCoins(level.Coins);
        Progress.Raise(key, level.Number);
        // On disk at once: the panel may stand a long while, and a run that ends there must not lose the level.
        Prefs.Save();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (coinstext == null) return;
        // Only a changed balance makes a new string.
        int coins = Prefs.GetInt(PrefKeys.Coins);
        if (coins == shownCoins && coinstext.Value.Length > 0) return;
        shownCoins = coins;
        coinstext.Value = coins.ToString();
    }

    private int shownCoins = int.MinValue;
}

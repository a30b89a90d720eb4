using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Reward counter of the level-complete panel: each showing of the panel pays the level's coins and
/// opens the next level of the mode; every frame it shows the coin balance.</summary>
public class Coinsplus : Component
{
    /// <summary>Shows the coin balance.</summary>
    public Text? coinstext;

    /// <summary>The coins a completed level of a mode pays, and the progress key it raises; null for no mode.</summary>
    public static (int Coins, string ProgressKey)? RewardOf(int modno) => modno switch
    {
        1 => (400, PrefKeys.ShortLevels),
        2 => (500, PrefKeys.LongLevels),
        3 => (200, PrefKeys.ParkingLevels),
        4 => (200, PrefKeys.TrafficLevels),
        _ => null,
    };

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var selection = Selection.Current;
        if (RewardOf(selection.Mode) is not var (coins, key)) return;
        Progress.AddCoins(coins);
        Progress.Raise(key, selection.Level);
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

using Busline.Game.State;
using Busline.Platform;
using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>Pays a rewarded video for the reward context in <see cref="Selection.Reward"/>: a level skip,
/// double completion coins or the menu's bonus coins.</summary>
public static class RewardPayout
{
    /// <summary>The coins the menu's video pays (its button and card say so).</summary>
    public const int MenuCoins = 500;

    /// <summary>The reward callback handed to the SDK with each rewarded show. The reward's amount and type are
    /// only logged. What it pays is on disk when it returns (a video watched is not paid twice if the run ends
    /// next). Ends with the time scale at 1, unless the watch or the consent step holds the game.</summary>
    public static void Pay(AdReward reward)
    {
        Log.Info($"Rewarded ad granted a reward: {reward.Amount} {reward.Type}");
        switch (Selection.Current.Reward)
        {
            case 2:
                // Twice what the level paid when it was finished; a selection that names no level doubles nothing.
                int bonus = 2 * (Selection.Current.Definition?.Coins ?? 0);
                if (bonus != 0) Progress.AddCoins(bonus);
                break;
            case 3:
                Progress.AddCoins(MenuCoins);
                break;
            case 1:
                SkipLevel();
                break;
        }
        Prefs.Save();
        TimeHolds.Resume();
    }

    private static void SkipLevel()
    {
        var selection = Selection.Current;
        // Short progress is raised in every mode; elsewhere the short level is 0, so this makes "Slevels" at least 1.
        Progress.Raise(PrefKeys.ShortLevels, selection.LevelOf(Selection.City));
        if (selection.Mode != Selection.City && PrefKeys.ProgressKey(selection.Mode) is { } key)
            Progress.Raise(key, selection.Level);
        switch (selection.Advance())
        {
            case LevelStep.Next:
                SceneManager.ReloadActiveScene();
                break;
            case LevelStep.Menu:
                SceneManager.LoadScene("main");
                break;
        }
    }
}

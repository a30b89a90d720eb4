using Busline.Platform;

namespace Busline.Game.State;

/// <summary>Pays a rewarded video for the reward context in <see cref="game.skip_level_No"/>: a level skip,
/// double completion coins or the menu's bonus coins.</summary>
public static class RewardPayout
{
    /// <summary>The reward callback handed to the SDK with each rewarded show. The reward's amount and type are
    /// only logged. What it pays is on disk when it returns (a video watched is not paid twice if the run ends
    /// next). Ends with the time scale at 1, unless the watch or the consent step holds the game.</summary>
    public static void Pay(AdReward reward)
    {
        Log.Info($"Rewarded ad granted a reward: {reward.Amount} {reward.Type}");
        switch (game.skip_level_No)
        {
            case 2:
                int bonus = main.modno switch { 1 => 800, 2 => 1000, 3 => 400, 4 => 400, _ => 0 };
                if (bonus != 0) Progress.AddCoins(bonus);
                break;
            case 3:
                Progress.AddCoins(500);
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
        // Short progress is raised in every mode; elsewhere shortlevelno is 0, so this makes "Slevels" at least 1.
        Progress.Raise(PrefKeys.ShortLevels, main.shortlevelno);
        switch (main.modno)
        {
            case 1:
                if (main.shortlevelno <= 9)
                {
                    main.shortlevelno++;
                    SceneManager.ReloadActiveScene();
                }
                else SceneManager.LoadScene("main");
                break;
            case 2:
                Progress.Raise(PrefKeys.LongLevels, main.longlevelno);
                if (main.longlevelno <= 9)
                {
                    main.longlevelno++;
                    SceneManager.ReloadActiveScene();
                }
                else SceneManager.LoadScene("main");
                break;
            case 3:
                Progress.Raise(PrefKeys.ParkingLevels, main.parking_Levelno);
                if (main.parking_Levelno <= 9)
                {
                    main.parking_Levelno++;
                    SceneManager.ReloadActiveScene();
                }
                else if (main.parking_Levelno == 10) SceneManager.LoadScene("main");
                break;
            case 4:
                Progress.Raise(PrefKeys.TrafficLevels, main.Traffic_Rule_LevelNo);
                if (main.Traffic_Rule_LevelNo <= 4)
                {
                    main.Traffic_Rule_LevelNo++;
                    SceneManager.ReloadActiveScene();
                }
                else if (main.Traffic_Rule_LevelNo == 5) SceneManager.LoadScene("main");
                break;
        }
    }
}

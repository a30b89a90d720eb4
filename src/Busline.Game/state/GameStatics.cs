namespace Busline.Game.State;

/// <summary>Puts every class-wide field of the game back to its start-of-run value (0, false, null).</summary>
public static class GameStatics
{
    /// <summary>Zeroes the statics of <see cref="main"/>, <see cref="game"/>, <see cref="Timer"/>, the ad manager,
    /// <see cref="callAds"/>, the remote switches and the consent components (the test devices back to their
    /// list). Tests call it before each run of a world.</summary>
    public static void ResetAll()
    {
        main.shortlevelno = 0;
        main.longlevelno = 0;
        main.parking_Levelno = 0;
        main.Traffic_Rule_LevelNo = 0;
        main.traffic = 0;
        main.modno = 0;
        main.skybox = 0;

        game.gameplay_traffic_check = 0;
        game.skip_level_No = 0;

        Timer.timeLeft = 0;
        Timer.mint = 0;
        Timer.isCmplt = false;

        AdManager2024.instance = null;
        AdManager2024.stopShowingAllAds = false;
        AdManager2024.stopShowingExtraAds = false;
        AdManager2024.stopExtra = false;
        AdManager2024.isAdmobInitialized = false;
        callAds.instance = null;

        remoteConfig.instance = null;
        remoteConfig.isRemoteConfig = false;
        remoteConfig.dataFetched = false;
        remoteConfig.updateVersion = 0;
        remoteConfig.stopShowingAllAds = false;
        remoteConfig.stopShowingExtraAds = false;

        AdsController.instance = null;
        AdsController.isConsentGathere = false;
        AdsController.TestDeviceIds = [RequestConfiguration.SimulatorId, AdsController.TeamTestDevice];
        AdsConsentController.privacybuttonOn = false;
        ConsentStarter.Instance = null;
    }
}

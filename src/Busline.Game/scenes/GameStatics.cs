using Busline.Game.Ads;
using Busline.Game.State;
using Busline.Platform.Ads;

namespace Busline.Game.Scenes;

/// <summary>Puts every class-wide field of the game back to its start-of-run value (0, false, null).</summary>
public static class GameStatics
{
    /// <summary>Zeroes the run's <see cref="Selection"/> (the statics of <see cref="main"/> and <see cref="game"/>),
    /// the statics of <see cref="Timer"/>, the ad manager,
    /// <see cref="callAds"/>, the remote switches and the consent components (the test devices back to their
    /// list). Tests call it before each run of a world.</summary>
    public static void ResetAll()
    {
        // The class-wide fields of main and game are views of the selection.
        Selection.Current.Reset();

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

using System.Globalization;
using Busline.Platform.Online;

namespace Busline.Game.Ads;

/// <summary>Fetches the remote switches ("updateVersion", "stopShowingAllAds", "stopShowingExtraAds") once per run
/// when its object becomes active, then starts the ads through <see cref="AdManager2024.AdmobInitialization"/>.</summary>
public sealed class remoteConfig : Component
{
    /// <summary>The component, set when its sequence starts; nothing reads it.</summary>
    public static remoteConfig? instance;

    /// <summary>True once the local defaults are in place; nothing reads it.</summary>
    public static bool isRemoteConfig;

    /// <summary>True once fetched values were activated and copied into the fields below.</summary>
    public static bool dataFetched;

    /// <summary>Remote "updateVersion": the application version the switches apply to; 0 until fetched.</summary>
    public static double updateVersion;

    /// <summary>Remote "stopShowingAllAds".</summary>
    public static bool stopShowingAllAds;

    /// <summary>Remote "stopShowingExtraAds".</summary>
    public static bool stopShowingExtraAds;

    /// <summary>The store-page address that the package identifier is appended to (<see cref="updateGame"/>).</summary>
    public string storePagePrefix = "https://play.google.com/store/apps/details?id=";

    private RemoteConfigService? service;
    private bool sequenceStarted;

    /// <summary>Starts the sequence the first time the object becomes active: the SDK's dependency check, whose
    /// answer arrives on a worker thread.</summary>
    protected override void OnEnable()
    {
        if (sequenceStarted) return;
        sequenceStarted = true;
        instance = this;
        GameObject.DontDestroyOnLoad();
        service = RemoteConfigService.Of(World);
        service.CheckAndFixDependenciesAsync().ContinueWith(OnDependenciesChecked, TaskScheduler.Default);
    }

    // Not on the main thread: this only calls the SDK.
    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableMissing;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all remote configuration dependencies: " + status);
            return;
        }
        service!.DefaultInstance.ReportUncaughtExceptionsAsFatal = true;
        initializeCloudRemoteConfig();
    }

    /// <summary>Hands the local defaults to the SDK and, once they are in place, fetches.</summary>
    public void initializeCloudRemoteConfig()
    {
        service ??= RemoteConfigService.Of(World);
        var defaults = new Dictionary<string, object>
        {
            ["config_test_string"] = "default local string",
            ["config_test_int"] = 1,
            ["config_test_float"] = 1.0,
            ["config_test_bool"] = false,
        };
        service.SetDefaultsAsync(defaults).ContinueWithOnMainThread(World, _ =>
        {
            Log.Info("RemoteConfig configured and ready!");
            isRemoteConfig = true;
            FetchDataAsync();
        });
    }

    /// <summary>Fetches with a cache expiry of zero, so every run asks the server; returns the pending fetch.</summary>
    public Task FetchDataAsync()
    {
        service ??= RemoteConfigService.Of(World);
        Log.Info("Fetching data...");
        var fetch = service.FetchAsync(TimeSpan.Zero);
        fetch.ContinueWithOnMainThread(World, FetchComplete);
        return fetch;
    }

    private void FetchComplete(Task fetchTask)
    {
        if (!fetchTask.IsCompleted)
        {
            Log.Info("Retrieval hasn't finished.");
            return;
        }
        var info = service!.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} was unsuccessful\n{1}: {2}", nameof(FetchComplete), "LastFetchStatus", info.LastFetchStatus));
            // Ads start without the switches: dataFetched is still false.
            adInit();
            return;
        }
        service.ActivateAsync().ContinueWithOnMainThread(World, _ =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.",
                info.FetchTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)));
            dataFetched = true;
            updateVersion = service.GetValue("updateVersion").DoubleValue;
            stopShowingAllAds = service.GetValue("stopShowingAllAds").BooleanValue;
            stopShowingExtraAds = service.GetValue("stopShowingExtraAds").BooleanValue;
            Log.Info(AdManager2024.ApplicationVersion().ToString(CultureInfo.InvariantCulture));
            adInit();
        });
    }

    /// <summary>Starts the ads on the ad manager.</summary>
    public void adInit()
    {
        if (AdManager2024.instance != null) AdManager2024.instance.AdmobInitialization();
        else Log.Error("No ad manager: the ads are not started.");
    }

    /// <summary>Opens the application's store page in the browser.</summary>
    public void updateGame() => App.OpenUrl(storePagePrefix + App.Identifier);
}

using Busline.Platform.Online;

namespace Busline.Game.Ads;

/// <summary>Checks the remote-configuration SDK's dependencies at start-up and, when they are available, has its
/// crash reporter report uncaught exceptions as fatal; nothing else.</summary>
public sealed class CrashReporterInit : Component
{
    protected override void Start()
    {
        var service = RemoteConfigService.Of(World);
        service.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableMissing;
            if (status != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all remote configuration dependencies: " + status);
                return;
            }
            service.DefaultInstance.ReportUncaughtExceptionsAsFatal = true;
        }, TaskScheduler.Default);
    }
}

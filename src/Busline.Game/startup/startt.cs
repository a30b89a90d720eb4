using System.Collections;
using Busline.Game.Ads;

namespace Busline.Game.Startup;

/// <summary>The "Start" screen's timer: after three seconds it picks the frame-rate target from the machine's
/// memory and asks for the app-open ad, and two seconds later it loads the menu.</summary>
public sealed class startt : Component
{
    /// <summary>Wait before the frame-rate choice and the app-open ad, in game seconds.</summary>
    public const float FirstWait = 3f;

    /// <summary>Wait after them before the menu loads, in game seconds.</summary>
    public const float SecondWait = 2f;

    /// <summary>The scene loaded at the end: the menu.</summary>
    public const string NextScene = "main";

    protected override void Start()
    {
        // A hold of the watch or the consent step wins: see TimeHolds.
        TimeHolds.Resume();
        StartRoutine(loadnxt());
    }

    private IEnumerator loadnxt()
    {
        yield return new WaitForSeconds(FirstWait);
        CheckRam();
        // The chain goes on whether or not an ad is shown: the ad manager decides, and says why in the log.
        if (AdManager2024.instance != null) AdManager2024.instance.ShowAppOpenAd();
        else Log.Error("No ad manager at start-up: the app-open ad is skipped.");
        yield return new WaitForSeconds(SecondWait);
        World.LoadScene(NextScene);
    }

    /// <summary>Frame-rate rule: more than 4 GB of memory runs at 60 frames per second; otherwise the target is
    /// 0, which leaves the platform's own default in force.</summary>
    public void CheckRam() => App.TargetFrameRate = FrameRateFor(App.SystemMemorySizeMB);

    /// <summary>The frame-rate target for a machine with that much memory in MB: the size in GB (MB times 1/1024,
    /// in single precision) strictly above 4 gives 60, anything else 0.</summary>
    public static int FrameRateFor(int memoryMb) => memoryMb * 0.0009765625f > 4.0f ? 60 : 0;
}

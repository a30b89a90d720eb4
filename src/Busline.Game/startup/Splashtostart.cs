using System.Collections;
using Busline.Game.Ads;

namespace Busline.Game.Startup;

/// <summary>The splash screen's timer: shows the logo for four seconds of game time, then loads "Start".</summary>
public sealed class Splashtostart : Component
{
    /// <summary>How long the splash stands, in game seconds.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>The scene loaded after the splash.</summary>
    public const string NextScene = "Start";

    protected override void Start()
    {
        // A hold of the watch or the consent step wins: see TimeHolds.
        TimeHolds.Resume();
        StartRoutine(loadnxt());
    }

    private IEnumerator loadnxt()
    {
        yield return new WaitForSeconds(ShowSeconds);
        World.LoadScene(NextScene);
    }
}

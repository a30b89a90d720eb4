using System.Diagnostics;
using Busline.Platform;
using Busline.Platform.Ads;
using Busline.Platform.Testing;

namespace Busline.Game.Testing;

/// <summary>
/// Starts the run's services in a headless world before its first scene, as the splash does, and waits until the
/// ads are initialised and their first requests answered. The start of the ads hops through worker threads (the
/// remote switches' fetch, the SDK's report), so the frame in which each hop lands varies from run to run; done
/// before the first scene, the long runs meet the same game, frame for frame, every time their seed is run.
/// </summary>
public static class AdsStart
{
    /// <summary>Wall-clock seconds the start of the ads may take before the run goes on without them.</summary>
    public const double StartLimit = 20;

    /// <summary>Makes the services and runs frames (yielding between them) until the ads are up and nothing is
    /// pending at the ad network, or a consent form waits for the player (whose answer starts the rest), or
    /// <see cref="StartLimit"/> passes; returns whether the ads started.</summary>
    public static bool Run(HeadlessWorld hw)
    {
        var w = hw.World;
        GameLauncher.EnsureServices(w);
        var network = AdNetwork.Of(w);
        var wall = Stopwatch.StartNew();
        while (!(AdManager2024.isAdmobInitialized && network.PendingCount == 0 && w.MainThread.Pending == 0))
        {
            if (network.Overlay.Form != null) return false;
            if (wall.Elapsed.TotalSeconds > StartLimit)
            {
                Log.Error($"The ads did not start within {StartLimit:0} s of wall clock: the run goes on without them.");
                return false;
            }
            // Frames of one physics step each leave the physics clock where it was, however many it takes.
            w.Step(World.FixedDeltaTime);
            Thread.Sleep(1);
        }
        return true;
    }
}

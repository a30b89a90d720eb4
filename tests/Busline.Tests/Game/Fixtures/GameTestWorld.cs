using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.Fixtures;

/// <summary>A headless world for game tests: every class-wide field of the game zeroed first, in-memory
/// preferences, the log captured, the device online, ads served only when asked.</summary>
internal static class GameTestWorld
{
    /// <summary>Resets the game's statics, then makes a fresh world with a 1/60 s frame (whose ad network fills
    /// requests with <paramref name="serveAds"/>).</summary>
    public static HeadlessWorld Create(bool serveAds = false)
    {
        GameStatics.ResetAll();
        return new HeadlessWorld(1f / 60f, serveAds: serveAds);
    }

    /// <summary>Runs frames until game time reaches <paramref name="gameSeconds"/> (with a small tolerance for
    /// float frame lengths).</summary>
    public static void RunToGameTime(this HeadlessWorld w, double gameSeconds)
    {
        while (w.World.GameTime + 1e-6 < gameSeconds) w.Frame();
    }
}

using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>--verify-levels: runs the game's level verifier, which drives every level with the autopilot
/// without a window and prints a line per level and a summary; its result is the exit code.</summary>
public static class LevelVerifier
{
    public static int Run()
    {
        try
        {
            return Busline.Game.GameLauncher.VerifyLevels();
        }
        catch (Exception e)
        {
            Log.Exception("--verify-levels failed", e);
            return 1;
        }
    }
}

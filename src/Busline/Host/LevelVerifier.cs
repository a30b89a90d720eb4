using System.Reflection;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>
/// --verify-levels: hands over to the game's level verifier (Busline.Game.GameLauncher.VerifyLevels, which
/// drives every level with the autopilot without a window and returns the exit code). Until the game provides
/// it, says so and fails.
/// </summary>
public static class LevelVerifier
{
    public static int Run()
    {
        var type = typeof(Busline.Game.GameStatics).Assembly.GetType("Busline.Game.GameLauncher");
        var verify = type?.GetMethod("VerifyLevels", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (verify == null || verify.ReturnType != typeof(int))
        {
            Log.Error("--verify-levels: the game's level verifier (Busline.Game.GameLauncher.VerifyLevels) is not part of this build");
            return 1;
        }
        try
        {
            return (int)verify.Invoke(null, null)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception("--verify-levels failed", e.InnerException);
            return 1;
        }
    }
}

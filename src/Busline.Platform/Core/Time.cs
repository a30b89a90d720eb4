namespace Busline.Platform;

/// <summary>The current world's clock.</summary>
public static class Time
{
    /// <summary>The shared time scale (1 normal, 0 stands game time still).</summary>
    public static float Scale
    {
        get => World.Current.TimeScale;
        set => World.Current.TimeScale = value;
    }

    /// <summary>Game seconds of the current frame.</summary>
    public static float DeltaTime => World.Current.DeltaTime;

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => World.Current.UnscaledDeltaTime;

    /// <summary>Game seconds since start.</summary>
    public static double GameTime => World.Current.GameTime;

    /// <summary>Real seconds since start.</summary>
    public static double RealTime => World.Current.RealTime;

    /// <summary>Frames run so far.</summary>
    public static long FrameCount => World.Current.FrameCount;

    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedDeltaTime = World.FixedDeltaTime;

    /// <summary>The engine's local date-time.</summary>
    public static DateTime Now => World.Current.Now;
}

/// <summary>Scene loading on the current world.</summary>
public static class SceneManager
{
    /// <summary>Loads a scene by name at the end of the frame.</summary>
    public static void LoadScene(string name) => World.Current.LoadScene(name);

    /// <summary>Loads a scene by build index at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => World.Current.LoadScene(buildIndex);

    /// <summary>The active scene's name ("" before any load).</summary>
    public static string ActiveSceneName => World.Current.ActiveScene?.Name ?? "";

    /// <summary>The active scene's build index (-1 before any load).</summary>
    public static int ActiveSceneBuildIndex => World.Current.ActiveScene?.BuildIndex ?? -1;

    /// <summary>Reloads the active scene by its build index at the end of the frame.</summary>
    public static void ReloadActiveScene() => World.Current.ReloadActiveScene();
}

/// <summary>Keyboard, pointer and gamepad state of the current world.</summary>
public static class Input
{
    /// <summary>The current world's input state.</summary>
    public static InputState State => World.Current.Input;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>True in the frame the key was let go.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}

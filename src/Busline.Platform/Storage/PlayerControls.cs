namespace Busline.Platform;

/// <summary>
/// Where the player's controls and the background choice live in the settings file, and their reading into a
/// world at start: the bindings and sensitivities in <see cref="InputBindings.Section"/>, "Keep running in the
/// background" as <c>"window.runInBackground"</c>.
/// </summary>
public static class PlayerControls
{
    /// <summary>The section of the background choice (the window's own state sits there too).</summary>
    public const string WindowSection = "window";

    /// <summary>Key of "Keep running in the background".</summary>
    public const string RunInBackgroundKey = "runInBackground";

    /// <summary>Gives the world the player's bindings, sensitivities and background choice from the file.</summary>
    public static void Apply(World world, SettingsFile file)
    {
        world.Input.Bindings.ReadFrom(file);
        world.RunInBackground = file.GetBool(WindowSection, RunInBackgroundKey, false);
    }

    /// <summary>Keeps the world's bindings and sensitivities in the file and saves it.</summary>
    public static void Save(World world, SettingsFile file)
    {
        world.Input.Bindings.WriteTo(file);
        file.Save();
    }

    /// <summary>Sets "Keep running in the background" for the world and keeps it in the file (saved).</summary>
    public static void SetRunInBackground(World world, SettingsFile file, bool on)
    {
        world.RunInBackground = on;
        file.Set(WindowSection, RunInBackgroundKey, on);
        file.Save();
    }
}

using Busline.Desktop.Cli;
using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Host;

/// <summary>
/// The game window: opened resizable with a minimum size, titled "Busline", multisampled only when the quality
/// level at start asks for antialiasing (a window's multisampling is fixed when it opens: a later change of level
/// takes effect at the next start); F11 and Alt+Enter toggle borderless fullscreen; Esc belongs to the game.
/// Follows the application's frame-rate target and reports focus changes.
/// </summary>
public sealed class Window : IDisposable
{
    private int appliedFrameRate = int.MinValue;
    private bool focused = true;
    private bool open;

    /// <summary>Whether the window was opened multisampled.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Opens the window, multisampled when <paramref name="antialiased"/>; false (logged) when the system
    /// cannot give one with OpenGL 3.3.</summary>
    public bool Open(Options options, bool antialiased)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Under a software rasteriser every sample is shaded: four of them cost nearly four times the fill.
        if (antialiased) flags |= ConfigFlags.Msaa4xHint;
        Multisampled = antialiased;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Busline");
        open = Raylib.IsWindowReady();
        if (!open)
        {
            Log.Error("The window could not be opened: the game needs OpenGL 3.3 (under xvfb-run, Mesa's software renderer provides it)");
            return false;
        }
        Raylib.SetWindowMinSize(OptionsParser.MinWidth, OptionsParser.MinHeight);
        GameIcon.SetOnWindow();
        // The game owns Esc (back and pause), so it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        focused = Raylib.IsWindowFocused();
        // The version's name reads "OpenGl33" or "OpenGlEs20"; show it as "OpenGL 3.3".
        var name = Rlgl.GetVersion().ToString();
        var digits = new string(name.Where(char.IsDigit).ToArray());
        var gl = (name.Contains("Es") ? "OpenGL ES " : "OpenGL ") + (digits.Length == 2 ? $"{digits[0]}.{digits[1]}" : digits);
        Log.Info($"Window {Width}x{Height}, {gl}{(antialiased ? ", 4x multisampled" : "")}");
        return true;
    }

    /// <summary>True when the player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>True while the window is minimised (the game is then silent).</summary>
    public bool Minimized => Raylib.IsWindowMinimized();

    /// <summary>Window width in pixels.</summary>
    public int Width => Math.Max(1, Raylib.GetScreenWidth());

    /// <summary>Window height in pixels.</summary>
    public int Height => Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>Handles the window's own keys (fullscreen) and the frame-rate target; reports focus changes.</summary>
    public void Update(World world, bool uncapped)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            Log.Info($"Screenshot saved in {Directory.GetCurrentDirectory()} (F12)");
        ApplyFrameRate(uncapped ? 0 : App.TargetFrameRate, uncapped);
        bool now = Raylib.IsWindowFocused();
        if (now != focused)
        {
            focused = now;
            if (!now) world.Input.ReleaseAll();
            world.SetFocus(now);
        }
    }

    private void ApplyFrameRate(int target, bool uncapped)
    {
        int wanted = uncapped ? int.MaxValue : target;
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        if (uncapped)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        else if (target > 0)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(target);
        }
        else
        {
            // The platform's default: vsync to the display, and the display's rate as a cap where vsync is not
            // honoured (a virtual display).
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate is > 0 and <= 500 ? rate : 60);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }
}

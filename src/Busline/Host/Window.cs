using Busline.Desktop.Cli;
using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Host;

/// <summary>
/// The game window: opened resizable with a minimum size, titled "Busline", multisampled only when the quality
/// level at start asks for antialiasing (a window's multisampling is fixed when it opens: a later change of level
/// takes effect at the next start); F11 and Alt+Enter toggle borderless fullscreen; Esc belongs to the game.
/// Follows the application's frame-rate target and reports focus changes (minimising loses focus). It opens as the
/// last run left it (fullscreen, or the window's size and place kept on screen: <see cref="WindowPlacement"/>)
/// unless the command line asks otherwise, and keeps its state in the settings file as it changes.
/// </summary>
public sealed class Window : IDisposable
{
    // While the game is held in the background it only redraws its last picture: a few frames a second do.
    private const int HeldFrameRate = 10;
    private const int NoPlace = int.MinValue;

    private int appliedFrameRate = int.MinValue;
    private bool focused = true;
    private bool open;
    private bool keptFullscreen;
    private WindowPlacement.Area kept;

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
        var file = Settings.File;
        int savedW = file.GetInt(WindowPlacement.Section, "width", 0, OptionsParser.MinWidth, 16384);
        int savedH = file.GetInt(WindowPlacement.Section, "height", 0, OptionsParser.MinHeight, 16384);
        int savedX = file.GetInt(WindowPlacement.Section, "x", NoPlace, -1_000_000, 1_000_000);
        int savedY = file.GetInt(WindowPlacement.Section, "y", NoPlace, -1_000_000, 1_000_000);
        bool savedFull = file.GetBool(WindowPlacement.Section, "fullscreen", false);
        bool remembered = !options.WindowSizeGiven && savedW > 0 && savedH > 0;
        Raylib.InitWindow(remembered ? savedW : options.WindowWidth, remembered ? savedH : options.WindowHeight, "Busline");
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
        if (remembered && savedX != NoPlace && savedY != NoPlace)
        {
            var place = WindowPlacement.Fit(new WindowPlacement.Area(savedX, savedY, savedW, savedH), Monitors(), OptionsParser.MinWidth, OptionsParser.MinHeight);
            if (place.Width != savedW || place.Height != savedH) Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            if (place != new WindowPlacement.Area(savedX, savedY, savedW, savedH))
                Log.Info($"The window was at {savedX},{savedY} ({savedW}x{savedH}), off the monitors there are now: opened at {place.X},{place.Y} ({place.Width}x{place.Height})");
        }
        if (options.Fullscreen || (savedFull && !options.WindowSizeGiven)) Raylib.ToggleBorderlessWindowed();
        keptFullscreen = savedFull;
        kept = new WindowPlacement.Area(savedX, savedY, savedW, savedH);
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

    /// <summary>Handles the window's own keys (fullscreen) and the frame-rate target; reports focus changes (a
    /// minimised window has lost focus) and keeps the window's state in the settings.</summary>
    public void Update(World world, bool uncapped)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            Log.Info($"Screenshot saved in {Directory.GetCurrentDirectory()} (F12)");
        bool held = world.IsHeld;
        ApplyFrameRate(held ? HeldFrameRate : uncapped ? 0 : App.TargetFrameRate, uncapped && !held);
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now != focused)
        {
            focused = now;
            if (!now) world.Input.ReleaseAll();
            world.SetFocus(now);
        }
        KeepState();
    }

    // Into the settings only when something changed (a setting's write boxes its value).
    private void KeepState()
    {
        var file = Settings.File;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != keptFullscreen)
        {
            keptFullscreen = full;
            file.Set(WindowPlacement.Section, "fullscreen", full);
        }
        if (full || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        var now = new WindowPlacement.Area((int)at.X, (int)at.Y, Width, Height);
        if (now == kept) return;
        if (now.X != kept.X) file.Set(WindowPlacement.Section, "x", now.X);
        if (now.Y != kept.Y) file.Set(WindowPlacement.Section, "y", now.Y);
        if (now.Width != kept.Width) file.Set(WindowPlacement.Section, "width", now.Width);
        if (now.Height != kept.Height) file.Set(WindowPlacement.Section, "height", now.Height);
        kept = now;
    }

    private static List<WindowPlacement.Area> Monitors()
    {
        var list = new List<WindowPlacement.Area>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowPlacement.Area((int)at.X, (int)at.Y, w, h));
        }
        return list;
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

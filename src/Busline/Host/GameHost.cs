using System.Diagnostics;
using Busline.Desktop.Ads;
using Busline.Desktop.Audio;
using Busline.Desktop.Cli;
using Busline.Desktop.Gallery;
using Busline.Desktop.Input;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Game.Tools;
using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Host;

/// <summary>
/// Runs the game in the window. Each frame: poll input, step the world with raylib's frame length, draw the
/// cameras in depth order, draw the canvases, play the sounds, present. It also takes the screenshot and the
/// frame-time figures the command line asks for, and closes cleanly (saving the preferences) on quit.
/// </summary>
public sealed class GameHost
{
    private const double BenchWarmupSeconds = 1.0;
    private const double BenchSceneSeconds = 4.0;
    private const double BenchEmptySeconds = 1.5;

    private readonly Options options;
    private readonly StopSignals? signals;

    public GameHost(Options options, StopSignals? signals = null)
    {
        this.options = options;
        this.signals = signals;
    }

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        using var window = new Window();
        if (!window.Open(options)) return 1;
        var world = new World();
        world.Input.ScreenSize = new System.Numerics.Vector2(window.Width, window.Height);
        var input = new InputMapper();
        using var audio = new AudioMixer();
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer();
        DisplayLoss.Install();
        var ads = new AdOverlayRenderer(ui.Fonts);
        int exit = 0;
        try
        {
            StartContent(world);
            signals?.LoopStarted();
            exit = Loop(window, world, input, audio, scene, ui, ads);
        }
        finally
        {
            Prefs.Save();
            signals?.LoopEnded();
        }
        if (signals?.Received is { } signal) Log.Info($"Run ended by {signal}; preferences saved");
        return exit;
    }

    private void StartContent(World world)
    {
        if (options.Gallery)
        {
            GalleryScene.Register(world);
            world.LoadSceneNow(GalleryScene.Name);
            return;
        }
        GameLauncher.RegisterScenes(world);
        if (options.Play is { } play)
        {
            GameLauncher.Play(world, play.Mode, play.Level, play.Skybox, options.Autopilot);
            return;
        }
        var splash = world.RegisteredScenes.FirstOrDefault(s => s.BuildIndex == 0);
        if (splash != null)
        {
            world.LoadSceneNow(splash.Name);
            return;
        }
        GameLauncher.OpenMenu(world);
    }

    private int Loop(Window window, World world, InputMapper input, AudioMixer audio, SceneRenderer scene, UiRenderer ui, AdOverlayRenderer ads)
    {
        var clock = Stopwatch.StartNew();
        bool bench = options.BenchFile != null;
        var sceneFrames = new List<double>();
        var stepMs = new List<double>();
        var drawMs = new List<double>();
        var uiMs = new List<double>();
        double lastFrameEnd = 0;
        bool screenshotTaken = false, screenshotOk = true;
        while (!window.CloseRequested && !App.QuitRequested && signals?.StopRequested != true)
        {
            double t0 = clock.Elapsed.TotalSeconds;
            window.Update(world, bench);
            input.Poll(world.Input);
            // A dragged or minimised window can report one very long frame; the world clamps too.
            world.Step(Math.Min(Raylib.GetFrameTime(), World.MaxFrameLength));
            scene.AfterStep(world);
            audio.Update(world, window.Minimized);
            double t1 = clock.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            int w = window.Width, h = window.Height;
            scene.Draw(world, w, h, QualityProfile.For(Quality.Level));
            double t2 = clock.Elapsed.TotalSeconds;
            ui.Draw(world, w, h);
            ads.Draw(world, w, h);
            double now = clock.Elapsed.TotalSeconds;
            if (bench && t0 > BenchWarmupSeconds)
            {
                stepMs.Add((t1 - t0) * 1000);
                drawMs.Add((t2 - t1) * 1000);
                uiMs.Add((now - t2) * 1000);
            }
            if (options.ScreenshotFile != null && !screenshotTaken && now >= options.ScreenshotAt)
            {
                Rlgl.DrawRenderBatchActive();
                screenshotTaken = true;
                screenshotOk = SaveScreenshot(options.ScreenshotFile);
            }
            Raylib.EndDrawing();

            double end = clock.Elapsed.TotalSeconds;
            if (bench && end > BenchWarmupSeconds) sceneFrames.Add((end - lastFrameEnd) * 1000.0);
            lastFrameEnd = end;
            if (screenshotTaken && !bench) return screenshotOk ? 0 : 1;
            if (bench && end > BenchWarmupSeconds + BenchSceneSeconds)
            {
                var empty = MeasureEmptyFrames(clock);
                var stats = BenchStats.From(world.ActiveScene?.Name ?? "(none)", sceneFrames, empty);
                return WriteBench(stats, scene, BenchStats.Median(stepMs), BenchStats.Median(drawMs), BenchStats.Median(uiMs));
            }
        }
        return 0;
    }

    private static List<double> MeasureEmptyFrames(Stopwatch clock)
    {
        var empty = new List<double>();
        double start = clock.Elapsed.TotalSeconds, last = start;
        while (clock.Elapsed.TotalSeconds - start < BenchEmptySeconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            double t = clock.Elapsed.TotalSeconds;
            empty.Add((t - last) * 1000.0);
            last = t;
        }
        if (empty.Count > 1) empty.RemoveAt(0);
        return empty;
    }

    private int WriteBench(BenchStats stats, SceneRenderer scene, double step, double draw3d, double drawUi)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        // Where a frame's time goes on the main thread (the GPU's share shows up in the present).
        var text = stats.Format()
                   + $"step_median_ms: {step.ToString("0.000", c)}\nscene_submit_median_ms: {draw3d.ToString("0.000", c)}\nui_submit_median_ms: {drawUi.ToString("0.000", c)}\n"
                   + $"draw_calls: {scene.DrawCalls}\nstatic_batches: {scene.StaticBatchCount}\nquality: {Quality.Level}\n";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(options.BenchFile!));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(options.BenchFile!, text);
            Log.Info($"Bench figures written to {options.BenchFile}: median {stats.MedianMs:0.00} ms, p99 {stats.P99Ms:0.00} ms, empty {stats.EmptyMedianMs:0.00} ms");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Bench figures could not be written to {options.BenchFile}: {e.Message}");
            return 1;
        }
    }

    private static bool SaveScreenshot(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Screenshot could not be written to {file}: {e.Message}");
            return false;
        }
    }
}

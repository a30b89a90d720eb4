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
    // Long enough for the start-up work that shows in the first seconds (uploads, the ad services, the atlas).
    private const double BenchWarmupSeconds = 3.0;
    private const double BenchEmptySeconds = 1.5;
    private const int EarlyFrames = 120;
    // The peer street is as deep as the driving cameras' far clip at the quality's view distance.
    private const float PeerReach = 500;
    private const int PeerFrames = 300;
    private const double PeerSeconds = 2.0;

    private readonly Options options;
    private readonly StopSignals? signals;
    private GuideDriver? guide;
    /// <summary>
    /// Stays null unless the benchmark ran to its end; a run closed before that writes no figures.
    /// </summary>
    private BenchStats? benchStats;
    private bool qualityNoteLogged;
    /// <summary>
    /// Milliseconds spent in the plain window before the game's own start; stays 0 when that
    /// measurement did not come first.
    /// </summary>
    private double beforeGameMs;

    public GameHost(Options options, StopSignals? signals = null)
    {
        this.options = options;
        this.signals = signals;
    }

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        int exit = 0;
        int width, height;
        bool antialiased = QualityProfile.For(Quality.Level).Antialiased;
        // raylib keeps a window's multisampling request for every later window of the process, so the plain frame
        // of a multisampled run is measured first, in a window of its own; its time is left out of the first frame.
        double plainMs = 0;
        if (options.BenchFile != null && antialiased)
        {
            var spent = Stopwatch.StartNew();
            plainMs = PlainWindow.MeasureEmptyFrames(options.WindowWidth, options.WindowHeight, BenchEmptySeconds);
            beforeGameMs = spent.Elapsed.TotalMilliseconds;
        }
        using (var window = new Window())
        {
            if (!window.Open(options, antialiased)) return 1;
            Quality.Changed += level => NoteQualityChange(window, level);
            width = window.Width;
            height = window.Height;
            var world = new World();
            PlayerControls.Apply(world, Settings.File);
            world.Input.ScreenSize = new System.Numerics.Vector2(window.Width, window.Height);
            var input = new InputMapper();
            using var audio = new AudioMixer();
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            DisplayLoss.Install();
            var ads = new AdOverlayRenderer(ui.Fonts);
            var notices = new NoticeRenderer(ui.Fonts);
            App.Clipboard = text => Raylib.SetClipboardText(text);
            try
            {
                StartContent(world);
                signals?.LoopStarted();
                exit = Loop(window, world, input, audio, scene, ui, ads, notices);
            }
            finally
            {
                Prefs.Save();
                Settings.Save();
                signals?.LoopEnded();
            }
        }
        if (signals?.Received is { } signal) Log.Info($"Run ended by {signal}; preferences saved");
        // Otherwise the plain frame has a window of its own now that the game's is closed.
        if (benchStats != null)
            exit = WriteBench(benchStats with { PlainEmptyMedianMs = antialiased ? plainMs : PlainWindow.MeasureEmptyFrames(width, height, BenchEmptySeconds) });
        return exit;
    }

    /// <summary>
    /// Compares what the new level wants with what the window was opened with, so a change between
    /// two levels that agree on antialiasing logs nothing. The note appears at most once a run.
    /// </summary>
    private void NoteQualityChange(Window window, int level)
    {
        if (QualityProfile.For(level).Antialiased == window.Multisampled || qualityNoteLogged) return;
        qualityNoteLogged = true;
        Log.Info("Antialiasing follows the quality level from the next start: the window's multisampling is set when it opens");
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
            // The screen-only driver presses its keys after the keyboard's, through the same input.
            if (options.GuideOnly) guide = new GuideDriver(world);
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

    private int Loop(Window window, World world, InputMapper input, AudioMixer audio, SceneRenderer scene, UiRenderer ui, AdOverlayRenderer ads,
        NoticeRenderer notices)
    {
        var clock = Stopwatch.StartNew();
        var bench = options.BenchFile != null ? new BenchRecorder(options.BenchFrames) : null;
        double lastFrameEnd = 0;
        bool screenshotTaken = false, screenshotOk = true, firstFrameDrawn = false;
        double firstFrameMs = 0, slowestEarlyMs = 0;
        int earlyFrames = 0;
        while (!window.CloseRequested && !App.QuitRequested && signals?.StopRequested != true)
        {
            double t0 = clock.Elapsed.TotalSeconds;
            window.Update(world, bench != null);
            // A held world reads no input (nothing would take it, and it comes back with the focus), nor drives.
            if (!world.IsHeld)
            {
                input.Poll(world.Input);
                guide?.BeforeFrame(Math.Min(Raylib.GetFrameTime(), World.MaxFrameLength));
            }
            // A dragged or minimised window can report one very long frame; the world clamps too.
            world.StepForDrawing(Math.Min(Raylib.GetFrameTime(), World.MaxFrameLength));
            scene.AfterStep(world);
            audio.Update(world, window.Minimized);
            double t1 = clock.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            int w = window.Width, h = window.Height;
            scene.Draw(world, w, h, QualityProfile.For(Quality.Level));
            double t2 = clock.Elapsed.TotalSeconds;
            ui.Draw(world, w, h);
            // The ad overlay's own share of the bytes a frame allocates: drawn over every screen, every frame.
            long beforeAds = bench != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            ads.Draw(world, w, h);
            ui.DrawFocus(world);
            notices.Draw(world, w, h);
            long adsBytes = bench != null ? GC.GetAllocatedBytesForCurrentThread() - beforeAds : 0;
            double now = clock.Elapsed.TotalSeconds;
            if (options.ScreenshotFile != null && !screenshotTaken && now >= options.ScreenshotAt)
            {
                Rlgl.DrawRenderBatchActive();
                screenshotTaken = true;
                screenshotOk = SaveScreenshot(options.ScreenshotFile);
            }
            Raylib.EndDrawing();

            double end = clock.Elapsed.TotalSeconds;
            if (!firstFrameDrawn)
            {
                firstFrameDrawn = true;
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - beforeGameMs;
                Log.Info($"First frame drawn {firstFrameMs:0} ms after the process started");
                audio.StartMaking();
            }
            else if (earlyFrames < EarlyFrames)
            {
                // The frames right after the first are where loading work shows as a stall.
                slowestEarlyMs = Math.Max(slowestEarlyMs, (end - lastFrameEnd) * 1000.0);
                if (++earlyFrames == EarlyFrames) Log.Info($"Frames 2 to {EarlyFrames + 1}: the slowest took {slowestEarlyMs:0} ms");
            }
            // Measured once the scene is in: after a second, and once its static scenery is merged and uploaded.
            if (bench != null && t0 > BenchWarmupSeconds && !scene.Statics.Preparing)
                bench.Add(end, (end - lastFrameEnd) * 1000.0, (t1 - t0) * 1000, (t2 - t1) * 1000, (now - t2) * 1000, scene.Triangles, scene.DrawCalls, adsBytes);
            lastFrameEnd = end;
            if (screenshotTaken && bench == null) return screenshotOk ? 0 : 1;
            if (bench != null && bench.Done(end))
            {
                bench.Finish();
                var extra = Figures(bench, scene, window, firstFrameMs);
                var quality = QualityProfile.For(Quality.Level);
                double peerMs = PeerScene.MeasureFrames(bench.TrianglesPerFrame, bench.DrawCallsPerFrame, PeerReach * quality.DetailDistance, PeerFrames, PeerSeconds);
                var empty = MeasureEmptyFrames(clock);
                benchStats = BenchStats.From(world.ActiveScene?.Name ?? "(none)", bench.Frames, empty) with
                {
                    PeerMedianMs = peerMs,
                    Extra = extra,
                };
                return 0;
            }
        }
        return 0;
    }

    private static List<(string, string)> Figures(BenchRecorder bench, SceneRenderer scene, Window window, double firstFrameMs)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        // Where a frame's time goes on the main thread (the rasteriser's share shows up in the present), in the
        // median frame and in the slowest hundredth.
        var slowest = bench.SlowestParts();
        return
        [
            ("step_median_ms", bench.StepMedian.ToString("0.000", c)),
            ("slowest_step_ms", slowest.Step.ToString("0.000", c)),
            ("slowest_scene_submit_ms", slowest.Scene.ToString("0.000", c)),
            ("slowest_ui_submit_ms", slowest.Ui.ToString("0.000", c)),
            ("slowest_present_ms", slowest.Present.ToString("0.000", c)),
            ("scene_submit_median_ms", bench.SceneMedian.ToString("0.000", c)),
            ("ui_submit_median_ms", bench.UiMedian.ToString("0.000", c)),
            ("cpu_ms_per_frame", bench.CpuMsPerFrame.ToString("0.000", c)),
            ("triangles", bench.TrianglesPerFrame.ToString(c)),
            ("draw_calls", bench.DrawCallsPerFrame.ToString(c)),
            ("static_batches", scene.StaticBatchCount.ToString(c)),
            ("ground_shadows", scene.GroundShadows.ToString(c)),
            ("local_lights", scene.LocalLights.ToString(c)),
            ("shadow_map_draw_calls", scene.ShadowMapDrawCalls.ToString(c)),
            ("bytes_per_frame", bench.BytesPerFrame.ToString("0.0", c)),
            ("ads_bytes_per_frame", bench.AdsBytesPerFrame.ToString("0.0", c)),
            ("gc_count", bench.GcCount.ToString(c)),
            ("peak_rss_mb", (self.PeakWorkingSet64 / (1024.0 * 1024.0)).ToString("0.0", c)),
            ("managed_heap_mb", (GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0)).ToString("0.0", c)),
            ("first_frame_ms", firstFrameMs.ToString("0", c)),
            ("quality", Quality.Level.ToString(c)),
            ("multisampled", window.Multisampled ? "1" : "0"),
        ];
    }

    private static List<double> MeasureEmptyFrames(Stopwatch clock)
    {
        var empty = new List<double>();
        // The clock has been running since the loop began, so the time limit is measured from this
        // reading.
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
        // The first sample follows straight on the game's last frame and is dropped, unless it is
        // the only one.
        if (empty.Count > 1) empty.RemoveAt(0);
        return empty;
    }

    private int WriteBench(BenchStats stats)
    {
        try
        {
            // Into the folder the command line named, which the start checked: never a folder made here.
            File.WriteAllText(options.BenchFile!, stats.Format());
            Log.Info($"Bench figures written to {options.BenchFile}: median {stats.MedianMs:0.00} ms, p99 {stats.P99Ms:0.00} ms, " +
                     $"empty {stats.EmptyMedianMs:0.00} ms, plain empty {stats.PlainEmptyMedianMs:0.00} ms, peer {stats.PeerMedianMs:0.00} ms");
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
            if (dir != null && !Directory.Exists(dir))
            {
                Log.Error($"Screenshot could not be written to {full}: the folder {dir} does not exist");
                return false;
            }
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

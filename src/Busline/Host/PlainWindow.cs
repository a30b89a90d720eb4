using System.Diagnostics;
using Raylib_cs;

namespace Busline.Desktop.Host;

/// <summary>The yardstick of --bench: a window of the game's size without multisampling, in which nothing but
/// clearing and presenting happens. What a frame cannot be cheaper than on this machine.</summary>
public static class PlainWindow
{
    /// <summary>Opens the window, measures clear-and-present frames for that many seconds, closes it, and returns
    /// their median in milliseconds (0 when no window could be opened).</summary>
    public static double MeasureEmptyFrames(int width, int height, double seconds)
    {
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "Busline bench");
        if (!Raylib.IsWindowReady()) return 0;
        try
        {
            Raylib.SetTargetFPS(0);
            var frames = new List<double>();
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
                double t = clock.Elapsed.TotalSeconds;
                frames.Add((t - last) * 1000.0);
                last = t;
            }
            // The first frame includes the window's own start.
            if (frames.Count > 1) frames.RemoveAt(0);
            return BenchStats.Median(frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

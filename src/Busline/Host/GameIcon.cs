using Busline.Desktop.Ads;
using Busline.Desktop.Ui;
using Busline.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Busline.Desktop.Host;

/// <summary>
/// The game's icon: the app icon of the house ads (a rounded blue square with the yellow bus on its road), painted
/// by the same art code for the window at run time and, with <c>--write-icons</c>, as the PNG files the downloads
/// are made from. Painting needs the window's GL context.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes given to the window; the window system shows the one that fits its title bar, task
    /// switcher or dock.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The sizes the downloads take their icons from (a Windows .ico, a macOS .icns, the Linux menu).</summary>
    public static readonly int[] DownloadSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The file name of one size in the folder <c>--write-icons</c> fills; <paramref name="framed"/> names
    /// the macOS form.</summary>
    public static string FileName(int size, bool framed = false) => framed ? $"busline-mac-{size}.png" : $"busline-{size}.png";

    // macOS draws an application's icon as a rounded square 824 pixels wide on a canvas of 1024, with a shadow under
    // it; the other systems fill the canvas.
    private const float FrameMargin = 100f / 1024f;

    /// <summary>Paints the icon at each size, largest first painted and scaled down; <paramref name="framed"/> leaves
    /// the margin and shadow of a macOS icon round it. The caller unloads the images.</summary>
    public static Image[] Paint(IReadOnlyList<int> sizes, bool framed = false)
    {
        int largest = sizes.Max();
        // Shapes are drawn without antialiasing: painting at two to four times the size and scaling down smooths
        // every edge.
        int canvas = Math.Min(4096, largest * (largest <= 256 ? 4 : 2));
        var target = Raylib.LoadRenderTexture(canvas, canvas);
        Raylib.BeginTextureMode(target);
        // Transparent, but in the icon's own blue, so that scaling does not darken the rounded corners' edge.
        Raylib.ClearBackground(new Color(24, 92, 200, 0));
        var square = new Rectangle(0, 0, canvas, canvas);
        if (framed)
        {
            float m = canvas * FrameMargin, side = canvas - 2 * m;
            square = new Rectangle(m, m, side, side);
            // A soft shadow: rounded squares growing and fading below the icon.
            for (int i = 1; i <= 4; i++)
            {
                float grow = side * 0.006f * i;
                var shadow = new Rectangle(m - grow, m + side * 0.012f * i - grow, side + 2 * grow, side + 2 * grow);
                Raylib.DrawRectangleRounded(shadow, 0.45f, 16, new Color(0, 0, 0, 18));
            }
        }
        using (var fonts = new FontBank())
            new HouseArt(new AdPen(fonts)).AppIcon(square);
        Raylib.EndTextureMode();
        var master = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // A render texture's rows are stored bottom first.
        Raylib.ImageFlipVertical(ref master);
        Raylib.ImageFormat(ref master, PixelFormat.UncompressedR8G8B8A8);
        var images = new Image[sizes.Count];
        for (int i = 0; i < sizes.Count; i++)
        {
            images[i] = Raylib.ImageCopy(master);
            if (sizes[i] != canvas) Raylib.ImageResize(ref images[i], sizes[i], sizes[i]);
        }
        Raylib.UnloadImage(master);
        return images;
    }

    /// <summary>Gives the open window the game's icon.</summary>
    public static unsafe void SetOnWindow()
    {
        var images = Paint(WindowSizes);
        fixed (Image* first = images)
            Raylib.SetWindowIcons(first, images.Length);
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    /// <summary>Opens a hidden window, writes <see cref="DownloadSizes"/> into <paramref name="folder"/> as
    /// <see cref="FileName"/> files, plain and framed for macOS, and closes it; 0 when every file was written, 1
    /// otherwise (logged).</summary>
    public static int WriteFiles(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not make the icon folder {folder}: {e.Message}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Busline icons");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The icons could not be painted: no window with OpenGL 3.3 could be opened");
            return 1;
        }
        int failed = 0;
        foreach (var framed in new[] { false, true })
        {
            var images = Paint(DownloadSizes, framed);
            for (int i = 0; i < images.Length; i++)
            {
                var path = Path.Combine(folder, FileName(DownloadSizes[i], framed));
                if (!Raylib.ExportImage(images[i], path))
                {
                    Log.Error($"Could not write {path}");
                    failed++;
                }
                Raylib.UnloadImage(images[i]);
            }
        }
        Raylib.CloseWindow();
        if (failed == 0) Log.Info($"Icons written to {Path.GetFullPath(folder)}: {string.Join(", ", DownloadSizes)} pixels");
        return failed == 0 ? 0 : 1;
    }
}

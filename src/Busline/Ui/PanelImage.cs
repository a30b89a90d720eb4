namespace Busline.Desktop.Ui;

/// <summary>
/// A rounded panel with an optional soft drop shadow, rasterised once on the CPU for nine-slice drawing: white,
/// anti-aliased at its edge, premultiplied by alpha, the shadow black beneath it. The image is
/// <see cref="Size"/> pixels square: <see cref="Border"/> pixels of corner (shadow margin plus radius) on each
/// side of a <see cref="Middle"/>-pixel strip that stretches.
/// </summary>
public static class PanelImage
{
    /// <summary>The stretching strip between the corners, in pixels.</summary>
    public const int Middle = 2;

    // The shadow: offset down by the given pixels, as dark as the panel's own two layered shadows together.
    private const float ShadowAlpha = 0.3f;

    /// <summary>Shadow margin round the panel for a shadow offset (0 without a shadow).</summary>
    public static int Margin(int shadow) => shadow <= 0 ? 0 : shadow * 2 + 1;

    /// <summary>Pixels of corner on each side: margin plus radius.</summary>
    public static int Border(int radius, int shadow) => Margin(shadow) + Math.Max(radius, 1);

    /// <summary>Width and height of the image.</summary>
    public static int Size(int radius, int shadow) => Border(radius, shadow) * 2 + Middle;

    /// <summary>The RGBA bytes, rows from the bottom up (the order a texture's rows lie in on the GPU).</summary>
    public static byte[] Rasterise(int radius, int shadow)
    {
        int r = Math.Max(radius, 1);
        int m = Margin(shadow);
        int size = Size(radius, shadow);
        var px = new byte[size * size * 4];
        // The panel covers [m, size - m) both ways; distances are to its rounded outline.
        float lo = m, hi = size - m;
        float blur = Math.Max(1f, shadow);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float panel = Math.Clamp(0.5f - RoundedDistance(cx, cy, lo, hi, r), 0f, 1f);
                float shade = 0;
                if (shadow > 0)
                {
                    float d = RoundedDistance(cx, cy - shadow, lo, hi, r);
                    shade = ShadowAlpha * (1f - SmoothStep(-blur * 0.5f, blur * 1.5f, d));
                }
                float a = panel + shade * (1 - panel);
                int row = size - 1 - y;
                int i = (row * size + x) * 4;
                byte c = (byte)MathF.Round(panel * 255f);
                px[i] = c;
                px[i + 1] = c;
                px[i + 2] = c;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return px;
    }

    /// <summary>Signed distance from a point to a square-cornered box [lo, hi]² rounded by r (negative inside).</summary>
    private static float RoundedDistance(float x, float y, float lo, float hi, float r)
    {
        float qx = MathF.Max(lo + r - x, x - (hi - r));
        float qy = MathF.Max(lo + r - y, y - (hi - r));
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

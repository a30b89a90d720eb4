/*
 * Draws a white dot into a CPU image on the first Get, uploads it and returns that same texture
 * until Dispose unloads it, so both need raylib's window open.
 */
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>A soft round dot that particles are drawn with, made on first use.</summary>
public sealed unsafe class ParticleTexture : IDisposable
{
    private Texture2D texture;
    private bool made;

    public Texture2D Get()
    {
        if (made) return texture;
        made = true;
        const int size = 32;
        var img = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres mapped to -1..1: x = 0 gives -0.96875, x = 31 gives 0.96875.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque up to d = 0.2 and clear from d = 1, so the corners stay empty; d = 0.6
                // gives 0.5, which the smoothstep below keeps.
                float a = Math.Clamp(1.25f - d * 1.25f, 0f, 1f);
                a = a * a * (3 - 2 * a);
                Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        if (made) Raylib.UnloadTexture(texture);
    }
}

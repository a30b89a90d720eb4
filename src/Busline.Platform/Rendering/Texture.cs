namespace Busline.Platform;

/// <summary>
/// An RGBA image held as bytes (4 per pixel, row by row, row 0 at the top) for the host to upload. Textures made
/// by <see cref="Procedural"/> are cached by name for the whole process, so a scene reload reuses them. After
/// editing <see cref="Pixels"/> in place call <see cref="MarkChanged"/>; the host re-uploads when
/// <see cref="Version"/> differs from what it holds.
/// </summary>
public sealed class Texture
{
    /// <summary>The largest width or height accepted; larger requests are clamped.</summary>
    public const int MaxSize = 4096;

    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);
    private static readonly object CacheLock = new();

    /// <summary>Creates a blank (transparent black) texture. Width and height are clamped to 1..<see cref="MaxSize"/>.</summary>
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
        Pixels = new byte[Width * Height * 4];
    }

    /// <summary>The texture's name; the cache key of procedural textures.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>How the host samples the texture: true repeats it (tiling), false clamps at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>True asks the host for smooth (bilinear) sampling, false for nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Changes whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The colour of a pixel; coordinates outside the image are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets a pixel (components clamped to 0..1); coordinates outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Write(Offset(x, y), c);
        Version++;
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public void Fill(Func<int, int, Color> pixel)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Write((y * Width + x) * 4, pixel(x, y));
        Version++;
    }

    private int Offset(int x, int y) => (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;

    private void Write(int i, Color c)
    {
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// The cached texture of that name, or a new one of the given size filled from <paramref name="pixel"/>
    /// (x, y with y = 0 the top row) and cached. A cached texture is returned as it is, whatever size is asked
    /// for now: names identify content. If the generator throws, the error is logged and the texture is left
    /// magenta so the fault shows on screen.
    /// </summary>
    public static Texture Procedural(string name, int width, int height, Func<int, int, Color> pixel)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
        }
        var t = new Texture(name, width, height);
        try
        {
            t.Fill(pixel);
        }
        catch (Exception e)
        {
            Log.Exception($"Generating texture '{name}'", e);
            t.Fill(static (_, _) => new Color(1, 0, 1));
        }
        lock (CacheLock)
        {
            // Another thread may have made it meanwhile; keep the first so every user shares one instance.
            if (Cache.TryGetValue(name, out var cached)) return cached;
            Cache[name] = t;
            return t;
        }
    }

    /// <summary>True when a procedural texture of that name is cached.</summary>
    public static bool IsCached(string name)
    {
        lock (CacheLock) return Cache.ContainsKey(name);
    }

    /// <summary>Forgets every cached procedural texture (tests).</summary>
    public static void ClearCache()
    {
        lock (CacheLock) Cache.Clear();
    }

    /// <inheritdoc/>
    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}

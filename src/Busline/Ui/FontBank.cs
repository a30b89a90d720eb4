using System.Numerics;
using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// The UI's fonts: DejaVu Sans, shipped with the game in its "fonts" folder (so the look does not depend on the
/// machine), regular, bold, oblique and bold oblique, each rasterised lazily at a few pixel sizes so text drawn at
/// any scale is taken from a size at least as large and stays crisp. A face whose file is missing falls back to
/// the regular one; without the regular one raylib's built-in font is used, and the log says so.
/// </summary>
public sealed class FontBank : IDisposable
{
    private static readonly int[] Tiers = [14, 20, 28, 40, 56, 80, 112];

    /// <summary>The font files, by style: regular, bold, italic, bold italic.</summary>
    internal static readonly string[] Faces = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

    /// <summary>The folder the game's fonts are shipped in, beside the executable.</summary>
    internal static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>
    /// The characters every face is rasterised with: printable ASCII, Latin-1 and Latin Extended-A (the letters of
    /// the languages the game is translated to, such as ß ñ ç ã ğ ı İ ş œ), the typographic quotes and dashes, the
    /// euro sign, the arrows of the controls card, a star, a tick and the multiplication sign.
    /// </summary>
    internal static readonly int[] Codepoints = MakeCodepoints();

    private readonly string?[] files = new string?[4];
    private readonly Dictionary<(int Style, int Tier), Font> loaded = new();

    public FontBank() : this(ShippedFolder)
    {
    }

    internal FontBank(string folder)
    {
        for (int style = 0; style < 4; style++)
        {
            var path = Path.Combine(folder, Faces[style]);
            files[style] = File.Exists(path) ? path : null;
        }
        // Styles without a file of their own fall back to the regular face (or bold for bold italic).
        files[3] ??= files[1];
        files[1] ??= files[0];
        files[2] ??= files[0];
        files[3] ??= files[0];
        if (files[0] == null) Log.Error($"The game's font {Faces[0]} is missing from {folder}; the UI uses raylib's built-in font");
    }

    private static int[] MakeCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 0x180; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return cps.Distinct().ToArray();
    }

    /// <summary>Rasterises the sizes most screens use, so opening a panel later does not stall a frame.</summary>
    public void Preload()
    {
        foreach (var size in new[] { 14f, 20f, 28f, 40f })
        {
            Get(size, false, false);
            Get(size, true, false);
        }
    }

    /// <summary>True when the game's TrueType font is in use.</summary>
    public bool HasTrueType => files[0] != null;

    /// <summary>The font to draw text of this pixel size and style with.</summary>
    public Font Get(float pixelSize, bool bold, bool italic) => Get(pixelSize, bold, italic, out _);

    /// <summary>The font to draw text of this pixel size and style with, and a number that stands for it (the
    /// same for every size drawn from one rasterised tier; -1 for raylib's built-in font).</summary>
    public Font Get(float pixelSize, bool bold, bool italic, out int key)
    {
        int style = (bold ? 1 : 0) + (italic ? 2 : 0);
        key = -1;
        if (files[style] == null) return Raylib.GetFontDefault();
        int tier = Tiers.Length - 1;
        for (int i = 0; i < Tiers.Length; i++)
            if (Tiers[i] >= pixelSize * 0.95f) { tier = i; break; }
        key = style * Tiers.Length + tier;
        if (loaded.TryGetValue((style, tier), out var f)) return f;
        f = Raylib.LoadFontEx(files[style]!, Tiers[tier], Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Log.Error($"Font {files[style]} could not be loaded; using raylib's built-in font");
            files[style] = null;
            key = -1;
            return Raylib.GetFontDefault();
        }
        // Tiers are close together, so text is never shrunk much: bilinear stays sharp without mipmaps.
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[(style, tier)] = f;
        return f;
    }

    /// <summary>Width and height of a string at a pixel size.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold, bool italic) =>
        text.Length == 0 ? new Vector2(0, pixelSize) : Raylib.MeasureTextEx(Get(pixelSize, bold, italic), text, pixelSize, Spacing(pixelSize));

    /// <summary>Width of characters at a pixel size, worked out as raylib measures a line, from the glyphs'
    /// advances (nothing is allocated).</summary>
    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold, bool italic)
    {
        if (text.IsEmpty) return 0;
        var font = Get(pixelSize, bold, italic);
        float width = 0;
        int count = 0;
        while (!text.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(text, out var rune, out int used);
            text = text[used..];
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            width += glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
            count++;
        }
        return width * (pixelSize / font.BaseSize) + (count - 1) * Spacing(pixelSize);
    }

    /// <summary>Draws a string with its top-left corner at a pixel position.</summary>
    public void Draw(string text, Vector2 position, float pixelSize, bool bold, bool italic, Raylib_cs.Color colour)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextEx(Get(pixelSize, bold, italic), text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), pixelSize, Spacing(pixelSize), colour);
    }

    /// <summary>Draws code points with their top-left corner at a pixel position (nothing is allocated).</summary>
    public unsafe void Draw(ReadOnlySpan<int> codepoints, Vector2 position, float pixelSize, bool bold, bool italic, Raylib_cs.Color colour)
    {
        if (codepoints.IsEmpty) return;
        fixed (int* p = codepoints)
            Raylib.DrawTextCodepoints(Get(pixelSize, bold, italic), p, codepoints.Length, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)),
                pixelSize, Spacing(pixelSize), colour);
    }

    /// <summary>The gap added between letters at a pixel size: raylib's built-in font needs one; TrueType advances
    /// already include it.</summary>
    public float Spacing(float size) => HasTrueType ? 0 : size / 10f;

    public void Dispose()
    {
        foreach (var f in loaded.Values) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}

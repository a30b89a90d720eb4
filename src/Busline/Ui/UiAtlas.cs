using Busline.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Busline.Desktop.Ui;

/// <summary>
/// One texture that holds what the UI draws: a white texel for solid rectangles, nine-slice panels with their
/// shadows baked in (one per corner radius and shadow size in pixels, rasterised once), icons painted once at twice
/// their drawn size (drawn at half, which smooths their edges like four samples a pixel), and the glyphs texts use.
/// A software rasteriser pays for every change of texture within a batch about as much as for a thousand
/// triangles, so one texture keeps a HUD to a draw call or two.
/// Its colours are premultiplied by alpha, so it is drawn with premultiplied blending. Regions are packed in
/// shelves. The atlas starts at <see cref="StartSide"/> pixels square, which holds the whole UI of a window up to
/// about full HD; when it is full it grows to <see cref="MaxSide"/> (a larger window draws everything larger), and a
/// full atlas of that size is cleared and refilled as pieces are asked for again (both logged). It has no depth
/// buffer, and each piece clears its own block before it is filled.
/// </summary>
public sealed unsafe class UiAtlas : IDisposable
{
    /// <summary>Side of the atlas texture at first, in pixels. A software rasteriser keeps every texel of it in
    /// memory: 4 MB at this size, 16 MB at the largest.</summary>
    public const int StartSide = 1024;

    /// <summary>The largest side the atlas grows to.</summary>
    public const int MaxSide = 2048;

    private const int Gap = 2;

    /// <summary>A region's texture coordinates: top-left and bottom-right corners as drawn.</summary>
    public readonly record struct Region(float U0, float V0, float U1, float V1);

    /// <summary>A nine-slice panel: its region, the border (corner) pixels and the margin its shadow takes round
    /// the panel.</summary>
    public readonly record struct Slice(Region Region, int Size, int Border, int Margin);

    /// <summary>A glyph: its region, where its box sits from the pen position and how large it is (padding
    /// included), and how far the pen moves on, all in the font's own pixels. Blank glyphs (a space) have no
    /// region.</summary>
    public readonly record struct Glyph(Region Region, float OffsetX, float OffsetY, float Width, float Height, float Advance, bool Visible);

    private readonly IconPainter icons;
    private readonly Dictionary<(int Font, int Codepoint), Glyph> glyphs = new();
    private readonly Dictionary<(int Radius, int Shadow), Slice> slices = new();
    private readonly Dictionary<(string Name, int Px), Region> iconRegions = new();
    private RenderTexture2D target;
    private int shelfX, shelfY, shelfHeight;
    private Region white;
    private byte[] zeros = [];
    private int side = StartSide;

    public UiAtlas(IconPainter icons)
    {
        this.icons = icons;
        target = ColourOnlyTarget(side);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Clear();
    }

    /// <summary>The atlas's current side in pixels.</summary>
    public int Side => side;

    // raylib's render texture adds a depth buffer as large as the texture, which nothing painted here uses.
    private static RenderTexture2D ColourOnlyTarget(int side)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (fbo != 0 && tex != 0 && Rlgl.FramebufferComplete(fbo))
            return new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = tex, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
        Log.Info("The UI atlas could not be made without a depth buffer; it takes one");
        if (tex != 0) Rlgl.UnloadTexture(tex);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        return Raylib.LoadRenderTexture(side, side);
    }

    /// <summary>The atlas texture.</summary>
    public Texture2D Texture => target.Texture;

    /// <summary>A region of opaque white.</summary>
    public Region White => white;

    /// <summary>The nine-slice of a panel with corners of <paramref name="radius"/> pixels and a shadow offset of
    /// <paramref name="shadow"/> pixels (0: none).</summary>
    public Slice Panel(int radius, int shadow)
    {
        if (slices.TryGetValue((radius, shadow), out var slice)) return slice;
        int size = PanelImage.Size(radius, shadow);
        if (!Allocate(size, size, out int x, out int y)) return Panel(radius, shadow);
        var pixels = PanelImage.Rasterise(radius, shadow);
        Upload(x, y, size, size, pixels);
        slice = new Slice(RegionAt(x, y, size, size), size, PanelImage.Border(radius, shadow), PanelImage.Margin(shadow));
        slices[(radius, shadow)] = slice;
        return slice;
    }

    /// <summary>A glyph of a loaded font (told apart by <paramref name="fontKey"/>), copied from the font's own
    /// glyph image into the atlas on first use, as premultiplied white: text then goes into the same batch as the
    /// panels under it instead of switching texture and blending for every label. Must not be called between a
    /// batch's begin and end (the atlas may grow).</summary>
    public unsafe Glyph GlyphOf(Font font, int fontKey, int codepoint)
    {
        if (glyphs.TryGetValue((fontKey, codepoint), out var glyph)) return glyph;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var info = font.Glyphs[index];
        var rec = font.Recs[index];
        int pad = font.GlyphPadding;
        var image = info.Image;
        int w = Math.Min((int)rec.Width, image.Width), h = Math.Min((int)rec.Height, image.Height);
        float advance = info.AdvanceX == 0 ? rec.Width : info.AdvanceX;
        bool visible = w > 0 && h > 0 && image.Data != null && codepoint != ' ' && codepoint != '\t';
        var region = default(Region);
        if (visible)
        {
            int bw = w + 2 * pad, bh = h + 2 * pad;
            if (!Allocate(bw, bh, out int x, out int y)) return GlyphOf(font, fontKey, codepoint);
            var px = new byte[bw * bh * 4];
            int stride = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                _ => 4,
            };
            var src = (byte*)image.Data;
            for (int row = 0; row < h; row++)
            {
                // The atlas's rows run bottom up.
                int dstRow = bh - 1 - (row + pad);
                for (int col = 0; col < w; col++)
                {
                    byte a = src[(row * image.Width + col) * stride + stride - 1];
                    int o = (dstRow * bw + col + pad) * 4;
                    px[o] = px[o + 1] = px[o + 2] = px[o + 3] = a;
                }
            }
            Upload(x, y, bw, bh, px);
            region = RegionAt(x, y, bw, bh);
        }
        glyph = new Glyph(region, info.OffsetX - pad, info.OffsetY - pad, w + 2 * pad, h + 2 * pad, advance, visible);
        glyphs[(fontKey, codepoint)] = glyph;
        return glyph;
    }

    /// <summary>The region of an icon painted for a box of <paramref name="px"/> pixels, painted on first use.
    /// Must not be called inside a scissor or texture mode.</summary>
    public Region Icon(string name, int px)
    {
        if (iconRegions.TryGetValue((name, px), out var region)) return region;
        int side = px * 2;
        if (!Allocate(side, side, out int x, out int y)) return Icon(name, px);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        BeginPremultipliedPainting();
        icons.Draw(name, new Rectangle(x, y, side, side), Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        region = RegionAt(x, y, side, side);
        iconRegions[(name, px)] = region;
        return region;
    }

    // Painting straight colours over transparent black: colour by source alpha, alpha added up, which leaves the
    // atlas premultiplied whatever is painted over what.
    private static void BeginPremultipliedPainting()
    {
        const int one = 1, srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void Clear()
    {
        slices.Clear();
        iconRegions.Clear();
        glyphs.Clear();
        shelfX = shelfY = shelfHeight = 0;
        Allocate(4, 4, out int wx, out int wy);
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        Upload(wx, wy, 4, 4, px);
        // The middle of the white block, so filtering never reaches its edge.
        var r = RegionAt(wx, wy, 4, 4);
        float du = (r.U1 - r.U0) * 0.5f, dv = (r.V1 - r.V0) * 0.5f;
        white = new Region(r.U0 + du * 0.5f, r.V0 + dv * 0.5f, r.U1 - du * 0.5f, r.V1 - dv * 0.5f);
    }

    /// <summary>Finds room for a block; when the atlas is full it is cleared (false: ask again).</summary>
    private bool Allocate(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Gap > side)
        {
            shelfY += shelfHeight + Gap;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (w + Gap > side || shelfY + h + Gap > side)
        {
            x = y = 0;
            if (side < MaxSide)
            {
                Grow();
                return false;
            }
            if (w + Gap > side || h + Gap > side) throw new ArgumentOutOfRangeException(nameof(w), "a UI piece larger than the atlas");
            Log.Info("The UI atlas is full; it starts again with what is on screen");
            Clear();
            return false;
        }
        x = shelfX + Gap / 2;
        y = shelfY + Gap / 2;
        shelfX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        ClearBlock(x, y, w, h);
        return true;
    }

    private void Grow()
    {
        // What was drawn from the old texture this frame is drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(target);
        side = Math.Min(side * 2, MaxSide);
        target = ColourOnlyTarget(side);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Log.Info($"The UI atlas is full; it grows to {side} pixels square");
        Clear();
    }

    // Transparent black over the block and the texel round it that smooth sampling at its edge reaches, left from
    // an earlier filling or never written since the texture was made.
    private void ClearBlock(int x, int y, int w, int h)
    {
        int cw = w + Gap, ch = h + Gap;
        if (zeros.Length < cw * ch * 4) zeros = new byte[cw * ch * 4];
        fixed (byte* p = zeros)
            Raylib.UpdateTextureRec(target.Texture, new Rectangle(x - Gap / 2, side - y - h - Gap / 2, cw, ch), p);
    }

    // Blocks are placed in drawing coordinates (y down, as texture mode paints); on the GPU the texture's rows run
    // bottom up, so a block at y covers rows Side - y - h up to Side - y.
    private Region RegionAt(int x, int y, int w, int h) =>
        new((float)x / side, (float)(side - y) / side, (float)(x + w) / side, (float)(side - y - h) / side);

    private void Upload(int x, int y, int w, int h, byte[] bottomUpRows)
    {
        fixed (byte* p = bottomUpRows)
            Raylib.UpdateTextureRec(target.Texture, new Rectangle(x, side - y - h, w, h), p);
    }

    public void Dispose() => Raylib.UnloadRenderTexture(target);
}

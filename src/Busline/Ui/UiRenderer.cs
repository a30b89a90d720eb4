using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Platform;
using Raylib_cs;
using Image = Busline.Platform.Image;
using PColor = Busline.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Busline.Desktop.Ui;

/// <summary>
/// Draws every active canvas of a world over the 3D view, in the UI system's drawing order, scaled from the
/// reference size to the window by each canvas: images (solid, rounded panels with a soft shadow, icons, textures;
/// filled horizontally, vertically or radially), texts with rich-text runs, buttons with hover and pressed looks,
/// input fields with a focus outline and a blinking caret, and visible drag areas. Solids, panels and icons are
/// quads from one atlas (see <see cref="UiAtlas"/>), partly filled ones cut in texture space rather than with a
/// scissor; texts keep their layout between frames (see <see cref="TextCache"/>). A steady frame allocates no
/// managed memory.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private static readonly RColor Accent = new(64, 156, 255, 255);
    private static readonly HashSet<string> KnownIcons = new(IconPainter.Names, StringComparer.Ordinal);

    private readonly FontBank fonts = new();
    private readonly IconPainter icons;
    private readonly UiAtlas atlas;
    private readonly TextCache texts;
    private readonly GpuCache textures = new();
    private readonly List<Graphic> order = new();
    private bool atlasMode;
    private Component? focusedWidget;
    private static readonly RColor FocusColour = new(255, 214, 64, 255);
    private static readonly RColor FocusEdge = new(10, 12, 18, 200);

    public UiRenderer()
    {
        icons = new IconPainter(fonts);
        fonts.Preload();
        atlas = new UiAtlas(icons);
        texts = new TextCache(fonts.MeasureWidth);
    }

    /// <summary>The fonts (the gallery and overlays use them too).</summary>
    public FontBank Fonts => fonts;

    /// <summary>Draws the world's canvases.</summary>
    public void Draw(World world, int screenW, int screenH)
    {
        var ui = world.GetSystem<UiSystem>();
        if (ui == null) return;
        focusedWidget = ui.Navigator.RingVisible ? ui.Navigator.Focused : null;
        ui.CollectDrawOrder(order);
        if (order.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < order.Count; i++)
        {
            var g = order[i];
            var canvas = g.Canvas;
            if (canvas == null) continue;
            try
            {
                DrawGraphic(g, canvas);
            }
            catch (Exception e)
            {
                Log.Exception($"Drawing {g.GameObject.Path}", e);
            }
        }
        UseStraight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        texts.EndFrame();
        textures.EndFrame();
    }

    /// <summary>Draws the ring round the widget the keyboard's or a pad's focus is on, while it shows: over
    /// everything else (the ad overlay too, whose buttons take the focus while an ad is up), since the focus only
    /// rests on what nothing covers.</summary>
    public void DrawFocus(World world)
    {
        var ui = world.GetSystem<UiSystem>();
        if (ui == null || !ui.Navigator.TryGetRing(out var canvas, out var rect, out float radius)) return;
        float scale = canvas.Scale;
        var r = canvas.CanvasToScreen(rect);
        var screen = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float gap = 4 * scale, thick = MathF.Max(2f, 3f * scale);
        var ring = Inflate(screen, gap + thick * 0.5f);
        float round = Roundness(radius * scale + gap, ring.Width, ring.Height);
        Raylib.DrawRectangleRoundedLinesEx(Inflate(ring, thick * 0.5f), round, 16, MathF.Max(1f, scale), FocusEdge);
        Raylib.DrawRectangleRoundedLinesEx(ring, round, 16, thick, FocusColour);
    }

    // The atlas holds premultiplied colours; texts, textures and shapes blend straight. Each switch draws what
    // the batch holds so far.
    private void UseAtlas()
    {
        if (atlasMode) return;
        atlasMode = true;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    private void UseStraight()
    {
        if (!atlasMode) return;
        atlasMode = false;
        Raylib.EndBlendMode();
    }

    private void DrawGraphic(Graphic g, Canvas canvas)
    {
        float scale = canvas.Scale;
        var r = canvas.CanvasToScreen(g.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        float pressShift = PressedAncestor(g.GameObject) ? MathF.Max(1, 2 * scale) : 0;
        var rect = new Rectangle(r.X, r.Y + pressShift, r.Width, r.Height);
        switch (g)
        {
            case Image image:
                DrawImage(image, canvas, rect, scale, pressShift > 0);
                break;
            case Text text:
                DrawText(text, rect, scale);
                break;
            case DragArea area:
                if (area.DisplayColor.A > 0.001f)
                    Panel(rect, rect, 14 * scale, area.DisplayColor.ToRay(), scale, false);
                break;
        }
    }

    private static bool PressedAncestor(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null) return b.State == ButtonState.Pressed;
            if (t.GameObject.GetComponent<Canvas>() != null) return false;
        }
        return false;
    }

    private void DrawImage(Image image, Canvas canvas, Rectangle rect, float scale, bool pressed)
    {
        var colour = image.DisplayColor;
        if (colour.A <= 0.001f) return;
        var button = image.GetComponent<Button>();
        bool hovered = button != null && button.TargetGraphic == image
                       && (button.State == ButtonState.Highlighted || (focusedWidget == button && button.State == ButtonState.Normal));
        if (hovered) colour = PColor.Lerp(colour, PColor.White.WithAlpha(colour.A), 0.14f);
        var c = colour.ToRay();
        var sprite = image.ActiveSprite;
        bool filled = image.Type == ImageType.Filled;
        if (filled && image.FillAmount <= 0) return;

        if (filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 0.999f)
        {
            DrawRadial(image, sprite, rect, c, scale);
            return;
        }
        var drawRect = rect;
        if (filled && image.FillAmount < 0.999f)
        {
            var fr = canvas.CanvasToScreen(image.FilledRect);
            drawRect = new Rectangle(fr.X, fr.Y + (rect.Y - canvas.CanvasToScreen(image.Rect).Y), fr.Width, fr.Height);
        }
        switch (sprite?.Kind)
        {
            case null:
            case SpriteKind.Solid:
                UseAtlas();
                var w = atlas.White;
                Quads.Begin(atlas.Texture, 1);
                Quads.Add(drawRect, drawRect, w.U0, w.V0, w.U1, w.V1, Premultiplied(c));
                Quads.End();
                break;
            case SpriteKind.Panel:
                bool raised = button != null || drawRect.Width < canvas.Rect.Width * canvas.Scale * 0.9f;
                // A partly filled panel shows the filled part of the whole rounded shape.
                Panel(rect, drawRect, sprite.CornerRadius * scale, c, scale, raised && !pressed);
                break;
            case SpriteKind.Icon:
                Icon(sprite.Name, rect, drawRect, c);
                break;
            case SpriteKind.Texture:
                UseStraight();
                DrawTexture(sprite.Texture!, rect, drawRect, image.PreserveAspect, c);
                break;
        }
        var field = image.GetComponent<InputField>();
        if (field != null && field.IsFocused)
        {
            UseStraight();
            float radius = (sprite?.Kind == SpriteKind.Panel ? sprite.CornerRadius : 4) * scale;
            Raylib.DrawRectangleRoundedLinesEx(Inflate(rect, scale), Roundness(radius + scale, rect.Width, rect.Height), 12, MathF.Max(1.5f, 2.5f * scale), Accent);
        }
    }

    private void Icon(string name, Rectangle rect, Rectangle clip, RColor c)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        if (s < 1 || c.A == 0) return;
        if (!KnownIcons.Contains(name))
        {
            // Drawn as it comes (and logged once by the painter); not worth a place in the atlas.
            UseStraight();
            BeginScissor(clip);
            icons.Draw(name, rect, c);
            EndScissor();
            return;
        }
        int px = Math.Clamp((int)MathF.Round(s), 2, 256);
        var region = atlas.Icon(name, px);
        UseAtlas();
        var box = new Rectangle(rect.X + (rect.Width - s) * 0.5f, rect.Y + (rect.Height - s) * 0.5f, s, s);
        Quads.Begin(atlas.Texture, 1);
        Quads.Add(box, clip, region.U0, region.V0, region.U1, region.V1, Premultiplied(c));
        Quads.End();
    }

    private void DrawRadial(Image image, Sprite? sprite, Rectangle rect, RColor c, float scale)
    {
        float amount = image.FillAmount;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (sprite?.Kind == SpriteKind.Icon)
        {
            // An icon filling radially: the icon dimmed, with the filled share as an arc around it.
            Icon(sprite.Name, rect, rect, new RColor(c.R, c.G, c.B, (byte)(c.A * 0.35f)));
            UseStraight();
            BeginScissor(rect);
            Raylib.DrawRing(centre, radius * 0.9f, radius, -90, -90 + 360 * amount, 64, c);
            EndScissor();
            return;
        }
        // Filled clockwise from the top, as a pie.
        UseStraight();
        Raylib.DrawCircleSector(centre, radius, -90, -90 + 360 * amount, 64, c);
    }

    private void DrawTexture(Platform.Texture texture, Rectangle rect, Rectangle drawRect, bool preserveAspect, RColor c)
    {
        var tex = textures.Get(texture);
        var dest = rect;
        if (preserveAspect && texture.Height > 0)
        {
            float aspect = (float)texture.Width / texture.Height;
            float w = rect.Width, h = rect.Width / aspect;
            if (h > rect.Height) { h = rect.Height; w = h * aspect; }
            dest = new Rectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        // Fill by cropping the source as much as the destination is cut.
        float u0 = (drawRect.X - dest.X) / dest.Width, v0 = (drawRect.Y - dest.Y) / dest.Height;
        float u1 = (drawRect.X + drawRect.Width - dest.X) / dest.Width, v1 = (drawRect.Y + drawRect.Height - dest.Y) / dest.Height;
        u0 = Math.Clamp(u0, 0, 1); v0 = Math.Clamp(v0, 0, 1); u1 = Math.Clamp(u1, 0, 1); v1 = Math.Clamp(v1, 0, 1);
        var src = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        var dst = new Rectangle(dest.X + u0 * dest.Width, dest.Y + v0 * dest.Height, (u1 - u0) * dest.Width, (v1 - v0) * dest.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, c);
    }

    /// <summary>A rounded panel over <paramref name="rect"/>, shown where it lies inside <paramref name="clip"/>,
    /// with its baked shadow when <paramref name="shadow"/> (and the panel is mostly opaque).</summary>
    private void Panel(Rectangle rect, Rectangle clip, float radius, RColor c, float scale, bool shadow)
    {
        int r = (int)MathF.Round(Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) * 0.5f));
        int off = shadow && c.A > 100 ? (int)MathF.Round(MathF.Max(1, 3 * scale)) : 0;
        var slice = atlas.Panel(r, off);
        UseAtlas();
        // The shadow reaches past the panel (and past a partly filled panel's cut only where the panel is whole).
        float m = slice.Margin;
        var outer = new Rectangle(rect.X - m, rect.Y - m, rect.Width + 2 * m, rect.Height + 2 * m);
        bool whole = clip.Width >= rect.Width - 0.5f && clip.Height >= rect.Height - 0.5f;
        var cut = whole ? outer : clip;
        var g = slice.Region;
        float b = slice.Border, f = b / slice.Size;
        float du = (g.U1 - g.U0) * f, dv = (g.V1 - g.V0) * f;
        Span<float> xs = [outer.X, outer.X + b, outer.X + outer.Width - b, outer.X + outer.Width];
        Span<float> ys = [outer.Y, outer.Y + b, outer.Y + outer.Height - b, outer.Y + outer.Height];
        Span<float> us = [g.U0, g.U0 + du, g.U1 - du, g.U1];
        Span<float> vs = [g.V0, g.V0 + dv, g.V1 - dv, g.V1];
        var pc = Premultiplied(c);
        Quads.Begin(atlas.Texture, 9);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                Quads.Add(new Rectangle(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), cut, us[i], vs[j], us[i + 1], vs[j + 1], pc);
        Quads.End();
    }

    private static RColor Premultiplied(RColor c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    private static float Roundness(float radius, float w, float h)
    {
        float m = MathF.Min(w, h);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0f, 1f);
    }

    private static Rectangle Inflate(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    private static void BeginScissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static void EndScissor() => Raylib.EndScissorMode();

    private void DrawText(Text text, Rectangle rect, float scale)
    {
        var baseColour = text.DisplayColor;
        if (baseColour.A <= 0.001f) return;
        var field = OwningField(text);
        bool single = field != null;
        var area = new Rect(rect.X, rect.Y, rect.Width, rect.Height);
        float size = text.FontSize;
        // A label may not shrink below its minimum on-screen size; it grows away from the side it is aligned to.
        float textScale = text.MinPixelSize > 0 ? MathF.Max(scale, text.MinPixelSize / size) : scale;
        if (textScale > scale) area = text.Grown(area, textScale / scale);
        var layout = texts.Get(text, area.Width, area.Height, textScale, !single);
        if (layout.Count == 0 && (field == null || !field.CaretVisible)) return;
        if (single) Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        var origin = new Vector2(area.X, area.Y);
        var outline = text.OutlineColor;
        if (outline.A > 0.001f) DrawOutline(layout, origin, outline.WithAlpha(outline.A * baseColour.A));
        for (int i = 0; i < layout.Count; i++)
        {
            ref readonly var p = ref layout.Pieces[i];
            var pc = p.Color is { } own ? own with { A = own.A * baseColour.A } : baseColour;
            DrawGlyphs(layout.CodepointsOf(p), TextCache.At(p, origin), p.Size, p.Bold, p.Italic, pc.ToRay());
        }
        if (single) Raylib.EndScissorMode();
        if (field != null && field.CaretVisible)
        {
            UseStraight();
            DrawCaret(text, field, area, size * scale);
        }
    }

    // The outline is the text drawn in the outline colour at the four diagonal offsets round its place, about a
    // twelfth of the letter height away (at least a pixel), under the text itself: at these sizes four copies
    // close the ring as well as eight, for half the glyphs.
    private void DrawOutline(TextCache.Entry layout, Vector2 origin, PColor colour)
    {
        var c = colour.ToRay();
        for (int i = 0; i < layout.Count; i++)
        {
            ref readonly var p = ref layout.Pieces[i];
            float d = MathF.Max(1f, MathF.Round(p.Size / 12f));
            var at = TextCache.At(p, origin);
            for (int k = 0; k < Ring.Length; k++)
                DrawGlyphs(layout.CodepointsOf(p), at + new Vector2(Ring[k].X * d, Ring[k].Y * d), p.Size, p.Bold, p.Italic, c);
        }
    }

    /// <summary>Code points from the atlas's glyphs, laid out as raylib lays them out (pen at the rounded top-left
    /// corner, each advance scaled from the font's size); raylib's built-in font is drawn by raylib.</summary>
    private void DrawGlyphs(ReadOnlySpan<int> codepoints, Vector2 position, float size, bool bold, bool italic, RColor colour)
    {
        if (codepoints.Length == 0 || colour.A == 0) return;
        var font = fonts.Get(size, bold, italic, out int key);
        if (key < 0)
        {
            UseStraight();
            fonts.Draw(codepoints, position, size, bold, italic, colour);
            return;
        }
        // Every glyph is in the atlas before the quads begin: adding one may grow the atlas, which draws the batch.
        for (int i = 0; i < codepoints.Length; i++) atlas.GlyphOf(font, key, codepoints[i]);
        UseAtlas();
        float scale = size / font.BaseSize, spacing = fonts.Spacing(size);
        float left = MathF.Round(position.X), x = left, y = MathF.Round(position.Y);
        var pc = Premultiplied(colour);
        Quads.Begin(atlas.Texture, codepoints.Length);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                y += size + LineGap;
                x = left;
                continue;
            }
            var g = atlas.GlyphOf(font, key, cp);
            if (g.Visible)
            {
                var dst = new Rectangle(x + g.OffsetX * scale, y + g.OffsetY * scale, g.Width * scale, g.Height * scale);
                Quads.Add(dst, dst, g.Region.U0, g.Region.V0, g.Region.U1, g.Region.V1, pc);
            }
            x += g.Advance * scale + spacing;
        }
        Quads.End();
    }

    // raylib's gap between lines of one string, in pixels.
    private const float LineGap = 2;

    private static readonly Vector2[] Ring = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];

    private void DrawCaret(Text text, InputField field, Rect area, float px)
    {
        var value = field.Text;
        int caret = Math.Clamp(field.CaretPosition, 0, value.Length);
        float full = fonts.Measure(value, px, text.Bold, false).X;
        float before = fonts.Measure(value[..caret], px, text.Bold, false).X;
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float left = col switch { 0 => area.X, 1 => area.X + (area.Width - full) * 0.5f, _ => area.XMax - full };
        float h = px * 1.15f;
        float top = row switch { 0 => area.Y, 1 => area.Y + (area.Height - h) * 0.5f, _ => area.YMax - h };
        float x = MathF.Round(left + before);
        Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(1.5f, px * 0.08f), h), text.DisplayColor.WithAlpha(1).ToRay());
    }

    private static InputField? OwningField(Text text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            var f = t.GameObject.GetComponent<InputField>();
            if (f != null) return f.TextComponent == text ? f : null;
            if (t.GameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    public void Dispose()
    {
        atlas.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}

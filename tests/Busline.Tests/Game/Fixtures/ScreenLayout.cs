using System.Numerics;
using Busline.Desktop.Ui;
using Busline.Platform;
using Busline.Platform.Ads;
using Busline.Tests.Host;

namespace Busline.Tests.Game.Fixtures;

/// <summary>
/// Looks at what a headless world would draw as a player sees it: every visible label laid out exactly as the
/// renderer lays it out (its words, wrapping and minimum size, measured with the shipped font's own advances), and
/// reports what a player would call broken: a label whose letters leave the window, a word wider than its label's
/// box (the renderer would draw it across its neighbours), two labels whose letters overlap, and an icon or a
/// panel's edge across a label's letters; and a banner over a label or a button that a player can reach. A label
/// under an opaque panel drawn later is hidden and not looked at.
/// </summary>
internal static class ScreenLayout
{
    private static readonly Advances Regular = new(Path.Combine(FontBank.ShippedFolder, FontBank.Faces[0]));
    private static readonly Advances Bold = new(Path.Combine(FontBank.ShippedFolder, FontBank.Faces[1]));

    /// <summary>A label's letters on the screen, in pixels: its own rectangle, the box it is laid out in (grown
    /// when it is drawn at its minimum size), the block of its letters,
    /// each line's letters, and whether it is a text box's own text (one line, clipped to the box).</summary>
    private sealed record Label(Text Text, Rect Own, Rect Box, Rect Ink, List<Rect> Lines, float LongestLine, int Order, bool InField);

    private sealed record Drawn(Graphic Graphic, Rect Rect, int Order, Canvas Canvas);

    /// <summary>What is wrong with the screen now: what (the same at every size and moment) and where (the
    /// rectangles, in pixels).</summary>
    public static List<(string What, string Detail)> Faults(World world)
    {
        var (labels, drawn, covers) = Collect(world);
        var screen = world.Input.ScreenSize;
        var problems = new List<(string, string)>();
        var visible = labels.Where(l => !covers.Any(c => c.Order > l.Order && Contains(c.Rect, l.Ink))).ToList();
        foreach (var l in visible)
        {
            string name = Describe(l.Text);
            if (l.Ink.X < -1 || l.Ink.Y < -1 || l.Ink.XMax > screen.X + 1 || l.Ink.YMax > screen.Y + 1)
                problems.Add(($"{name} leaves the window", R(l.Ink)));
            // A text box scrolls its text inside it.
            if (!l.InField && l.LongestLine > l.Box.Width + 1.5f)
                problems.Add(($"{name} is wider than its box", $"{l.LongestLine:0} px in {l.Box.Width:0} px"));
            // The panel, pill or button a label is written on (its box lies on it: a caption under a button is
            // not written on the button) holds all of its letters.
            if (Backdrop(l.Text, drawn) is { } back && Contains(back.Rect, l.Own) && !l.Lines.All(line => Contains(Grow(back.Rect, 1), line)))
                problems.Add(($"{name} runs past {back.Graphic.GameObject.Path}", $"{R(l.Ink)} {R(back.Rect)}"));
        }
        for (int i = 0; i < visible.Count; i++)
            for (int j = i + 1; j < visible.Count; j++)
                if (visible[i].Lines.Any(a => visible[j].Lines.Any(b => Overlap(a, b, 1))))
                    problems.Add(($"{Describe(visible[i].Text)} overlaps {Describe(visible[j].Text)}", $"{R(visible[i].Ink)} {R(visible[j].Ink)}"));
        foreach (var l in visible)
            foreach (var d in drawn)
            {
                if (d.Graphic is not Image || !OneScreen(d.Canvas, Canvas.Of(l.Text.GameObject)!) || IsAncestor(d.Graphic.GameObject, l.Text.GameObject)) continue;
                // A backdrop the label lies wholly on, or a shade drawn under it, is where a label belongs; an
                // icon or a panel edge crossing its letters is not.
                if (l.Lines.All(line => Contains(d.Rect, line))) continue;
                if (d.Order < l.Order && !l.Lines.Any(line => Overlap(line, d.Rect, 2))) continue;
                if (l.Lines.Any(line => Overlap(line, d.Rect, 2)))
                    problems.Add(($"{d.Graphic.GameObject.Path} crosses {Describe(l.Text)}", $"{R(d.Rect)} {R(l.Ink)}"));
            }
        BannerFaults(world, visible, problems);
        return problems;
    }

    // A banner is drawn over every canvas: it must leave every label and button a player can reach uncovered.
    // What lies under a modal card's shade is out of reach while the card is up, and so is not looked at.
    private static void BannerFaults(World world, List<Label> visible, List<(string, string)> problems)
    {
        if (world.GetSystem<AdNetwork>() is not { } network || network.Overlay.Canvas is not { } overlay || network.Overlay.Banners.Count == 0) return;
        // Placed for the window as it is now, as the overlay places them every frame.
        var banners = network.Overlay.Banners.Select(b => overlay.CanvasToScreen(OverlayLayout.Banner(overlay.Rect, b.View.Size, b.View.Position))).ToList();
        var ui = world.GetOrAddSystem<UiSystem>();
        // Which game widget takes the pointer at a point, the banners aside.
        overlay.GameObject.SetActive(false);
        try
        {
            foreach (var l in visible)
            {
                if (!banners.Any(b => l.Lines.Any(line => Overlap(line, b, 1)))) continue;
                var hit = ui.Raycast(l.Ink.Center);
                var own = Canvas.Of(l.Text.GameObject)!;
                if (hit != null && hit.Canvas is { } above && above != own && above.SortOrder > own.SortOrder) continue;
                problems.Add(($"a banner covers {Describe(l.Text)}", R(l.Ink) + " " + string.Join(" ", banners.Select(R))));
            }
            var screen = world.Input.ScreenSize;
            // The buttons, and the cards of the modal panels.
            var widgets = world.FindAll<Button>().Where(b => b.Interactable).Select(b => b.GameObject)
                .Concat(world.FindAll<Image>().Where(i => i.GameObject.Name == "Card").Select(i => i.GameObject));
            foreach (var widget in widgets)
            {
                if (!widget.ActiveInHierarchy || Canvas.Of(widget) is not { } canvas) continue;
                var r = canvas.CanvasToScreen(RectTransform.RectOf(widget));
                // A shade or a key sink over the whole window is no place a player aims at.
                if (r.Width >= screen.X - 1 && r.Height >= screen.Y - 1) continue;
                if (!banners.Any(b => Overlap(r, b, 1))) continue;
                var hit = ui.Raycast(r.Center);
                if (hit == null || !(hit.GameObject == widget || IsAncestor(widget, hit.GameObject))) continue;
                problems.Add(($"a banner covers {widget.Path}", R(r) + " " + string.Join(" ", banners.Select(R))));
            }
        }
        finally
        {
            overlay.GameObject.SetActive(true);
        }
    }

    // The canvases a screen is made of: one canvas, or the driving screen's layers under its panels (the HUD,
    // the touch controls, the guide, the warnings and the minimap's frame).
    private static bool OneScreen(Canvas a, Canvas b) => a == b || (a.SortOrder is >= -10 and < 10 && b.SortOrder is >= -10 and < 10);

    // The nearest drawn image among a label's ancestors: what it is written on.
    private static Drawn? Backdrop(Text t, List<Drawn> drawn)
    {
        for (var p = t.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() != null) return null;
            var d = drawn.FirstOrDefault(d => d.Graphic.GameObject == p.GameObject);
            if (d != null) return d;
        }
        return null;
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static string R(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static string Describe(Text t) => $"\"{t.PlainText}\" ({t.GameObject.Path})";

    private static bool IsAncestor(GameObject a, GameObject of)
    {
        for (var t = of.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject == a) return true;
        return false;
    }

    private static (List<Label> Labels, List<Drawn> Drawn, List<Drawn> Covers) Collect(World world)
    {
        var graphics = new List<Graphic>();
        world.GetOrAddSystem<UiSystem>().CollectDrawOrder(graphics);
        var labels = new List<Label>();
        var drawn = new List<Drawn>();
        var covers = new List<Drawn>();
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var canvas = Canvas.Of(g.GameObject)!;
            if (g.DisplayColor.A < 0.05f) continue;
            var rect = canvas.CanvasToScreen(g.Rect);
            if (rect.Width <= 0.5f || rect.Height <= 0.5f) continue;
            if (g is Text t)
            {
                if (t.PlainText.Trim().Length > 0 && Lay(t, rect, canvas.Scale, i) is { } label) labels.Add(label);
                continue;
            }
            if (g is not Image image) continue;
            if (image.Type == ImageType.Filled && image.FillAmount <= 0) continue;
            var d = new Drawn(g, rect, i, canvas);
            drawn.Add(d);
            if (g.DisplayColor.A >= 0.85f && (image.ActiveSprite == null || image.ActiveSprite == Sprite.Solid)) covers.Add(d);
        }
        return (labels, drawn, covers);
    }

    // As the renderer lays a label out: at least its minimum pixel size, in its box grown away from its alignment,
    // wrapped at the box's width, a word longer than a line kept whole.
    private static Label? Lay(Text t, Rect rect, float scale, int order)
    {
        float size = t.FontSize;
        float textScale = t.MinPixelSize > 0 ? MathF.Max(scale, t.MinPixelSize / size) : scale;
        var area = textScale > scale ? t.Grown(rect, textScale / scale) : rect;
        bool wrap = !InField(t);
        var pieces = TextLayout.Layout(t.Runs, area, size, textScale, t.Bold, t.Alignment, wrap, Measure);
        if (pieces.Count == 0) return null;
        var lines = new List<Rect>();
        foreach (var row in pieces.GroupBy(p => MathF.Round(p.Position.Y)))
        {
            float x0 = row.Min(p => p.Position.X), x1 = row.Max(p => p.Position.X + Measure(p.Text, p.Size, p.Bold, p.Italic));
            float px = row.Max(p => p.Size);
            // The letters' body: from a little under the line's top (accents aside) to the descenders.
            lines.Add(new Rect(x0, row.Key + px * 0.12f, x1 - x0, px * 1.0f));
        }
        float longest = lines.Max(l => l.Width);
        // A text box draws its one line clipped to the box.
        if (!wrap) lines = lines.Select(l => Clip(l, rect)).ToList();
        var ink = lines.Aggregate((a, b) => Union(a, b));
        return new Label(t, rect, area, ink, lines, longest, order, !wrap);
    }

    // An input field's own text is drawn on one line, clipped to its box.
    private static bool InField(Text text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<InputField>() is { } f) return f.TextComponent == text;
        return false;
    }

    private static float Measure(string text, float size, bool bold, bool italic) => (bold ? Bold : Regular).Width(text, size);

    private static Rect Clip(Rect a, Rect to)
    {
        float x = MathF.Max(a.X, to.X), y = MathF.Max(a.Y, to.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, to.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, to.YMax) - y));
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private static bool Overlap(Rect a, Rect b, float slack) =>
        a.X < b.XMax - slack && b.X < a.XMax - slack && a.Y < b.YMax - slack && b.Y < a.YMax - slack;

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>A TrueType face's horizontal advances, as the rasterised font lays out a line (no kerning).</summary>
    private sealed class Advances
    {
        private readonly Dictionary<int, int> glyphOf;
        private readonly ushort[] advance;
        private readonly float unitsPerEm;

        public Advances(string path)
        {
            var tables = new FontTables(File.ReadAllBytes(path));
            glyphOf = tables.Glyphs();
            advance = tables.Advances();
            unitsPerEm = tables.UnitsPerEm;
        }

        public float Width(ReadOnlySpan<char> text, float size)
        {
            float units = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                int g = glyphOf.TryGetValue(rune.Value, out var found) ? found : 0;
                units += advance[Math.Min(g, advance.Length - 1)];
            }
            return units * size / unitsPerEm;
        }
    }
}

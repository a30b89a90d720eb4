using System.Numerics;
using Busline.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Busline.Desktop.Ui;

/// <summary>Draws the world's notice (<see cref="NoticeBoard"/>) over everything, near the bottom of the window:
/// a dark rounded card with its line and its second line, edged red for a failure. Long lines are cut to the
/// window's width with an ellipsis; the second line says where the whole address is.</summary>
public sealed class NoticeRenderer
{
    private static readonly Color Card = new(16, 20, 28, 240);
    private static readonly Color Edge = new(64, 156, 255, 255);
    private static readonly Color FailEdge = new(224, 62, 56, 255);
    private static readonly Color Dim = new(255, 255, 255, 190);
    private readonly FontBank fonts;

    public NoticeRenderer(FontBank fonts) => this.fonts = fonts;

    /// <summary>Draws the notice, if there is one.</summary>
    public void Draw(World world, int screenW, int screenH)
    {
        var notice = world.GetSystem<NoticeBoard>()?.Current;
        if (notice == null) return;
        float scale = MathF.Max(0.5f, MathF.Min(screenW / 1280f, screenH / 720f));
        float size = MathF.Max(12f, 21f * scale), small = MathF.Max(11f, 16f * scale);
        float pad = 18f * scale;
        float maxText = screenW - 4 * pad;
        string line = Fit(notice.Text, size, true, maxText);
        string detail = Fit(notice.Detail, small, false, maxText);
        float w = MathF.Max(fonts.Measure(line, size, true, false).X, detail.Length > 0 ? fonts.Measure(detail, small, false, false).X : 0) + 2 * pad;
        float h = size + (detail.Length > 0 ? small + 8 * scale : 0) + 2 * pad * 0.8f;
        var rect = new Rectangle((screenW - w) / 2, screenH - h - 36 * scale, w, h);
        float round = MathF.Min(1f, 24f * scale / MathF.Min(w, h));
        Raylib.DrawRectangleRounded(rect, round, 12, Card);
        Raylib.DrawRectangleRoundedLinesEx(rect, round, 12, MathF.Max(1.5f, 2f * scale), notice.Failed ? FailEdge : Edge);
        float y = rect.Y + pad * 0.8f;
        fonts.Draw(line, new Vector2(rect.X + pad, y), size, true, false, Color.White);
        if (detail.Length > 0) fonts.Draw(detail, new Vector2(rect.X + pad, y + size + 8 * scale), small, false, false, Dim);
    }

    private string Fit(string text, float size, bool bold, float width)
    {
        if (text.Length == 0 || fonts.Measure(text, size, bold, false).X <= width) return text;
        int keep = text.Length;
        while (keep > 8 && fonts.Measure(text[..keep] + "\u2026", size, bold, false).X > width) keep -= Math.Max(1, keep / 10);
        return text[..keep] + "\u2026";
    }
}

using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>Textured screen quads into raylib's batch, each cut to a clip rectangle in texture space (a cut quad
/// shows the matching part of its texture region), so partly shown pieces need no scissor and no flush.</summary>
public static class Quads
{
    /// <summary>Starts up to <paramref name="count"/> quads with a texture.</summary>
    public static void Begin(Texture2D texture, int count)
    {
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>One quad over <paramref name="dst"/> showing the texture from (u0, v0) at its top-left to (u1, v1)
    /// at its bottom-right, cut to <paramref name="clip"/>, in a colour.</summary>
    public static void Add(Rectangle dst, Rectangle clip, float u0, float v0, float u1, float v1, Color c)
    {
        float x0 = dst.X, y0 = dst.Y, x1 = dst.X + dst.Width, y1 = dst.Y + dst.Height;
        if (x1 <= x0 || y1 <= y0) return;
        float cx0 = MathF.Max(x0, clip.X), cy0 = MathF.Max(y0, clip.Y);
        float cx1 = MathF.Min(x1, clip.X + clip.Width), cy1 = MathF.Min(y1, clip.Y + clip.Height);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        float du = (u1 - u0) / (x1 - x0), dv = (v1 - v0) / (y1 - y0);
        float a0 = u0 + (cx0 - x0) * du, a1 = u0 + (cx1 - x0) * du;
        float b0 = v0 + (cy0 - y0) * dv, b1 = v0 + (cy1 - y0) * dv;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(a0, b0); Rlgl.Vertex2f(cx0, cy0);
        Rlgl.TexCoord2f(a0, b1); Rlgl.Vertex2f(cx0, cy1);
        Rlgl.TexCoord2f(a1, b1); Rlgl.Vertex2f(cx1, cy1);
        Rlgl.TexCoord2f(a1, b0); Rlgl.Vertex2f(cx1, cy0);
    }

    /// <summary>Ends the quads.</summary>
    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>The depth texture the sun's shadow map is drawn into, and its framebuffer; made at the size the quality
/// asks for, again when that changes, and never again once the driver has refused one.</summary>
public sealed class ShadowMapTarget : IDisposable
{
    private uint framebuffer, depth;
    private bool refused;

    /// <summary>Texels across the map (0 until one is made).</summary>
    public int Size { get; private set; }

    /// <summary>The depth texture, to sample.</summary>
    public uint Texture => depth;

    /// <summary>The framebuffer, to draw into.</summary>
    public uint Framebuffer => framebuffer;

    /// <summary>True when a map of the size exists or was just made.</summary>
    public bool Ensure(int size)
    {
        if (refused || size <= 0) return false;
        if (framebuffer != 0 && Size == size) return true;
        Free();
        framebuffer = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(size, size, false);
        if (framebuffer != 0 && depth != 0)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(framebuffer))
            {
                Rlgl.DisableFramebuffer();
                Size = size;
                Busline.Platform.Log.Info($"Shadow map of {size}x{size} texels made");
                return true;
            }
        }
        Rlgl.DisableFramebuffer();
        Free();
        refused = true;
        Busline.Platform.Log.Error("The driver refused a depth-only framebuffer; no shadow map is drawn");
        return false;
    }

    private void Free()
    {
        // raylib's unloading of a framebuffer deletes the depth texture attached to it as well.
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        else if (depth != 0) Rlgl.UnloadTexture(depth);
        framebuffer = depth = 0;
        Size = 0;
    }

    public void Dispose() => Free();
}

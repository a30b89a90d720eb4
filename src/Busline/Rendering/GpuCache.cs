using System.Runtime.CompilerServices;
using Raylib_cs;
using PMesh = Busline.Platform.Mesh;
using PTexture = Busline.Platform.Texture;

namespace Busline.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when their version changes.
/// Entries unused for a while (objects of an unloaded scene) are freed.
/// </summary>
public sealed class GpuCache : IDisposable
{
    // About a minute at 60 frames a second: long enough that what left the view a moment ago is still there when
    // it comes back (a new upload allocates), short enough that an unloaded scene's meshes go.
    private const long EvictAfterFrames = 3600;

    private readonly Dictionary<PMesh, GpuMesh?> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, (Texture2D Tex, int Version, long LastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PMesh> failed = new(ReferenceEqualityComparer.Instance);
    private readonly ConditionalWeakTable<PTexture, StrongBox<(int Version, bool Cutout)>> cutouts = new();
    private long frame;
    private TextureFilter smoothFilter = TextureFilter.Trilinear;

    /// <summary>raylib's 1x1 white texture, used for untextured materials.</summary>
    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Number of meshes uploaded so far (for logs and the bench).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU mesh for an engine mesh, or null when it cannot be drawn.</summary>
    public GpuMesh? Get(PMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu == null || gpu.Version == mesh.Version)
            {
                if (gpu != null) gpu.LastUsed = frame;
                return gpu;
            }
            if (mesh.Dynamic && gpu.CanUpdateFrom(mesh))
            {
                gpu.UpdateFrom(mesh);
                gpu.LastUsed = frame;
                return gpu;
            }
            gpu.Dispose();
        }
        gpu = GpuMesh.Upload(mesh);
        if (gpu == null && failed.Add(mesh))
            Busline.Platform.Log.Error($"Mesh '{mesh.Name}' is not drawn: it is empty or has more than 65535 vertices");
        if (gpu != null)
        {
            gpu.LastUsed = frame;
            Uploads++;
        }
        meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Frees the GPU copy of a mesh now (one only merged static scenery draws from here on); it is
    /// uploaded again if it is drawn after all.</summary>
    public void Forget(PMesh mesh)
    {
        if (!meshes.Remove(mesh, out var gpu)) return;
        gpu?.Dispose();
    }

    /// <summary>The GPU texture for an engine texture (white when none).</summary>
    public unsafe Texture2D Get(PTexture? texture)
    {
        if (texture == null) return White;
        if (textures.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version)
            {
                textures[texture] = e with { LastUsed = frame };
                return e.Tex;
            }
            Raylib.UnloadTexture(e.Tex);
        }
        Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, smoothFilter);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(tex, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[texture] = (tex, texture.Version, frame);
        return tex;
    }

    /// <summary>
    /// How smooth textures are filtered: trilinear (blending two mipmap levels) or bilinear from the nearest level,
    /// which a software rasteriser samples for about half the cost. Textures already uploaded change at once.
    /// </summary>
    public void SetSmoothFilter(bool trilinear)
    {
        var wanted = trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        if (wanted == smoothFilter) return;
        smoothFilter = wanted;
        foreach (var (texture, entry) in textures)
            if (texture.Smooth) Raylib.SetTextureFilter(entry.Tex, wanted);
    }

    /// <summary>True when the texture has pixels clear enough to be cut out (alpha below the cut-out threshold);
    /// false for none. Remembered per texture and version.</summary>
    public bool HasCutout(PTexture? texture)
    {
        if (texture == null) return false;
        if (cutouts.TryGetValue(texture, out var box) && box.Value.Version == texture.Version) return box.Value.Cutout;
        bool cut = false;
        var px = texture.Pixels;
        // RGBA bytes: the lit shader discards below alpha 0.02 (5 of 255).
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] < 6) { cut = true; break; }
        if (box == null) cutouts.Add(texture, new StrongBox<(int, bool)>((texture.Version, cut)));
        else box.Value = (texture.Version, cut);
        return cut;
    }

    /// <summary>Advances the frame counter and frees entries nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        List<PMesh>? oldMeshes = null;
        foreach (var (k, v) in meshes)
            if (v == null || frame - v.LastUsed > EvictAfterFrames) (oldMeshes ??= new()).Add(k);
        if (oldMeshes != null)
            foreach (var k in oldMeshes)
            {
                meshes[k]?.Dispose();
                meshes.Remove(k);
            }
        List<PTexture>? oldTex = null;
        foreach (var (k, v) in textures)
            if (frame - v.LastUsed > EvictAfterFrames) (oldTex ??= new()).Add(k);
        if (oldTex != null)
            foreach (var k in oldTex)
            {
                Raylib.UnloadTexture(textures[k].Tex);
                textures.Remove(k);
            }
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) m?.Dispose();
        meshes.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Tex);
        textures.Clear();
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PMesh = Busline.Platform.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU once, with its bounding sphere in mesh space for culling.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh mesh;
    private bool disposed;

    private GpuMesh(Mesh mesh, Vector3 min, Vector3 max, int version)
    {
        this.mesh = mesh;
        Min = min;
        Max = max;
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
        Version = version;
    }

    /// <summary>The raylib mesh (GPU buffers and the index copy; the other CPU copies are freed after upload).</summary>
    public Mesh Mesh => mesh;

    /// <summary>Smallest corner of the bounding box in mesh space.</summary>
    public Vector3 Min { get; }

    /// <summary>Largest corner of the bounding box in mesh space.</summary>
    public Vector3 Max { get; }

    /// <summary>Centre of the bounding sphere in mesh space.</summary>
    public Vector3 Center { get; }

    /// <summary>Radius of the bounding sphere in mesh space.</summary>
    public float Radius { get; }

    /// <summary>The engine mesh version that was uploaded.</summary>
    public int Version { get; }

    /// <summary>Frame in which the mesh was last drawn (for evicting meshes of unloaded scenes).</summary>
    public long LastUsed { get; set; }

    /// <summary>Uploads an engine mesh; null when it is empty or too large for 16-bit indices.</summary>
    public static GpuMesh? Upload(PMesh source)
    {
        int vc = source.Vertices.Length;
        if (vc == 0 || source.Indices.Length == 0 || vc > 65535) return null;
        var m = new Mesh(vc, source.Indices.Length / 3);
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(vc * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)(vc * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.Alloc((nuint)(vc * 4));
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(source.Indices.Length * sizeof(ushort)));
        var colors = source.Colors;
        for (int i = 0; i < vc; i++)
        {
            var v = source.Vertices[i];
            var n = source.Normals[i];
            var uv = source.Uvs[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors != null ? colors[i].ToRay() : Color.White;
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        for (int i = 0; i < source.Indices.Length; i++) m.Indices[i] = (ushort)source.Indices[i];
        Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; raylib never reads these copies again.
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        // The index pointer stays: raylib draws indexed only while it is set (it is freed on dispose).
        var (min, max) = source.Bounds;
        return new GpuMesh(m, min, max, source.Version);
    }

    /// <summary>True once the GPU buffers were freed.</summary>
    public bool Disposed => disposed;

    /// <summary>Frees the GPU buffers.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Freed here, with the allocator that made it, so raylib's own free never sees it.
        NativeMemory.Free(mesh.Indices);
        mesh.Indices = null;
        Raylib.UnloadMesh(mesh);
    }
}

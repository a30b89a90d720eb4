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
    public Vector3 Min { get; private set; }

    /// <summary>Largest corner of the bounding box in mesh space.</summary>
    public Vector3 Max { get; private set; }

    /// <summary>Centre of the bounding sphere in mesh space.</summary>
    public Vector3 Center { get; private set; }

    /// <summary>Radius of the bounding sphere in mesh space.</summary>
    public float Radius { get; private set; }

    /// <summary>The engine mesh version that was uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The vertex and index counts uploaded.</summary>
    public int VertexCount => mesh.VertexCount;

    private int indexCount;

    /// <summary>True when an engine mesh can replace this copy's data in place: the same number of vertices and
    /// indices, with vertex colours if and only if this copy has them.</summary>
    public bool CanUpdateFrom(PMesh source) =>
        !disposed && source.Vertices.Length == mesh.VertexCount && source.Indices.Length == indexCount;

    /// <summary>Writes the engine mesh's positions, normals, texture coordinates, colours and indices over this
    /// copy's buffers, without new buffers or a new vertex array: for a mesh rebuilt every frame at the same size
    /// (the arrows on the road), which an upload each time would cost buffers, a vertex array and an object.</summary>
    public void UpdateFrom(PMesh source)
    {
        int vc = source.Vertices.Length;
        Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)source.Vertices, 0);
        Raylib.UpdateMeshBuffer(mesh, 1, (ReadOnlySpan<Vector2>)source.Uvs, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, (ReadOnlySpan<Vector3>)source.Normals, 0);
        var colors = source.Colors;
        // The colours go as bytes, converted on the stack (a dynamic mesh is small: a few dozen quads).
        Span<byte> bytes = vc <= 4096 ? stackalloc byte[vc * 4] : new byte[vc * 4];
        for (int i = 0; i < vc; i++)
        {
            var c = colors != null ? colors[i].ToRay() : Color.White;
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        Raylib.UpdateMeshBuffer(mesh, 3, (ReadOnlySpan<byte>)bytes, 0);
        for (int i = 0; i < source.Indices.Length; i++) mesh.Indices[i] = (ushort)source.Indices[i];
        Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, source.Indices.Length * sizeof(ushort), 0);
        var (min, max) = source.Bounds;
        Min = min;
        Max = max;
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
        Version = source.Version;
    }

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
        Raylib.UploadMesh(ref m, source.Dynamic);
        // The GPU holds the data now; raylib never reads these copies again.
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        // The index pointer stays: raylib draws indexed only while it is set (it is freed on dispose).
        var (min, max) = source.Bounds;
        return new GpuMesh(m, min, max, source.Version) { indexCount = source.Indices.Length };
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

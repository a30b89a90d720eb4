using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Draws the frame's soft ground shadows (built by <see cref="ContactShadowBuilder"/>) in one call: the corners and
/// triangles are written over buffers kept from frame to frame, two sets used in turn so a frame never writes over
/// what the rasteriser may still be reading, and grown only when a frame needs more.
/// </summary>
public sealed unsafe class GroundShadowPass : IDisposable
{
    private const int Stride = 4 * sizeof(float);

    private sealed class Buffers
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCapacity, IndexCapacity;
    }

    private readonly Buffers[] sets = [new(), new()];
    private int turn;

    /// <summary>Draws the shadows with the shade shader; the caller has set blending on, the depth mask off and
    /// the shader's frame uniforms.</summary>
    public void Draw(ReadOnlySpan<float> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.Length == 0) return;
        var b = sets[turn];
        turn ^= 1;
        int vertexCount = vertices.Length / 4;
        if (b.Vao == 0 || vertexCount > b.VertexCapacity || indices.Length > b.IndexCapacity)
            Allocate(b, Math.Max(vertexCount, b.VertexCapacity * 2), Math.Max(indices.Length, b.IndexCapacity * 2));
        if (!Rlgl.EnableVertexArray(b.Vao)) return;
        fixed (float* v = vertices) Rlgl.UpdateVertexBuffer(b.Vbo, v, vertices.Length * sizeof(float), 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(b.Ebo, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
        Rlgl.DisableVertexArray();
    }

    private static void Allocate(Buffers b, int vertices, int indices)
    {
        Free(b);
        vertices = Math.Max(vertices, 4096);
        indices = Math.Max(indices, 12288);
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        Rlgl.SetVertexAttribute(0, 4, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        b.Ebo = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        b.VertexCapacity = vertices;
        b.IndexCapacity = indices;
    }

    private static void Free(Buffers b)
    {
        if (b.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(b.Vbo);
        Rlgl.UnloadVertexBuffer(b.Ebo);
        Rlgl.UnloadVertexArray(b.Vao);
        b.Vao = b.Vbo = b.Ebo = 0;
        b.VertexCapacity = b.IndexCapacity = 0;
    }

    public void Dispose()
    {
        foreach (var b in sets) Free(b);
    }
}

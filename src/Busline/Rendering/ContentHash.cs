/*
 * Folds values byte by byte into a running 64-bit FNV-1a hash: a chain begins with Start and
 * passes each result into the next Add, so the order of values matters. The other Add overloads
 * reduce their values to the ulong one, and both Of methods chain them. Mesh hashes are cached,
 * while a material is hashed again on each call. .NET randomises string hash codes per process, so
 * material hashes hold only within one run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Busline.Platform;
using PMesh = Busline.Platform.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>Content fingerprints of meshes, materials and placements, so static scenery that a reload rebuilds
/// from new objects is recognised as the same.</summary>
public static class ContentHash
{
    private sealed class MeshEntry
    {
        /// <summary>
        /// Matches no version of 0 or more, so a new entry is computed on first use.
        /// </summary>
        public int Version = -1;
        public ulong Hash;
    }

    /// <summary>
    /// Keys are weak: an entry does not keep its mesh alive.
    /// </summary>
    private static readonly ConditionalWeakTable<PMesh, MeshEntry> MeshHashes = new();

    /// <summary>FNV-1a over the mesh's arrays (remembered per mesh and version).</summary>
    public static ulong Of(PMesh mesh)
    {
        var e = MeshHashes.GetOrCreateValue(mesh);
        // Arrays changed without a new Version still return the old hash.
        if (e.Version == mesh.Version) return e.Hash;
        ulong h = Start;
        foreach (var v in mesh.Vertices) h = Add(Add(Add(h, v.X), v.Y), v.Z);
        foreach (var n in mesh.Normals) h = Add(Add(Add(h, n.X), n.Y), n.Z);
        foreach (var uv in mesh.Uvs) h = Add(Add(h, uv.X), uv.Y);
        foreach (var i in mesh.Indices) h = Add(h, (ulong)i);
        if (mesh.Colors != null)
            foreach (var c in mesh.Colors) h = Add(h, c);
        e.Hash = h;
        e.Version = mesh.Version;
        return h;
    }

    /// <summary>The material's drawn look (not its version or identity).</summary>
    public static ulong Of(Material m)
    {
        ulong h = Add(Start, m.Name.GetHashCode(StringComparison.Ordinal));
        h = Add(h, m.Color);
        h = Add(h, m.EmissionColor);
        h = Add(h, m.IsEmissive ? 1UL : 0UL);
        h = Add(h, m.Unlit ? 1UL : 0UL);
        h = Add(h, m.Transparent ? 1UL : 0UL);
        h = Add(Add(h, m.MainTextureOffset.X), m.MainTextureOffset.Y);
        h = Add(Add(h, m.MainTextureScale.X), m.MainTextureScale.Y);
        if (m.MainTexture != null)
        {
            h = Add(h, (ulong)m.MainTexture.Name.GetHashCode(StringComparison.Ordinal));
            // Packs both sizes into one value, distinct while the height is below 65536: 256 by
            // 128 gives 16777344.
            h = Add(h, (ulong)m.MainTexture.Width * 65536UL + (ulong)m.MainTexture.Height);
        }
        return h;
    }

    public const ulong Start = 14695981039346656037UL;

    public static ulong Add(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            // Takes the lowest byte first; FNV-1a needs the xor before the multiply.
            h ^= (v >> (i * 8)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    public static ulong Add(ulong h, int v) => Add(h, (ulong)(uint)v);

    /// <summary>
    /// Hashes the exact bits, so 0 and -0 differ.
    /// </summary>
    public static ulong Add(ulong h, float v) => Add(h, (ulong)BitConverter.SingleToUInt32Bits(v));

    public static ulong Add(ulong h, Busline.Platform.Color c) => Add(Add(Add(Add(h, c.R), c.G), c.B), c.A);

    public static ulong Add(ulong h, Matrix4x4 m)
    {
        h = Add(Add(Add(Add(h, m.M11), m.M12), m.M13), m.M14);
        h = Add(Add(Add(Add(h, m.M21), m.M22), m.M23), m.M24);
        h = Add(Add(Add(Add(h, m.M31), m.M32), m.M33), m.M34);
        return Add(Add(Add(Add(h, m.M41), m.M42), m.M43), m.M44);
    }
}

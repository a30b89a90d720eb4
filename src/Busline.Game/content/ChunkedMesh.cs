using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>Scenery geometry of one material split into meshes small enough for 16-bit indices.</summary>
public sealed class ChunkedMesh
{
    private readonly List<MeshKit> kits = new() { new MeshKit() };

    /// <summary>The kit to add the next piece of about <paramref name="vertices"/> vertices to.</summary>
    public MeshKit For(int vertices = 24)
    {
        if (kits[^1].IsFull(vertices)) kits.Add(new MeshKit());
        return kits[^1];
    }

    /// <summary>The chunks as meshes named after <paramref name="name"/> (empty chunks dropped).</summary>
    public List<Mesh> Build(string name) =>
        kits.Where(k => k.VertexCount > 0).Select((k, i) => k.Build($"{name}.{i}")).ToList();
}

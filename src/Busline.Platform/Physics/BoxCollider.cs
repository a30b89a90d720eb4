using System.Numerics;

namespace Busline.Platform;

/// <summary>A box; on the ground plane its footprint is the size's x by z, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Size in metres in the object's local space (before the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override ShapeFootprint LocalFootprint(Vector3 lossyScale) =>
        ShapeFootprint.Box(MathF.Abs(size.X * lossyScale.X) * 0.5f, MathF.Abs(size.Z * lossyScale.Z) * 0.5f);
}

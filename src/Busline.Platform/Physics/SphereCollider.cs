using System.Numerics;

namespace Busline.Platform;

/// <summary>A sphere or upright cylinder; on the ground plane a circle.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in metres (before the object's scale).</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    // The circle takes the larger of the ground-plane scales, so a stretched sphere still covers its drawing.
    internal override ShapeFootprint LocalFootprint(Vector3 lossyScale) =>
        ShapeFootprint.Circle(MathF.Abs(radius) * MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Z)));
}

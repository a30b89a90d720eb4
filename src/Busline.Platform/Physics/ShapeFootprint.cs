namespace Busline.Platform;

/// <summary>A collider's outline on the physics plane relative to the body it is a fixture of: centre offset,
/// turn in radians (counter-clockwise, physics convention), half extents of a box or the radius of a circle.</summary>
internal struct ShapeFootprint
{
    public bool IsCircle;
    public float HalfX;
    public float HalfY;
    public float CenterX;
    public float CenterY;
    public float Angle;
    public bool IsTrigger;

    public static ShapeFootprint Box(float hx, float hy) => new() { HalfX = hx, HalfY = hy };

    public static ShapeFootprint Circle(float r) => new() { IsCircle = true, HalfX = r, HalfY = r };

    public readonly bool IsFinite =>
        float.IsFinite(HalfX) && float.IsFinite(HalfY) && float.IsFinite(CenterX) && float.IsFinite(CenterY)
        && float.IsFinite(Angle);

    public readonly bool SameAs(in ShapeFootprint o)
    {
        const float eps = 1e-5f;
        return IsCircle == o.IsCircle && IsTrigger == o.IsTrigger
               && MathF.Abs(HalfX - o.HalfX) < eps && MathF.Abs(HalfY - o.HalfY) < eps
               && MathF.Abs(CenterX - o.CenterX) < eps && MathF.Abs(CenterY - o.CenterY) < eps
               && MathF.Abs(Angle - o.Angle) < eps;
    }
}

namespace Busline.Platform;

/// <summary>A collider's outline placed on the physics plane: a turned box or a circle. Overlap tests here are
/// exact for these two shapes and allocate nothing.</summary>
internal readonly struct PlaneShape
{
    private readonly bool isCircle;
    private readonly float x, y, cos, sin, hx, hy;

    private PlaneShape(bool isCircle, float x, float y, float angle, float hx, float hy)
    {
        this.isCircle = isCircle;
        this.x = x;
        this.y = y;
        cos = MathF.Cos(angle);
        sin = MathF.Sin(angle);
        this.hx = hx;
        this.hy = hy;
    }

    /// <summary>The footprint (relative to its body) placed by the body's plane pose.</summary>
    public static PlaneShape Place(in ShapeFootprint fp, float bodyX, float bodyY, float bodyAngle, float minExtent)
    {
        float c = MathF.Cos(bodyAngle), s = MathF.Sin(bodyAngle);
        float wx = bodyX + fp.CenterX * c - fp.CenterY * s;
        float wy = bodyY + fp.CenterX * s + fp.CenterY * c;
        return new PlaneShape(fp.IsCircle, wx, wy, bodyAngle + fp.Angle,
            MathF.Max(fp.HalfX, minExtent), MathF.Max(fp.HalfY, minExtent));
    }

    /// <summary>A circle (for queries).</summary>
    public static PlaneShape Circle(float x, float y, float r) => new(true, x, y, 0, r, r);

    public float X => x;

    public float Y => y;

    /// <summary>Half widths of the axis-aligned box around the shape.</summary>
    public float BoundX => isCircle ? hx : hx * MathF.Abs(cos) + hy * MathF.Abs(sin);

    public float BoundY => isCircle ? hx : hx * MathF.Abs(sin) + hy * MathF.Abs(cos);

    /// <summary>True when the shapes overlap or lie within <paramref name="margin"/> metres of each other.</summary>
    public static bool Overlap(in PlaneShape a, in PlaneShape b, float margin)
    {
        if (a.isCircle && b.isCircle)
        {
            float dx = b.x - a.x, dy = b.y - a.y, r = a.hx + b.hx + margin;
            return dx * dx + dy * dy <= r * r;
        }
        if (a.isCircle) return BoxCircle(b, a, margin);
        if (b.isCircle) return BoxCircle(a, b, margin);
        return BoxBox(a, b, margin);
    }

    private static bool BoxCircle(in PlaneShape box, in PlaneShape circle, float margin)
    {
        float dx = circle.x - box.x, dy = circle.y - box.y;
        // Into the box's own frame.
        float lx = dx * box.cos + dy * box.sin;
        float ly = -dx * box.sin + dy * box.cos;
        float cx = Math.Clamp(lx, -box.hx, box.hx) - lx;
        float cy = Math.Clamp(ly, -box.hy, box.hy) - ly;
        float r = circle.hx + margin;
        return cx * cx + cy * cy <= r * r;
    }

    private static bool BoxBox(in PlaneShape a, in PlaneShape b, float margin)
    {
        // Separating axes: the two edge directions of each box.
        float dx = b.x - a.x, dy = b.y - a.y;
        return !Separated(a, b, dx, dy, a.cos, a.sin, margin)
               && !Separated(a, b, dx, dy, -a.sin, a.cos, margin)
               && !Separated(a, b, dx, dy, b.cos, b.sin, margin)
               && !Separated(a, b, dx, dy, -b.sin, b.cos, margin);
    }

    private static bool Separated(in PlaneShape a, in PlaneShape b, float dx, float dy, float lx, float ly, float margin)
    {
        float dist = MathF.Abs(dx * lx + dy * ly);
        return dist > a.Radius(lx, ly) + b.Radius(lx, ly) + margin;
    }

    private float Radius(float lx, float ly) =>
        hx * MathF.Abs(cos * lx + sin * ly) + hy * MathF.Abs(-sin * lx + cos * ly);
}

using System.Numerics;

namespace Busline.Platform;

/// <summary>A polyline drawn as a flat ribbon, e.g. the route line on the minimap. Points are in world space when
/// <see cref="UseWorldSpace"/> is true, otherwise in the object's local space. The width runs from
/// <see cref="StartWidth"/> at the first point to <see cref="EndWidth"/> at the last. <see cref="Version"/> changes
/// when the points change.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = Array.Empty<Vector3>();

    /// <summary>The points; the array has exactly <see cref="PositionCount"/> elements. Call
    /// <see cref="SetPositions"/> or <see cref="SetPosition"/> to change them.</summary>
    public Vector3[] Positions => positions;

    /// <summary>Number of points; changing it keeps the leading points and pads with zero vectors. Negative is 0.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == positions.Length) return;
            Array.Resize(ref positions, value);
            Version++;
        }
    }

    /// <summary>Replaces every point with a copy of the given ones.</summary>
    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        if (positions.Length != points.Count) positions = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) positions[i] = points[i];
        Version++;
    }

    /// <summary>Sets one point; an index outside 0..PositionCount-1 is ignored.</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if ((uint)index >= (uint)positions.Length) return;
        positions[index] = point;
        Version++;
    }

    /// <summary>One point (index clamped to the list; zero when there are none).</summary>
    public Vector3 GetPosition(int index) =>
        positions.Length == 0 ? Vector3.Zero : positions[Math.Clamp(index, 0, positions.Length - 1)];

    /// <summary>The point in world space, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    /// <summary>Width in metres at the first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width in metres at the last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Colour of the ribbon (multiplied with the material's).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional material; null draws an unlit ribbon of <see cref="Color"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>True keeps points in world space; false in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>True joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Changes whenever the points change.</summary>
    public int Version { get; private set; }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderRegistry>().Remove(this);
}

using System.Numerics;

namespace Busline.Game.Guide;

/// <summary>
/// Gold chevrons painted on the lane ahead of the bus along the way the guide leads, fading out into the
/// distance, so the way can be followed without reading: along the route while the bus is on it (each chevron
/// fixed to its place on the road as the bus drives over it), back along the bus's own way while it is off the
/// route, and pointing back past the bus while it faces the wrong way. One mesh of a fixed number of chevrons,
/// rewritten in place each frame (one draw, no allocation); on the default layer only the driver's cameras draw
/// it, and a second one, larger and unfaded on the minimap's layer, marks the next stretch of the route line.
/// </summary>
public sealed class RoadArrow : Component
{
    /// <summary>Most chevrons shown at once.</summary>
    public const int Count = 20;

    /// <summary>Metres between chevrons.</summary>
    public float Spacing = 5f;

    /// <summary>How far ahead of the bus's middle (metres) the chevrons reach.</summary>
    public float Reach = 100f;

    /// <summary>Nearest a chevron is laid ahead of the bus's middle (the rest would lie under the bus).</summary>
    public float Near = 5f;

    /// <summary>Height above the ground, over the road's paint.</summary>
    public float Height = 0.07f;

    /// <summary>Size of a chevron: 1 is 2.6 m across and 2.2 m long, in a lane of 3.5 m.</summary>
    public float Size = 1f;

    /// <summary>The chevrons' colour; they fade out towards the reach when <see cref="Fades"/>.</summary>
    public Color Colour = new(1f, 0.84f, 0.1f, 1f);

    /// <summary>Whether the chevrons fade out into the distance (on the road) or all show alike (on the map).</summary>
    public bool Fades = true;

    private const float HalfLength = 1.1f, HalfWidth = 1.3f, Thickness = 0.8f;
    private const int VerticesEach = 6, IndicesEach = 12;

    private readonly Vector3[] vertices = new Vector3[Count * VerticesEach];
    private readonly Vector3[] normals = new Vector3[Count * VerticesEach];
    private readonly Vector2[] uvs = new Vector2[Count * VerticesEach];
    private readonly Color[] colors = new Color[Count * VerticesEach];
    private readonly int[] indices = new int[Count * IndicesEach];
    private readonly Vector2[] places = new Vector2[Count];
    private readonly Vector2[] directions = new Vector2[Count];
    private readonly float[] alphas = new float[Count];
    private readonly List<Vector2> wayBack = new(64);
    private Mesh? mesh;
    private MeshRenderer? view;

    /// <summary>The guide whose way the chevrons show.</summary>
    public LevelGuide? Guide;

    /// <summary>How many chevrons are laid now.</summary>
    public int Laid { get; private set; }

    /// <summary>Where chevron <paramref name="i"/> (0 the nearest) lies on the ground (x, z).</summary>
    public Vector2 Place(int i) => places[i];

    /// <summary>The way chevron <paramref name="i"/> points (x, z, unit).</summary>
    public Vector2 Direction(int i) => directions[i];

    /// <summary>How strongly chevron <paramref name="i"/> shows, from 0 to 1.</summary>
    public float Alpha(int i) => alphas[i];

    /// <summary>The mesh the chevrons are written into (world space).</summary>
    public Mesh? ArrowMesh => mesh;

    protected override void Awake()
    {
        for (int c = 0; c < Count; c++)
        {
            int v = c * VerticesEach, k = c * IndicesEach;
            // Outer tip, inner tip, left end outer and inner, right end outer and inner: two arms of a ">".
            int[] tris = { 2, 0, 1, 2, 1, 3, 0, 4, 5, 0, 5, 1 };
            for (int t = 0; t < IndicesEach; t++) indices[k + t] = v + tris[t];
            for (int i = 0; i < VerticesEach; i++)
            {
                normals[v + i] = Vector3.UnitY;
                uvs[v + i] = Vector2.Zero;
            }
        }
        mesh = new Mesh("guide.arrows", vertices, normals, uvs, indices, colors) { Dynamic = true };
        view = GetComponent<MeshRenderer>();
        if (view != null)
        {
            view.Mesh = mesh;
            view.CastShadows = false;
        }
    }

    /// <summary>Lays the chevrons for the guide's state now (the guide calls it after each of its updates).</summary>
    public void Lay()
    {
        var guide = Guide;
        var tracker = guide?.Tracker;
        var plan = guide?.Plan;
        int n = 0;
        if (guide != null && tracker != null && plan != null && guide.Leading && InDriverView(guide))
        {
            var bus = guide.Controller!.Transform.Position;
            var at = new Vector2(bus.X, bus.Z);
            if (tracker.OffTheRoute) n = AlongWayBack(tracker, plan, at);
            else
            {
                float s = tracker.Along;
                // Facing the wrong way, the chevrons show the way from behind the bus on, pointing past it.
                float from = tracker.WrongWay ? s - Reach * 0.6f : s + Near;
                // They end at the goal (in a parking level at the bay's far line), and at the stop line of a light
                // the bus must wait at.
                float to = MathF.Min(tracker.WrongWay ? s + Reach * 0.6f : s + Reach, MathF.Min(guide.ArrowsEnd, guide.HoldAlong));
                // In a parking level one lies on the route's very end, by the bay's far line, where the nose belongs.
                float offset = guide.ToTheBay ? guide.ArrowsEnd % Spacing : 0f;
                for (float d = MathF.Ceiling((from - offset) / Spacing) * Spacing + offset; d <= to + 1e-3f && n < Count; d += Spacing)
                {
                    if (d < 0) continue;
                    float ahead = MathF.Abs(d - s);
                    Put(n++, plan.PointAt(d), plan.DirectionAt(d), Fade(ahead, tracker.WrongWay));
                }
            }
        }
        bool was = Laid > 0;
        Laid = n;
        if (n == 0 && !was) return;
        for (int i = n; i < Count; i++) Put(i, Vector2.Zero, Vector2.UnitY, 0);
        if (view != null && view.Enabled != (n > 0)) view.Enabled = n > 0;
        mesh?.MarkChanged();
    }

    // Off the route the way back is the bus's own way reversed, then on along the route from where it left it;
    // the chevrons go along that at a fixed step from the bus.
    private int AlongWayBack(RouteTracker tracker, RoutePlan plan, Vector2 bus)
    {
        wayBack.Clear();
        wayBack.Add(bus);
        var trail = tracker.Trail;
        for (int i = trail.Count - 1; i >= 0; i--) wayBack.Add(trail[i]);
        float end = MathF.Min(plan.Length, tracker.Along + Reach);
        for (float d = tracker.Along + Spacing; d <= end; d += Spacing) wayBack.Add(plan.PointAt(d));
        int n = 0;
        float walked = 0, next = Near;
        for (int i = 0; i + 1 < wayBack.Count && n < Count && next <= Reach; i++)
        {
            var a = wayBack[i];
            var b = wayBack[i + 1];
            float len = Vector2.Distance(a, b);
            if (len < 1e-3f) continue;
            var dir = (b - a) / len;
            while (next <= walked + len && n < Count && next <= Reach)
            {
                Put(n++, a + dir * (next - walked), dir, Fade(next, false));
                next += Spacing;
            }
            walked += len;
        }
        return n;
    }

    // Full close by, fading out towards the reach (and in just ahead of the bus, which hides the nearest).
    private float Fade(float ahead, bool both)
    {
        if (!Fades) return 1f;
        float far = 1f - Math.Clamp((ahead - Reach * 0.55f) / (Reach * 0.45f), 0f, 1f);
        float near = both ? 1f : Math.Clamp((ahead - Near + 1f) / 4f, 0f, 1f);
        return MathF.Min(far, near) * 0.95f;
    }

    private void Put(int c, Vector2 at, Vector2 dir, float alpha)
    {
        places[c] = at;
        directions[c] = dir;
        alphas[c] = alpha;
        int v = c * VerticesEach;
        var left = new Vector2(-dir.Y, dir.X) * (HalfWidth * Size);
        var thick = dir * (Thickness * Size);
        float y = Height;
        var tip = at + dir * (HalfLength * Size);
        var back = at - dir * (HalfLength * Size);
        vertices[v] = new Vector3(tip.X, y, tip.Y);
        vertices[v + 1] = new Vector3(tip.X - thick.X, y, tip.Y - thick.Y);
        vertices[v + 2] = new Vector3(back.X + left.X, y, back.Y + left.Y);
        vertices[v + 3] = new Vector3(back.X + left.X - thick.X, y, back.Y + left.Y - thick.Y);
        vertices[v + 4] = new Vector3(back.X - left.X, y, back.Y - left.Y);
        vertices[v + 5] = new Vector3(back.X - left.X - thick.X, y, back.Y - left.Y - thick.Y);
        var colour = Colour.WithAlpha(Colour.A * alpha);
        for (int i = 0; i < VerticesEach; i++) colors[v + i] = colour;
    }

    // The chevrons belong to the driver's view: not to the stop's passenger camera.
    private static bool InDriverView(LevelGuide guide)
    {
        var ctl = guide.Controller!;
        return ctl.passengercamera == null || !ctl.passengercamera.ActiveInHierarchy;
    }
}

using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Builds, each frame, the soft shadows on the ground of every <see cref="ContactShadows"/> near the camera as one
/// list of triangles: each shadow a convex outline (the footprint, or in sunlight the footprint drawn out away from
/// the sun as far as the thing is tall) filled with the shadow's darkness at the foot, lighter towards the far end,
/// and a feathered rim fading to nothing round it. Shadows of static objects are placed in the world once, filed in
/// square cells, and only the cells within reach are looked at; moving ones are placed by their transform every
/// frame. A frame allocates nothing once the arrays have grown to the most a frame needed.
/// </summary>
public sealed class ContactShadowBuilder
{
    /// <summary>What the shadows look like this frame.</summary>
    /// <param name="SunReach">How far along the ground (x, z) a point's shadow falls per metre of its height, away
    /// from the sun; zero draws only the footprints (at night, or when a shadow map draws the sun's shadows).</param>
    /// <param name="FootAlpha">Darkness of a shadow at its foot (0 to 1).</param>
    /// <param name="FarAlpha">Darkness at the far end of a sunlit shadow.</param>
    /// <param name="Reach">Distance from the camera beyond which no shadow is drawn (they fade out before it).</param>
    /// <param name="Segments">Corners of the outline of a round footprint near the camera (fewer further off).</param>
    public readonly record struct Settings(Vector2 SunReach, float FootAlpha, float FarAlpha, float Reach, int Segments);

    /// <summary>Side in metres of the square cells static shadows are filed in.</summary>
    public const float CellSize = 32f;

    private const int MaxSegments = 16;
    private const int MaxOutline = 2 * MaxSegments;
    private const int MaxVertices = 65535;
    // Shadows lie this far above the ground they were laid on; the shader draws them nearer the eye as well.
    private const float Lift = 0.02f;

    private float[] vertices = new float[4 * 2048];
    private ushort[] indices = new ushort[6 * 2048];
    private int vertexCount, indexCount;

    /// <summary>The corners built: x, y, z and alpha each.</summary>
    public ReadOnlySpan<float> Vertices => vertices.AsSpan(0, vertexCount * 4);

    /// <summary>Three corner indices per triangle.</summary>
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Corners built in the last frame.</summary>
    public int VertexCount => vertexCount;

    /// <summary>Shadows drawn in the last frame.</summary>
    public int ShadowCount { get; private set; }

    /// <summary>A shadow placed in the world.</summary>
    private struct Placed
    {
        public Vector3 Foot;
        public Vector2 Half;
        public float Cos, Sin;
        public float Height, TopScale, Darkness, Base;
        public bool Round;
        public float Radius;
    }

    private sealed class StaticSet
    {
        public int Version = -1;
        public long LastSeen;
        public Placed[] Items = Array.Empty<Placed>();
        public readonly Dictionary<long, (int Start, int Count)> Cells = new();
        public float MaxRadius;
    }

    private readonly Dictionary<ContactShadows, StaticSet> statics = new(ReferenceEqualityComparer.Instance);
    private readonly List<ContactShadows> gone = new();
    private long frame;

    /// <summary>Static sets held (for tests).</summary>
    public int StaticSetCount => statics.Count;

    /// <summary>
    /// Builds this frame's shadows: every shape of <paramref name="sources"/> whose ground it can darken comes within
    /// <see cref="Settings.Reach"/> of the camera and inside the view's planes (normals pointing in).
    /// </summary>
    public void Build(IReadOnlyList<ContactShadows> sources, Vector3 camPos, ReadOnlySpan<Vector4> planes, in Settings s)
    {
        vertexCount = indexCount = 0;
        ShadowCount = 0;
        frame++;
        if (s.Reach <= 0) return;
        float reachPerMetre = s.SunReach.Length();
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var shapes = source.Shapes;
            if (shapes.Count == 0) continue;
            if (source.GameObject.IsStatic) BuildStatic(source, camPos, planes, s, reachPerMetre);
            else
            {
                var m = source.Transform.LocalToWorld;
                for (int k = 0; k < shapes.Count; k++)
                {
                    var p = Place(shapes[k], m, reachPerMetre);
                    Consider(p, camPos, planes, s);
                }
            }
        }
        if (frame % 600 == 0) Forget();
    }

    private void BuildStatic(ContactShadows source, Vector3 camPos, ReadOnlySpan<Vector4> planes, in Settings s, float reachPerMetre)
    {
        if (!statics.TryGetValue(source, out var set))
        {
            set = new StaticSet();
            statics[source] = set;
        }
        set.LastSeen = frame;
        // Filed once, with the sun of that frame setting how far each may reach; a shadow's cell is that of its
        // foot, and the cells looked at are widened by the largest reach.
        if (set.Version != source.Version) File(set, source, reachPerMetre);
        float r = s.Reach + set.MaxRadius;
        int x0 = CellOf(camPos.X - r), x1 = CellOf(camPos.X + r), z0 = CellOf(camPos.Z - r), z1 = CellOf(camPos.Z + r);
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
            {
                if (!set.Cells.TryGetValue(Key(cx, cz), out var cell)) continue;
                for (int k = 0; k < cell.Count; k++)
                {
                    ref readonly var p = ref set.Items[cell.Start + k];
                    Consider(p, camPos, planes, s);
                }
            }
    }

    private static void File(StaticSet set, ContactShadows source, float reachPerMetre)
    {
        var shapes = source.Shapes;
        var m = source.Transform.LocalToWorld;
        var placed = new Placed[shapes.Count];
        // A generous reach when filed by night, so a later sun's shadows are still found.
        float reach = MathF.Max(reachPerMetre, 1.2f);
        set.MaxRadius = 0;
        for (int i = 0; i < placed.Length; i++)
        {
            placed[i] = Place(shapes[i], m, reach);
            set.MaxRadius = MathF.Max(set.MaxRadius, placed[i].Radius);
        }
        Array.Sort(placed, static (a, b) => Key(CellOf(a.Foot.X), CellOf(a.Foot.Z)).CompareTo(Key(CellOf(b.Foot.X), CellOf(b.Foot.Z))));
        set.Items = placed;
        set.Cells.Clear();
        for (int i = 0; i < placed.Length;)
        {
            long key = Key(CellOf(placed[i].Foot.X), CellOf(placed[i].Foot.Z));
            int start = i;
            while (i < placed.Length && Key(CellOf(placed[i].Foot.X), CellOf(placed[i].Foot.Z)) == key) i++;
            set.Cells[key] = (start, i - start);
        }
        set.Version = source.Version;
    }

    /// <summary>Lets go of the static sets no frame has drawn for a while (their scene is gone).</summary>
    private void Forget()
    {
        gone.Clear();
        foreach (var (k, v) in statics)
            if (frame - v.LastSeen > 600) gone.Add(k);
        foreach (var k in gone) statics.Remove(k);
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static Placed Place(in GroundShadow g, in Matrix4x4 m, float reachPerMetre)
    {
        var foot = Vector3.Transform(g.Foot, m);
        // The object's turn about the up axis and its scale across and along.
        var across = new Vector3(m.M11, m.M12, m.M13);
        var along = new Vector3(m.M31, m.M32, m.M33);
        float sx = new Vector2(across.X, across.Z).Length(), sz = new Vector2(along.X, along.Z).Length();
        float yaw = MathF.Atan2(along.X, along.Z) + g.Yaw * MathUtil.Deg2Rad;
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var p = new Placed
        {
            Foot = foot,
            Half = new Vector2(MathF.Max(0.01f, g.HalfSize.X * sx), MathF.Max(0.01f, g.HalfSize.Y * sz)),
            Cos = MathF.Cos(yaw),
            Sin = MathF.Sin(yaw),
            Height = MathF.Max(0, g.Height * sy),
            TopScale = Math.Clamp(g.TopScale, 0.1f, 8f),
            Darkness = Math.Clamp(g.Darkness, 0f, 1f),
            Base = Math.Clamp(g.Base * sy, 0f, MathF.Max(0, g.Height * sy)),
            Round = g.Round,
        };
        p.Radius = p.Half.Length() * MathF.Max(1f, p.TopScale) + p.Height * reachPerMetre + 1f;
        return p;
    }

    private void Consider(in Placed p, Vector3 camPos, ReadOnlySpan<Vector4> planes, in Settings s)
    {
        if (p.Darkness <= 0) return;
        // The middle of the ground it can darken: half way along its reach away from the sun.
        var mid = p.Foot + new Vector3(s.SunReach.X, 0, s.SunReach.Y) * (p.Height * 0.5f);
        float d = Vector3.Distance(mid, camPos);
        if (d - p.Radius > s.Reach) return;
        if (!ViewMath.SphereVisible(planes, mid, p.Radius)) return;
        // Faded out over the last fifth of the reach, so none pops in.
        float fade = Math.Clamp((s.Reach - d) / (0.2f * s.Reach), 0f, 1f);
        if (fade <= 0) return;
        Emit(p, s, fade * p.Darkness, d < 30 ? s.Segments : Math.Max(6, s.Segments / 2));
    }

    /// <summary>One corner of an outline on the ground: where it is and how far towards the far end it lies.</summary>
    private struct Corner
    {
        public Vector2 P;
        public float T;
    }

    private void Emit(in Placed p, in Settings s, float strength, int segments)
    {
        Span<Corner> outline = stackalloc Corner[MaxOutline];
        bool sunlit = s.SunReach != Vector2.Zero && p.Height > 0;
        int n;
        if (sunlit)
        {
            // The outline of the bottom where it falls, and of the top further away from the sun: the shadow is
            // everything between (the hull of both).
            float lower = p.Height > 0 ? p.Base / p.Height : 0;
            n = Footprint(p, 1f, s.SunReach * p.Base, lower, outline, segments);
            n += Footprint(p, p.TopScale, s.SunReach * p.Height, 1, outline[n..], segments);
            n = Hull(outline[..n]);
        }
        else if (p.Base > 0.3f)
        {
            // Hanging in the air: nothing under it is kept from the sky's light.
            return;
        }
        else
        {
            // Under a tree (its crown wider than its foot) the ground is darkened by the crown over it.
            n = Footprint(p, p.TopScale > 1f ? 1f + (p.TopScale - 1f) * 0.5f : 1f, Vector2.Zero, 0, outline, segments);
        }
        if (n < 3) return;
        if (vertexCount + 4 * n > MaxVertices) return;
        Grow(4 * n, 15 * n);
        float y = p.Foot.Y + Lift;
        // Sharp where a thing meets the ground, softer where its shadow falls far from it (as the sun's are).
        float footFeather = 0.16f + 0.1f * MathF.Min(p.Half.X, p.Half.Y);
        float farFeather = footFeather + 0.05f * p.Height;
        int core = vertexCount;
        for (int i = 0; i < n; i++)
        {
            float a = (s.FootAlpha + (s.FarAlpha - s.FootAlpha) * outline[i].T) * strength;
            Vertex(outline[i].P, y, a);
        }
        // The fill: a fan from the first corner (the outline is convex).
        for (int i = 1; i + 1 < n; i++) Triangle(core, core + i, core + i + 1);
        // The rim: each edge pushed out along its normal, and each corner rounded by one or two triangles.
        int rim = vertexCount;
        for (int i = 0; i < n; i++)
        {
            var a = outline[(i + n - 1) % n].P;
            var b = outline[i].P;
            var c = outline[(i + 1) % n].P;
            var before = Normal(a, b);
            var after = Normal(b, c);
            float f = footFeather + (farFeather - footFeather) * outline[i].T;
            Vertex(b + before * f, y, 0);
            Vertex(b + after * f, y, 0);
            var mid = before + after;
            mid = mid.LengthSquared() > 1e-8f ? Vector2.Normalize(mid) : before;
            Vertex(b + mid * f, y, 0);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int pi = core + i, pj = core + j;
            int ob = rim + 3 * i + 1, oa = rim + 3 * i, om = rim + 3 * i + 2, nextBefore = rim + 3 * j;
            Triangle(pi, oa, om);
            Triangle(pi, om, ob);
            Triangle(pi, ob, nextBefore);
            Triangle(pi, nextBefore, pj);
        }
        ShadowCount++;
    }

    // Outward normal of the edge a to b of an outline that runs anticlockwise in (x, z).
    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len > 1e-6f ? new Vector2(d.Y, -d.X) / len : Vector2.UnitX;
    }

    /// <summary>The footprint's corners, anticlockwise, scaled about its foot and moved by an offset.</summary>
    private static int Footprint(in Placed p, float scale, Vector2 offset, float t, Span<Corner> into, int segments)
    {
        var foot = new Vector2(p.Foot.X, p.Foot.Z) + offset;
        var half = p.Half * scale;
        // The footprint's axes on the ground: across is x turned by the yaw, along is z turned by it.
        var across = new Vector2(p.Cos, -p.Sin);
        var along = new Vector2(p.Sin, p.Cos);
        if (!p.Round)
        {
            into[0] = new Corner { P = foot - across * half.X - along * half.Y, T = t };
            into[1] = new Corner { P = foot + across * half.X - along * half.Y, T = t };
            into[2] = new Corner { P = foot + across * half.X + along * half.Y, T = t };
            into[3] = new Corner { P = foot - across * half.X + along * half.Y, T = t };
            return Anticlockwise(into[..4]);
        }
        int k = Math.Clamp(segments, 3, MaxSegments);
        for (int i = 0; i < k; i++)
        {
            float a = i * MathF.Tau / k;
            into[i] = new Corner { P = foot + across * (MathF.Cos(a) * half.X) + along * (MathF.Sin(a) * half.Y), T = t };
        }
        return Anticlockwise(into[..k]);
    }

    // The yaw may mirror the footprint's corner order: turn it round if it runs clockwise.
    private static int Anticlockwise(Span<Corner> c)
    {
        float area = 0;
        for (int i = 0; i < c.Length; i++)
        {
            var a = c[i].P;
            var b = c[(i + 1) % c.Length].P;
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) c.Reverse();
        return c.Length;
    }

    /// <summary>The convex hull of the points, anticlockwise, in place (Andrew's monotone chain); its size.</summary>
    private static int Hull(Span<Corner> pts)
    {
        int n = pts.Length;
        // Insertion sort by x, then z: a few dozen points.
        for (int i = 1; i < n; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].P.X > v.P.X || (pts[j].P.X == v.P.X && pts[j].P.Y > v.P.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = v;
        }
        Span<Corner> hull = stackalloc Corner[2 * MaxOutline + 1];
        int h = 0;
        for (int i = 0; i < n; i++)
        {
            while (h >= 2 && Cross(hull[h - 2].P, hull[h - 1].P, pts[i].P) <= 0) h--;
            hull[h++] = pts[i];
        }
        for (int i = n - 2, lower = h + 1; i >= 0; i--)
        {
            while (h >= lower && Cross(hull[h - 2].P, hull[h - 1].P, pts[i].P) <= 0) h--;
            hull[h++] = pts[i];
        }
        h--; // the first point closes the chain
        if (h < 0) h = 0;
        hull[..h].CopyTo(pts);
        return h;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private void Vertex(Vector2 p, float y, float alpha)
    {
        int o = vertexCount * 4;
        vertices[o] = p.X;
        vertices[o + 1] = y;
        vertices[o + 2] = p.Y;
        vertices[o + 3] = alpha;
        vertexCount++;
    }

    private void Triangle(int a, int b, int c)
    {
        indices[indexCount] = (ushort)a;
        indices[indexCount + 1] = (ushort)b;
        indices[indexCount + 2] = (ushort)c;
        indexCount += 3;
    }

    private void Grow(int moreVertices, int moreIndices)
    {
        if ((vertexCount + moreVertices) * 4 > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, (vertexCount + moreVertices) * 4));
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + moreIndices));
    }
}

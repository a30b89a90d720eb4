using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// An unchanging set of <see cref="CameraObstacle"/>s filed by the ground-plane cells they touch, so a camera's
/// line of sight is tested against the few boxes near it rather than all of them. Built once (scenery is
/// static) and shared by every load of a scene. Queries allocate nothing.
/// </summary>
public sealed class CameraObstacleGrid
{
    private const float CellSize = 16f;

    private readonly CameraObstacle[] boxes;
    private readonly Quaternion[] inverse;
    private readonly Dictionary<long, int[]> cells = new();

    /// <summary>Files the obstacles; non-finite or empty boxes are left out.</summary>
    public CameraObstacleGrid(IEnumerable<CameraObstacle> obstacles)
    {
        boxes = obstacles.Where(o => IsFinite(o.Centre) && IsFinite(o.HalfSize) && o.HalfSize.X > 0 && o.HalfSize.Y > 0 && o.HalfSize.Z > 0)
            .ToArray();
        inverse = boxes.Select(b => Quaternion.Inverse(MathUtil.Yaw(b.Yaw))).ToArray();
        var lists = new Dictionary<long, List<int>>();
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i];
            // The footprint's circumscribed square is enough for filing.
            float r = MathF.Sqrt(b.HalfSize.X * b.HalfSize.X + b.HalfSize.Z * b.HalfSize.Z);
            for (int cx = Cell(b.Centre.X - r); cx <= Cell(b.Centre.X + r); cx++)
                for (int cz = Cell(b.Centre.Z - r); cz <= Cell(b.Centre.Z + r); cz++)
                {
                    long key = Key(cx, cz);
                    if (!lists.TryGetValue(key, out var list)) lists[key] = list = new List<int>();
                    list.Add(i);
                }
        }
        foreach (var (key, list) in lists) cells[key] = list.ToArray();
    }

    /// <summary>How many obstacles the grid holds.</summary>
    public int Count => boxes.Length;

    /// <summary>The obstacles, in the order given.</summary>
    public IReadOnlyList<CameraObstacle> Obstacles => boxes;

    /// <summary>Tests the segment from <paramref name="from"/> to <paramref name="to"/> for a sphere of
    /// <paramref name="radius"/> metres moving along it (each box grown by the radius). Returns true when it
    /// meets a box, with <paramref name="fraction"/> (0..1) the first contact along the segment. A box that
    /// already holds <paramref name="from"/> is ignored: the line of sight starts at the target, which is not
    /// inside scenery.</summary>
    public bool Cast(Vector3 from, Vector3 to, float radius, out float fraction)
    {
        fraction = 1f;
        if (!IsFinite(from) || !IsFinite(to)) return false;
        radius = MathF.Max(0f, radius);
        bool hit = false;
        int x0 = Cell(MathF.Min(from.X, to.X) - radius), x1 = Cell(MathF.Max(from.X, to.X) + radius);
        int z0 = Cell(MathF.Min(from.Z, to.Z) - radius), z1 = Cell(MathF.Max(from.Z, to.Z) + radius);
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
            {
                if (!cells.TryGetValue(Key(cx, cz), out var list)) continue;
                foreach (int i in list)
                    if (Enter(i, from, to, radius, out float t) && t < fraction)
                    {
                        fraction = t;
                        hit = true;
                    }
            }
        return hit;
    }

    /// <summary>True when <paramref name="point"/> lies inside a box grown by <paramref name="radius"/> metres:
    /// a camera there would sit in the scenery, or closer to it than its room.</summary>
    public bool Holds(Vector3 point, float radius) => Holds(point, radius, null);

    /// <summary>As <see cref="Holds(Vector3, float)"/>, counting only the boxes <paramref name="which"/> accepts
    /// (all when it is null).</summary>
    public bool Holds(Vector3 point, float radius, Predicate<CameraObstacle>? which)
    {
        if (!IsFinite(point)) return false;
        radius = MathF.Max(0f, radius);
        // Boxes are filed by their own footprint: the grown one may reach into the next cell.
        for (int cx = Cell(point.X - radius); cx <= Cell(point.X + radius); cx++)
            for (int cz = Cell(point.Z - radius); cz <= Cell(point.Z + radius); cz++)
            {
                if (!cells.TryGetValue(Key(cx, cz), out var list)) continue;
                foreach (int i in list)
                {
                    var local = Vector3.Transform(point - boxes[i].Centre, inverse[i]);
                    var h = boxes[i].HalfSize + new Vector3(radius);
                    if (MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z
                        && (which == null || which(boxes[i]))) return true;
                }
            }
        return false;
    }

    // Slab test in the box's own frame: where the segment enters the grown box, if it does.
    private bool Enter(int i, Vector3 from, Vector3 to, float radius, out float t)
    {
        t = 0f;
        var b = boxes[i];
        var inv = inverse[i];
        var a = Vector3.Transform(from - b.Centre, inv);
        var d = Vector3.Transform(to - b.Centre, inv) - a;
        var h = b.HalfSize + new Vector3(radius);
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float e = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (p < -e || p > e) return false;
                continue;
            }
            float t0 = (-e - p) / v, t1 = (e - p) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        // Starting inside: not an obstacle between the target and the camera.
        if (enter <= 0f && MathF.Abs(a.X) <= h.X && MathF.Abs(a.Y) <= h.Y && MathF.Abs(a.Z) <= h.Z) return false;
        t = enter;
        return true;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

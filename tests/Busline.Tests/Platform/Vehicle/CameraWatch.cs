using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

/// <summary>
/// Watches a follow camera frame by frame for what a player must never see: the camera inside the bus's box or
/// inside scenery that is solid to it, the bus's middle under the speedometer (below 0.74 of the picture's
/// height, where the driving screen's dial begins) or off the sides, and the camera away from its place behind
/// the bus although that place has been plainly clear (a metre of room round it and round the line of sight, as far
/// round either side as the camera may stand off) for half a second.
/// </summary>
internal sealed class CameraWatch
{
    private const float Room = 1f;
    private readonly FollowCamera cam;
    private readonly Camera lens;
    private readonly Transform bus;
    private readonly Vector3 busHalf;
    private readonly float busTop;
    private readonly CameraObstacleGrid scenery;
    private float clearFor;
    private readonly List<string> faults = new();

    public CameraWatch(World world, FollowCamera camera, float behindTolerance = 10f)
    {
        cam = camera;
        lens = camera.GetComponent<Camera>()!;
        bus = camera.Target!;
        var box = bus.GameObject.GetComponent<BoxCollider>()!;
        busHalf = box.Size / 2;
        busTop = box.Size.Y;
        scenery = new CameraObstacleGrid(world.FindAll<SolidToCamera>().Where(s => s.IsActiveAndEnabled && s.Grid != null)
            .SelectMany(s => s.Grid!.Obstacles));
        BehindTolerance = behindTolerance;
    }

    /// <summary>Degrees the camera may stand off the bus's back and still count as behind it.</summary>
    public float BehindTolerance { get; }

    public int Frames { get; private set; }
    public int InsideBus { get; private set; }
    public int InsideScenery { get; private set; }
    public int Low { get; private set; }
    public int Aside { get; private set; }
    public int AwayFromClearPlace { get; private set; }

    /// <summary>The longest the camera stayed away from its place behind the bus after that place had become
    /// clear, in seconds.</summary>
    public float LongestAway { get; private set; }

    /// <summary>The lowest the bus's middle came in the picture (0 top, 1 bottom).</summary>
    public float Lowest { get; private set; }

    /// <summary>True when the camera is in its place behind the bus (in the bus's heading, at its distance and
    /// height, give or take a little).</summary>
    public bool Behind
    {
        get
        {
            var off = cam.Transform.Position - bus.Position;
            var flat = new Vector3(off.X, 0, off.Z);
            var back = -bus.Forward;
            back.Y = 0;
            if (flat.LengthSquared() < 1e-6f || back.LengthSquared() < 1e-6f) return false;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(back)), -1f, 1f)) * MathUtil.Rad2Deg;
            return angle < BehindTolerance && MathF.Abs(flat.Length() - cam.Distance) < 0.15f * cam.Distance
                   && MathF.Abs(off.Y - cam.Height) < 1f;
        }
    }

    /// <summary>Checks the frame just run (of <paramref name="dt"/> seconds); a disabled camera is not looked at.</summary>
    public void Check(float dt)
    {
        if (!cam.IsActiveAndEnabled) return;
        Frames++;
        var p = cam.Transform.Position;
        var local = Vector3.Transform(p - bus.Position, Quaternion.Inverse(bus.Rotation));
        if (MathF.Abs(local.X) < busHalf.X && local.Y > 0 && local.Y < busTop && MathF.Abs(local.Z) < busHalf.Z)
            Fault(InsideBus++, $"inside the bus at {local}");
        if (scenery.Holds(p, 0f)) Fault(InsideScenery++, $"inside scenery at {p}");

        var middle = lens.WorldToViewportPoint(bus.Position + Vector3.UnitY * cam.LookHeight);
        Lowest = MathF.Max(Lowest, middle.Z < 0 ? 2f : middle.Y);
        if (middle.Z < 0 || middle.Y > 0.74f) Fault(Low++, $"the bus's middle under the speedometer at {middle}");
        if (middle.Z < 0 || middle.X < 0.05f || middle.X > 0.95f) Fault(Aside++, $"the bus's middle off the side at {middle}");

        // Clear: behind the bus and as far round either side as the camera may stand off and count as behind.
        var look = bus.Position + Vector3.UnitY * cam.LookHeight;
        bool clear = !scenery.Holds(look, Room);
        float heading = MathF.Atan2(bus.Forward.X, bus.Forward.Z);
        foreach (float side in new[] { -1f, 0f, 1f })
        {
            float yaw = heading + side * BehindTolerance * MathUtil.Deg2Rad;
            var free = bus.Position + Vector3.UnitY * cam.Height - new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * cam.Distance;
            clear &= !scenery.Holds(free, Room) && !scenery.Cast(look, free, Room, out _);
        }
        clearFor = clear ? clearFor + dt : 0f;
        if (clear && !Behind) LongestAway = MathF.Max(LongestAway, clearFor);
        if (clearFor >= 0.5f && !Behind)
            Fault(AwayFromClearPlace++, $"at {local} in the bus's frame, not behind it, though that place has been clear for {clearFor:0.00} s");
    }

    public void AssertNothingSeen(string what)
    {
        Assert.True(Frames > 0, $"{what}: the camera was never watched");
        Assert.True(faults.Count == 0, $"{what}, over {Frames} frames: inside the bus {InsideBus}, inside scenery {InsideScenery}, " +
                                       $"bus low {Low} (lowest {Lowest:0.00}), aside {Aside}, away from a clear place {AwayFromClearPlace} (longest {LongestAway:0.00} s); first: "
                                       + string.Join("; ", faults));
    }

    private void Fault(int count, string text)
    {
        if (count < 3) faults.Add($"frame {Frames}: {text}");
    }
}

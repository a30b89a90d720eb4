using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Platform.Vehicle;

namespace Busline.Tests.Game.driving;

/// <summary>The driving scene's follow camera on the real city, driven as the autopilot and as a player with the
/// keys would, watched every frame (<see cref="CameraWatch"/>).</summary>
[Collection("World")]
public sealed class DriveCameraTests
{
    private const float Frame = 1f / 50f;

    private static (HeadlessWorld Hw, FollowCamera Cam) Start(int mode, int level, bool autopilot)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        hw.Store.SetInt("ControlsCard", 1);
        Assert.NotNull(GameLauncher.Play(hw.World, mode, level, 1, autopilot));
        hw.Frames(2);
        return (hw, FollowCamera.Active!);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    public void Driven_round_the_route_s_corners_the_camera_keeps_out_of_the_bus_and_the_scenery_and_the_bus_in_the_picture(int mode, int level)
    {
        var (hw, cam) = Start(mode, level, autopilot: true);
        var watch = new CameraWatch(hw.World, cam, behindTolerance: 15f);
        for (int i = 0; i < 150 / Frame; i++)
        {
            hw.Frame();
            watch.Check(Frame);
        }
        watch.AssertNothingSeen($"{mode}:{level} by the autopilot");
    }

    /// <summary>Records the bus's first collision.</summary>
    private sealed class Knock : Component
    {
        public string? With;

        protected internal override void OnCollisionEnter(Collision collision) => With ??= collision.GameObject?.Name ?? "?";
    }

    [Theory]
    // From the start of short 1, W held, a steering key held for a while: into the buildings on either side of
    // the street, across the junction into a corner, through the park's trees.
    [InlineData(Key.D, 0.6f, 3f)]
    [InlineData(Key.D, 1.0f, 3f)]
    [InlineData(Key.D, 1.5f, 3f)]
    [InlineData(Key.A, 0.6f, 3f)]
    [InlineData(Key.A, 1.0f, 3f)]
    [InlineData(Key.A, 2.5f, 1.5f)]
    public void Steered_into_a_building_or_through_trees_the_camera_stays_out_of_both_and_is_back_behind_the_bus_in_half_a_second(Key side, float hold, float runUp)
    {
        var (hw, cam) = Start(1, 1, autopilot: false);
        UiDriver.Click(hw.World, "HUD/enguinestart_btn");
        hw.Run(1.6);
        var bus = VehicleController.Active!;
        var knock = bus.GameObject.AddComponent<Knock>();
        var watch = new CameraWatch(hw.World, cam);
        var keys = hw.World.Input;
        void Run(float seconds)
        {
            for (int i = 0; i < seconds / Frame; i++)
            {
                hw.Frame();
                watch.Check(Frame);
            }
        }
        keys.SetKey(Key.W, true);
        Run(runUp);
        keys.SetKey(side, true);
        for (float t = 0; knock.With == null && t < 8f; t += Frame)
        {
            if (t >= hold) keys.SetKey(side, false);
            Run(Frame);
        }
        keys.SetKey(side, false);
        keys.SetKey(Key.W, false);
        Run(4f); // standing where the knock left it
        watch.AssertNothingSeen($"{side} for {hold} s, then a knock against {knock.With ?? "nothing"}");
    }

    // The nearest opaque part of the bus that a ray from inside it meets, in metres (infinity for none), and
    // its name: every triangle of every drawn mesh, in the part's own frame.
    private static (float Distance, string Part) NearestPart(GameObject bus, Vector3 from, Vector3 direction)
    {
        var nearest = (float.PositiveInfinity, "");
        foreach (var r in bus.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.DrawMaterial.Transparent || r.DrawMesh is not { } mesh) continue;
            if (!Matrix4x4.Invert(r.Transform.LocalToWorld, out var inverse)) continue;
            var a = Vector3.Transform(from, inverse);
            var d = Vector3.TransformNormal(direction, inverse); // unnormalised: t stays in world metres
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (int k = 0; k + 2 < idx.Length; k += 3)
            {
                var p0 = v[idx[k]];
                var e1 = v[idx[k + 1]] - p0;
                var e2 = v[idx[k + 2]] - p0;
                var h = Vector3.Cross(d, e2);
                float det = Vector3.Dot(e1, h);
                if (MathF.Abs(det) < 1e-12f) continue;
                var sv = a - p0;
                float u = Vector3.Dot(sv, h) / det;
                if (u < 0 || u > 1) continue;
                var q = Vector3.Cross(sv, e1);
                float w = Vector3.Dot(d, q) / det;
                if (w < 0 || u + w > 1) continue;
                float t = Vector3.Dot(e2, q) / det;
                if (t > 0 && t < nearest.Item1) nearest = (t, r.GameObject.Path);
            }
        }
        return nearest;
    }

    private static Camera InsideView(HeadlessWorld hw)
    {
        var ctl = VehicleController.Active!.GetComponent<game>()!;
        ctl.inoutcam();
        hw.Frames(2);
        Assert.True(ctl.in_camera!.ActiveSelf);
        return ctl.in_camera.GetComponentInChildren<Camera>()!;
    }

    [Fact]
    public void The_inside_view_looks_out_through_the_windscreen_at_the_road_ahead()
    {
        var (hw, _) = Start(1, 1, autopilot: false);
        var lens = InsideView(hw);
        var bus = VehicleController.Active!.GameObject;
        // The middle of the picture, above the driving controls along the bottom: glass, then the road.
        for (float x = 0.25f; x <= 0.751f; x += 0.05f)
            for (float y = 0.15f; y <= 0.701f; y += 0.05f)
            {
                var (origin, direction) = lens.ViewportPointToRay(new Vector2(x, y));
                var (hit, part) = NearestPart(bus, origin, direction);
                Assert.True(hit > 4f, $"at ({x:0.00}, {y:0.00}) of the inside view {part} stands {hit:0.00} m from the eye");
            }
        var (eye, down) = lens.ViewportPointToRay(new Vector2(0.5f, 0.7f));
        float toRoad = -eye.Y / down.Y;
        Assert.InRange(toRoad, 5f, 40f); // the road a little way ahead, just above the speedometer
        Assert.Equal(65f, lens.FieldOfView);
    }

    [Fact]
    public void A_tree_crown_the_bus_has_pushed_into_does_not_show_inside_the_cab()
    {
        var (hw, _) = Start(1, 1, autopilot: false);
        var lens = InsideView(hw);
        var cab = lens.GetComponent<CabView>()!;
        var obstacles = hw.World.GetSystem<CameraObstacles>()!;
        var bus = VehicleController.Active!;
        Assert.Equal(0.1f, lens.NearClip);
        // A pavement tree's crown, and the bus parked with its windscreen half a metre into it.
        var crown = hw.World.FindAll<SolidToCamera>().SelectMany(s => s.Grid!.Obstacles)
            .First(o => o.HalfSize.X is > 0.9f and < 1.4f && o.Centre.Y is > 2f and < 3.5f);
        var body = bus.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        bus.Transform.Rotation = Quaternion.Identity;
        bus.Transform.Position = new Vector3(crown.Centre.X - 0.55f, 0, crown.Centre.Z - crown.HalfSize.Z + 0.5f - BusBuilder.Length / 2);
        hw.Frames(2);
        Assert.True(cab.Intruded);
        // Whatever of the crown lies in front of the eye is beyond the near plane only where it is outside the cab.
        var forward = lens.Transform.Forward;
        for (float x = 0.05f; x <= 0.951f; x += 0.1f)
            for (float y = 0.05f; y <= 0.951f; y += 0.1f)
            {
                var (origin, direction) = lens.ViewportPointToRay(new Vector2(x, y));
                for (float d = 0.05f; d < 1.2f; d += 0.05f)
                {
                    var p = origin + direction * d;
                    var inBus = bus.Transform.InverseTransformPoint(p);
                    bool inCab = inBus.Z < BusBuilder.Length / 2 - 0.15f; // a tenth of a metre and more inside the glass
                    if (inCab && obstacles.Holds(p, 0f))
                        Assert.True(Vector3.Dot(p - lens.Transform.Position, forward) < lens.NearClip,
                            $"leaves at {inBus} in the cab, {Vector3.Dot(p - lens.Transform.Position, forward):0.00} m ahead of the eye, are drawn (near plane {lens.NearClip:0.00} m)");
                }
            }

        // Out of the tree, the cab's fittings close to the eye are drawn again.
        bus.Transform.Position += new Vector3(0, 0, -8f);
        hw.Frames(2);
        Assert.False(cab.Intruded);
        Assert.Equal(0.1f, lens.NearClip);
    }
}

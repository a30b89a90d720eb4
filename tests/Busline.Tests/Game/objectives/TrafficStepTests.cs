using System.Numerics;
using Busline.Game.Driving;
using Busline.Game.Menu;
using Busline.Game.Objectives;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.objectives;

[Collection("World")]
public sealed class TrafficStepTests
{
    /// <summary>A square loop of lane points round the origin, driven anticlockwise seen from above.</summary>
    private static readonly Vector2[] Loop = [new(-50, -50), new(50, -50), new(50, 50), new(-50, 50)];

    private static TrafficCar Car(World w, GameObject root, Vector2[] path, float along)
    {
        var go = new GameObject(w, "Car", root) { Tag = "Traffic_Cars" };
        go.Transform.Position = new Vector3(-50 + along, 0, -50);
        go.Transform.Rotation = MathUtil.Yaw(90);
        var car = go.AddComponent<TrafficCar>();
        car.Path = path;
        car.Next = 1;
        car.Cruise = 10;
        return car;
    }

    [Theory]
    [InlineData(10f, true, true)]    // the car ahead in its own lane, close: the follower waits
    [InlineData(30f, true, false)]   // the car ahead in its own lane, far enough: it drives on
    [InlineData(10f, false, false)]  // as close, but on another lane's loop over the same road: not its lane
    public void A_car_waits_only_for_the_car_ahead_in_its_own_lane(float gap, bool sameLane, bool waits)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var w = hw.World;
        var root = new GameObject(w, "traffic");
        var follower = Car(w, root, Loop, 0);
        // A copy of the loop is another lane that happens to run along the same line.
        var leader = Car(w, root, sameLane ? Loop : (Vector2[])Loop.Clone(), gap);
        leader.Cruise = 0;
        hw.Run(3);

        Assert.Equal(0, leader.Speed);
        if (waits) Assert.True(follower.Speed < 0.1f, $"the follower drives at {follower.Speed} m/s");
        else Assert.True(follower.Speed > 5f, $"the follower waits ({follower.Speed} m/s)");
        Assert.True(follower.Progress < leader.Progress || !sameLane, "the follower passed the car ahead in its lane");
    }

    [Fact]
    public void A_city_levels_world_step_with_traffic_allocates_nothing()
    {
        GameStatics.ResetAll();
        main.traffic = 0;
        var hw = new HeadlessWorld(1f / 50f);
        hw.Store.SetInt("ControlsCard", 1);
        var ctl = GameLauncher.Play(hw.World, 1, 2, 1, autopilot: false);
        Assert.NotNull(ctl);
        // The engine runs and the clock counts down while the traffic circles the city and the lights change.
        ctl!.Rateus_Panel?.SetActive(false);
        ctl.engstart();
        hw.Run(15);
        var cars = hw.World.FindAll<TrafficCar>();
        Assert.True(cars.Count > 20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        hw.Frames(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(cars.Count(c => c.Speed > 1f) > cars.Count / 2, "the traffic is not moving");
        Assert.Equal(0L, allocated);
    }
}

/*
 * Checks the city's moving life in a headless world stepped at 50 frames a second. Three tests
 * launch a real level through Play and then look at the traffic loops, the number of cars or the
 * walkers around a bus on autopilot. One test needs no world and samples the static pavement graph
 * point by point against the city's roads and solids. The last builds a single car on a bare loop
 * and places a walker by hand in the PedestrianCrossings system, the list the car watches.
 */
using System.Numerics;
using Busline.Game.Objectives;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.content;

/// <summary>The city's traffic and the people on its pavements.</summary>
[Collection("World")]
public sealed class CityLifeTests
{
    /// <summary>
    /// Starts a level and returns it after two frames, so the scene's objects have begun their
    /// work. The statics are reset first and the traffic setting is written after that, since a
    /// reset that came later could wipe it. A traffic value of 0 means cars and 1 means none.
    /// </summary>
    private static (HeadlessWorld Hw, game Ctl) Play(int mode, int number, int traffic = 0, bool autopilot = false)
    {
        GameStatics.ResetAll();
        main.traffic = traffic;
        var hw = new HeadlessWorld(1f / 50f);
        hw.Store.SetInt("ControlsCard", 1);
        var ctl = GameLauncher.Play(hw.World, mode, number, 1, autopilot)!;
        hw.Frames(2);
        return (hw, ctl);
    }

    [Fact]
    public void Most_lanes_of_the_city_streets_carry_traffic_and_no_lane_holds_two_loops()
    {
        var (hw, _) = Play(1, 2);
        // Cars can share one loop, so paths are made distinct by reference. Two separate arrays
        // with equal points stay two loops, and their shared sides then show up as duplicates
        // below.
        var loops = hw.World.FindAll<TrafficCar>().Where(c => c.GameObject.ActiveInHierarchy).Select(c => c.Path).Distinct(ReferenceEqualityComparer.Instance).Cast<Vector2[]>().ToList();
        var sides = loops.Select(Lanes.Sides).ToList();
        var all = sides.SelectMany(s => s).ToList();
        var twice = all.GroupBy(k => k).Where(k => k.Count() > 1).Select(k => k.Key).ToList();
        Assert.True(twice.Count == 0, string.Join(", ", twice.Take(10)) + " / " + string.Join(";", loops.Where(l => Lanes.Sides(l).Any(twice.Contains)).Select(l => string.Join(" ", l.Take(6)))));
        // Seven street lines each way, six block sides each, two lanes each.
        int lanes = CityLayout.GridLines.Count * (CityLayout.GridLines.Count - 1) * 2 * 2;
        // With seven grid lines this is 7 * 6 * 2 * 2 = 168 lane sides, so at least 135 must carry
        // traffic.
        Assert.True(all.Count >= lanes * 0.8, $"{all.Count} of {lanes} lane sides have traffic");
    }

    [Fact]
    public void With_the_traffic_setting_off_no_car_is_on_the_road()
    {
        var (hw, _) = Play(1, 2, traffic: 1);
        hw.Run(2);
        Assert.Empty(hw.World.FindAll<TrafficCar>());
        // The second launch, with traffic on, shows that the empty road above comes from the
        // setting and not from a level without cars.
        var (on, _) = Play(1, 2, traffic: 0);
        int cars = on.World.FindAll<TrafficCar>().Count;
        Assert.True(cars > 55, $"{cars} cars");
    }

    [Fact]
    public void The_walking_ways_keep_to_the_pavements_and_cross_streets_only_on_their_zebras()
    {
        var graph = PavementGraph.City;
        Assert.True(graph.Count > 100);
        // Turns the point into the solid's own axes, so that a rotated box can be tested as an
        // upright one, and widens the box by 0.3 m on each side as room for a walker's body.
        static bool InSolid(Vector2 p) => CityGeometry.Solids.Any(s =>
        {
            var local = Vector2.Transform(p - s.Centre, Matrix3x2.CreateRotation(s.Yaw * MathF.PI / 180));
            return MathF.Abs(local.X) < s.Size.X / 2 + 0.3f && MathF.Abs(local.Y) < s.Size.Y / 2 + 0.3f;
        });
        int crossings = 0;
        foreach (var node in graph)
        {
            Assert.NotEmpty(node.Edges);
            foreach (var e in node.Edges)
            {
                Assert.Equal(node.At, e.Points[0]);
                Assert.Equal(graph[e.To].At, e.Points[^1]);
                // Each way must also be walkable in the other direction, or walkers could gather
                // at a node they cannot leave by the way they came.
                Assert.Contains(graph[e.To].Edges, back => back.To == graph.ToList().IndexOf(node));
                for (int leg = 0; leg < e.Points.Length - 1; leg++)
                    for (float t = 0; t <= 1; t += 0.05f)
                    {
                        var p = Vector2.Lerp(e.Points[leg], e.Points[leg + 1], t);
                        // Street is the coordinate of the street's centre line on the axis the way
                        // runs along. A crossing has its road part in the middle leg, closer to
                        // that line than half the street's width.
                        float fromLine = MathF.Abs((e.AlongX ? p.X : p.Y) - e.Street);
                        bool road = e.Crossing && leg == 1 && fromLine < CityLayout.StreetWidth / 2;
                        Assert.False(InSolid(p), $"the way {e.Points[0]} to {e.Points[^1]} runs into a building or rail at {p}");
                        // Within 5 cm of the kerb, rounding can put a point on either side, so no
                        // verdict is asked for there.
                        if (MathF.Abs(fromLine - CityLayout.StreetWidth / 2) < 0.05f) continue;
                        Assert.True(road == CityLayout.IsOnRoad(p), $"the way {e.Points[0]} to {e.Points[^1]} is {(road ? "off" : "on")} the road at {p}");
                        if (!road) continue;
                        // Inside the zebra: 0.8 to 3.8 m from the edge of the junction it belongs to.
                        float across = e.AlongX ? p.Y : p.X;
                        float fromJunction = CityLayout.GridLines.Min(g => MathF.Abs(across - g)) - CityLayout.StreetWidth / 2;
                        Assert.InRange(fromJunction, 0.8f, 3.8f);
                    }
                if (e.Crossing) crossings++;
            }
        }
        Assert.True(crossings > 100, $"{crossings} crossings");
    }

    [Fact]
    public void People_wait_at_the_kerb_while_the_bus_is_close_and_none_on_the_road_comes_near_the_driving_bus()
    {
        var (hw, ctl) = Play(1, 2, autopilot: true);
        var start = ctl.Transform.Position;
        var people = hw.World.FindFirst<Pedestrians>()!;
        Assert.Equal(PedestrianBuilder.Count, people.Figures.Length);
        int crossed = 0, waited = 0, near = 0;
        var onRoad = new bool[people.Figures.Length];
        // 50 frames a second for 90 seconds of game time.
        for (int frame = 0; frame < 50 * 90; frame++)
        {
            hw.Frame();
            var bus = ctl.Transform;
            for (int i = 0; i < people.Figures.Length; i++)
            {
                var (at, waiting, road) = people.State(i);
                if (waiting) waited++;
                // Counts the step from pavement to road, not the frames spent there, so one walk
                // across adds one.
                if (road && !onRoad[i]) crossed++;
                onRoad[i] = road;
                if (!road) continue;
                // The walker against the bus's footprint, in the bus's frame.
                var local = bus.InverseTransformPoint(new Vector3(at.X, 0, at.Y));
                // Distance from the walker to the bus's rectangle, zero inside it. A walker level
                // with the bus and 2 m out from its side gives dx = 2 and dz = 0, so 2 m, which
                // counts as near.
                float dx = MathF.Max(0, MathF.Abs(local.X) - BusBuilder.Width / 2), dz = MathF.Max(0, MathF.Abs(local.Z) - BusBuilder.Length / 2);
                if (MathF.Sqrt(dx * dx + dz * dz) < 3f) near++;
            }
        }
        // Without a bus that drives and people who cross, the zero at the end would hold for the
        // wrong reason.
        Assert.True(Vector3.Distance(start, ctl.Transform.Position) > 100, "the bus never drove");
        Assert.True(crossed > 20, $"{crossed} crossings walked");
        Assert.True(waited > 0, "nobody ever waited at a kerb");
        Assert.Equal(0, near);
    }

    [Theory]
    [InlineData(8f, 0f, true)]    // on the road just ahead, in the car's lane: it waits
    [InlineData(8f, 3.2f, true)]  // ahead in the other lane, about to step into this one: it waits
    [InlineData(8f, 6f, false)]   // beyond the road's far kerb: it drives on
    [InlineData(-6f, 0f, false)]  // behind it: it drives on
    public void A_car_waits_for_people_on_a_crossing_ahead_of_it(float ahead, float aside, bool waits)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var w = hw.World;
        var go = new GameObject(w, "Car") { Tag = "Traffic_Cars" };
        go.Transform.Position = new Vector3(-50, 0, -50);
        go.Transform.Rotation = MathUtil.Yaw(90);
        var car = go.AddComponent<TrafficCar>();
        // A square loop with sides of 100 m. The car stands on its first corner, faces along +X
        // and aims for point 1, so the walker is met on a straight.
        car.Path = [new(-50, -50), new(50, -50), new(50, 50), new(-50, 50)];
        car.Next = 1;
        car.Cruise = 10;
        hw.Run(1);
        // A walker that keeps its place a little way ahead of (or beside, or behind) the car.
        var walkers = w.GetOrAddSystem<PedestrianCrossings>().OnRoad;
        // Read after the first second, when the car is already moving, so that the distance ahead
        // is measured from where it is now. The walker's second coordinate is the world's Z.
        float x0 = car.Transform.Position.X;
        walkers.Add(new Vector2(x0 + ahead, -50 + aside));
        hw.Run(2);
        // Standing still is not enough: the car must also have stopped short of the walker and not
        // beyond.
        if (waits) Assert.True(car.Speed < 0.1f && car.Transform.Position.X < x0 + ahead, $"the car drives at {car.Speed} m/s");
        else Assert.True(car.Speed > 5f, $"the car waits ({car.Speed} m/s)");
        walkers.Clear();
        hw.Run(3);
        Assert.True(car.Speed > 5f, "the car did not drive on once the crossing was clear");
    }
}

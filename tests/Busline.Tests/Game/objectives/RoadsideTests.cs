/*
 * Plays shipped levels in the built driving scene and checks the roadside warning, the parking bay
 * and the traffic near closures. Play starts a fresh world for a level, and Place then takes the
 * bus out of the hands of physics so that a test decides where it stands. Tests step the world in
 * frames of a thirtieth of a second and read the warning, hint and panels from the game
 * controller. Expected positions come from the level catalog and the layout, so most of them move
 * with the level data.
 */
using System.Numerics;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.objectives;

/// <summary>The warning bands before fail zones, the parking bay that tells what it still asks, and the traffic
/// kept out of road closures, in the built driving scene.</summary>
[Collection("World")]
public sealed class RoadsideTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Statics are reset first because they outlive a world, and a selection left by another test
    /// would otherwise leak in. The two frames let the scene start before a test reads or moves
    /// anything.
    /// </summary>
    private static (HeadlessWorld W, game Ctl) Play(int mode, int number, bool autopilot = false)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        hw.Store.SetInt("ControlsCard", 1);
        var ctl = GameLauncher.Play(hw.World, mode, number, 1, autopilot);
        Assert.NotNull(ctl);
        hw.Frames(2);
        return (hw, ctl!);
    }

    // Holds the bus in the hand of the test: kinematic, placed and turned.
    private static void Place(game ctl, Vector2 at, float heading)
    {
        var body = ctl.GetComponent<Rigidbody>()!;
        // A kinematic body is not moved by forces or gravity, so the bus stays where it is put.
        // Nothing here turns this off again, so it holds for the rest of the test.
        body.IsKinematic = true;
        ctl.Transform.Position = new Vector3(at.X, 0, at.Y);
        ctl.Transform.Rotation = MathUtil.Yaw(heading);
    }

    [Fact]
    public void A_bus_running_off_the_road_into_the_park_is_warned_well_before_it_fails()
    {
        var (hw, ctl) = Play(1, 1);
        var level = LevelCatalog.Shipped.Get(1, 1)!;
        // Single throws unless the level has exactly one fail zone, so adding a second zone to
        // this level breaks the test here.
        var park = level.FailZones.Single();
        // From the street south of the park, at the level's cruising speed, straight at the lawn.
        float speed = level.Speed / 3.6f;
        // Half the bus's length is taken off because the position is its middle. The nose
        // therefore starts 6 m short of the warning band, and the check below can expect no
        // warning yet.
        var at = new Vector2(park.X, park.Z - park.Length / 2 - RoadsideWarning.BandDepth - BusBuilder.Length / 2 - 6);
        Place(ctl, at, 0);
        hw.Frames(3);
        Assert.Equal("", ctl.RoadWarning);
        double? warned = null, failed = null;
        // The 60 s limit ends the loop if the fail never comes, and the null check below then
        // reports it instead of the test hanging.
        while (failed == null && hw.World.GameTime < 60)
        {
            at += new Vector2(0, speed * Frame);
            ctl.Transform.Position = new Vector3(at.X, 0, at.Y);
            hw.World.Step(Frame);
            // Only the first warned frame is recorded, so the difference below measures the whole
            // time the player has to react.
            if (warned == null && ctl.RoadWarning == RoadsideWarning.Words) warned = hw.World.GameTime;
            if (ctl.fail_panel!.ActiveSelf) failed = hw.World.GameTime;
            // Once warned, the line stays until the bus is out of the band.
            if (warned != null && failed == null) Assert.Equal(RoadsideWarning.Words, ctl.RoadWarning);
        }
        Assert.NotNull(warned);
        Assert.NotNull(failed);
        // The lead is a time, so the band's depth and the level's speed both bear on it. At 36
        // km/h, which is 10 m/s, 1.2 s would take 12 m of road.
        Assert.True(failed - warned >= 1.2, $"warned only {failed - warned:0.00} s before the fail");

        // Steered back onto the road before the zone: the warning goes and nothing fails.
        (hw, ctl) = Play(1, 1);
        // The nose stands 4 m short of the zone, inside the band but not in the zone itself. This
        // needs a BandDepth of more than 4.
        Place(ctl, new Vector2(park.X, park.Z - park.Length / 2 - 4 - BusBuilder.Length / 2), 0);
        hw.Frames(3);
        Assert.Equal(RoadsideWarning.Words, ctl.RoadWarning);
        // Turned to 270 the bus lies across its former heading, so its width and not its length
        // points at the park. Its middle is 8 m outside the band.
        Place(ctl, new Vector2(park.X, park.Z - park.Length / 2 - RoadsideWarning.BandDepth - 8), 270);
        hw.Frames(3);
        Assert.Equal("", ctl.RoadWarning);
        Assert.False(ctl.fail_panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    public void The_autopilot_on_the_route_is_never_warned(int mode, int number)
    {
        var (hw, ctl) = Play(mode, number, autopilot: true);
        int warnedFrames = 0;
        // Either panel ends the run, and 600 s of game time caps it. Completion is asserted first,
        // because a run that failed early could also show zero warned frames.
        while (!ctl.complete_panel!.ActiveSelf && !ctl.fail_panel!.ActiveSelf && hw.World.GameTime < 600)
        {
            hw.World.Step(Frame);
            // RoadWarning also carries the words about a car in the way, so the text is compared
            // rather than tested for being empty.
            if (ctl.RoadWarning == RoadsideWarning.Words) warnedFrames++;
        }
        Assert.True(ctl.complete_panel.ActiveSelf, "the level did not complete");
        Assert.Equal(0, warnedFrames);
    }

    /// <summary>
    /// Positive metres along go towards the Far line and positive metres across towards the Right
    /// line. At -7 the rear reaches over the Entrance line, while a skew of 14 degrees in the
    /// middle makes the corners cross both side lines.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, string, string> BayCases() => new()
    {
        // name, metres along the bay from its middle, metres across, heading off the bay's, completes, hint, the
        // lines shown red (the bus reaches over them)
        { "parked in the middle", 0, 0, 0, true, "", "" },
        { "parked against the far end, a little to one side", 0.8f, 0.9f, 0, true, "", "" },
        { "half in, its rear in the aisle", -7, 0, 0, false, ParkingBay.DriveIn, "Entrance" },
        { "nose over the far line", 1.5f, 0, 0, false, ParkingBay.DriveIn, "Far" },
        { "across the line beside the bay", 0, 1.6f, 0, false, ParkingBay.DriveIn, "Right" },
        { "in the middle but askew", 0, 0, 14, false, ParkingBay.DriveIn, "Right Left" },
        { "still in the aisle, clear of the bay: the guide's directions lead on", -20, 0, 0, false, "", "" },
    };

    [Theory]
    [MemberData(nameof(BayCases))]
    public void A_bus_standing_wholly_in_the_bay_completes_the_parking_level_and_any_other_does_not(string name, float along, float across, float skew, bool completes, string hint, string crossed)
    {
        var (hw, ctl) = Play(3, 1);
        var level = LevelCatalog.Shipped.Get(3, 1)!;
        var bay = LevelRootsBuilder.BayOf(level);
        var ahead = CityLayout.HeadingVector(bay.Heading);
        // This is a quarter turn to the right: ahead of (0, 1) gives right of (1, 0). Swapping the
        // sign would mirror the cases and turn the Left line red instead of the Right.
        var right = new Vector2(ahead.Y, -ahead.X);
        Place(ctl, bay.Point + ahead * along + right * across, bay.Heading + skew);
        hw.Run(1);
        var view = hw.World.FindFirst<ParkingBay>()!;
        // Once a completing case has finished, its hint is no longer compared; the remaining cases
        // must match exactly.
        Assert.True(hint == ctl.ParkingHint || (completes && ctl.Finished), $"{name}: the hint reads \"{ctl.ParkingHint}\"");
        Assert.Equal(completes, view.Inside);
        // Every line lit once it is wholly in; otherwise red where the bus reaches over it, and as painted elsewhere.
        var red = crossed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<ParkingBay.Edge>).ToHashSet();
        foreach (var edge in Enum.GetValues<ParkingBay.Edge>())
            Assert.Equal(completes ? view.LinesLit : red.Contains(edge) ? view.LineCrossed : view.LinesIdle, view.Lines[(int)edge]!.Color);
        // The complete panel is looked for only after OrbitTime has passed, with a second to
        // spare.
        hw.Run(game.OrbitTime + 1);
        Assert.Equal(completes, ctl.complete_panel!.ActiveSelf);
        Assert.False(ctl.fail_panel!.ActiveSelf, name);
    }

    [Fact]
    public void Each_line_of_the_bay_is_drawn_where_the_bay_says_it_is()
    {
        var (hw, _) = Play(3, 1);
        var view = hw.World.FindFirst<ParkingBay>()!;
        var bay = view.Bay;
        var along = CityLayout.HeadingVector(bay.Heading);
        var right = new Vector2(along.Y, -along.X);
        // The side lines lie half the bay's width from its middle, and the Far and Entrance lines
        // half its length.
        var expected = new Dictionary<ParkingBay.Edge, Vector2>
        {
            [ParkingBay.Edge.Right] = bay.Point + right * (bay.Width / 2),
            [ParkingBay.Edge.Left] = bay.Point - right * (bay.Width / 2),
            [ParkingBay.Edge.Far] = bay.Point + along * (bay.Length / 2),
            [ParkingBay.Edge.Entrance] = bay.Point - along * (bay.Length / 2),
        };
        var parts = view.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Edge").ToList();
        foreach (var (edge, at) in expected)
        {
            // A drawn part is tied to its edge by being the same material object, so the four
            // lines need a material each. If two shared one, Single would throw.
            var part = parts.Single(r => r.SharedMaterial == view.Lines[(int)edge]);
            var p = part.Transform.Position;
            // Height is left out of the distance, and 0.3 m of slack is allowed on the ground.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), at) < 0.3f, $"the {edge} line is drawn at {p}, not at {at}");
        }
    }

    [Fact]
    public void A_bus_rolling_through_the_bay_is_told_to_stop_and_completes_only_once_it_stands()
    {
        var (hw, ctl) = Play(3, 1);
        var bay = LevelRootsBuilder.BayOf(LevelCatalog.Shipped.Get(3, 1)!);
        var body = ctl.GetComponent<Rigidbody>()!;
        // Place is not used because a kinematic body would not roll. The offset and the velocity
        // both lie along the world's Z axis and are not derived from the bay's heading. At 1.2 m/s
        // two frames move the bus about 0.08 m, so it is still well inside.
        ctl.Transform.Position = new Vector3(bay.X, 0, bay.Z - 0.8f);
        ctl.Transform.Rotation = MathUtil.Yaw(bay.Heading);
        body.Velocity = new Vector3(0, 0, 1.2f);
        hw.World.Step(Frame);
        hw.World.Step(Frame);
        Assert.Equal(ParkingBay.Stop, ctl.ParkingHint);
        Assert.True(hw.World.FindFirst<ParkingBay>()!.Inside);
        Assert.False(ctl.Finished);
        // Brought to a stand in the bay, it completes.
        body.IsKinematic = true;
        hw.Run(game.OrbitTime + 1);
        Assert.True(ctl.complete_panel!.ActiveSelf);
        Assert.Equal("", ctl.ParkingHint);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 10)]
    [InlineData(2, 4)]
    [InlineData(2, 8)]
    public void Traffic_turned_back_short_of_a_closure_keeps_to_the_right_hand_lanes_both_ways(int mode, int number)
    {
        var (hw, _) = Play(mode, number);
        int legs = 0;
        foreach (var car in hw.World.FindAll<TrafficCar>())
        {
            var path = car.Path;
            for (int i = 0; i < path.Length; i++)
            {
                var a = path[i];
                // The remainder joins the last point back to the first, since the path is a closed
                // loop.
                var b = path[(i + 1) % path.Length];
                if (Vector2.Distance(a, b) < 20) continue;
                var mid = (a + b) / 2;
                var way = Vector2.Normalize(b - a);
                // The road the leg runs along, and which side of its middle the leg keeps to.
                var road = CityLayout.Roads.Where(r => MathF.Abs(Vector2.Dot(r.Direction, way)) > 0.9f && r.Measure(mid).Distance <= r.Width / 2)
                    .OrderBy(r => r.Measure(mid).Distance).FirstOrDefault();
                // A leg is judged only if a road runs within about 26 degrees of it (a dot product
                // above 0.9) and its middle lies on that road.
                if (road == null) continue;
                // Lateral is measured against the road's own direction, so its sign is flipped for
                // a leg driven the other way: -3 against the direction counts as 3 m to the right.
                float right = road.Measure(mid).Lateral * MathF.Sign(Vector2.Dot(road.Direction, way));
                Assert.True(right > 1f, $"{car.GameObject.Name} drives {a} to {b} on the left of {road.Name} ({right:0.0} m)");
                legs++;
            }
        }
        // Short legs and those off any road are skipped above, so this count keeps the test from
        // passing with hardly anything checked.
        Assert.True(legs > 20, $"{legs} legs checked");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 10)]
    [InlineData(2, 1)]
    public void Traffic_never_enters_a_road_closure_in_a_long_run(int mode, int number)
    {
        // The autopilot drives, so the barriers of a junction passed twice come and go on the way.
        var (hw, ctl) = Play(mode, number, autopilot: true);
        var barriers = hw.World.FindAll<BoxCollider>().Where(c => c.GameObject.Name.StartsWith("Closure ")).ToList();
        Assert.NotEmpty(barriers);
        var cars = hw.World.FindAll<TrafficCar>();
        int moving = 0;
        // That is 9000 frames, or five minutes of game time.
        for (int frame = 0; frame < 5 * 60 * 30; frame++)
        {
            hw.World.Step(Frame);
            foreach (var car in cars)
            {
                if (!car.GameObject.ActiveInHierarchy) continue;
                if (car.Speed > 1) moving++;
                var p = car.Transform.Position;
                foreach (var b in barriers)
                {
                    if (!b.GameObject.ActiveInHierarchy) continue;
                    // In the barrier's own space its length lies along X and its thickness along
                    // Z, so the same test serves a barrier turned any way.
                    var local = b.Transform.InverseTransformPoint(p);
                    // The car's middle within half a car's length of the barrier, anywhere along it.
                    Assert.False(MathF.Abs(local.X) < b.Size.X / 2 && MathF.Abs(local.Z) < b.Size.Z / 2 + 2.2f,
                        $"{car.GameObject.Name} at {p} is in the barrier {b.GameObject.Name} at {b.Transform.Position} (t {hw.World.GameTime:0})");
                }
            }
        }
        // The count is in car-frames, so each car must on average move for more than 1800 of its
        // 9000 frames. Standing traffic would otherwise pass without proving anything.
        Assert.True(moving > cars.Count * 30 * 60, "the traffic hardly moved");
        Assert.False(ctl.fail_panel!.ActiveSelf);
    }
    [Fact]
    public void A_car_standing_against_the_bus_where_the_bus_hides_it_is_told_and_the_roadside_warning_comes_first()
    {
        var (hw, ctl) = Play(1, 1);
        var start = LevelCatalog.Shipped.Get(1, 1)!.Start;
        Place(ctl, start.Point, start.Heading);
        var forward = new Vector2(MathF.Sin(start.Heading * MathUtil.Deg2Rad), MathF.Cos(start.Heading * MathUtil.Deg2Rad));
        var side = new Vector2(forward.Y, -forward.X);
        var car = hw.World.FindAll<TrafficCar>().First();
        // A car's middle this far from the bus's middle, facing the bus, where it stops against it.
        void Car(Vector2 offset)
        {
            // The direction points from the car to the bus. An offset of zero has no direction and
            // would give NaN.
            var towards = Vector2.Normalize(-offset);
            var at = start.Point + offset;
            car.Transform.Position = new Vector3(at.X, 0, at.Y);
            car.Transform.Rotation = MathUtil.Yaw(MathF.Atan2(towards.X, towards.Y) * MathUtil.Rad2Deg);
            // The path leads 60 m on through the bus, and Next picks its far end, so the car wants
            // to drive on and is held by the bus.
            car.Path = new[] { at, at + towards * 60 };
            car.Next = 1;
            hw.Frames(3);
        }

        Car(forward * (BusBuilder.Length / 2 + 2.5f));
        Assert.Equal(CarInTheWay.Words, ctl.RoadWarning);
        Assert.True(car.WaitingForBus);
        // Beside the bus (seen), or behind it with the bus in drive (not held): no warning once the linger is over.
        foreach (var offset in new[] { forward * 3 + side * 5, -forward * (BusBuilder.Length / 2 + 2.5f) })
        {
            // The warning is raised again before each offset, so the check proves that it goes
            // away and not merely that it was absent.
            Car(forward * (BusBuilder.Length / 2 + 2.5f));
            Car(offset);
            hw.Frames((int)(CarInTheWay.Linger / Frame) + 2);
            Assert.Equal("", ctl.RoadWarning);
        }

        // In the park's warning band with a car in front: leaving the road is the warning that shows.
        var park = LevelCatalog.Shipped.Get(1, 1)!.FailZones.Single();
        var edge = new Vector2(park.X, park.Z - park.Length / 2 - 4 - BusBuilder.Length / 2);
        Place(ctl, edge, 0);
        // The car's middle is 2.5 m beyond the nose, which itself is 4 m short of the zone, so
        // both warnings have cause at once.
        var ahead = new Vector2(edge.X, edge.Y + BusBuilder.Length / 2 + 2.5f);
        car.Transform.Position = new Vector3(ahead.X, 0, ahead.Y);
        car.Transform.Rotation = MathUtil.Yaw(180);
        car.Path = new[] { ahead, ahead - new Vector2(0, 60) };
        car.Next = 1;
        hw.Frames(3);
        Assert.Equal(RoadsideWarning.Words, ctl.RoadWarning);
    }
}

using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.driving;

/// <summary>Directions along the road: the manoeuvres read from a route, where the bus is on it, and what the
/// guide's lines and the arrows on the road say in the driving scene.</summary>
[Collection("World")]
public sealed class DirectionsTests
{
    private const float Frame = 1f / 30f;

    // A corner of the city as a route draws it: up the right lane of the street x = -80, round the junction at
    // (-80, -160) in steps of a few metres, and away along z = -160.
    private static List<Vector2> Corner(bool left)
    {
        float side = left ? -1 : 1;
        var route = new List<Vector2> { new(-78.25f, -240), new(-78.25f, -172) };
        for (int k = 1; k <= 8; k++)
        {
            float a = k / 8f * MathF.PI / 2;
            route.Add(new Vector2(-78.25f + side * 12 * (1 - MathF.Cos(a)), -172 + 12 * MathF.Sin(a)));
        }
        route.Add(new Vector2(-78.25f + side * 60, -160));
        return route;
    }

    public static TheoryData<string, Vector2[], string> Routes() => new()
    {
        { "a left corner", Corner(true).ToArray(), "Left" },
        { "a right corner", Corner(false).ToArray(), "Right" },
        // Straight over the crossing at (0, -160): told as a junction, not a turn.
        { "across a junction", [new(1.75f, -230), new(1.75f, -100)], "Straight" },
        // A lane shift of a few degrees and the highway's 45-degree corner are the road, not manoeuvres.
        { "a lane shift", [new(1.75f, -230), new(1.75f, -205), new(-0.7f, -188), new(-0.7f, -170)], "" },
        { "the highway's corner", [new(300, -425.25f), new(345.6f, -425.25f), new(373.9f, -413.5f), new(413.5f, -373.9f), new(425.25f, -345.6f), new(425.25f, -300)], "" },
        // A parking route ends in its bend: the way into the bay is a turn too.
        { "into a bay", [new(832, -35), new(858, -35), new(863.2f, -33.8f), new(867.4f, -30.5f), new(869.7f, -25.7f), new(870, -23), new(870, -17)], "Left" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_route_is_read_as_the_manoeuvres_a_driver_meets(string what, Vector2[] route, string kinds)
    {
        var plan = new RoutePlan(route);
        Assert.Equal(kinds, string.Join(" ", plan.Manoeuvres.Select(m => m.Kind.ToString())));
        foreach (var m in plan.Manoeuvres)
        {
            Assert.True(m.Start <= m.At && m.At <= m.End, $"{what}: {m}");
            // A city corner's middle lies in its junction, where "now" is said.
            if (m.Kind != ManoeuvreKind.Straight && what.EndsWith("corner"))
                Assert.True(Vector2.Distance(plan.PointAt(m.At), new Vector2(-80, -160)) < 8, $"{what}: middle at {plan.PointAt(m.At)}");
        }
    }

    [Fact]
    public void The_tracker_stays_on_its_pass_of_a_street_the_route_drives_twice_and_notices_a_bus_that_turns_or_leaves()
    {
        // Up x = 0, round a square, and up x = 0 again over the same 100 m.
        var plan = new RoutePlan([new(0, 0), new(0, 200), new(100, 200), new(100, -100), new(0, -100), new(0, 100)]);
        var tracker = new RouteTracker(plan);
        var north = Vector2.UnitY;
        for (float z = 0; z <= 100; z += 1.5f) tracker.Update(new Vector2(0.5f, z), north, Frame);
        Assert.InRange(tracker.Along, 98, 102); // the first pass, not the one 700 m on
        Assert.False(tracker.Lost);

        // Turned round, it is going the wrong way once it has faced back for a moment.
        tracker.Update(new Vector2(0.5f, 100), -north, Frame);
        Assert.False(tracker.WrongWay);
        for (int i = 0; i < 30; i++) tracker.Update(new Vector2(0.5f, 100), -north, Frame);
        Assert.True(tracker.WrongWay);
        for (int i = 0; i < 3; i++) tracker.Update(new Vector2(0.5f, 100), north, Frame);
        Assert.False(tracker.Lost);

        // Off to the side: off the route, its way kept from where it left; back on it, on again.
        for (float x = 2; x <= 40; x += 1.5f) tracker.Update(new Vector2(x, 104), Vector2.UnitX, Frame);
        Assert.True(tracker.OffTheRoute);
        Assert.True(Vector2.Distance(tracker.Trail[0], new Vector2(0, tracker.Along)) < 0.1f);
        Assert.True(tracker.Trail.Count > 5);
        int kept = tracker.Trail.Count;
        // Back along its own way, the part driven back over is dropped.
        for (float x = 40; x >= 20; x -= 1.5f) tracker.Update(new Vector2(x, 104), -Vector2.UnitX, Frame);
        Assert.True(tracker.Trail.Count < kept, $"{tracker.Trail.Count} of {kept} trail points left");
        for (float x = 20; x >= 0.5f; x -= 1.5f) tracker.Update(new Vector2(x, 104), -Vector2.UnitX, Frame);
        for (int i = 0; i < 3; i++) tracker.Update(new Vector2(0.5f, 106 + i), north, Frame);
        Assert.False(tracker.Lost);
        Assert.InRange(tracker.Along, 104, 110);
        Assert.Equal(2, tracker.TimesLost);
    }

    private static (HeadlessWorld Hw, game Ctl, LevelGuide Guide) Play(int mode, int level, bool autopilot)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(Frame);
        hw.Store.SetInt("ControlsCard", 1);
        hw.Store.SetInt("PanelState", 1);
        var ctl = GameLauncher.Play(hw.World, mode, level, 1, autopilot)!;
        hw.Frames(2);
        return (hw, ctl, hw.World.FindFirst<LevelGuide>()!);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void At_the_park_junction_of_short_1_the_guide_tells_the_left_turn_counting_down_along_the_road()
    {
        var (hw, ctl, guide) = Play(1, 1, autopilot: true);
        var said = new List<string>();
        float nowSaidAt = float.NaN;
        Assert.True(hw.RunUntil(() =>
        {
            if (said.Count == 0 || said[^1] != guide.Objective) said.Add(guide.Objective);
            if (float.IsNaN(nowSaidAt) && guide.Objective == "Turn left now") nowSaidAt = guide.Tracker!.Along;
            return guide.Tracker!.Along > 60;
        }, 60), "the bus never got round the corner");
        // "Now" comes where the bus must start to steer (its middle at the bend), not while it is still well short of
        // the junction, where full lock at once runs it into the corner block.
        var bend = guide.Plan!.Manoeuvres.First(m => m.Kind == ManoeuvreKind.Left);
        Assert.InRange(nowSaidAt, bend.Start - 3f, bend.Start + 1f);
        // From the start to past the corner: the turn counted down by road, then "now"; never a right turn, never
        // the stop's bearing.
        Assert.Equal("Turn left in 40 m", said[0]);
        Assert.Contains("Turn left now", said);
        int now = said.IndexOf("Turn left now");
        var counts = said.Take(now).Select(s => int.Parse(s["Turn left in ".Length..^2])).ToList();
        Assert.Equal(counts.OrderByDescending(c => c), counts);
        Assert.DoesNotContain(said, s => s.Contains("right"));
        Assert.StartsWith("Turn left in", said[^1]); // the next corner of the loop

        // The chevrons lie on the lane ahead, each on the route, fading out into the distance.
        var arrow = guide.Arrow!;
        Assert.True(arrow.Laid >= 10, $"{arrow.Laid} chevrons laid");
        var bus = Flat(ctl.Transform.Position);
        var facing = Flat(ctl.Transform.Forward);
        for (int i = 0; i < arrow.Laid; i++)
        {
            var (_, off) = guide.Plan!.Nearest(arrow.Place(i), 0, guide.Plan.Length);
            Assert.True(off < 0.05f, $"chevron {i} lies {off:0.0} m off the route");
            Assert.True(Vector2.Dot(arrow.Place(i) - bus, facing) > 0, $"chevron {i} lies behind the bus");
        }
        Assert.True(arrow.Alpha(arrow.Laid - 1) < arrow.Alpha(0) * 0.5f, "the far chevrons do not fade");
    }

    [Fact]
    public void A_bus_turned_round_or_off_the_route_is_told_to_turn_around_and_the_chevrons_lead_back()
    {
        var (hw, ctl, guide) = Play(1, 1, autopilot: false);
        UiDriver.PressKey(hw.World, Key.Enter, Frame);
        hw.Run(2);
        string before = guide.Objective;

        // Turned round where it stands.
        ctl.Transform.Rotation = MathUtil.Yaw(180);
        hw.Run(1.2);
        Assert.Equal(LevelGuide.WrongWayText, guide.Objective);
        var arrow = guide.Arrow!;
        Assert.True(arrow.Laid > 0);
        var facing = Flat(ctl.Transform.Forward);
        // The nearest chevrons lie on the straight the bus stands on, pointing back past it.
        for (int i = 0; i < 3; i++) Assert.True(Vector2.Dot(arrow.Direction(i), facing) < -0.9f, $"chevron {i} points the way the bus faces");
        Assert.False(hw.World.Find("Guide/TargetMarker")!.ActiveSelf);
        ctl.Transform.Rotation = MathUtil.Yaw(0);
        hw.Run(0.5);
        Assert.Equal(before, guide.Objective);

        // Driven off into the street the route does not take: the way back starts at the bus and ends on the route.
        foreach (var z in new[] { -186f, -180f, -174f, -168f })
        {
            ctl.Transform.Position = new Vector3(-66, 0, z);
            hw.Frames(2);
        }
        ctl.Transform.Position = new Vector3(-50, 0, -158.25f);
        ctl.Transform.Rotation = MathUtil.Yaw(90);
        hw.Frames(2);
        Assert.True(guide.Tracker!.OffTheRoute);
        Assert.Equal(LevelGuide.WrongWayText, guide.Objective);
        Assert.True(arrow.Laid > 3);
        Assert.True(Vector2.Distance(arrow.Place(0), new Vector2(-50, -158.25f)) < arrow.Near + arrow.Spacing + 0.1f);
        Assert.True(Vector2.Dot(arrow.Direction(0), Vector2.UnitX) < 0, "the first chevron does not point back the way the bus came");
        Assert.Equal(2, guide.Tracker.TimesLost);
    }

    [Fact]
    public void The_roadsides_warning_goes_above_every_line_and_the_bays_hint_replaces_the_parking_line()
    {
        var (hw, ctl, guide) = Play(3, 1, autopilot: false);
        var w = hw.World;
        UiDriver.PressKey(w, Key.Enter, Frame);
        hw.Run(2);
        // The way into the bay is a left turn at the end of the aisle.
        string said = guide.Objective;
        Assert.StartsWith("Turn left in", said);
        Assert.StartsWith("Bay: ", guide.GoalLineText);

        float Y(string path) => RectTransform.Of(w.Find(path)!)!.AnchoredPosition.Y;
        float line = Y("Guide/ObjectiveLine");
        ctl.RoadWarning = "Back on the road";
        hw.Frame();
        Assert.True(w.Find("Guide/WarningLine")!.ActiveSelf);
        Assert.Equal("Back on the road", guide.WarningText!.Value);
        Assert.True(Y("Guide/WarningLine") < Y("Guide/ObjectiveLine"), "the warning is not above the objective line");
        Assert.True(Y("Guide/ObjectiveLine") > line);
        Assert.True(Y("Guide/GoalLine") > Y("Guide/ObjectiveLine"));

        // The bay itself only speaks once the bus reaches it: here the hint stands for it.
        w.FindFirst<ParkingBay>()!.Enabled = false;
        ctl.ParkingHint = "Drive fully into the bay";
        hw.Frame();
        Assert.Equal("Drive fully into the bay", guide.Objective);
        ctl.ParkingHint = "";
        ctl.RoadWarning = "";
        hw.Frame();
        Assert.False(w.Find("Guide/WarningLine")!.ActiveSelf);
        Assert.Equal(said, guide.Objective);
        Assert.Equal(line, Y("Guide/ObjectiveLine"));
    }

    [Fact]
    public void In_a_parking_level_the_chevrons_run_on_through_the_bay_to_its_far_line_along_the_bay()
    {
        var (hw, ctl, guide) = Play(3, 1, autopilot: false);
        UiDriver.PressKey(hw.World, Key.Enter, Frame);
        hw.Run(2);
        var level = LevelCatalog.Shipped.Get(3, 1)!;
        var bay = LevelRootsBuilder.BayOf(level);
        var along = CityLayout.HeadingVector(bay.Heading);
        // Carried along the route to where it swings into the bay, the middle still in the aisle.
        var plan = guide.Plan!;
        for (float d = 0; d <= plan.Length - 20; d += 2)
        {
            var p = plan.PointAt(d);
            var dir = plan.DirectionAt(d);
            ctl.Transform.Position = new Vector3(p.X, 0, p.Y);
            ctl.Transform.Rotation = MathUtil.Yaw(MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg);
            hw.Frames(1);
        }
        var arrow = guide.Arrow!;
        Assert.True(arrow.Laid >= 3);
        var last = arrow.Place(arrow.Laid - 1);
        Assert.True(Vector2.Distance(last, level.Route[^1]) < 0.05f, $"the last chevron lies at {last}, not at the route's end by the far line");
        // From the bay's middle on, where the bus must stand, they lie along the bay (the route's bend ends there).
        int inFarHalf = 0;
        for (int i = 0; i < arrow.Laid; i++)
        {
            if (!Footprint.Inside(bay, arrow.Place(i)) || Vector2.Dot(arrow.Place(i) - bay.Point, along) < -0.01f) continue;
            inFarHalf++;
            Assert.True(Vector2.Dot(arrow.Direction(i), along) > 0.999f, $"chevron {i} in the bay's far half does not point along it");
        }
        Assert.True(inFarHalf >= 2, $"{inFarHalf} chevrons in the bay's far half");
    }

    [Fact]
    public void Telling_the_way_and_laying_the_arrows_allocate_nothing_while_the_bus_drives()
    {
        var (hw, ctl, guide) = Play(1, 1, autopilot: false);
        UiDriver.PressKey(hw.World, Key.Enter, Frame);
        hw.Run(2);
        var plan = guide.Plan!;
        // The bus carried along the route through the first corner, the guide told at each step: the count-down
        // changes, the chevrons curve round, the minimap's marks follow.
        void Carry(float from, float to)
        {
            for (float s = from; s <= to; s += 0.5f)
            {
                var p = plan.PointAt(s);
                var d = plan.DirectionAt(s);
                ctl.Transform.Position = new Vector3(p.X, 0, p.Y);
                ctl.Transform.Rotation = MathUtil.Yaw(MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg);
                guide.Refresh();
            }
        }
        Carry(0, 60); // every label and list met on the way made once
        ctl.Transform.Position = new Vector3(-78.25f, 0, -200);
        guide.Tracker!.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Carry(0, 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.StartsWith("Turn left in", guide.Objective);
        Assert.True(guide.Arrow!.Laid > 0 && guide.MapArrow!.Laid > 0);
        Assert.Equal(0L, allocated);
    }
}

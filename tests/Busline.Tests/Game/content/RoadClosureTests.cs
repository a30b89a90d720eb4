using System.Numerics;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.content;

/// <summary>The closures of city routes and highway runs, read against the road layout and each level's route.</summary>
[Collection("World")]
public sealed class RoadClosureTests
{
    public static TheoryData<string> RouteLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelCatalog.Shipped.All.Where(l => l.Mode is 1 or 2)) data.Add(level.Id);
        return data;
    }

    private static LevelDefinition Level(string id) => LevelCatalog.Shipped.All.Single(l => l.Id == id);

    // The roads out of a junction, found from the road pieces alone: a road parallel to the way out, 15 m out
    // (30 m at the highway).
    private static List<Vector2> RoadsOut(Vector2 at, bool highway)
    {
        var list = new List<Vector2>();
        foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            var p = at + d * (highway ? 30 : 15);
            if (CityLayout.Roads.Any(r => MathF.Abs(Vector2.Dot(r.Direction, d)) > 0.99f && r.Measure(p).Distance < r.Width / 2)) list.Add(d);
        }
        return list;
    }

    private static Vector2 Towards(List<Vector2> roads, Vector2 v) => roads.OrderByDescending(r => Vector2.Dot(r, v)).First();

    [Theory]
    [MemberData(nameof(RouteLevels))]
    public void Every_road_out_of_a_junction_that_the_route_does_not_take_is_shut_while_the_route_passes(string id)
    {
        var level = Level(id);
        var plan = RoadClosures.Plan(level);
        var points = RoadClosures.Densify(level.Route, 0.5f);
        int junctionsMet = 0;
        foreach (var (at, highway) in RoadClosures.Junctions())
        {
            float reach = highway ? RoadClosures.HighwayReach : RoadClosures.CityReach;
            var roads = RoadsOut(at, highway);
            // The passes, as the route's runs within reach of the junction's centre.
            var passes = new List<(Vector2 In, Vector2 Out)>();
            for (int i = 1; i < points.Count; i++)
            {
                if (Vector2.Distance(points[i], at) >= reach || Vector2.Distance(points[i - 1], at) < reach) continue;
                int j = i;
                while (j < points.Count && Vector2.Distance(points[j], at) < reach) j++;
                Assert.True(j < points.Count, $"{id}: the route ends in the junction at {at}");
                passes.Add((Towards(roads, points[i - 1] - at), Towards(roads, points[j] - at)));
                i = j;
            }
            if (passes.Count == 0) continue;
            junctionsMet++;
            var junction = plan.SingleOrDefault(p => p.At == at);
            for (int pass = 0; pass < passes.Count; pass++)
                foreach (var road in roads.Where(r => r != passes[pass].In && r != passes[pass].Out))
                {
                    var barrier = junction?.Closed.SingleOrDefault(c => c.Arm == road);
                    Assert.True(barrier != null && barrier.ClosedIn[pass],
                        $"{id}: at {at}, pass {pass + 1} ({passes[pass].In} to {passes[pass].Out}), the road out {road} is open");
                    // Across the whole road and its verges, and clear of the junction's own square.
                    float roadHalf = barrier!.Kind == RoadKind.Highway ? CityLayout.HighwayWidth / 2 + 1.2f : CityLayout.StreetWidth / 2 + 1.5f;
                    Assert.True(barrier.HalfSpan >= roadHalf, $"{id}: the barrier on {road} at {at} leaves a way round it");
                    Assert.True(barrier.Distance > (highway ? CityLayout.HighwayWidth : CityLayout.StreetWidth) / 2 + 3, $"{id}: the barrier stands in the junction");
                }
            // Roads the route takes there are never shut while it takes them.
            if (junction != null)
                foreach (var c in junction.Closed)
                    for (int pass = 0; pass < passes.Count; pass++)
                        if (c.Arm == passes[pass].In || c.Arm == passes[pass].Out) Assert.False(c.ClosedIn[pass], $"{id}: {c.Arm} at {at} shut in pass {pass + 1}");
        }
        Assert.True(junctionsMet >= 2, $"{id} meets only {junctionsMet} junctions");
        Assert.Equal(junctionsMet, plan.Count);
    }

    [Theory]
    [MemberData(nameof(RouteLevels))]
    public void The_route_keeps_a_bus_width_clear_of_every_barrier_that_stands_for_good_and_of_every_warning_band(string id)
    {
        var level = Level(id);
        var points = RoadClosures.Densify(level.Route, 0.5f);
        Span<Vector2> body = stackalloc Vector2[4];
        var boxes = RoadClosures.Plan(level).SelectMany(j => j.Closed).Where(c => c.Always).Select(c => (c.Box, What: $"barrier at {c.Centre}"))
            .Concat(level.FailZones.Select(z => (Box: RoadsideWarning.Band(z), What: $"warning band of the fail zone at {z.Point}"))).ToList();
        for (int i = 1; i < points.Count; i++)
        {
            var forward = Vector2.Normalize(points[i] - points[i - 1]);
            // The bus's body over the route, a little wider than the bus.
            Footprint.Corners(points[i], forward, 2f, BusBuilder.Width + 0.4f, body);
            foreach (var (box, what) in boxes)
                Assert.False(Footprint.Overlaps(box, body), $"{id}: the route at {points[i]} runs into the {what}");
        }
    }

    [Fact]
    public void A_junction_passed_twice_shuts_each_time_the_roads_of_the_other_pass()
    {
        // Short 1 comes up from the south twice at (-80, -160): first it turns west, then east.
        var junction = RoadClosures.Plan(Level("short:1")).Single(j => j.At == new Vector2(-80, -160));
        Assert.Equal(2, junction.Passes.Count);
        var byArm = junction.Closed.ToDictionary(c => c.Arm, c => string.Concat(c.ClosedIn.Select(b => b ? "x" : "o")));
        Assert.Equal("xx", byArm[Vector2.UnitY]);    // north: never taken, so plain scenery
        Assert.Equal("xo", byArm[Vector2.UnitX]);    // east: shut while the bus turns west, open when it comes back
        Assert.Equal("ox", byArm[-Vector2.UnitX]);   // west: open the first time, shut behind the bus after
        Assert.False(byArm.ContainsKey(-Vector2.UnitY));
    }
}

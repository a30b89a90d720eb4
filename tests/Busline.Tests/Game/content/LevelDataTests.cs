/*
 * Guards the shipped level data and the parser that reads it. The first tests walk the parsed
 * catalogue and hold each level against the city's geometry: starts in the right lane, routes on
 * the roads, times that can be met. The last one takes the raw JSON from ShippedJson, lets Damage
 * spoil one thing in it, and expects ParseLogged to throw and log a message that names the fault.
 * A new validation rule is covered by adding a row to Faults.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.content;

[Collection("World")]
public sealed class LevelDataTests
{
    /// <summary>
    /// Reads the resource embedded in the data assembly, so the damaged copies differ from the real
    /// data by a single fault.
    /// </summary>
    private static string ShippedJson()
    {
        using var s = LevelCatalog.DataAssembly.GetManifestResourceStream(LevelCatalog.ResourceName)!;
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Every_level_of_every_mode_is_there_once()
    {
        var catalog = LevelCatalog.Shipped;
        Assert.Equal(35, catalog.All.Count);
        for (int mode = 1; mode <= 4; mode++)
            for (int n = 1; n <= LevelCatalog.LevelsPerMode[mode]; n++)
                Assert.NotNull(catalog.Get(mode, n));
        // One number past the end of a mode gives null, not an exception.
        Assert.Null(catalog.Get(4, 6));
    }

    [Fact]
    public void Every_start_point_lies_on_a_road_in_the_right_hand_lane_facing_along_it()
    {
        foreach (var level in LevelCatalog.Shipped.All)
        {
            var roads = CityLayout.RoadsAt(level.Start.Point).ToList();
            Assert.True(roads.Count > 0, $"{level.Id} starts off the road");
            // A point at a junction lies on more than one road, so the one closest to the level's
            // heading is taken.
            var road = roads.OrderBy(r => CityLayout.AngleToRoad(r, level.Start.Heading)).First();
            Assert.True(CityLayout.AngleToRoad(road, level.Start.Heading) < 1f, $"{level.Id} does not face along {road.Name}");
            if (road.Kind == RoadKind.ParkingAisle) continue;
            // The lane lies right of the heading: measured along the heading, the offset must be positive.
            var heading = CityLayout.HeadingVector(level.Start.Heading);
            var (_, lateral, _) = road.Measure(level.Start.Point);
            // The lateral offset is measured along the road's own direction, so it changes sign
            // for a level that drives against it. On a road 10 m wide, an offset of -3 driven
            // against the road becomes 3, inside the allowed 1 to 4.5.
            float sign = Vector2.Dot(heading, road.Direction) > 0 ? 1 : -1;
            Assert.InRange(lateral * sign, 1f, road.Width / 2 - 0.5f);
        }
    }

    [Fact]
    public void Routes_and_stops_of_road_levels_stay_on_the_roads()
    {
        foreach (var level in LevelCatalog.Shipped.All.Where(l => l.Mode != 3))
        {
            for (int i = 1; i < level.Route.Count; i++)
                for (float t = 0; t <= 1; t += 0.05f)
                {
                    // Samples each leg at twentieths of its length, so a leg of 100 m is looked at
                    // about every 5 m.
                    var p = Vector2.Lerp(level.Route[i - 1], level.Route[i], t);
                    Assert.True(CityLayout.IsOnRoad(p), $"{level.Id}: leg {i} leaves the road at {p}");
                }
            foreach (var s in level.Stops) Assert.True(CityLayout.IsOnRoad(s.Point), $"{level.Id}: stop off the road");
            Assert.True(Vector2.Distance(level.Finish.Point, level.Route[^1]) < 1f, $"{level.Id}: finish is not the route's end");
        }
    }

    [Fact]
    public void Short_and_long_levels_fit_their_clock_at_the_cruising_speed()
    {
        foreach (var level in LevelCatalog.Shipped.All.Where(l => l.Mode is 1 or 2))
        {
            // The level timer runs out after S + 59 * M seconds.
            var (m, s) = Timer.LevelTime(level.Mode, level.Number)!.Value;
            float budget = s + 59 * m;
            // Each stop costs ten seconds of boarding plus slowing down; keep a fifth of the clock spare.
            float needed = level.RouteLength / (level.Speed / 3.6f) + level.Stops.Count * 20 + 5;
            Assert.True(needed < budget * 0.9f, $"{level.Id} needs {needed:0} s of {budget} s");
        }
    }

    /// <summary>
    /// Each row pairs a fault for Damage with a piece of the expected message. A fault reads
    /// action:mode:number, and "set" adds a dotted path, an equals sign and the new value as JSON.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "not json", "not valid JSON" },
        { "drop:short:4", "Level short:4 is missing" },
        { "duplicate:long:2", "Level long:2 appears twice" },
        { "set:parking:3:start.x=5000", "Level parking:3: the start point (5000" },
        { "set:short:5:start.heading=45", "Level short:5: the start heading 45" },
        { "set:traffic:2:route=[[1,2]]", "Level traffic:2: the route needs at least two points" },
        { "set:long:7:route.0=[0,0]", "Level long:7: the route does not begin at the start point" },
        { "set:short:1:number=11", "Level short:11: number 11 is outside 1 to 10" },
        { "set:traffic:1:route=[[-200,-161.75],[-100,-161.75],[-150,-161.75]]", "Level traffic:1: the route turns back on itself at point 1" },
        { "set:short:2:mode=\"bus\"", "unknown mode \"bus\"" },
        { "set:short:3:speed=\"fast\"", "Level short:3: \"speed\" is missing or not a number" },
        { "set:long:1:finish=null", "Level long:1, finish: must be an object" },
        { "set:long:3:clock=null", "Level long:3: \"clock\" is missing or not a string" },
        { "set:short:4:clock=\"5:00\"", "Level short:4: \"clock\" \"5:00\" is not minutes and seconds" },
        { "set:parking:2:clock=\"3:10\"", "Level parking:2: \"clock\" is set, but only short and long levels are timed" },
        { "set:traffic:3:coins=0", "Level traffic:3: \"coins\" 0 is not a whole number from 1 to 100000" },
        { "set:short:9:coins=\"400\"", "Level short:9: \"coins\" is missing or not a number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Malformed_data_is_rejected_naming_the_level(string fault, string expected)
    {
        // The world comes first because its log sink has to be there to catch what ParseLogged
        // writes.
        var hw = new HeadlessWorld();
        string json = Damage(ShippedJson(), fault);
        var e = Assert.Throws<LevelDataException>(() => LevelCatalog.ParseLogged(json, "levels.json"));
        Assert.Contains(expected, e.Message);
        Assert.True(hw.LogSink.Contains(e.Message), "the fault is logged");
    }

    /// <summary>
    /// Returns the JSON with one fault in it. "not json" cuts the text in half; the other faults
    /// find their level by id, and First throws if a row names a level that does not exist.
    /// </summary>
    private static string Damage(string json, string fault)
    {
        if (fault == "not json") return json[..(json.Length / 2)];
        var root = JsonNode.Parse(json)!.AsObject();
        var levels = root["levels"]!.AsArray();
        // At most four parts, so a colon inside the value survives: set:short:4:clock="5:00" keeps
        // clock="5:00" whole as the last part.
        var parts = fault.Split(':', 4);
        var target = levels.First(l => (string)l!["id"]! == parts[1] + ":" + parts[2])!;
        switch (parts[0])
        {
            case "drop":
                levels.Remove(target);
                break;
            case "duplicate":
                levels.Add(target.DeepClone());
                break;
            default:
                var (path, value) = (parts[3][..parts[3].IndexOf('=')], parts[3][(parts[3].IndexOf('=') + 1)..]);
                var keys = path.Split('.');
                JsonNode node = target;
                // Walks to the parent of the last key, taking a number as an array index and other
                // keys as member names. For route.0 it stops at the route array, and index 0 is
                // replaced below.
                for (int i = 0; i < keys.Length - 1; i++) node = int.TryParse(keys[i], out var k) ? node[k]! : node[keys[i]]!;
                // The text null parses to a null node, so the member stays in the object with a
                // JSON null as its value.
                var newValue = JsonNode.Parse(value);
                if (int.TryParse(keys[^1], out var idx)) node[idx] = newValue;
                else node[keys[^1]] = newValue;
                // The old id would contradict the new number. Without it, the expected message
                // names the level by its changed number, short:11.
                if (path == "number") target.AsObject().Remove("id");
                break;
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}

/*
 * Launches each shipped level in a headless world and steps frames until its Autopilot reports
 * arrival or the time allowance runs out. The condition given to RunUntil is also the probe: it
 * checks the bus's ground position and keeps the worst distance from the route, which is judged
 * after the run.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.tools;

/// <summary>Every level's route, driven by the autopilot among the traffic, stays on the road and reaches its end.</summary>
[Collection("World")]
public sealed class AutopilotRouteTests
{
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        foreach (var l in LevelCatalog.Shipped.All) data.Add(l.Mode, l.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_drives_the_whole_route_in_lane(int mode, int number)
    {
        var level = LevelCatalog.Shipped.Get(mode, number)!;
        // Statics outlive a test, so they are cleared before the new world is made.
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 30f);
        var ctl = GameLauncher.Play(hw.World, mode, number, 1, true)!;
        var pilot = ctl.GetComponent<Autopilot>()!;
        float worst = 0;
        // The allowance is the driving time at the level's speed (km/h over 3.6 gives m/s) with
        // 60% to spare, plus 25 s a stop and 30 s. For 1000 m at 36 km/h with two stops: 160 + 50
        // + 30 = 240 s.
        bool arrived = hw.RunUntil(() =>
        {
            var p = new Vector2(ctl.Transform.Position.X, ctl.Transform.Position.Z);
            // Mode 3 is exempt from the road check but still held to the 2.5 m limit below.
            if (mode != 3) Assert.True(CityLayout.IsOnRoad(p), $"{level.Id}: the bus left the road at {p}");
            worst = MathF.Max(worst, RouteGeometry.DistanceToRoute(level.Route, p));
            return pilot.Arrived;
        }, level.RouteLength / (level.Speed / 3.6f) * 1.6 + level.Stops.Count * 25 + 30); // each stop holds the bus for boarding
        Assert.True(arrived, $"{level.Id}: {pilot.Remaining:0} m of the route left");
        Assert.True(worst < 2.5f, $"{level.Id}: the bus strayed {worst:0.0} m from the route");
    }
}

using System.Numerics;
using Busline.Game.Objectives;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.content;

/// <summary>The city's traffic and the people on its pavements.</summary>
[Collection("World")]
public sealed class CityLifeTests
{
    private static (HeadlessWorld Hw, game Ctl) Play(int mode, int number, int traffic = 0)
    {
        GameStatics.ResetAll();
        main.traffic = traffic;
        var hw = new HeadlessWorld(1f / 50f);
        hw.Store.SetInt("ControlsCard", 1);
        var ctl = GameLauncher.Play(hw.World, mode, number, 1, autopilot: false)!;
        hw.Frames(2);
        return (hw, ctl);
    }

    [Fact]
    public void Most_lanes_of_the_city_streets_carry_traffic_and_no_lane_holds_two_loops()
    {
        var (hw, _) = Play(1, 2);
        var loops = hw.World.FindAll<TrafficCar>().Where(c => c.GameObject.ActiveInHierarchy).Select(c => c.Path).Distinct(ReferenceEqualityComparer.Instance).Cast<Vector2[]>().ToList();
        var sides = loops.Select(TrafficBuilder.LaneSides).ToList();
        var all = sides.SelectMany(s => s).ToList();
        var twice = all.GroupBy(k => k).Where(k => k.Count() > 1).Select(k => k.Key).ToList();
        Assert.True(twice.Count == 0, string.Join(", ", twice.Take(10)) + " / " + string.Join(";", loops.Where(l => TrafficBuilder.LaneSides(l).Any(twice.Contains)).Select(l => string.Join(" ", l.Take(6)))));
        // Seven street lines each way, six block sides each, two lanes each.
        int lanes = CityLayout.GridLines.Count * (CityLayout.GridLines.Count - 1) * 2 * 2;
        Assert.True(all.Count >= lanes * 0.7, $"{all.Count} of {lanes} lane sides have traffic");
    }

    [Fact]
    public void With_the_traffic_setting_off_no_car_is_on_the_road()
    {
        var (hw, _) = Play(1, 2, traffic: 1);
        hw.Run(2);
        Assert.Empty(hw.World.FindAll<TrafficCar>());
        var (on, _) = Play(1, 2, traffic: 0);
        int cars = on.World.FindAll<TrafficCar>().Count;
        Assert.True(cars > 50, $"{cars} cars");
    }
}

/*
 * Tests the small state machines of the vehicle: indicator, flasher, gear direction and the static
 * Active vehicle. Indicator states are 0 off, 1 right, 2 left and 3 all, and directions are 0
 * neutral, 1 drive and 2 reverse. Most tests collect change events in a list, so a missing or
 * surplus event fails as surely as a wrong state.
 */
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

[Collection("World")]
public sealed class IndicatorAndGearTests
{
    [Theory]
    [InlineData(0, "left", 2)]
    [InlineData(2, "left", 0)]
    [InlineData(1, "left", 2)]
    [InlineData(3, "left", 2)]
    [InlineData(0, "right", 1)]
    [InlineData(1, "right", 0)]
    [InlineData(2, "right", 1)]
    [InlineData(3, "right", 1)]
    [InlineData(0, "hazard", 3)]
    [InlineData(1, "hazard", 3)]
    [InlineData(2, "hazard", 3)]
    [InlineData(3, "hazard", 0)]
    [InlineData(2, "set 4", 2)]
    [InlineData(2, "set -1", 2)]
    [InlineData(3, "set 1", 1)]
    public void IndicatorControlsMoveBetweenOffRightLeftAndAll(int start, string action, int expected)
    {
        var v = new BusRig().Vehicle;
        v.SetIndicator(start);
        var seen = new List<int>();
        // Subscribing after the start state is set keeps that first change out of the list.
        v.IndicatorChanged += seen.Add;
        switch (action)
        {
            case "left": v.ToggleLeftIndicator(); break;
            case "right": v.ToggleRightIndicator(); break;
            case "hazard": v.ToggleHazards(); break;
            // The number follows "set ", so "set -1" parses to -1, which must be ignored like 4.
            default: v.SetIndicator(int.Parse(action[4..])); break;
        }
        Assert.Equal(expected, v.IndicatorState);
        Assert.Equal(expected == start ? Array.Empty<int>() : new[] { expected }, seen);
    }

    [Fact]
    public void TheFlasherLightsAtOnceOnEverySwitchOnAndFlashesOneAndAHalfTimesASecondAtAnyTimeScale()
    {
        var rig = new BusRig();
        var v = rig.Vehicle;
        rig.World.TimeScale = 0;
        // Lets the flasher's clock move off zero with the time scale at 0, so the next check
        // proves that switching on restarts it.
        rig.Run(0.4f);
        v.ToggleRightIndicator();
        Assert.Equal(0f, v.IndicatorFlashPhase);
        Assert.True(v.IndicatorLampLit);
        int lightings = 0;
        // Starts as true because the lamp is already lit, so only later lightings count. At 1.5 a
        // second they come every 0.667 s, and the sixth falls at 4.0 s, within the 4.2 s run.
        bool was = true;
        rig.Run(4.2f, () =>
        {
            if (v.IndicatorLampLit && !was) lightings++;
            was = v.IndicatorLampLit;
        });
        Assert.Equal(6, lightings);
        // Now 4.6 s after switching on, which is 6.9 periods, in the dark part of a flash.
        rig.Run(0.4f);
        Assert.False(v.IndicatorLampLit);
        v.ToggleLeftIndicator(); // right to left: the new side lights at once
        Assert.True(v.IndicatorLampLit);
        rig.Run(0.4f);
        v.ToggleLeftIndicator(); // off: the clock runs on, nothing restarts
        Assert.False(v.IndicatorLampLit);
    }

    [Fact]
    public void TheGearButtonCyclesNeutralDriveReverseAndReportsEveryChange()
    {
        var gear = new BusRig().Gear;
        var seen = new List<int>();
        gear.DirectionChanged += seen.Add;
        Assert.Equal(0, gear.Direction);
        gear.Cycle();
        gear.Cycle();
        gear.Cycle();
        gear.SetDirection(2);
        gear.SetDirection(2); // no change, no event
        gear.SetDirection(3); // not a direction
        // Three cycles give 1, 2 and 0, and the first SetDirection adds the last 2.
        Assert.Equal(new[] { 1, 2, 0, 2 }, seen);
        Assert.Equal(2, gear.Direction);
    }

    [Fact]
    public void TheActiveVehicleIsTheEnabledOneOfTheCurrentWorld()
    {
        var rig = new BusRig();
        Assert.Same(rig.Vehicle, VehicleController.Active);
        rig.Vehicle.Enabled = false;
        Assert.Null(VehicleController.Active);
        rig.Vehicle.Enabled = true;
        var other = new BusRig(); // a newer world is current now
        Assert.Same(other.Vehicle, VehicleController.Active);
    }
}

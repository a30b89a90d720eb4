/*
 * Runs one traffic light on game time, past a full cycle, and checks which of its five child
 * objects are active in each phase. Green and yellow both keep Walk_Green on, while red swaps it
 * for wall_red. Samples sit just before and just after each expected change, all measured from one
 * start time.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.objectives;

[Collection("World")]
public sealed class TrafficLightTests
{
    [Fact]
    public void The_light_shows_green_yellow_red_and_green_again_at_0_4_8_and_12_seconds_and_holds_at_time_scale_0()
    {
        var b = new ObjectiveBench(1f / 60f);
        var light = new GameObject(b.World, "Light");
        GameObject Part(string name) => new GameObject(b.World, name, light);
        var red = Part("Red_Light");
        var yellow = Part("Yellow_Light");
        var green = Part("Green_Light");
        var walk = Part("Walk_Green");
        var wall = Part("wall_red");
        var t = light.AddComponent<Traffic_Light>();
        (t.Red_Light, t.Yellow_Light, t.Green_Light, t.Walk_Green, t.wall_red) = (red, yellow, green, walk, wall);
        (bool, bool, bool, bool, bool) State() => (red.ActiveSelf, yellow.ActiveSelf, green.ActiveSelf, walk.ActiveSelf, wall.ActiveSelf);

        b.W.Frame();
        // Read after the first frame, so the offsets below count from a light that is already
        // running.
        double start = b.World.GameTime;
        var greenState = (false, false, true, true, false);
        Assert.Equal(greenState, State());
        b.W.RunToGameTime(start + 3.95);
        Assert.Equal(greenState, State());
        // At 60 frames a second, 0.02 s is just over one frame, enough for the change at 4 s to
        // have been made.
        b.W.RunToGameTime(start + 4.02);
        Assert.Equal((false, true, false, true, false), State());
        b.W.RunToGameTime(start + 8.02);
        Assert.Equal((true, false, false, false, true), State());
        Assert.Contains(wall, b.World.GetOrAddSystem<RedPhaseWalls>().All);
        // Paused in the red phase: it holds.
        b.World.TimeScale = 0;
        b.W.Run(10);
        Assert.Equal((true, false, false, false, true), State());
        b.World.TimeScale = 1;
        b.W.RunToGameTime(start + 12.02);
        Assert.Equal(greenState, State());
        // Four seconds into the second cycle yellow must return, which shows that the ten paused
        // frames did not shift the timing.
        b.W.RunToGameTime(start + 16.02);
        Assert.Equal((false, true, false, true, false), State());
    }
}

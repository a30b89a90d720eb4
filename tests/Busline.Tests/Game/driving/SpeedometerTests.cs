/*
 * Checks the speed meter, first by calling game.ShowSpeed directly and then through a level whose
 * bus is given a velocity. The fill is the speed divided by 120, kept between 0 and 1. The colour
 * goes by bands that include their upper end, so 30 is still green and 60 still white, and a speed
 * below 0 or above 120 leaves the colour alone.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.driving;

[Collection("World")]
public class SpeedometerTests
{
    /// <summary>
    /// Not a colour of any band, so "kept" can be told from a repaint.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    [Theory]
    [InlineData(0f, "green", 0f)]
    [InlineData(29.9f, "green", 29.9f / 120)]
    [InlineData(30f, "green", 0.25f)]
    [InlineData(30.1f, "white", 30.1f / 120)]
    [InlineData(60f, "white", 0.5f)]
    [InlineData(60.5f, "red", 60.5f / 120)]
    [InlineData(120f, "red", 1f)]
    [InlineData(125f, "kept", 1f)]
    [InlineData(-3f, "kept", 0f)]
    public void Bands_and_fill(float kmh, string band, float fill)
    {
        GameTestWorld.Create();
        var meter = new GameObject("meter").AddComponent<Image>();
        meter.Color = Grey;

        game.ShowSpeed(meter, kmh);

        var expected = band switch
        {
            "green" => new Color(0, 1, 0, 1),
            "white" => new Color(1, 1, 1, 1),
            "red" => new Color(1, 0, 0, 1),
            _ => Grey,
        };
        Assert.Equal(expected, meter.Color);
        Assert.Equal(fill, meter.FillAmount, 5);
    }

    [Fact]
    public void Meter_follows_the_bus_every_frame()
    {
        var w = GameTestWorld.Create();
        var f = new DrivingFixture(w);
        w.Frame();
        Assert.Equal(new Color(0, 1, 0, 1), f.Game.meater!.Color);
        Assert.Equal(0f, f.Game.meater.FillAmount);

        // 75 km/h: red, and the meter fills to 75/120 in the next frame.
        f.Body.Velocity = new Vector3(0, 0, 75 / 3.6f);
        // Read before the frame, since the fill is compared with the speed the bus had going into
        // it: about 75 km/h, or 0.625.
        float reported = f.Engine.SpeedKmh;
        w.Frame();
        Assert.Equal(new Color(1, 0, 0, 1), f.Game.meater.Color);
        Assert.Equal(reported / 120f, f.Game.meater.FillAmount, 3);
    }
}

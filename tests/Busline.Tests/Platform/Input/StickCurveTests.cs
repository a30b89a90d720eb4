using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Input;

public sealed class StickCurveTests
{
    [Theory]
    // Inside the dead zone, whatever the direction: rest.
    [InlineData(0.10f, 0f, 0f, 0f)]
    [InlineData(0.10f, 0.10f, 0f, 0f)]
    // Just past its edge: a small value, not a jump to the edge's size.
    [InlineData(0.16f, 0f, 0.0118f, 0f)]
    // Half way out along the rescaled range, and the full range at full travel.
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    // A diagonal keeps its direction; a square gate's corner (length over 1) reads as length 1.
    [InlineData(0.3f, 0.4f, 0.2471f, 0.3294f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void The_radial_dead_zone_is_round_and_rescales_its_edge_to_zero_and_full_travel_to_one(float x, float y, float ex, float ey)
    {
        var v = StickCurve.Radial(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void The_steering_value_rises_from_zero_without_a_step_and_never_falls_as_the_stick_goes_out()
    {
        float last = 0f, biggestStep = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float raw = i / 1000f;
            float v = StickCurve.Radial(new Vector2(raw, 0)).X;
            Assert.True(v >= last, $"at {raw} the value fell from {last} to {v}");
            biggestStep = MathF.Max(biggestStep, v - last);
            last = v;
        }
        Assert.Equal(1f, last, 5);
        // A thousandth of travel never moves the value by more than its share of the rescaled range.
        Assert.True(biggestStep < 0.0013f, $"a step of {biggestStep}");
    }

    [Theory]
    [InlineData(0.04f, 0f)]
    [InlineData(0.53f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_have_a_small_dead_zone_of_their_own_rescaled_to_the_whole_range(float raw, float expected) =>
        Assert.Equal(expected, StickCurve.Linear(raw), 3);

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.25f, 2f, 0.5f)]    // sharper: a small push gives more lock
    [InlineData(0.5f, 0.5f, 0.25f)]  // gentler: finer near the centre
    [InlineData(-0.25f, 2f, -0.5f)]  // the sign kept
    [InlineData(1f, 0.5f, 1f)]       // full travel is full lock at any sensitivity
    [InlineData(0.25f, 9f, 0.5f)]    // out of range: clamped to 2
    public void Steering_sensitivity_shapes_the_curve_but_keeps_its_ends(float value, float sensitivity, float expected) =>
        Assert.Equal(expected, StickCurve.Response(value, sensitivity), 3);

    [Fact]
    public void The_input_state_reads_sticks_through_the_dead_zone_and_their_directions_as_pad_inputs()
    {
        var input = new InputState { PadConnected = true };
        input.SetPadAxis(PadAxis.LeftX, -0.575f);
        input.SetPadAxis(PadAxis.LeftY, 0.05f);
        Assert.Equal(-0.5f, input.GetPadAxis(PadAxis.LeftX), 2);
        Assert.Equal(0.5f, input.GetPadInput(PadInput.LeftStickLeft), 2);
        Assert.Equal(0f, input.GetPadInput(PadInput.LeftStickRight));
        Assert.Equal(-0.575f, input.GetRawPadAxis(PadAxis.LeftX));
        input.PadConnected = false;
        Assert.Equal(0f, input.GetPadInput(PadInput.LeftStickLeft));
    }
}

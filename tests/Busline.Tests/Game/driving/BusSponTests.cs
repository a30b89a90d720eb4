/*
 * Checks that the first frame puts the bus on the start point of the selected mode and level and
 * sets Time.Scale to 1, and that the camera slider sets the follow distance. The placement tests
 * make the selection and build the fixture before running that frame.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.driving;

[Collection("World")]
public class BusSponTests
{
    [Theory]
    [InlineData(1, 1, "m_sp1")]
    [InlineData(1, 10, "m_sp10")]
    [InlineData(2, 6, "L_level_6")]
    [InlineData(3, 9, "parking_sp_9")]
    [InlineData(4, 5, "Traffic_Sp_5")]
    public void Bus_takes_position_and_facing_of_the_start_point(int mode, int level, string point)
    {
        var w = GameTestWorld.Create();
        Selection.Current.Select(mode, level);
        var f = new DrivingFixture(w);
        // Any value but 1 will do, so that the check below proves the frame wrote it.
        Time.Scale = 0.25f;
        w.Frame();

        var target = f.StartPoints[point].Transform;
        Assert.Equal(1f, Time.Scale);
        Assert.True(Vector3.Distance(target.Position, f.Bus.Transform.Position) < 1e-3f);
        // A dot product of 0.9999 allows a turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(target.Rotation, f.Bus.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Level 6 is one past the mode 4 case above; the others use level 0 and mode 0.
    /// </summary>
    [Theory]
    [InlineData(4, 6)]
    [InlineData(1, 0)]
    [InlineData(0, 3)]
    public void Selection_outside_the_table_leaves_the_bus_but_still_sets_time_scale(int mode, int level)
    {
        var w = GameTestWorld.Create();
        Selection.Current.Select(mode, level);
        var f = new DrivingFixture(w);
        var built = f.Bus.Transform.Position;
        Time.Scale = 0;
        w.Frame();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(built, f.Bus.Transform.Position);
    }

    [Fact]
    public void Camera_slider_sets_the_follow_distance()
    {
        var w = GameTestWorld.Create();
        var f = new DrivingFixture(w);
        w.Frame();
        f.Spawner.CameraControlSlider!.Value = 17f;
        // The handler is called by hand after the value is set.
        f.Spawner.ONCameraSliderChangeValue();
        Assert.Equal(17f, f.Spawner.MainCamera!.Distance);
    }
}

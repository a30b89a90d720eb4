/*
 * Checks how pessangerpath moves a figure along its waypoints, turns it and switches off an end
 * object at the last one. The Walker helper builds a world with the waypoints, the end object and
 * a figure left at the origin. Each test then picks speed, arrival radius and points so that the
 * position and the waypoint index, count, can be worked out by hand for a given time or number of
 * frames.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.objectives;

/// <summary>A passenger walking its waypoints.</summary>
[Collection("World")]
public sealed class PassengerWalkTests
{
    private static (HeadlessWorld W, pessangerpath Walker, GameObject End) Walker(float speed, float distance, params Vector3[] points)
    {
        var w = GameTestWorld.Create();
        var path = new GameObject("Path");
        var way = points.Select((p, i) =>
        {
            var o = new GameObject($"W{i}", path);
            o.Transform.Position = p;
            // Each waypoint is turned by 90 degrees, so its forward is +X; the figure starts
            // facing another way, and its turning can be measured against UnitX.
            o.Transform.Rotation = MathUtil.Yaw(90);
            return o.Transform;
        }).ToArray();
        var end = new GameObject("start_point");
        var figure = new GameObject("Figure");
        var walker = figure.AddComponent<pessangerpath>();
        walker.Speed = speed;
        walker.Speed1 = 2;
        walker.Distance = distance;
        walker.Way = way;
        walker.start_point = end;
        return (w, walker, end);
    }

    [Fact]
    public void The_figure_walks_each_waypoint_in_turn_and_switches_the_end_off_at_the_last()
    {
        var (w, walker, end) = Walker(1.5f, 0.1f, new Vector3(0, 0, 3), new Vector3(3, 0, 3));
        w.RunToGameTime(1.0);
        Assert.Equal(new Vector3(0, 0, 1.5f), walker.Transform.Position, new Vector3Comparer(0.03f));
        Assert.True(end.ActiveSelf);
        // The first leg is 3 units at 1.5 a second, so it is done by 2 seconds, and the equal
        // second leg by 4. The index stays at 1 at the end and doesn't run past the last waypoint.
        w.RunToGameTime(2.0);
        Assert.Equal(1, walker.count);
        w.RunToGameTime(4.1);
        Assert.Equal(new Vector3(3, 0, 3), walker.Transform.Position, new Vector3Comparer(0.001f));
        Assert.Equal(1, walker.count);
        Assert.False(end.ActiveSelf);
        // It turned towards the waypoint's own orientation, not its way of walking.
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void At_speed_0_the_figure_stays_but_turns_and_still_advances_within_reach()
    {
        // The first point is 0.2 away, inside the radius of 0.5, so the index advances without a
        // step. The second is 5 away and out of reach, so the end object stays on.
        var (w, walker, end) = Walker(0, 0.5f, new Vector3(0.2f, 0, 0), new Vector3(5, 0, 0));
        w.Frames(30);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.Equal(1, walker.count);
        Assert.True(end.ActiveSelf);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitX) > 0.5f);
    }

    [Fact]
    public void A_wide_arrival_radius_skips_one_waypoint_a_frame_and_time_scale_0_holds_the_figure()
    {
        // The first three points lie within the radius of 5 from the start, yet the index rises by
        // only one a frame. The last, at 20, is out of reach.
        var (w, walker, _) = Walker(1, 5, new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(0, 0, 3), new Vector3(0, 0, 20));
        w.Frame();
        Assert.Equal(1, walker.count);
        w.Frame();
        Assert.Equal(2, walker.count);
        w.Frame();
        Assert.Equal(3, walker.count);

        Time.Scale = 0;
        var at = walker.Transform.Position;
        var facing = walker.Transform.Rotation;
        w.Frames(20);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(facing, walker.Transform.Rotation);
    }

    [Fact]
    public void A_figure_on_its_last_waypoint_switches_the_end_off_on_its_first_frame()
    {
        // The only waypoint is also the last and lies where the figure starts, so it arrives at
        // once with the index still 0.
        var (w, walker, end) = Walker(1, 0.1f, Vector3.Zero);
        w.Frame();
        Assert.False(end.ActiveSelf);
        Assert.Equal(0, walker.count);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

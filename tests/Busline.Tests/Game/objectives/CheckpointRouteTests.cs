/*
 * Drives a bus through checkpoint volumes in a headless world and checks which one is shown, what
 * is counted, and when a pickup is ignored. The nested Route builds a scene for a chosen mode and
 * level, and its Through moves the bus into a point and away again. Tests then step frames or
 * seconds before reading the results, because the pickup lock runs on game time. The last test
 * stands apart: it checks the line that Linerenderlevel lays through a parent's children.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.objectives;

[Collection("World")]
public sealed class CheckpointRouteTests
{
    /// <summary>
    /// Point i stands at 40 * (i + 1), so three points lie at 40, 80 and 120. Through uses the same
    /// formula, and the two must change together or the bus misses the volumes.
    /// </summary>
    private sealed class Route
    {
        public readonly ObjectiveBench B = new();
        public readonly CheckpointRoute Component;
        public readonly List<GameObject> Points = new();
        public readonly AudioSource Sound;
        public readonly ParticleSystem Burst;

        /// <summary>
        /// With routeOf at 0 the points go into the array of the selected level. Another value puts
        /// them into that level's array instead, which leaves the selected level without them.
        /// </summary>
        public Route(int mode, int level, int count, int routeOf = 0)
        {
            Selection.Current.Select(mode, level);
            // As the scene is built: every checkpoint off until its route shows it.
            for (int i = 0; i < count; i++) Points.Add(B.Volume("effect", 0, 40 * (i + 1)).Also(p => p.SetActive(false)));
            Component = mode == 1 ? B.Bus.AddComponent<Shortlevelcheckpoints>() : B.Bus.AddComponent<longlevelchechpoints>();
            // The array is found by its field name. A level with no such public field gives null
            // here, and SetValue on the next line would throw.
            var field = typeof(CheckpointRoute).GetField($"M_checkPoints_{(routeOf == 0 ? level : routeOf)}")!;
            field.SetValue(Component, Points.ToArray());
            Sound = new GameObject(B.World, "pickup").AddComponent<AudioSource>();
            Sound.Clip = SoundClips.Named(SoundClips.Indicator);
            Component.pickupsound = Sound;
            Burst = new GameObject(B.World, "burst").AddComponent<ParticleSystem>();
            Burst.PlayOnAwake = false;
            Burst.Looping = false;
            Component.p = Burst;
            // The points, sound and burst are assigned before these frames run, so the component's
            // first frames already find them.
            B.W.Frames(2);
        }

        public void Through(int index)
        {
            B.MoveBus(0, 40 * (index + 1));
            B.Away();
        }

        public bool[] Shown => Points.Select(p => p.ActiveSelf).ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Only_the_next_checkpoint_shows_and_taking_it_plays_the_sound_and_burst_and_shows_the_one_after(int mode)
    {
        var r = new Route(mode, 3, 3);
        Assert.Equal(1f, r.B.World.TimeScale);
        Assert.Equal(new[] { true, false, false }, r.Shown);
        // lenght_checkPointss counts down what is left while temp counts up what was taken: (3, 0)
        // at the start, (2, 1) after one pickup, (0, 3) at the end.
        Assert.Equal((3, 3, 0), (r.Component.lenght_checkPointss, r.Component.temp2, r.Component.temp));

        r.Through(0);
        r.B.W.Frame();
        Assert.Equal(new[] { false, true, false }, r.Shown);
        Assert.Equal(1, r.Sound.PlayCount);
        Assert.True(r.Burst.IsAlive);
        Assert.Equal((2, 1), (r.Component.lenght_checkPointss, r.Component.temp));

        // Waiting 0.2 s outlasts the tenth-of-a-second lock. Without it the next entry would be
        // ignored and the counts would stay put.
        r.B.W.Run(0.2);
        r.Through(1);
        r.B.W.Run(0.2);
        r.Through(2);
        r.B.W.Run(0.2);
        // Used up: nothing shows, and the counts say so.
        Assert.Equal(new[] { false, false, false }, r.Shown);
        Assert.Equal((0, 3), (r.Component.lenght_checkPointss, r.Component.temp));
    }

    [Fact]
    public void An_effect_entered_within_a_tenth_of_a_second_of_a_pickup_does_nothing_and_counts_when_entered_again()
    {
        var r = new Route(1, 1, 2);
        r.Through(0);
        r.B.W.Frame();
        Assert.True(r.Points[1].ActiveSelf);
        // 0.06 s after the pickup (three 0.02 s frames): still locked.
        r.B.MoveBus(0, 80);
        Assert.False(r.Component.Armed);
        Assert.True(r.Points[1].ActiveSelf);
        Assert.Equal(1, r.Component.temp);
        // A pickup is counted on entry, so the bus has to leave, wait out the lock and drive in
        // again.
        r.B.Away();
        r.B.W.Run(0.2);
        Assert.True(r.Component.Armed);
        r.Through(1);
        Assert.False(r.Points[1].ActiveSelf);
        Assert.Equal(2, r.Component.temp);
        Assert.Equal(2, r.Sound.PlayCount);
    }

    [Fact]
    public void At_time_scale_0_the_lock_does_not_run_out()
    {
        var r = new Route(2, 5, 2);
        r.Through(0);
        r.B.World.TimeScale = 0;
        // One second is ten times the lock's length, yet it stays locked because no game time
        // passes. The 0.15 s at normal speed below is enough to free it.
        r.B.W.Run(1);
        Assert.False(r.Component.Armed);
        r.B.World.TimeScale = 1;
        r.B.W.Run(0.15);
        Assert.True(r.Component.Armed);
    }

    [Fact]
    public void An_unexpected_checkpoint_counts_as_the_next_and_leaves_the_shown_one_standing_to_count_later()
    {
        var r = new Route(1, 2, 3);
        // The third checkpoint, switched on by hand, is driven through first.
        r.Points[2].SetActive(true);
        // The next point is chosen by how many were taken, not by which one was hit. One pickup
        // therefore shows the second point, although it was the third that was used.
        r.Through(2);
        r.B.W.Frame();
        Assert.Equal(new[] { true, true, false }, r.Shown);
        Assert.Equal((2, 1), (r.Component.lenght_checkPointss, r.Component.temp));
        r.B.W.Run(0.2);
        r.Through(0);
        r.B.W.Run(0.2);
        r.Through(1);
        r.B.W.Run(0.2);
        // The route is used up, yet the third checkpoint, shown when its turn came, still stands; driving through
        // it is one more "effect" and drives the count below zero.
        Assert.Equal(new[] { false, false, true }, r.Shown);
        Assert.Equal(0, r.Component.lenght_checkPointss);
        r.Through(2);
        r.B.W.Frame();
        Assert.Equal(-1, r.Component.lenght_checkPointss);
        Assert.Equal(4, r.Component.temp);
        Assert.Equal(new[] { false, false, false }, r.Shown);
    }

    [Theory]
    [InlineData(1, 0)]  // no level chosen: no route
    [InlineData(1, 11)] // out of range: no route
    [InlineData(2, 4)]  // the route of level 4 is empty
    public void Without_a_route_nothing_is_shown_and_nothing_breaks(int mode, int level)
    {
        // The two points are stored under level 7, so none of the levels tried here finds them.
        // They must stay hidden, with no error logged.
        var r = new Route(mode, level, 2, routeOf: 7);
        Assert.Equal(new[] { false, false }, r.Shown);
        Assert.Equal(0, r.Component.lenght_checkPointss);
        Assert.DoesNotContain(r.B.W.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_route_line_runs_at_height_4_through_the_children_with_the_last_point_doubled_and_16_wide()
    {
        var w = new ObjectiveBench();
        var line = new GameObject(w.World, "RouteLine");
        var points = new[] { new Vector3(1, 7, 2), new Vector3(10, -3, 20), new Vector3(30, 0, 25) };
        // The children have heights 7, -3 and 0, so a line that kept their own heights could not
        // pass for one at 4.
        foreach (var p in points) new GameObject(w.World, "P", line).Transform.Position = p;
        var single = new GameObject(w.World, "Single");
        new GameObject(w.World, "P", single).Transform.Position = new Vector3(5, 1, 6);
        var lr = line.AddComponent<LineRenderer>();
        var lr1 = single.AddComponent<LineRenderer>();
        line.AddComponent<Linerenderlevel>();
        single.AddComponent<Linerenderlevel>();
        w.W.Frame();

        Assert.Equal(new[] { new Vector3(1, 4, 2), new Vector3(10, 4, 20), new Vector3(30, 4, 25), new Vector3(30, 4, 25) }, lr.Positions);
        Assert.Equal((16f, 16f), (lr.StartWidth, lr.EndWidth));
        // A lone child also gets its point doubled, so the line still has two positions.
        Assert.Equal(new[] { new Vector3(5, 4, 6), new Vector3(5, 4, 6) }, lr1.Positions);
        // Later moves of the children are not followed.
        line.Transform.GetChild(0).Position = new Vector3(100, 0, 100);
        w.W.Frames(3);
        Assert.Equal(new Vector3(1, 4, 2), lr.Positions[0]);
    }
}

/*
 * Tests the three chances a bus has against obstacles tagged Parking_Fail. Course puts
 * parking_chance on the bench's bus and gives it a fail panel, two warning markers, a counter text
 * and a sound, then runs a frame so that it can start. Hit makes one separate contact with an
 * obstacle, and the tests compare the counter, the markers and the panel after each.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.objectives;

[Collection("World")]
public sealed class ParkingChanceTests
{
    private sealed class Course
    {
        public readonly ObjectiveBench B = new();
        public readonly parking_chance P;
        public readonly GameObject Panel, W1, W2;
        public readonly Text Counter;
        public readonly AudioSource Warning;

        public Course()
        {
            P = B.Bus.AddComponent<parking_chance>();
            Panel = P.Failpanel = B.Flag("Failpanel");
            W1 = P.warning1 = B.Flag("warning1");
            W2 = P.warning2 = B.Flag("warning2");
            Counter = P.chance_txt = new GameObject(B.World, "chance_txt").AddComponent<Text>();
            Counter.Value = "3";
            Warning = P.warning_sound = new GameObject(B.World, "warning").AddComponent<AudioSource>();
            Warning.Clip = SoundClips.Named(SoundClips.Indicator);
            B.W.Frame();
        }

        /// <summary>
        /// Sets the bus 6.2 beyond the obstacle's pivot along z, which is near enough to touch, and
        /// then takes it away so that a later hit is a new contact.
        /// </summary>
        public void Hit(GameObject obstacle)
        {
            var at = obstacle.Transform.Position;
            B.MoveBus(at.X, at.Z + 6.2f);
            B.Away();
        }
    }

    [Fact]
    public void Two_hits_warn_above_the_obstacles_pivot_and_the_third_fails_without_taking_the_counter_below_1()
    {
        var c = new Course();
        // The marker goes 2.5 above the pivot: this cone at 0.4 gives 2.9, the barrier gives 2.5.
        var cone = c.B.Obstacle("Parking_Fail", 10, 10, y: 0.4f);
        var barrier = c.B.Obstacle("Parking_Fail", 40, 10);
        c.Hit(cone);
        Assert.Equal((2, "2"), (c.P.chance_num, c.Counter.Value));
        Assert.True(c.W1.ActiveSelf);
        Assert.Equal(new Vector3(10, 2.9f, 10), c.W1.Transform.Position);
        Assert.Equal(1, c.Warning.PlayCount);

        c.Hit(barrier);
        Assert.Equal((1, "1"), (c.P.chance_num, c.Counter.Value));
        Assert.Equal(new Vector3(40, 2.5f, 10), c.W2.Transform.Position);
        Assert.False(c.Panel.ActiveSelf);

        c.Hit(cone);
        Assert.Equal((1, "1"), (c.P.chance_num, c.Counter.Value));
        Assert.True(c.Panel.ActiveSelf);
        // Failing also mutes the global listener and raises the drag of the bus to 15. The warning
        // sound stays at two plays, as the third hit doesn't sound it.
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(15f, c.B.Body.Drag);
        Assert.Equal(2, c.Warning.PlayCount);
        // Further hits change nothing.
        c.Hit(barrier);
        Assert.Equal((1, "1"), (c.P.chance_num, c.Counter.Value));
        Assert.True(c.W1.ActiveSelf && c.W2.ActiveSelf);
    }

    [Fact]
    public void Staying_pressed_against_an_obstacle_counts_once_and_a_new_contact_counts_again()
    {
        var c = new Course();
        var cone = c.B.Obstacle("Parking_Fail", 10, 10);
        c.B.MoveBus(10, 16.2f);
        // Two seconds of unbroken contact cost one chance, 3 to 2; only leaving and touching again
        // takes the next.
        c.B.W.Run(2);
        Assert.Equal(2, c.P.chance_num);
        c.B.Away();
        c.B.MoveBus(10, 16.2f);
        Assert.Equal(1, c.P.chance_num);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Traffic_Cars")]
    [InlineData("Fail")]
    public void A_hit_with_anything_not_tagged_Parking_Fail_changes_nothing(string tag)
    {
        var c = new Course();
        // The tag has to match as a whole, so even "Fail" costs no chance.
        c.Hit(c.B.Obstacle(tag, 10, 10));
        Assert.Equal((3, "3"), (c.P.chance_num, c.Counter.Value));
        Assert.False(c.W1.ActiveSelf);
        Assert.Equal(0, c.Warning.PlayCount);
    }
}

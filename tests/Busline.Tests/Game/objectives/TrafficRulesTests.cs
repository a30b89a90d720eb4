/*
 * Checks the scoring of traffic rules, the speed warning, the horn zones and the crash image by
 * moving a bus through tagged volumes and against obstacles. Lesson sets up the selection, the
 * coin balance and the flag objects, then runs one frame; its Through drives the bus into a fresh
 * volume and, unless told otherwise, out again. The balance lives in Prefs, so a test reads it
 * back from there after each judgement. Tests of the other components build the bench directly and
 * attach just the component they need.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.objectives;

[Collection("World")]
public sealed class TrafficRulesTests
{
    private sealed class Lesson
    {
        public readonly ObjectiveBench B = new();
        public readonly Traffic_Rules R;
        public readonly GameObject Minus, Double, Red, Green;
        public readonly GameObject[] Demos;
        private float x;

        public Lesson(int lesson = 1, int coins = 1000)
        {
            Selection.Current.Select(Selection.Lesson, lesson);
            Prefs.SetInt("coins", coins);
            // The selection and the coins are set before the component exists, and its flags are
            // filled in before the first frame, so it starts with everything in place.
            R = B.Bus.AddComponent<Traffic_Rules>();
            Minus = R.Red_coins_Minus = B.Flag("Red_coins_Minus");
            Double = R.double_cros = B.Flag("double_cros");
            Red = R.Red_Glow = B.Flag("Red_Glow");
            Green = R.Green_Glow = B.Flag("Green_Glow");
            Demos = Enumerable.Range(1, 5).Select(n => B.Flag($"demo {n}")).ToArray();
            R.Levels_demo = Demos;
            B.W.Frame();
        }

        public int Coins => Prefs.GetInt("coins");

        /// <summary>Drives into a fresh volume of the tag and out of it again.</summary>
        public void Through(string tag, bool leave = true)
        {
            // Each visit gets its own volume 40 further on, at 40, then 80. Earlier volumes stay
            // in the world, and the spacing keeps the bus from entering two at once.
            x += 40;
            B.Volume(tag, x, 0);
            B.MoveBus(x, 0);
            if (leave) B.Away();
        }

        public (bool Minus, bool Red, bool Green) Shown => (Minus.ActiveSelf, Red.ActiveSelf, Green.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(6)]
    public void The_lessons_demonstration_object_is_shown_and_no_other(int lesson)
    {
        // Lessons 0 and 6 match none of the numbers 1 to 5, so the expected array is all false and
        // no demonstration may show.
        var l = new Lesson(lesson);
        Assert.Equal(Enumerable.Range(1, 5).Select(n => n == lesson).ToArray(), l.Demos.Select(d => d.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData("Red_Signal", 0, true, true, false, -100)]
    [InlineData("Red_Signal", 1, true, true, false, -100)]
    [InlineData("Turn_Left", 2, false, false, true, 0)]
    [InlineData("Turn_Left", 0, true, true, false, -100)]
    [InlineData("Turn_Left", 1, true, true, false, -100)]
    [InlineData("Turn_Left", 3, true, true, false, -100)] // hazard lights are not a left signal
    [InlineData("Turn_Right", 1, false, false, true, 0)]
    [InlineData("Turn_Right", 0, false, true, false, -100)] // wrong right turn: red glow, no marker, still costs
    [InlineData("Turn_Right", 2, false, true, false, -100)]
    [InlineData("Turn_Right", 3, false, true, false, -100)]
    [InlineData("Horn", 0, false, false, false, 0)]
    public void Each_volume_is_judged_by_its_tag_and_the_vehicles_own_indicator(string tag, int indicator, bool minus, bool red, bool green, int change)
    {
        var l = new Lesson(coins: 40);
        // The indicator has to be set before the bus drives in, because the judgement is made on
        // entry. A left turn passes with 2 and a right turn with 1.
        l.B.Vehicle.SetIndicator(indicator);
        l.Through(tag);
        Assert.Equal((minus, red, green), l.Shown);
        // The change is added to a balance of 40, so a wrong move is expected to leave -60 and not
        // stop at zero.
        Assert.Equal(40 + change, l.Coins);
        // Everything goes 2.5 s after the judgement.
        l.B.W.Run(2.6);
        Assert.Equal((false, false, false), l.Shown);
    }

    [Fact]
    public void A_red_signal_taken_twice_costs_200_and_the_balance_may_go_below_zero()
    {
        var l = new Lesson(coins: 40);
        l.Through("Red_Signal");
        Assert.Equal(-60, l.Coins);
        l.Through("Red_Signal");
        Assert.Equal(-160, l.Coins);
    }

    [Fact]
    public void The_first_reset_also_switches_off_the_glow_of_a_judgement_one_second_later()
    {
        var l = new Lesson();
        l.Through("Red_Signal");
        // The first judgement's reset falls due at 2.5 s and the second's at 3.5 s. The reset
        // clears every flag, whichever judgement lit it, so the green glow is gone at 2.6 s, after
        // only 1.6 s.
        l.B.W.RunToGameTime(l.B.World.GameTime + 1.0);
        l.B.Vehicle.SetIndicator(2);
        l.Through("Turn_Left");
        Assert.True(l.Green.ActiveSelf);
        l.B.W.Run(1.6); // 2.6 s after the first judgement, 1.6 s after the second
        Assert.Equal((false, false, false), l.Shown);
    }

    [Fact]
    public void A_double_line_costs_on_entry_only_warns_while_inside_and_clears_on_leaving_without_a_reset()
    {
        var l = new Lesson();
        l.Through("Double_cross", leave: false);
        Assert.True(l.Double.ActiveSelf && l.Red.ActiveSelf);
        Assert.False(l.Minus.ActiveSelf);
        // Four seconds is longer than the 2.5 s reset, so this shows that no reset is running. The
        // balance stays at 1000 - 100 = 900, which means that staying inside costs nothing more.
        l.B.W.Run(4);
        Assert.True(l.Double.ActiveSelf && l.Red.ActiveSelf);
        Assert.Equal(900, l.Coins);
        l.B.Away();
        Assert.False(l.Double.ActiveSelf || l.Red.ActiveSelf);
        Assert.Equal(900, l.Coins);
    }

    [Fact]
    public void The_speed_warning_shows_from_exactly_50_kmh_and_goes_below_it()
    {
        var b = new ObjectiveBench();
        var s = b.Bus.AddComponent<Speed_Limit>();
        var warning = s.speed_warning = b.Flag("speed_warning");
        var glow = s.Red_Glow = b.Flag("Red_Glow");
        // Drag would slow the body and could pull 50 km/h under the limit.
        b.Body.Drag = 0;
        foreach (var (kmh, on) in new[] { (49.9f, false), (50f, true), (80f, true), (49f, false) })
        {
            // The velocity is in metres per second, so 50 km/h becomes about 13.89. The limit
            // itself must count as too fast even after this conversion, and the last step down to
            // 49 checks that the warning goes off again.
            b.Body.Velocity = new System.Numerics.Vector3(0, 0, kmh / 3.6f);
            ((Component)s).Update(); // the speed as set, before physics touches it
            Assert.Equal((on, on), (warning.ActiveSelf, glow.ActiveSelf));
        }
    }

    [Fact]
    public void A_horn_zone_shows_its_owners_first_child_while_inside_and_sounds_the_horn_each_entry()
    {
        var b = new ObjectiveBench();
        var h = b.Bus.AddComponent<Traffic_light_horn>();
        var horn = h.Traffic_Horn = new GameObject(b.World, "horn").AddComponent<AudioSource>();
        horn.Clip = SoundClips.Named(SoundClips.Horn);
        var owner = new GameObject(b.World, "Crossing");
        // Cue is created before Volumes, which makes it the owner's first child. The zone below
        // hangs under Volumes, so the owner is its grandparent, and that is where the cue is
        // looked up.
        var cue = new GameObject(b.World, "Cue", owner).Also(o => o.SetActive(false));
        var holder = new GameObject(b.World, "Volumes", owner);
        b.Volume("Horn", 20, 0, holder).Transform.Position = new System.Numerics.Vector3(20, 0, 0);
        // A zone with no grandparent only sounds the horn.
        b.Volume("Horn", 60, 0);
        b.W.Frame();

        b.MoveBus(20, 0);
        Assert.True(cue.ActiveSelf);
        Assert.Equal(1, horn.PlayCount);
        b.Away();
        Assert.False(cue.ActiveSelf);
        b.MoveBus(60, 0);
        // The count covers both zones, so the one without a grandparent added its own horn sound.
        Assert.Equal(2, horn.PlayCount);
        Assert.DoesNotContain(b.W.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_crash_image_goes_two_seconds_after_the_first_of_two_crashes_a_second_apart()
    {
        var b = new ObjectiveBench();
        var h = b.Bus.AddComponent<Traffic_light_horn>();
        var image = h.Red_image = b.Flag("Red_image");
        var crash = h.Sound_carsh = new GameObject(b.World, "crash").AddComponent<AudioSource>();
        crash.Clip = SoundClips.Named(SoundClips.Horn);
        var car = b.Obstacle("Traffic_Cars", 10, 10);
        var other = b.Obstacle("Untagged", 40, 10);
        // Hitting an obstacle without the traffic tag comes first, while the image is still off,
        // so a wrongly lit image cannot be mistaken for the later crash.
        b.MoveBus(40, 16.2f);
        b.Away();
        Assert.False(image.ActiveSelf);

        b.MoveBus(10, 16.2f);
        double first = b.World.GameTime;
        b.Away();
        Assert.True(image.ActiveSelf);
        b.W.RunToGameTime(first + 1);
        // If this second crash restarted the two seconds, the image would stay until 3 s. It is
        // expected to go at 2 s, and the play count shows that the second crash did register.
        b.MoveBus(10, 16.2f);
        b.Away();
        Assert.Equal(2, crash.PlayCount);
        b.W.RunToGameTime(first + 1.95);
        Assert.True(image.ActiveSelf);
        b.W.RunToGameTime(first + 2.05);
        Assert.False(image.ActiveSelf);
        _ = other;
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(1.5f, 0.25f)]
    [InlineData(10f, 1f)]
    [InlineData(30f, 1f)]
    public void A_crash_sounds_as_loud_as_the_impact_was_hard(float speed, float volume)
    {
        // Speeds of 0 and 1.5 share the floor of 0.25, and 10 and 30 share the ceiling of 1, so
        // both ends are held.
        Assert.Equal(volume, Traffic_light_horn.CrashVolume(speed), 3);
        // The rise between the ends is not a straight line: from 0.25 at 1.5 to 1 at 10, a line
        // would give about 0.56 at 5 and miss this range.
        Assert.InRange(Traffic_light_horn.CrashVolume(5f), 0.6f, 0.9f);
    }
}

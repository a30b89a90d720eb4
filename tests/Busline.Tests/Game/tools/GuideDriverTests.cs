/*
 * Runs the guide driver through whole levels and checks the lines it reads. The full-level test
 * goes through LevelVerifier, while the crooked-bay test steps the world itself so that it can
 * move the bus midway. Both put a fresh preference store in the static Prefs.Store and restore the
 * old one in a finally block, because later tests share it. The remaining tests check how a line
 * names a key or pad button and how a distance is read back from its text.
 */
using Busline.Platform;
using Xunit.Abstractions;

namespace Busline.Tests.Game.tools;

/// <summary>The first level of every mode, driven by the driver that sees only the screen, from a new player's
/// first start: fit for a new player when it finishes within the clock.</summary>
[Collection("World")]
public sealed class GuideDriverTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("short:1", false)]
    [InlineData("long:1", false)]
    [InlineData("parking:1", false)]
    [InlineData("traffic:1", false)]
    [InlineData("short:1", true)] // a player who moved every key it uses: the lines name them, the keys drive
    public void The_screen_only_driver_finishes_the_first_level_of_every_mode_within_the_clock(string id, bool rebound)
    {
        var level = LevelCatalog.Shipped.All.Single(l => l.Id == id);
        var saved = Prefs.Store;
        // Given no file, the store starts without saved progress or settings, as a first start
        // needs.
        Prefs.Store = new PreferenceStore(null);
        try
        {
            var run = LevelVerifier.DriveByGuide(level, rebound ? Rebind : null);
            output.WriteLine(run.Line);
            Assert.True(run.Completed, run.Line);
            // Both ends are inclusive, so with a total of 60 a use of 1 to 59 passes, and
            // finishing on the last second fails. A level with no clock skips the check.
            if (run.ClockTotal > 0) Assert.InRange(run.ClockUsed, 1, run.ClockTotal - 1);
        }
        finally
        {
            Prefs.Store = saved;
            GameStatics.ResetAll();
        }
    }

    /// <summary>
    /// Slot 0 takes the new key and slot 1 is emptied, so a driver still pressing an earlier key
    /// would get nowhere.
    /// </summary>
    private static void Rebind(World world)
    {
        var b = world.Input.Bindings;
        foreach (var (action, key) in new[] { (InputAction.Throttle, Key.I), (InputAction.Brake, Key.K), (InputAction.SteerLeft, Key.J),
                     (InputAction.SteerRight, Key.U), (InputAction.Handbrake, Key.B), (InputAction.Door, Key.N) })
        {
            b.SetKey(action, 0, key);
            b.SetKey(action, 1, Key.None);
        }
        // The engine on the second slot alone.
        b.SetKey(InputAction.EngineStart, 0, Key.None);
        // With slot 0 empty, both the guide's line and the driver must look at the second slot to
        // find M.
        b.SetKey(InputAction.EngineStart, 1, Key.M);
    }

    [Theory]
    [InlineData(false, "Press M to start the engine", "Press N to open the door")]
    [InlineData(true, "Press D\u2193 to start the engine", "Press D\u2192 to open the door")]
    public void The_engine_and_door_lines_name_the_players_own_key_or_pad_button(bool pad, string engine, string door)
    {
        var world = new World();
        Rebind(world);
        var b = world.Input.Bindings;
        Assert.Equal(engine, LevelGuide.PressLine(b, InputAction.EngineStart, "start the engine", !pad));
        Assert.Equal(door, LevelGuide.PressLine(b, InputAction.Door, "open the door", !pad));
        // Rebind already emptied slot 0, so this leaves the action with no key and no pad button.
        // The line then drops "Press ..." and starts with a capital, for keys and pad alike.
        b.SetKey(InputAction.EngineStart, 1, Key.None);
        b.SetPad(InputAction.EngineStart, PadInput.None);
        Assert.Equal("Start the engine", LevelGuide.PressLine(b, InputAction.EngineStart, "start the engine", !pad));
    }

    [Theory]
    [InlineData("to one side and askew", 1.6f, 18f)]
    [InlineData("to the other side, askew the other way", -1.6f, -16f)]
    public void A_bus_that_comes_into_the_bay_crooked_is_backed_out_and_driven_in_again_until_it_stands_wholly_inside(string name, float across, float skew)
    {
        var level = LevelCatalog.Shipped.Get(3, 1)!;
        var saved = Prefs.Store;
        Prefs.Store = new PreferenceStore(null);
        GameStatics.ResetAll();
        try
        {
            var world = new World();
            var ctl = GameLauncher.Play(world, 3, 1, 1, false)!;
            var driver = new GuideDriver(world);
            var body = ctl.GetComponent<Rigidbody>()!;
            var bay = LevelRootsBuilder.BayOf(level);
            var ahead = CityLayout.HeadingVector(bay.Heading);
            // A quarter turn clockwise from the heading: ahead (0, 1) gives right (1, 0). The
            // second component is world Z, as the placement below shows.
            var right = new System.Numerics.Vector2(ahead.Y, -ahead.X);
            bool placed = false, backed = false;
            // The 150 seconds of game time end a run that neither finishes nor fails; the Finished
            // assertion then reports the last line said.
            while (!driver.Finished && !driver.Failed && world.GameTime < 150)
            {
                driver.BeforeFrame(LevelVerifier.FrameLength);
                world.Step(LevelVerifier.FrameLength);
                // The bus is moved once only, at the first such line; repeating it would undo the
                // driver's correction.
                if (!placed && driver.Said == "Turn left now")
                {
                    // Half into the bay, crooked: the way the first try of a new player often ends.
                    var at = bay.Point - ahead * 4f + right * across;
                    ctl.Transform.Position = new System.Numerics.Vector3(at.X, 0, at.Y);
                    ctl.Transform.Rotation = MathUtil.Yaw(bay.Heading + skew);
                    // Without this the bus would carry its approach speed into the new pose.
                    body.Velocity = System.Numerics.Vector3.Zero;
                    placed = true;
                }
                // Speed along the bus's nose, negative in reverse: backing at 1 m/s gives -1 and
                // counts, while a drift of -0.1 does not. Reversing before the placement is
                // ignored.
                if (placed && System.Numerics.Vector3.Dot(body.Velocity, ctl.Transform.Forward) < -0.3f) backed = true;
            }
            Assert.True(placed, name);
            Assert.True(driver.Finished, $"{name}: the line said \"{driver.Said}\"");
            Assert.True(backed, $"{name}: it never backed out");
            Assert.Equal(0, driver.WrongTurns);
        }
        finally
        {
            Prefs.Store = saved;
            GameStatics.ResetAll();
        }
    }

    /// <summary>
    /// Kilometres are scaled to metres, so 1.2 km reads as 1200, and a line without a figure reads
    /// as infinitely far.
    /// </summary>
    [Theory]
    [InlineData("Turn left in 80 m", 80f)]
    [InlineData("Bus stop: 1.2 km", 1200f)]
    [InlineData("Bay: 6 m", 6f)]
    [InlineData("Straight on", float.PositiveInfinity)]
    public void The_driver_reads_the_figures_of_the_lines(string text, float metres) =>
        Assert.Equal(metres, GuideDriver.Metres(text));
}

/*
 * Checks how routines and delayed calls wait, nest, stop and get their names. Make gives a
 * HeadlessWorld with one Owner that has had its first frame; a test starts the Owner's routines,
 * runs the world for a number of seconds and reads Ticks or Steps. Run times such as 1.01 or 3.01
 * go just past a wait's end, so that rounding in the summed frame times cannot decide a test.
 */
using System.Collections;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Core;

[Collection("World")]
public class RoutineTests
{
    private sealed class Owner : Component
    {
        public int Ticks;
        public readonly List<string> Steps = new();

        /// <summary>
        /// Ticks first at 1 s and then once a second without end, so only a stop from outside
        /// finishes it.
        /// </summary>
        public IEnumerator LoseTime()
        {
            yield return new WaitForSeconds(1);
            while (true)
            {
                Ticks++;
                yield return new WaitForSeconds(1);
            }
        }

        public IEnumerator Real(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Steps.Add("real");
        }

        public IEnumerator Game(float s, string label)
        {
            Steps.Add(label + ":begin");
            yield return new WaitForSeconds(s);
            Steps.Add(label + ":end");
        }

        public IEnumerator Nested()
        {
            // Yielding another routine holds this one until the inner one has ended.
            yield return Game(1, "inner");
            Steps.Add("outer:end");
        }

        public void Ping() => Steps.Add("ping");
    }

    private static (HeadlessWorld, Owner) Make()
    {
        var h = new HeadlessWorld();
        var o = new GameObject(h.World, "owner").AddComponent<Owner>();
        // One frame wakes and starts the component before a test uses it.
        h.Frame();
        return (h, o);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var (h, o) = Make();
        o.StartRoutine(o.Game(1, "g"));
        o.StartRoutine(o.Real(1));
        Time.Scale = 0;
        h.Run(5);
        // Five seconds at scale 0 end the real-time wait but not the game-time one, which began
        // just the same.
        Assert.Equal(new[] { "g:begin", "real" }, o.Steps);
        Time.Scale = 1;
        h.Run(1.01);
        Assert.Equal("g:end", o.Steps.Last());
    }

    [Fact]
    public void A_wait_ends_on_the_frame_that_reaches_its_length()
    {
        var (h, o) = Make();
        o.StartRoutine(o.Game(10, "g"));
        // At 60 frames a second 10 s are 600 frames: after 599 the wait is still on, and the next
        // frame ends it.
        h.Frames(599);
        Assert.DoesNotContain("g:end", o.Steps);
        h.Frame();
        Assert.Contains("g:end", o.Steps);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        var (h, o) = Make();
        o.StartRoutine(o.LoseTime);
        h.Run(3.01);
        Assert.Equal(3, o.Ticks);

        o.Enabled = false;
        h.Run(2);
        Assert.Equal(5, o.Ticks);

        o.GameObject.SetActive(false);
        h.Run(3);
        o.GameObject.SetActive(true);
        h.Run(3);
        // The routine was ended, not paused: three seconds after the object is active again there
        // is still no sixth tick.
        Assert.Equal(5, o.Ticks);
    }

    [Fact]
    public void Routines_start_and_stop_by_name_and_a_new_one_never_cancels_an_earlier_one()
    {
        var (h, o) = Make();
        o.StartRoutine(o.LoseTime);
        o.StartRoutine(o.LoseTime);
        h.Run(2.01);
        Assert.Equal(4, o.Ticks); // both run side by side, each ticking at 1 s and 2 s
        o.StopRoutine("Nested"); // another name stops nothing of these
        h.Run(1);
        Assert.Equal(6, o.Ticks);
        // One call stops both routines of this name, so the count stays at 6.
        o.StopRoutine("LoseTime");
        h.Run(3);
        Assert.Equal(6, o.Ticks);
    }

    /// <summary>
    /// A chain of plain names is cut to its last part, with spaces removed. An expression with a
    /// call or a lambda in it is kept whole, so it can be stopped only by that full text.
    /// </summary>
    [Theory]
    [InlineData("LoseTime", "LoseTime")]
    [InlineData("this.LoseTime", "LoseTime")]
    [InlineData(" timer . LoseTime ", "LoseTime")]
    [InlineData("() => Game(1, \"x\")", "() => Game(1, \"x\")")]
    [InlineData("Pick(a.b).LoseTime", "Pick(a.b).LoseTime")]
    public void A_routine_is_named_after_the_method_passed_however_it_is_reached(string expression, string name) =>
        Assert.Equal(name, RoutineNames.Of(expression));

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_can_wait_for_a_nested_one()
    {
        var (h, o) = Make();
        o.StartRoutine(o.Nested());
        // No frame has passed since the start, so the routine and its nested one both ran inside
        // StartRoutine up to the first wait.
        Assert.Equal(new[] { "inner:begin" }, o.Steps);
        h.Run(1.01);
        Assert.Equal(new[] { "inner:begin", "inner:end", "outer:end" }, o.Steps);
    }

    [Fact]
    public void Invoke_calls_a_method_after_a_game_time_delay_and_is_cancelled_by_its_name()
    {
        var (h, o) = Make();
        o.Invoke(o.Ping, 0.5f);
        Assert.True(o.IsInvoking("Ping"));
        h.Run(0.45);
        Assert.Empty(o.Steps);
        h.Run(0.1);
        Assert.Equal(new[] { "ping" }, o.Steps);
        o.Invoke(o.Ping, 1);
        o.CancelInvoke("Ping");
        h.Run(2);
        // The one entry is the earlier ping; the cancelled call added none in twice its delay.
        Assert.Single(o.Steps);
    }

    [Fact]
    public void A_scene_load_ends_every_routine_of_the_old_scene()
    {
        var h = new HeadlessWorld();
        Owner? o = null;
        h.World.RegisterScene("a", 1, w => o = new GameObject(w, "o").AddComponent<Owner>());
        h.World.RegisterScene("b", 2, _ => { });
        h.Load("a");
        h.Frame();
        o!.StartRoutine(o.LoseTime);
        h.Run(1.5);
        h.Load("b");
        h.Run(3);
        // The only tick came at 1 s, before the load at 1.5 s; the three seconds after it add
        // nothing.
        Assert.Equal(1, o.Ticks);
        Assert.Equal(0, h.World.Routines.Count);
    }
}

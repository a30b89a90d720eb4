/*
 * Checks when the world calls a component's hooks, and what scene loads, faults and inactive
 * objects do to that order. Small private components record or count their hook calls; a test
 * builds objects in a HeadlessWorld, steps it frame by frame and compares the record. Loads,
 * destruction and posted work are asked for in one place and take effect at a set point of a
 * frame, so most tests look both before and after a step.
 */
using System.Collections;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Core;

[Collection("World")]
public class ComponentLifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Holds the hook names in the order they ran. The label is put in front, so a test can
        /// tell which object wrote an entry.
        /// </summary>
        public readonly List<string> Calls = new();
        public string Label = "";
        public GameObject? WiredLater;
        public bool SawWiredInAwake;

        protected internal override void Awake()
        {
            Calls.Add(Label + "awake");
            // Noted at the moment of waking, since a reference wired later would look the same
            // once the test reads the field.
            SawWiredInAwake = WiredLater != null;
        }

        protected internal override void OnEnable() => Calls.Add(Label + "enable");
        protected internal override void Start() => Calls.Add(Label + "start");
        protected internal override void Update() => Calls.Add(Label + "update");
        protected internal override void LateUpdate() => Calls.Add(Label + "late");
        protected internal override void OnDisable() => Calls.Add(Label + "disable");
        protected internal override void OnDestroy() => Calls.Add(Label + "destroy");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in update");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Hooks_run_in_engine_order_and_start_only_once()
    {
        var h = new HeadlessWorld();
        var go = new GameObject(h.World, "obj");
        var r = go.AddComponent<Recorder>();
        h.Frames(2);
        // Awake, enable and start come once, ahead of the first update; the second frame adds only
        // update and late.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "update", "late" }, r.Calls);

        r.Calls.Clear();
        r.Enabled = false;
        h.Frame();
        r.Enabled = true;
        h.Frame();
        go.SetActive(false);
        go.SetActive(true);
        go.Destroy();
        h.Frame();
        // Disabling and enabling act at once, and the frame in between adds nothing. Start does
        // not come again. Destroy waits: the object still gets update and late in the next frame,
        // and only then disable and destroy.
        Assert.Equal(new[] { "disable", "enable", "update", "late", "disable", "enable", "update", "late", "disable", "destroy" }, r.Calls);
    }

    private class FocusOnly : Component
    {
        protected internal override void OnApplicationFocus(bool hasFocus) { }
    }

    // Inherits its parent's update and hides the late update with a method the world never calls.
    private sealed class Inherits : FocusOnly
    {
        /// <summary>
        /// Hiding with "new" makes a separate method. A call through Component does not reach it,
        /// so the mask must leave LateUpdate out.
        /// </summary>
        public new void LateUpdate() { }
        protected internal override void FixedUpdate() { }
    }

    private sealed class Plain : Component
    {
    }

    /// <summary>
    /// Pairs a component with the hooks its mask should hold. Recorder overrides the wake, enable,
    /// start and destroy hooks too, yet its mask has only Update and LateUpdate, so the mask does
    /// not tell about those others.
    /// </summary>
    public static TheoryData<Component, int> Masks => new()
    {
        { new Counter(), (int)(HookMask.Update) },
        { new Recorder(), (int)(HookMask.Update | HookMask.LateUpdate) },
        { new Plain(), (int)(HookMask.None) },
        { new FocusOnly(), (int)(HookMask.Focus) },
        { new Inherits(), (int)(HookMask.Focus | HookMask.FixedUpdate) },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_world_calls_only_the_hooks_a_component_type_overrides_itself_or_through_its_base(Component component, int expected) =>
        Assert.Equal((HookMask)expected, HookMasks.Of(component));

    [Fact]
    public void An_inactive_object_is_not_woken_until_it_and_its_parents_are_active()
    {
        var h = new HeadlessWorld();
        var parent = new GameObject(h.World, "parent");
        parent.SetActive(false);
        var child = new GameObject(h.World, "child", parent);
        var r = child.AddComponent<Recorder>();
        h.Frame();
        // Not even awake has run: the child is active itself, but its parent is not, and the hooks
        // wait for the whole chain.
        Assert.Empty(r.Calls);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, r.Calls);
    }

    [Fact]
    public void A_scene_builder_wires_references_before_any_hook_runs()
    {
        var h = new HeadlessWorld();
        Recorder? built = null;
        h.World.RegisterScene("test", 5, w =>
        {
            var go = new GameObject(w, "a");
            // The component is added before its reference is set. Awake sees the reference all the
            // same, because the hooks wait until the builder has returned.
            built = go.AddComponent<Recorder>();
            built.WiredLater = new GameObject(w, "b");
        });
        h.Load("test");
        Assert.True(built!.SawWiredInAwake);
        // Load wakes and enables the component but does not start it; start belongs to the first
        // frame after.
        Assert.Equal(new[] { "awake", "enable" }, built.Calls);
    }

    [Fact]
    public void A_throwing_hook_is_logged_once_with_its_stack_then_counted_and_the_frame_goes_on()
    {
        var h = new HeadlessWorld(); // 1/60 s frames
        h.World.RegisterScene("next", 1, w => _ = new GameObject(w, "empty"));
        new GameObject(h.World, "bad").AddComponent<Thrower>();
        new GameObject(h.World, "worse").AddComponent<Thrower>();
        // Added after the two throwers, so its count shows that a fault does not end the frame for
        // the others.
        var good = new GameObject(h.World, "good").AddComponent<Counter>();

        h.Run(25); // 1500 frames
        Assert.Equal(1500, good.Updates);
        var errors = h.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        foreach (var path in new[] { "bad", "worse" })
        {
            var stack = Assert.Single(errors, e => e.StartsWith($"Update of Thrower on {path}: ", StringComparison.Ordinal));
            Assert.Contains("boom in update", stack);
            Assert.Contains("Thrower.Update", stack);
            // Every ten seconds one line of counts: after 10 s and after 20 s.
            var counts = errors.Where(e => e.StartsWith($"Update of Thrower on {path} threw ", StringComparison.Ordinal)).ToList();
            // The first throw is written in full, so of the first 600 frames 599 are left to
            // count; the next ten seconds have all 600.
            Assert.Equal(["599 more times in the last 10 s", "600 more times in the last 10 s"],
                counts.Select(c => c[$"Update of Thrower on {path} threw ".Length..]));
        }
        // Two components with one full entry and two count lines make 6, so no other error was
        // logged.
        Assert.Equal(6, errors.Count);

        // A scene load writes what was counted since, and the next scene's components start afresh.
        h.World.LoadScene("next");
        h.Frame();
        var last = h.LogSink.Entries.Select(e => e.Message).Where(e => e.StartsWith("Update of Thrower on bad threw ", StringComparison.Ordinal)).Last();
        // 1500 frames less the 1200 already reported leave 300, and the frame that carries out the
        // load adds one more.
        Assert.Equal("Update of Thrower on bad threw 301 more times in the last 5 s", last); // the frame of the load ran too
        // Two throwers over 1501 frames make 3002; the total counts throws that were logged in
        // full as well.
        Assert.Equal(3002, h.World.Faults.Total);
    }

    [Fact]
    public void Scene_load_takes_effect_at_end_of_frame_and_destroys_everything_not_marked_to_survive()
    {
        var h = new HeadlessWorld();
        var log = new List<string>();
        h.World.RegisterScene("one", 1, w => new GameObject(w, "inOne").AddComponent<Recorder>().Label = "one:");
        h.World.RegisterScene("two", 2, w => _ = new GameObject(w, "inTwo"));
        h.Load("one");
        var survivor = new GameObject(h.World, "survivor");
        // Marks this object to outlive scene loads; nothing else here is marked.
        survivor.DontDestroyOnLoad();
        var survivorRec = survivor.AddComponent<Counter>();
        h.Frame();
        var oneRec = h.Get("inOne").GetComponent<Recorder>()!;

        h.World.LoadScene("two");
        Assert.NotNull(h.World.Find("inOne")); // still there until the frame ends
        h.Frame();
        Assert.Null(h.World.Find("inOne"));
        Assert.NotNull(h.World.Find("inTwo"));
        Assert.Same(survivor, h.World.Find("survivor"));
        Assert.Equal("two", SceneManager.ActiveSceneName);
        Assert.EndsWith("one:destroy", oneRec.Calls.Last());
        int before = survivorRec.Updates;
        h.Frame();
        // The survivor goes on with one update per frame, neither skipped nor doubled by the load.
        Assert.Equal(before + 1, survivorRec.Updates);

        h.World.ReloadActiveScene();
        h.Frame();
        Assert.Equal(2, SceneManager.ActiveSceneBuildIndex);
        // A reload builds the scene again after clearing the old one, so there is one such object
        // and not two.
        Assert.Single(h.World.Objects, o => o.Name == "inTwo");
    }

    [Fact]
    public void A_host_that_draws_after_each_frame_never_sees_a_new_scene_before_its_starts_ran()
    {
        var h = new HeadlessWorld();
        h.World.RegisterScene("one", 1, w => _ = new GameObject(w, "inOne"));
        h.World.RegisterScene("two", 2, w => new GameObject(w, "inTwo").AddComponent<Recorder>().Label = "two:");
        h.Load("one");
        h.World.StepForDrawing(h.FrameLength);
        long frames = h.World.FrameCount;
        double time = h.World.GameTime;

        // No load: one frame, as Step.
        h.World.StepForDrawing(h.FrameLength);
        Assert.Equal(frames + 1, h.World.FrameCount);

        h.World.LoadScene("two");
        h.World.StepForDrawing(h.FrameLength);
        var rec = h.Get("inTwo").GetComponent<Recorder>()!;
        // The load and a further frame both happened within one call. A plain step would have
        // ended after awake and enable, and the host would have drawn objects that had not
        // started.
        Assert.Equal(["two:awake", "two:enable", "two:start", "two:update", "two:late"], rec.Calls);
        // The extra frame has no length: game time moved by one frame only.
        Assert.Equal(time + 2 * h.FrameLength, h.World.GameTime, 6);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_ignored()
    {
        var h = new HeadlessWorld();
        h.World.LoadScene("nowhere");
        h.Frame();
        Assert.True(h.Logged("Scene 'nowhere' is not registered."));
    }

    [Fact]
    public void Component_lookup_searches_children_and_skips_inactive_ones_unless_asked()
    {
        var h = new HeadlessWorld();
        var root = new GameObject(h.World, "root");
        var a = new GameObject(h.World, "a", root);
        var b = new GameObject(h.World, "b", a);
        var c = b.AddComponent<Counter>();
        Assert.Same(c, root.GetComponentInChildren<Counter>());
        a.SetActive(false);
        // Switching off the middle object hides the component below it, though the component's own
        // object was not touched.
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(c, root.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Same(b, h.World.Find("root/a/b"));
        Assert.Equal("root/a/b", b.Path);
    }

    [Fact]
    public void Main_thread_queue_runs_posted_work_at_the_start_of_the_next_frame()
    {
        var h = new HeadlessWorld();
        int ran = 0;
        var t = new Thread(() => h.World.MainThread.Post(() => ran++));
        t.Start();
        // Waiting for the thread makes sure the work is queued before the check, so the 0 shows
        // that posting does not run it.
        t.Join();
        Assert.Equal(0, ran);
        h.Frame();
        Assert.Equal(1, ran);
    }
}

/*
 * Checks how trigger overlaps turn into enter and exit callbacks when a body drives, stops, or has
 * the volume changed under it. A test builds a PhysicsScene, places a bus and one or more volumes,
 * runs frames, then compares the ordered strings that the ContactRecorder on either side wrote
 * down. Exact list comparisons matter here: a doubled or missing callback fails as surely as a
 * wrong one. The recorders are never cleared, so later expectations in a test repeat the earlier
 * events. The collection name keeps these tests from running in parallel with others of that
 * collection, as the scene's constructor clears the log's sinks.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Tests.Platform.Diagnostics;

namespace Busline.Tests.Platform.Physics;

[Collection("World")]
public sealed class TriggerTests
{
    [Fact]
    public void DrivingThroughAndBackEntersAndLeavesEachTime_OnceForACompoundBody()
    {
        // The bus body reaches from z -2 to 2 and the rear box from -4 to -2, while the volume
        // covers 13 to 17. Going forward, the overlap begins with the bus at z 11 and ends at z
        // 21, when the rear box clears 17.
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 0, 0));
        // A second collider on a child: one body, so still one enter per pass.
        var rear = new GameObject(s.World, "Rear", bus);
        rear.Transform.LocalPosition = new Vector3(0, 0, -3);
        rear.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 2);
        var rb = bus.GetComponent<Rigidbody>()!;
        var volume = s.Box("Stop", new Vector3(0, 0, 15), new Vector3(6, 3, 4), trigger: true, tag: "start");

        // Three seconds at 10 m/s make about 30 m, enough to clear the volume completely. The
        // velocity is set again before each frame so that the distance doesn't depend on what the
        // simulation does to it.
        s.RunSeconds(3f, () => rb.Velocity = new Vector3(0, 0, 10));
        Assert.True(bus.Transform.Position.Z > 25);
        Assert.Equal(new[] { "enter:Stop", "exit:Stop" }, PhysicsScene.EventsOf(bus));
        Assert.Equal(new[] { "enter:Bus", "exit:Bus" }, PhysicsScene.EventsOf(volume));

        s.RunSeconds(3f, () => rb.Velocity = new Vector3(0, 0, -10));
        Assert.True(bus.Transform.Position.Z < 5);
        Assert.Equal(new[] { "enter:Stop", "exit:Stop", "enter:Stop", "exit:Stop" }, PhysicsScene.EventsOf(bus));
        // "other" is the collider that began the overlap: on the way back the rear one leads.
        Assert.Equal(new[] { "enter:Bus", "exit:Bus", "enter:Rear", "exit:Rear" }, PhysicsScene.EventsOf(volume));
    }

    [Fact]
    public void HandlerThatMakesTheBusKinematicHoldsItInsideWithoutAnExit()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 0, 0));
        var rb = bus.GetComponent<Rigidbody>()!;
        s.Box("Stop", new Vector3(0, 0, 10), new Vector3(6, 3, 6), trigger: true);
        // The handler changes the body while contacts are being delivered. The volume covers z 7
        // to 13 and the bus front is 2 m ahead of its centre, so this happens with the bus near z
        // 5.
        bus.GetComponent<ContactRecorder>()!.OnEnter = _ => rb.IsKinematic = true;
        rb.Velocity = new Vector3(0, 0, 10);

        s.RunSeconds(2f);
        var held = bus.Transform.Position;
        Assert.InRange(held.Z, 4f, 10f);
        // A second run with an exact position comparison shows the bus is truly held, not just
        // slowed. Without the hold, 10 m/s would have carried it out of the volume.
        s.RunSeconds(2f);
        Assert.Equal(held, bus.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new[] { "enter:Stop" }, PhysicsScene.EventsOf(bus));

        // With the handler gone, a repeated enter couldn't freeze the bus again. The hold left the
        // velocity at zero, so the bus needs a new push, and must travel from about 5 to beyond 15
        // for its rear to leave the volume.
        bus.GetComponent<ContactRecorder>()!.OnEnter = null;
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(0, 0, 10);
        s.RunSeconds(2f);
        Assert.Equal(new[] { "enter:Stop", "exit:Stop" }, PhysicsScene.EventsOf(bus));
    }

    [Fact]
    public void HandlerThatDeactivatesTheVolumeGetsTheExitAndTheNextVolumeStillWorks()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 0, 0));
        var rb = bus.GetComponent<Rigidbody>()!;
        var first = s.Box("Arrow1", new Vector3(0, 0, 10), new Vector3(6, 3, 2), trigger: true, tag: "effect");
        var second = s.Box("Arrow2", new Vector3(0, 0, 20), new Vector3(6, 3, 2), trigger: true, tag: "effect");
        // ContactRecorder writes its enter before it calls this action, so the enter stands before
        // the exit in the list even if switching the volume off delivers the exit straight away.
        bus.GetComponent<ContactRecorder>()!.OnEnter = other => other.GameObject.SetActive(false);

        s.RunSeconds(3f, () => rb.Velocity = new Vector3(0, 0, 10));

        // Chosen rule: a volume that goes away while overlapped sends the exit to whoever is still active.
        Assert.Equal(new[] { "enter:Arrow1", "exit:Arrow1", "enter:Arrow2", "exit:Arrow2" }, PhysicsScene.EventsOf(bus));
        // The body's side hears first; the volume, switched off by then, hears nothing.
        Assert.Empty(PhysicsScene.EventsOf(first));
        Assert.Empty(PhysicsScene.EventsOf(second));
        Assert.False(first.ActiveSelf);
        // The deactivated volumes must leave no pair behind in the physics system, or the count
        // would stay above zero.
        Assert.Equal(0, s.Physics.ContactCount);
    }

    [Fact]
    public void DisablingAnOverlappedVolumeAtTimeScaleZeroDeliversTheExitThatFrame()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 0, 0));
        var volume = s.Box("Zone", new Vector3(0, 0, 0), new Vector3(6, 3, 6), trigger: true);
        s.Run(3);
        Assert.Equal(new[] { "enter:Zone" }, PhysicsScene.EventsOf(bus));

        s.World.TimeScale = 0;
        // The exit must come from the collider being disabled, since nothing moves while the time
        // scale is zero. Both sides hear it because both objects are still active.
        volume.GetComponent<BoxCollider>()!.Enabled = false;
        s.Run(1);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, PhysicsScene.EventsOf(bus));
        Assert.Equal(new[] { "enter:Bus", "exit:Bus" }, PhysicsScene.EventsOf(volume));

        // Enabled again: a fresh enter once time runs.
        volume.GetComponent<BoxCollider>()!.Enabled = true;
        s.Run(3);
        // Still two events: while time stands still, an enabled collider brings no new enter. The
        // third event comes only after the scale returns to 1.
        Assert.Equal(2, PhysicsScene.EventsOf(bus).Count);
        s.World.TimeScale = 1;
        s.Run(3);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone", "enter:Zone" }, PhysicsScene.EventsOf(bus));
    }

    [Fact]
    public void ExceptionInAHandlerIsLoggedAndDeliveryGoesOn()
    {
        var s = new PhysicsScene();
        // Made after the scene, whose constructor calls Log.ClearSinks; a capture set up earlier
        // could lose its sink.
        using var log = new LogCapture();
        var bus = s.Bus(new Vector3(0, 0, 0));
        bus.AddComponent<Throwing>();
        // The failing component sits between two recorders on the bus. This later one shows that
        // delivery goes on within the same object, and the volume's recorder shows that it goes on
        // to the other side. It is read through its own reference because EventsOf asks for just
        // one recorder.
        var late = bus.AddComponent<ContactRecorder>();
        var volume = s.Box("Zone", new Vector3(0, 0, 0), new Vector3(6, 3, 6), trigger: true);
        s.Run(3);

        Assert.Equal(new[] { "enter:Zone" }, late.Events);
        Assert.Equal(new[] { "enter:Bus" }, PhysicsScene.EventsOf(volume));
        Assert.Contains(log.Errors, e => e.Contains("boom") && e.Contains("TriggerEnter"));
    }

    [Theory]
    // The volume itself moved, or the group it sits in (its own transform only hears of it from the parent), and
    // that group moved a second time in the same frame after something read the volume's place in between.
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void MovingAVolumeOntoAParkedBusEntersIt(bool moveGroup, bool readBetween)
    {
        // The volume starts at x 28 to 32, far from the bus at -1 to 1. Whichever branch runs, it
        // ends centred on x 0.5: the group starts at 0, so moving it to -29.5 takes the volume
        // from 30 to 0.5.
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 0, 0));
        bus.GetComponent<Rigidbody>()!.IsKinematic = true;
        var group = new GameObject(s.World, "Group");
        var volume = s.Box("Zone", new Vector3(30, 0, 0), new Vector3(4, 3, 4), trigger: true);
        volume.Transform.SetParent(group.Transform);
        s.Run(5);
        Assert.Empty(PhysicsScene.EventsOf(bus));

        if (!moveGroup) volume.Transform.Position = new Vector3(0.5f, 0, 0);
        else if (!readBetween) group.Transform.Position = new Vector3(-29.5f, 0, 0);
        else
        {
            group.Transform.Position = new Vector3(-10, 0, 0);
            // Reading the position makes the transform work out its place after the first move, 30
            // - 10 = 20. The second move must still reach the physics after that read.
            Assert.Equal(20, volume.Transform.Position.X, 3);
            group.Transform.Position = new Vector3(-29.5f, 0, 0);
        }
        s.Run(5);
        Assert.Equal(new[] { "enter:Zone" }, PhysicsScene.EventsOf(bus));
    }

    [Fact]
    public void ResizingAVolumeKeepsAnOverlapAndShrinkingItAwayEndsIt()
    {
        var s = new PhysicsScene();
        var bus = s.Bus(new Vector3(0, 0, 0));
        var volume = s.Box("Zone", new Vector3(0, 0, 3), new Vector3(6, 3, 6), trigger: true);
        s.Run(3);
        var box = volume.GetComponent<BoxCollider>()!;
        // The zone grows from z 0..6 to -1..7 and then shifts sideways, overlapping the bus
        // throughout. Neither change may show up as an exit followed by a new enter.
        box.Size = new Vector3(8, 3, 8);
        s.Run(3);
        volume.Transform.Position = new Vector3(0.5f, 0, 3);
        s.Run(3);
        Assert.Equal(new[] { "enter:Zone" }, PhysicsScene.EventsOf(bus));

        box.Size = new Vector3(1, 3, 1); // now 2.5 .. 3.5 in z; the bus ends at 2
        s.Run(3);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, PhysicsScene.EventsOf(bus));
    }
}

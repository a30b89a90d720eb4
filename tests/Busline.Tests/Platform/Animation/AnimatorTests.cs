/*
 * Plays door clips on an Animator and checks the pose of the moved child after set amounts of
 * time. Door builds bus/door/leaf with the Animator on the bus, and SetBool with a state's name
 * starts that state's clip. The tests then advance the world and compare the leaf's local position
 * and yaw with the two end poses, Closed and Opened.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Animation;

[Collection("World")]
public class AnimatorTests
{
    private static readonly Vector3 Closed = new(1.2f, 0, 5);
    private static readonly Vector3 Opened = new(1.2f, 0, 6.2f);

    /// <summary>
    /// The clip path "door/leaf" starts below the object that carries the Animator. Both clips last
    /// one second and mirror each other, so a run of 1.1 s ends either of them with a little to
    /// spare.
    /// </summary>
    private static (HeadlessWorld, Animator, Transform) Door()
    {
        var h = new HeadlessWorld();
        var bus = new GameObject(h.World, "bus");
        var leaf = new GameObject(h.World, "leaf", new GameObject(h.World, "door", bus));
        leaf.Transform.LocalPosition = Closed;
        var anim = bus.AddComponent<Animator>();
        anim.AddState("Open", AnimationClip.FromTo("open", 1f, "door/leaf", Closed, Quaternion.Identity, Opened, MathUtil.Yaw(-80)));
        anim.AddState("Close", AnimationClip.FromTo("close", 1f, "door/leaf", Opened, MathUtil.Yaw(-80), Closed, Quaternion.Identity));
        return (h, anim, leaf.Transform);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Open_close_open_with_only_true_moves_the_door_and_ends_at_each_pose()
    {
        var (h, anim, leaf) = Door();
        anim.SetBool("Open", true);
        h.Run(0.5);
        // Half of the way from z 5 to 6.2 is 5.6; the range leaves room for easing.
        Assert.InRange(leaf.LocalPosition.Z, 5.3f, 5.9f); // on its way
        h.Run(0.6);
        Near(Opened, leaf.LocalPosition);
        // A yaw of -80 may be read back as 280, so the angle is wrapped to the range around zero
        // before it is compared.
        Assert.Equal(-80f, MathUtil.Wrap180(leaf.LocalEulerAngles.Y), 1);
        Assert.False(anim.IsPlaying);

        // Nothing here sets a bool to false: starting Close is what clears Open, and that lets
        // Open be set again later.
        anim.SetBool("Close", true);
        Assert.False(anim.GetBool("Open")); // consumed
        Assert.True(anim.GetBool("Close"));
        h.Run(1.1);
        Near(Closed, leaf.LocalPosition);
        Assert.Equal(0f, MathUtil.Wrap180(leaf.LocalEulerAngles.Y), 1);

        anim.SetBool("Open", true);
        h.Run(1.1);
        Near(Opened, leaf.LocalPosition);
        Assert.Equal("Open", anim.CurrentState);
    }

    [Fact]
    public void Closing_halfway_starts_from_the_current_pose_without_a_jump()
    {
        var (h, anim, leaf) = Door();
        anim.SetBool("Open", true);
        h.Run(0.5);
        var mid = leaf.LocalPosition;
        anim.SetBool("Close", true);
        h.Frame();
        // From halfway, about 0.6 remains, or some 0.01 for a frame of 1/60 s. A clip that began
        // at its own first pose would jump by about 0.6 instead.
        Assert.True(Vector3.Distance(mid, leaf.LocalPosition) < 0.05f, "the door jumped");
        h.Run(1.1);
        Near(Closed, leaf.LocalPosition);
    }

    [Fact]
    public void Setting_true_again_does_not_restart_and_game_time_drives_the_clip()
    {
        var (h, anim, leaf) = Door();
        anim.SetBool("Open", true);
        h.Run(0.5);
        // Open is already playing, so this call must change nothing. The 0.5 s before and 0.6 s
        // after complete the one-second clip, while a restart here would leave it at 0.6 s.
        anim.SetBool("Open", true);
        var z = leaf.LocalPosition.Z;
        h.World.TimeScale = 0;
        h.Run(1.0);
        Assert.Equal(z, leaf.LocalPosition.Z);
        h.World.TimeScale = 1;
        h.Run(0.6);
        Near(Opened, leaf.LocalPosition); // it finished from where it was, not from a restart
    }

    [Fact]
    public void A_clip_aimed_at_a_missing_child_is_logged_and_harmless()
    {
        var h = new HeadlessWorld();
        var anim = new GameObject(h.World, "x").AddComponent<Animator>();
        anim.AddState("Go", AnimationClip.FromTo("go", 0.2f, "nope", Vector3.Zero, Quaternion.Identity, Vector3.One, Quaternion.Identity));
        anim.SetBool("Go", true);
        h.Run(0.5);
        Assert.Contains(h.LogSink.Entries, e => e.Message.Contains("nope"));
        // The clip must not fall back on the Animator's own object when its path finds nothing.
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
        Assert.False(anim.GetBool("Unknown"));
    }
}

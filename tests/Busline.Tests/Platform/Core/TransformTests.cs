/*
 * Checks how transforms combine with their parents, turn, look at a point and find children by
 * path. The tests place objects in a HeadlessWorld and compare positions and directions by
 * distance, since turning by sines and cosines leaves small rounding errors. The shared convention
 * is that +z is forward and a yaw of 90 degrees turns it to +x.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Core;

[Collection("World")]
public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_and_survives_reparenting()
    {
        var h = new HeadlessWorld();
        var parent = new GameObject(h.World, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Yaw(90);
        var child = new GameObject(h.World, "c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        Near(new Vector3(15, 0, 0), child.Transform.Position); // +z of a parent turned right points along +x
        Near(Vector3.UnitX, child.Transform.Forward);

        // Without a parent the local values are the world values, so keeping the place means
        // writing (15, 0, 0) and the 90 degree turn into the child itself.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(15, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Rotate_around_moves_along_the_circle_and_look_at_faces_the_target()
    {
        var h = new HeadlessWorld();
        var t = new GameObject(h.World, "cam").Transform;
        t.Position = new Vector3(0, 2, -10);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A quarter turn takes -z to -x, and the height of 2 stays, because the axis is vertical.
        Near(new Vector3(-10, 2, 0), t.Position);
        t.LookAt(new Vector3(0, 2, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(-Vector3.UnitZ, t.Right); // facing +x after a right turn, right points to -z
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 45, 0)]
    [InlineData(0, 270, 20)]
    [InlineData(350, 123, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1. Comparing rotations also allows other angles for the same turn, such as -10 for 350.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    /// <summary>
    /// Empty parts between slashes are skipped, and an empty path gives the object itself. A name
    /// must match in full and start from a direct child, so "Butto" and a lone "Button" find
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("", "root")]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Button", "Button")]
    [InlineData("/Panel//Button/", "Button")]
    [InlineData("Panel/Butto", null)]
    [InlineData("Panel/Button/Label/More", null)]
    [InlineData("Button", null)]
    public void Find_walks_a_slash_separated_path_of_child_names(string path, string? found)
    {
        var h = new HeadlessWorld();
        var root = new GameObject(h.World, "root");
        var panel = new GameObject(h.World, "Panel", root);
        _ = new GameObject(h.World, "Button", panel);
        // Button2 shares its first letters with Button and is the one that has a Label, so a match
        // on only part of a name would show.
        _ = new GameObject(h.World, "Label", new GameObject(h.World, "Button2", panel));

        Assert.Equal(found, root.Transform.Find(path)?.GameObject.Name);
        // The lookup above has already run once, so work done only on a first call is not counted
        // here; a repeated lookup must allocate nothing on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.Transform.Find(path);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

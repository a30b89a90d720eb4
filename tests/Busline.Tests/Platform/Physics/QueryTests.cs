/*
 * Checks raycasts and circle overlaps against boxes and spheres whose edges are easy to work out
 * by hand. No test here runs a frame, so a query has to see colliders as they were just placed.
 * Queries work on the ground plane: heights do not decide what is hit.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

[Collection("World")]
public sealed class QueryTests
{
    [Theory]
    // A 10 x 1 footprint turned 90 degrees lies along z from -5 to 5 around x = 0.
    [InlineData(4f, 1f, true)]
    [InlineData(6f, 1f, false)]
    // Under a parent scaled 2, the same box reaches z = 10.
    [InlineData(9f, 2f, true)]
    [InlineData(11f, 2f, false)]
    public void BoxFootprintFollowsYawAndScale(float z, float parentScale, bool hits)
    {
        var s = new PhysicsScene();
        var parent = new GameObject(s.World, "Parent");
        parent.Transform.LocalScale = new Vector3(parentScale, 1, parentScale);
        var go = new GameObject(s.World, "Beam", parent);
        go.Transform.Rotation = MathUtil.Yaw(90);
        go.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 1);

        Assert.Equal(hits, s.Physics.Raycast(new Vector3(-20, 0, z), Vector3.UnitX, 40, out var hit));
        // The 1 m thickness faces the ray and is scaled too, so the near side is at x = -0.5 or -1
        // and the distance 19.5 or 19.
        if (hits) Assert.InRange(hit.Distance, 20 - 0.5f * parentScale - 0.05f, 20 - 0.5f * parentScale + 0.05f);
    }

    [Fact]
    public void RaycastSkipsTriggersUnlessAskedAndReportsTheNearest()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 0, 5), new Vector3(4, 1, 2), trigger: true);
        var near = s.Box("Near", new Vector3(0, 0, 10), new Vector3(4, 1, 2), trigger: false);
        s.Box("Far", new Vector3(0, 0, 20), new Vector3(4, 1, 2), trigger: false);

        // The direction has length 3, yet the distance must come out in metres: 9, to the near
        // face of the box at z = 10. The ray's height of 1 is above the box's top at 0.5 and is
        // only carried over into the hit point.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, 3), 100, out var hit));
        Assert.Same(near, hit.Collider.GameObject);
        Assert.InRange(hit.Distance, 8.95f, 9.05f);
        Assert.Equal(1f, hit.Point.Y);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit, includeTriggers: true));
        Assert.Same(zone, hit.Collider.GameObject);
        // One metre short of the near face at 9; the zone in between is a trigger and does not
        // count.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8, out _));
        // A direction without length or a NaN distance gives no hit rather than an exception.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100, out _));
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN, out _));
    }

    [Fact]
    public void OverlapCircleFindsEachTouchedColliderOnce()
    {
        var s = new PhysicsScene();
        var a = s.Box("A", new Vector3(3, 0, 0), new Vector3(2, 1, 2), trigger: false);
        var zone = s.Box("Zone", new Vector3(-3, 0, 0), new Vector3(2, 1, 2), trigger: true);
        var ball = new GameObject(s.World, "Ball");
        ball.Transform.Position = new Vector3(0, 0, 10);
        ball.AddComponent<SphereCollider>().Radius = 1;

        // The boxes begin 2 m from the centre on either side, so a radius of 2.5 touches both and
        // 1.5 neither.
        var found = s.Physics.OverlapCircle(Vector3.Zero, 2.5f);
        Assert.Equal(2, found.Count);
        Assert.Contains(found, c => c.GameObject == a);
        Assert.Contains(found, c => c.GameObject == zone);
        Assert.Single(s.Physics.OverlapCircle(Vector3.Zero, 2.5f, includeTriggers: false));
        Assert.Empty(s.Physics.OverlapCircle(Vector3.Zero, 1.5f));
        // The ball's edge is at z = 9 and the circle reaches 9.1.
        Assert.Single(s.Physics.OverlapCircle(new Vector3(0, 0, 8.5f), 0.6f));
        Assert.Empty(s.Physics.OverlapCircle(Vector3.Zero, -1));
    }
}

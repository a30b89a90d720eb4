/*
 * Builds ground shadows from objects in a headless world and checks the triangles without drawing
 * them. Each test attaches shapes to a game object, passes the registry's shadow sources to a
 * builder with an eye position, view planes and settings, and then asks AlphaAt how dark chosen
 * points are. Points are picked by arithmetic from the shape's size and the sun's reach, so a
 * changed shape or sun means working them out again. A builder is reused between builds, and each
 * build must replace the result of the one before.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Host.Rendering;

/// <summary>
/// Classes in the same xunit collection do not run at the same time as one another.
/// </summary>
[Collection("World")]
public sealed class ContactShadowBuilderTests
{
    // Planes that pass everything: a view that sees the whole world.
    private static readonly Vector4[] Everywhere = Enumerable.Repeat(new Vector4(0, 0, 0, 1), 6).ToArray();

    // The sun of the driving scene: its shadows fall towards -x and +z, 0.87 m along the ground per metre of height.
    private static readonly Vector2 SunReach = Vector2.Normalize(new Vector2(-0.35f, 0.55f)) * 0.87f;

    /// <summary>
    /// The first value is the ground offset per metre of height, about (-0.47, 0.73): something 4 m
    /// up throws its shadow 1.87 m towards -x and 2.94 m towards +z.
    /// </summary>
    private static ContactShadowBuilder.Settings Sunny => new(SunReach, 0.6f, 0.45f, 80, 10);
    /// <summary>
    /// With no sun reach nothing is thrown sideways, which leaves only the dark patch under things
    /// that stand on the ground.
    /// </summary>
    private static ContactShadowBuilder.Settings Night => new(Vector2.Zero, 0.5f, 0.5f, 80, 10);

    /// <summary>The darkness the built triangles give a point on the ground (the most of any triangle over it).</summary>
    private static float AlphaAt(ContactShadowBuilder b, float x, float z)
    {
        // A vertex is four floats: x, height, z and darkness.
        var v = b.Vertices.ToArray();
        var idx = b.Indices.ToArray();
        float best = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Puts the darkness where Y would be and drops the height, so the test below works
            // flat on the ground and can blend Y as the value sought.
            Vector3 P(int i) => new(v[idx[t + i] * 4], v[idx[t + i] * 4 + 3], v[idx[t + i] * 4 + 2]);
            var (a, bb, c) = (P(0), P(1), P(2));
            // Twice the signed area of the triangle on the ground. The weights are divided by it,
            // so either winding works; a triangle with almost no area covers nothing and is
            // skipped.
            float den = (bb.Z - c.Z) * (a.X - c.X) + (c.X - bb.X) * (a.Z - c.Z);
            if (MathF.Abs(den) < 1e-9f) continue;
            float w0 = ((bb.Z - c.Z) * (x - c.X) + (c.X - bb.X) * (z - c.Z)) / den;
            float w1 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / den;
            float w2 = 1 - w0 - w1;
            // The small tolerance keeps a point on an edge shared by two triangles from being
            // missed by both.
            if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f) continue;
            // Blends the corner values by weight: corners of 0.6, 0.6 and 0 give 0.4 at the
            // centre. Overlapping triangles count by the darkest, not by their sum.
            best = MathF.Max(best, w0 * a.Y + w1 * bb.Y + w2 * c.Y);
        }
        return best;
    }

    private static (HeadlessWorld World, GameObject Tree) OneTree(bool isStatic)
    {
        var h = new HeadlessWorld();
        var go = new GameObject(h.World, "tree") { IsStatic = isStatic };
        go.AddComponent<ContactShadows>().Shapes = [GroundShadow.Disc(new Vector3(10, 0.15f, 20), 0.2f, 4f, topScale: 6f)];
        return (h, go);
    }

    [Fact]
    public void A_sunlit_tree_darkens_its_foot_and_the_ground_away_from_the_sun_but_not_towards_it()
    {
        var (h, _) = OneTree(isStatic: true);
        var b = new ContactShadowBuilder();
        b.Build(h.World.GetOrAddSystem<RenderRegistry>().ContactShadows, new Vector3(0, 5, 0), Everywhere, Sunny);
        Assert.Equal(1, b.ShadowCount);
        // The top is 4 m up, so its shadow is expected near (8.13, 22.94).
        var crown = new Vector2(10, 20) + SunReach * 4f;
        Assert.InRange(AlphaAt(b, 10, 20), 0.5f, 0.61f);
        Assert.InRange(AlphaAt(b, crown.X, crown.Y), 0.4f, 0.5f);
        // Half way out to the crown's shadow, and a little to its side within the crown's width.
        var half = new Vector2(10, 20) + SunReach * 2f + new Vector2(SunReach.Y, -SunReach.X) * 0.3f;
        Assert.True(AlphaAt(b, half.X, half.Y) > 0.35f);
        var sunward = new Vector2(10, 20) - SunReach * 2f;
        Assert.Equal(0, AlphaAt(b, sunward.X, sunward.Y));
        // Every vertex lies 0.02 above the shape's own base height of 0.15.
        Assert.All(Enumerable.Range(0, b.VertexCount), i => Assert.Equal(0.17f, b.Vertices[i * 4 + 1], 3));
    }

    [Fact]
    public void At_night_only_footprints_are_drawn_and_what_hangs_in_the_air_casts_nothing()
    {
        var h = new HeadlessWorld();
        var go = new GameObject(h.World, "lamp") { IsStatic = true };
        go.AddComponent<ContactShadows>().Shapes =
        [
            GroundShadow.Disc(new Vector3(0, 0, 0), 0.1f, 7.5f),
            GroundShadow.Hanging(new Vector3(0, 0, 3), new Vector2(0.4f, 0.6f), 0, 7f, 7.5f),
        ];
        var sources = h.World.GetOrAddSystem<RenderRegistry>().ContactShadows;
        var b = new ContactShadowBuilder();
        b.Build(sources, new Vector3(0, 5, -10), Everywhere, Night);
        // Only the post counts; the hanging head starts at 7 m and so has no footprint.
        Assert.Equal(1, b.ShadowCount);
        Assert.Equal(0, AlphaAt(b, 0, 3));
        Assert.Equal(0, AlphaAt(b, SunReach.X * 4, SunReach.Y * 4));

        // In sunlight the lamp's head throws its shadow far from its foot, and the post a line towards it.
        b.Build(sources, new Vector3(0, 5, -10), Everywhere, Sunny);
        Assert.Equal(2, b.ShadowCount);
        // 7.25 is the middle of the head between 7 and 7.5 m, which puts its shadow near (-3.39,
        // 8.32).
        var head = new Vector2(0, 3) + SunReach * 7.25f;
        Assert.True(AlphaAt(b, head.X, head.Y) > 0.3f);
        Assert.Equal(0, AlphaAt(b, 0, 3));
    }

    [Fact]
    public void A_moving_footprint_turns_with_its_object_and_leaves_the_ground_it_left()
    {
        var h = new HeadlessWorld();
        var bus = new GameObject(h.World, "bus");
        bus.AddComponent<ContactShadows>().Shapes = [new GroundShadow(Vector3.Zero, new Vector2(1.25f, 6f), 0, 3.2f)];
        var sources = h.World.GetOrAddSystem<RenderRegistry>().ContactShadows;
        var b = new ContactShadowBuilder();
        b.Build(sources, new Vector3(0, 6, -16), Everywhere, Night);
        // The sizes are half extents: 5 along z is within 6, while 5 along x is well outside 1.25.
        Assert.True(AlphaAt(b, 0, 5) > 0.4f);
        Assert.Equal(0, AlphaAt(b, 5, 0));

        bus.Transform.Position = new Vector3(30, 0, 0);
        bus.Transform.Rotation = MathUtil.Yaw(90);
        b.Build(sources, new Vector3(0, 6, -16), Everywhere, Night);
        // After the quarter turn the long side runs along x, so 5 m from the new centre is dark
        // along x and clear along z. The last check shows that nothing remains of the first build.
        Assert.True(AlphaAt(b, 35, 0) > 0.4f);
        Assert.Equal(0, AlphaAt(b, 30, 5));
        Assert.Equal(0, AlphaAt(b, 0, 5));
    }

    [Fact]
    public void Shadows_out_of_reach_or_out_of_view_are_not_built()
    {
        var h = new HeadlessWorld();
        var go = new GameObject(h.World, "row") { IsStatic = true };
        // A post every 10 m along x, from 0 to 990 m.
        go.AddComponent<ContactShadows>().Shapes = Enumerable.Range(0, 100).Select(i => GroundShadow.Disc(new Vector3(i * 10, 0, 0), 0.2f, 3f)).ToArray();
        var sources = h.World.GetOrAddSystem<RenderRegistry>().ContactShadows;
        var b = new ContactShadowBuilder();
        b.Build(sources, new Vector3(500, 5, 0), Everywhere, Night with { Reach = 50 });
        // Posts from 450 to 550 m are at most 50 m away, 11 with both ends; 9 allows for the two
        // on the limit being left out.
        Assert.InRange(b.ShadowCount, 9, 11);
        Assert.True(AlphaAt(b, 500, 0) > 0.3f);
        Assert.Equal(0, AlphaAt(b, 600, 0));

        // A view that sees only what lies at x above 505.
        var planes = Everywhere.ToArray();
        // A point is in view when x - 505 is not negative: 520 gives 15 and 490 gives -15. The
        // array is a copy, so the shared planes stay as they are for other tests.
        planes[0] = new Vector4(1, 0, 0, -505);
        b.Build(sources, new Vector3(500, 5, 0), planes, Night with { Reach = 50 });
        Assert.Equal(0, AlphaAt(b, 490, 0));
        Assert.True(AlphaAt(b, 520, 0) > 0.3f);
    }

    [Fact]
    public void Building_the_shadows_of_a_frame_allocates_nothing()
    {
        var (h, _) = OneTree(isStatic: true);
        var car = new GameObject(h.World, "car");
        car.AddComponent<ContactShadows>().Shapes = [new GroundShadow(Vector3.Zero, new Vector2(1, 2.2f), 0, 1.7f)];
        var sources = h.World.GetOrAddSystem<RenderRegistry>().ContactShadows;
        var b = new ContactShadowBuilder();
        // A first build outside the measurement, so that buffers which grow on first use are not
        // counted.
        b.Build(sources, Vector3.Zero, Everywhere, Sunny);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Moving the car and switching between sun and night keeps the builder from meeting
            // the same input twice in a row.
            car.Transform.Position = new Vector3(i * 0.01f, 0, 0);
            b.Build(sources, Vector3.Zero, Everywhere, i % 2 == 0 ? Sunny : Night);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last pass, 999, is odd and so a night build: one footprint for the tree and one for
        // the car.
        Assert.Equal(2, b.ShadowCount);
    }
}

using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Host.Rendering;

[Collection("World")]
public sealed class SunShadowTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.35f, -0.75f, 0.55f));

    private static Vector3 InMap(SunShadowFrustum f, Vector3 world) => Vector3.Transform(world, f.ToTexture);

    [Fact]
    public void The_map_covers_the_bus_and_the_road_ahead_of_the_camera_and_stands_still_while_it_creeps()
    {
        var cam = new Vector3(10, 6, -16);
        var f = SunShadowFrustum.For(Sun, cam, Vector3.UnitZ, 70, 2048);
        foreach (var p in new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 80), new Vector3(-40, 0, 20), new Vector3(10, 60, 40) })
        {
            var t = InMap(f, p);
            Assert.InRange(t.X, 0.02f, 0.98f);
            Assert.InRange(t.Y, 0.02f, 0.98f);
            Assert.InRange(t.Z, 0.01f, 0.99f);
        }
        Assert.True(InMap(f, new Vector3(10, 0, 160)).Y is < 0 or > 1 || InMap(f, new Vector3(10, 0, 160)).X is < 0 or > 1);
        // Higher up along the same ray towards the sun is nearer the sun: a smaller depth.
        Assert.True(InMap(f, new Vector3(10, 0, 20) - Sun * 10).Z < InMap(f, new Vector3(10, 0, 20)).Z);

        // A camera moved by less than a texel (140 m / 2048) keeps the same map; moved further, the map moves by
        // whole texels, so a shadow's edge lands on the same texel boundaries.
        var g = SunShadowFrustum.For(Sun, cam + new Vector3(0.004f, 0, 0.003f), Vector3.UnitZ, 70, 2048);
        var still = InMap(g, new Vector3(10, 0, 20)) - InMap(f, new Vector3(10, 0, 20));
        Assert.True(MathF.Abs(still.X) < 1e-5f && MathF.Abs(still.Y) < 1e-5f, $"moved by {still * 2048} texels");
        var k = SunShadowFrustum.For(Sun, cam + new Vector3(3.3f, 0, 1.7f), Vector3.UnitZ, 70, 2048);
        var shift = (InMap(k, new Vector3(10, 0, 20)) - InMap(f, new Vector3(10, 0, 20))) * 2048;
        Assert.Equal(MathF.Round(shift.X), shift.X, 2);
        Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void Only_the_top_quality_draws_a_shadow_map_and_only_under_a_sun(int level, bool sunUp, bool expected)
    {
        var h = new HeadlessWorld();
        var sun = new GameObject(h.World, "sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.LookRotation(sunUp ? Sun : new Vector3(0.3f, 0.2f, 1f), Vector3.UnitY);
        Assert.Equal(expected, SceneRenderer.WantsShadowMap(QualityProfile.For(level), sun));
        // At night the sun is switched off: no light at all, or one that casts no shadows.
        Assert.False(SceneRenderer.WantsShadowMap(QualityProfile.For(level), null));
        sun.Shadows = false;
        Assert.False(SceneRenderer.WantsShadowMap(QualityProfile.For(level), sun));
    }
}

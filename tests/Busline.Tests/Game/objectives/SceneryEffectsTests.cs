/*
 * Covers three small scenery components: Animationtexture, which scrolls a texture, colorchange,
 * which recolours a material, and rotate, which spins an object. Each test builds a bench, adds
 * the component to a bare object and compares the result after a known number of frames or
 * seconds. They treat time differently: scrolling follows game time, while the spin counts frames.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.objectives;

[Collection("World")]
public sealed class SceneryEffectsTests
{
    [Fact]
    public void The_texture_scrolls_half_a_unit_a_second_on_its_own_copy_stands_still_at_time_scale_0_and_jumps_after_being_hidden()
    {
        var b = new ObjectiveBench(1f / 50f);
        var shared = new Material("belt");
        var go = new GameObject(b.World, "Belt");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        var scroll = go.AddComponent<Animationtexture>();
        var other = new GameObject(b.World, "Other").AddComponent<MeshRenderer>();
        // Two renderers wear the same material, so the scroll has to work on the first one's own
        // copy and leave the shared offset at zero.
        other.SharedMaterial = shared;

        b.W.Run(1);
        Assert.Equal(-0.5f, r.Material.MainTextureOffset.X, 3);
        Assert.Equal(0f, r.Material.MainTextureOffset.Y);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);

        b.World.TimeScale = 0;
        b.W.Run(1);
        Assert.Equal(-0.5f, r.Material.MainTextureOffset.X, 3);
        b.World.TimeScale = 1;

        r.Enabled = false;
        b.W.Run(1);
        Assert.Equal(-0.5f, r.Material.MainTextureOffset.X, 3);
        r.Enabled = true;
        b.W.Frame();
        // The offset isn't updated while the renderer is off, but game time runs on. One second
        // shown, one hidden and a frame of 0.02 make 2.02 seconds, times -0.5 is -1.01; the second
        // at scale 0 adds nothing.
        Assert.Equal(-1.01f, r.Material.MainTextureOffset.X, 3);
        Assert.Equal(-1.01f, scroll.Offset.X, 3);
        _ = other;
    }

    [Fact]
    public void The_marker_turns_yellow_when_it_starts_and_the_two_handlers_give_yellow_and_cyan_to_every_wearer()
    {
        var b = new ObjectiveBench();
        var m = new Material("marker", new Color(0.2f, 0.2f, 0.2f));
        var go = new GameObject(b.World, "Marker");
        var c = go.AddComponent<colorchange>();
        c.m = m;
        // Disabled before its first frame, the component can't start, so the grey must last until
        // it is enabled.
        c.Enabled = false;
        b.W.Frame();
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), m.Color);
        c.Enabled = true;
        b.W.Frame();
        Assert.Equal(new Color(1f, 0.8962264f, 0f, 1f), m.Color);
        // Go by the values and not the names: redd gives cyan and bluee gives yellow. The colour
        // is set on the material itself, so whatever wears it changes too.
        c.redd();
        Assert.Equal(new Color(0f, 1f, 0.9675045f, 1f), m.Color);
        c.bluee();
        Assert.Equal(colorchange.MarkerYellow, m.Color);
    }

    [Theory]
    [InlineData(30, 60f)]
    [InlineData(60, 120f)]
    public void A_spin_of_2_degrees_a_frame_follows_the_frame_rate_and_goes_on_at_time_scale_0(int fps, float degreesPerSecond)
    {
        var b = new ObjectiveBench(1f / fps);
        var go = new GameObject(b.World, "Spinner");
        go.AddComponent<rotate>().speed = 2;
        // Half the frames run at scale 1 and half at scale 0. At 30 fps that is 30 frames of 2
        // degrees, 60 in all; a spin that stopped with the time scale would reach only 30.
        b.W.Frames(fps / 2);
        b.World.TimeScale = 0;
        b.W.Frames(fps / 2);
        float expected = degreesPerSecond;
        // The spin is about z, so the angle is read from where the x axis ends up in the xy plane.
        // Both sides are wrapped to the same range before they are compared.
        var turned = Vector3.Transform(Vector3.UnitX, go.Transform.Rotation);
        float angle = MathF.Atan2(turned.Y, turned.X) * MathUtil.Rad2Deg;
        Assert.Equal(MathUtil.Wrap180(expected), MathUtil.Wrap180(angle), 2);
    }
}

using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Host.Rendering;

[Collection("World")]
public sealed class LocalLightPickerTests
{
    private static Light Lamp(World w, Vector3 at, float intensity = 1f)
    {
        var go = new GameObject(w, "lamp");
        go.Transform.Position = at;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Intensity = intensity;
        l.Range = 15;
        return l;
    }

    [Fact]
    public void The_nearest_lamps_are_picked_nearest_first_and_the_edge_of_them_fades_where_painted_pools_take_over()
    {
        var h = new HeadlessWorld();
        // Lamps along z, shuffled; one off, one beyond reach.
        var lamps = new[] { 50, 10, 37, 0, 70, 20, 60, 39 }.Select(z => Lamp(h.World, new Vector3(0, 7, z))).ToList();
        Lamp(h.World, new Vector3(0, 7, 5), intensity: 0);
        Lamp(h.World, new Vector3(0, 7, 500));
        var all = h.World.GetOrAddSystem<RenderRegistry>().LocalLights;
        var picker = new LocalLightPicker();
        picker.Pick(all, new Vector3(0, 7, 1), max: 4, reach: 140);

        Assert.Equal(4, picker.Count);
        Assert.Equal(new[] { 0f, 10f, 20f, 37f }, picker.Picked.ToArray().Select(i => all[i].Position.Z));
        // The fading ends at the first lamp left out (38 m away) and starts a quarter before, so the last one
        // picked (36 m) is nearly faded out when it gives its place up.
        Assert.Equal(38f, picker.GiveWay.Y, 3);
        Assert.Equal(38f * 0.75f, picker.GiveWay.X, 3);
        Assert.Equal(1f, picker.Colors[0].X, 3);
        Assert.InRange(picker.Colors[3].X, 0.01f, 0.5f);
        Assert.Equal(1f / 225f, picker.Positions[0].W, 5);

        // The headlights take their places first wherever the camera is, unfaded; the nearest lamps the rest.
        var head = Lamp(h.World, new Vector3(0, 1, 45));
        head.Important = true;
        picker.Pick(all, new Vector3(0, 7, 1), max: 4, reach: 140);
        Assert.Equal(new[] { 45f, 0f, 10f, 20f }, picker.Picked.ToArray().Select(i => all[i].Position.Z));
        Assert.Equal(1f, picker.Colors[0].X, 3);
        Assert.Equal(36f, picker.GiveWay.Y, 3);
        head.Important = false;
        head.Intensity = 0;

        // Fewer lamps than places: all of them, fading out towards the reach.
        picker.Pick(all, new Vector3(0, 7, 1), max: 12, reach: 140);
        Assert.Equal(8, picker.Count);
        Assert.Equal(140f, picker.GiveWay.Y);

        // None allowed, or none in reach: nothing drawn, and the painted pools show everywhere.
        picker.Pick(all, new Vector3(0, 7, 1), max: 0, reach: 140);
        Assert.Equal(0, picker.Count);
        Assert.Equal(Vector2.Zero, picker.GiveWay);
        picker.Pick(all, new Vector3(5000, 7, 1), max: 8, reach: 140);
        Assert.Equal(0, picker.Count);
        Assert.Equal(Vector2.Zero, picker.GiveWay);
    }

    [Theory]
    // A street lamp 7 m up shining down (a 60 degree cone, 15 m of range), a headlight 0.8 m up shining along +z.
    [InlineData("the pavement under the lamp", 0, 0, 0, true, false)]
    [InlineData("the road 20 m from the lamp, out of its range", 20, 0, 0, false, false)]
    [InlineData("a facade beside the lamp at its height, in range but outside its cone", 0, 7, -10, false, false)]
    [InlineData("a box the cone's edge only grazes", 4.5, 0, 0, true, false)]
    [InlineData("the road 8 m ahead of the headlight", 40, 0, 8, false, true)]
    [InlineData("the road 5 m behind the headlight", 40, 0, -5, false, false)]
    public void A_draw_is_given_only_the_lights_that_reach_its_box(string what, float x, float y, float z, bool lamp, bool headlight)
    {
        var h = new HeadlessWorld();
        var down = Lamp(h.World, new Vector3(0, 7, 0));
        down.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var ahead = Lamp(h.World, new Vector3(40, 0.8f, 0));
        var all = h.World.GetOrAddSystem<RenderRegistry>().LocalLights;
        var picker = new LocalLightPicker();
        picker.Pick(all, new Vector3(20, 2, 0), max: 4, reach: 140);
        int lampSlot = picker.Picked.IndexOf(all.ToList().IndexOf(down)), headSlot = picker.Picked.IndexOf(all.ToList().IndexOf(ahead));
        Assert.Equal(-1f, picker.Directions[lampSlot].Y, 3);

        var centre = new Vector3(x, y, z);
        uint mask = picker.MaskFor(centre - new Vector3(0.5f, 0.1f, 0.5f), centre + new Vector3(0.5f, 0.1f, 0.5f));
        Assert.True(lamp == ((mask >> lampSlot & 1) != 0), what);
        Assert.True(headlight == ((mask >> headSlot & 1) != 0), what);

        // The lights of a mask go to the front of the arrays, in order.
        var pos = new Vector4[ShaderLib.MaxLights];
        var dirs = new Vector4[ShaderLib.MaxLights];
        var cols = new Vector4[ShaderLib.MaxLights];
        Assert.Equal((lamp ? 1 : 0) + (headlight ? 1 : 0), picker.Gather(mask, pos, dirs, cols));
        if (headlight) Assert.Equal(picker.Positions[headSlot], pos[lamp ? 1 : 0]);
    }

    [Fact]
    public void A_light_faded_to_nothing_reaches_no_draw()
    {
        var h = new HeadlessWorld();
        // Point lamps every 30 m in a row.
        for (int i = 0; i < 5; i++)
        {
            var l = Lamp(h.World, new Vector3(0, 3, i * 30));
            l.Type = LightType.Point;
        }
        var all = h.World.GetOrAddSystem<RenderRegistry>().LocalLights;
        var picker = new LocalLightPicker();
        picker.Pick(all, new Vector3(0, 3, 0), max: 2, reach: 140);
        Assert.Equal(2, picker.Count);
        // The second is 30 m away, short of the fading towards the third (45 to 60 m): both lit, both reach.
        Assert.Equal(0b11u, picker.MaskFor(new Vector3(-200, 0, -200), new Vector3(200, 5, 200)));
        // Halfway between two lamps with one place: the one picked sits where the fading towards the other ends.
        picker.Pick(all, new Vector3(0, 3, 15), max: 1, reach: 140);
        Assert.Equal(1, picker.Count);
        Assert.Equal(0u, picker.MaskFor(new Vector3(-200, 0, -200), new Vector3(200, 5, 200)));
    }

    [Fact]
    public void Picking_every_frame_allocates_nothing()
    {
        var h = new HeadlessWorld();
        for (int i = 0; i < 200; i++) Lamp(h.World, new Vector3(i % 20 * 8, 7, i / 20 * 8));
        var all = h.World.GetOrAddSystem<RenderRegistry>().LocalLights;
        var picker = new LocalLightPicker();
        picker.Pick(all, Vector3.Zero, 8, 140);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) picker.Pick(all, new Vector3(i * 0.1f, 2, i * 0.05f), 8, 140);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8, picker.Count);
    }
}

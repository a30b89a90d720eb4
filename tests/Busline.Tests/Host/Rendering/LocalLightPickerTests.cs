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

/*
 * Plays a level in a headless world and compares object references on the finished bus: lamp
 * renderers against the level controller's material fields, and trim meshes across a scene reload.
 * Identity matters for the lamps because a renderer wearing an equal copy would not change when
 * the controller switches its own material. Each test resets the game's statics, launches the
 * level and steps at least one frame before it looks anything up.
 */
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.content;

[Collection("World")]
public sealed class BusLookTests
{
    [Fact]
    public void The_lamps_seen_from_behind_and_in_front_wear_the_materials_the_level_controller_switches()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var ctl = GameLauncher.Play(hw.World, 1, 1, 1, false)!;
        hw.Frames(2);
        Material? Wears(string path) => hw.World.Find("Bus/" + path)?.GetComponent<MeshRenderer>()?.SharedMaterial;
        Assert.Same(ctl.backlightmat, Wears("TailLamps"));
        Assert.Same(ctl.headlightmat, Wears("Headlamps"));
        foreach (var where in new[] { "Front", "Rear", "Side" })
        {
            Assert.Same(ctl.Left_mat, Wears("Indicator" + where + "Left"));
            Assert.Same(ctl.Rightmat, Wears("Indicator" + where + "Right"));
        }
    }

    [Fact]
    public void The_bus_trim_is_generated_once_and_reused_by_the_next_bus()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        GameLauncher.Play(hw.World, 1, 1, 1, false);
        hw.Frames(1);
        var trim = hw.World.Find("Bus/Trim")!.GetComponent<MeshRenderer>()!.Mesh;
        var lining = hw.World.Find("Bus/Interior/Lining")!.GetComponent<MeshRenderer>()!.Mesh;
        Assert.NotNull(trim);
        Assert.True(trim!.Vertices.Length > 0);
        hw.World.ReloadActiveScene();
        hw.Frames(2);
        // Both meshes were taken before the reload, so the same references here mean the rebuilt
        // bus picked up the existing ones.
        Assert.Same(trim, hw.World.Find("Bus/Trim")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(lining, hw.World.Find("Bus/Interior/Lining")!.GetComponent<MeshRenderer>()!.Mesh);
    }
}

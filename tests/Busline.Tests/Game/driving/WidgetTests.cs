/*
 * Exercises three scene widgets on bare objects instead of a built level or menu. The reward tests
 * write progress and coins to Prefs, show a panel carrying Coinsplus and read back both the stored
 * values and the text. The camera tests place a bus and a camera by hand, then let time run or
 * drag across the screen and compare the camera's state before and after. Each test creates its
 * own world first, since objects and preferences are reached without naming a world.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.driving;

/// <summary>The orbit camera, the complete panel's reward counter and the camera drag surface.</summary>
[Collection("World")]
public sealed class WidgetTests
{
    /// <summary>
    /// Progress becomes the larger of its old value and level + 1. Finishing level 2 with progress
    /// 9 keeps 9, while level 10 from 0 gives 11.
    /// </summary>
    [Theory]
    // mode, level, progress before -> coins added, progress after (key)
    [InlineData(1, 2, 9, 400, 9, "Slevels")]
    [InlineData(1, 10, 0, 400, 11, "Slevels")]
    [InlineData(2, 10, 4, 500, 11, "Llevels")]
    [InlineData(3, 1, 0, 200, 2, "plevels")]
    [InlineData(4, 5, 3, 200, 6, "Traffic_levels")]
    public void Each_showing_of_the_complete_panel_pays_the_modes_coins_and_raises_its_progress(int mode, int level, int before, int coins, int after, string key)
    {
        var w = GameTestWorld.Create();
        Selection.Current.Select(mode, level);
        Prefs.SetInt(key, before);
        Prefs.SetInt("coins", 50);
        var panel = new GameObject("complete_panel");
        // The panel is hidden before the counter is added, so the payment waits for the showing
        // below, when coinstext is already set.
        panel.SetActive(false);
        var counter = panel.AddComponent<Coinsplus>();
        counter.coinstext = new GameObject("coinstext", panel).AddComponent<Text>();

        panel.SetActive(true);
        w.Frame();
        Assert.Equal(50 + coins, Prefs.GetInt("coins"));
        Assert.Equal(after, Prefs.GetInt(key));
        Assert.Equal((50 + coins).ToString(), counter.coinstext.Value);

        // A later change (the double-coins video) shows at once; showing the panel again pays again.
        Prefs.SetInt("coins", 7);
        // The text is refreshed by a frame, whereas the payment further down is checked straight
        // after SetActive, with no frame between.
        w.Frame();
        Assert.Equal("7", counter.coinstext.Value);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(7 + coins, Prefs.GetInt("coins"));
    }

    [Fact]
    public void With_no_mode_the_panel_pays_nothing_but_shows_the_balance()
    {
        // No Select call follows, so the counter finds no mode to pay for, and the balance must
        // still reach the text.
        var w = GameTestWorld.Create();
        Prefs.SetInt("coins", 321);
        var panel = new GameObject("complete_panel");
        var counter = panel.AddComponent<Coinsplus>();
        counter.coinstext = new GameObject("coinstext", panel).AddComponent<Text>();
        w.Frame();
        Assert.Equal(321, Prefs.GetInt("coins"));
        Assert.Equal(0, Prefs.GetInt("Slevels"));
        Assert.Equal("321", counter.coinstext.Value);
    }

    [Fact]
    public void The_orbit_camera_circles_the_bus_at_forty_degrees_a_second_and_keeps_looking_at_it()
    {
        var w = GameTestWorld.Create();
        var bus = new GameObject("Bus");
        bus.Transform.Position = new Vector3(10, 0, 20);
        var cam = new GameObject("Camera");
        // The camera starts 16 m from the bus on the ground plane (20 - 4) and at height 6;
        // circling must keep both.
        cam.Transform.Position = new Vector3(10, 6, 4);
        cam.Transform.LookAt(bus.Transform.Position);
        var orbit = cam.AddComponent<Camerarotation>();
        orbit.target1 = bus.Transform;
        orbit.speed = 10;
        // The turning rate is speed times speedMod, 10 * 4 = 40 degrees a second, so one second
        // takes the angle from -180 to -140.
        Assert.Equal(4f, orbit.speedMod);

        w.RunToGameTime(1.0);
        var d = cam.Transform.Position - bus.Transform.Position;
        float angle = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg; // started straight behind: -180
        Assert.Equal(-140f, angle, 1.0f);
        Assert.Equal(16f, new Vector2(d.X, d.Z).Length(), 0.01f);
        Assert.Equal(6f, cam.Transform.Position.Y, 0.001f);
        Assert.Equal(bus.Transform.Position, orbit.point);
        var toBus = Vector3.Normalize(bus.Transform.Position - cam.Transform.Position);
        // A dot product of 0.999 allows about 2.6 degrees between the camera's forward direction
        // and the line to the bus.
        Assert.True(Vector3.Dot(toBus, cam.Transform.Forward) > 0.999f);

        orbit.Enabled = false;
        var held = cam.Transform.Position;
        w.Frames(10);
        Assert.Equal(held, cam.Transform.Position);
    }

    [Fact]
    public void Dragging_the_empty_screen_swings_the_follow_camera()
    {
        var w = GameTestWorld.Create();
        var bus = new GameObject("Bus");
        var follow = new GameObject("Camera").AddComponent<FollowCamera>();
        follow.Target = bus.Transform;
        // With the automatic return off, a changed yaw can only be put down to the drag.
        follow.AutoReturn = false;
        var canvas = new GameObject("Surface");
        canvas.AddComponent<Canvas>();
        var area = new GameObject("CameraDrag", canvas);
        RectTransform.Stretch(area);
        area.AddComponent<Image>().Color = Color.Clear;
        area.AddComponent<draggg>();
        w.Frame();
        float before = follow.OrbitYaw;
        // The drag is purely horizontal, 160 px to the right, so yaw is the value to compare.
        UiDriver.Drag(w.World, "Surface/CameraDrag", new Vector2(600, 360), new Vector2(760, 360));
        Assert.NotEqual(before, follow.OrbitYaw);
    }
}

using System.Numerics;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

/// <summary>The menu camera keeps the turning bus whole on the screen, clear of the menu's buttons, at every window
/// shape, through a lens long enough not to stretch it.</summary>
[Collection("World")]
public sealed class MenuFramingTests
{
    // The box round the bus's body, its roof unit and its mirrors, in the bus's own space.
    private static readonly Vector3[] Corners =
        [.. from x in new[] { -1.75f, 1.75f } from y in new[] { 0f, 3.45f } from z in new[] { -6.2f, 6.25f } select new Vector3(x, y, z)];

    [Theory]
    [InlineData(1280, 720, 35f)]
    [InlineData(800, 600, 45f)]
    [InlineData(640, 360, 35f)]
    [InlineData(1920, 1080, 35f)]
    [InlineData(2560, 1080, 35f)]
    [InlineData(1024, 768, 45f)]
    [InlineData(480, 270, 35f)]
    public void The_turning_bus_stays_whole_beside_the_menu_and_in_the_showroom(int width, int height, float widestLens)
    {
        var f = MenuFixture.Open();
        var w = f.World;
        w.Input.ScreenSize = new Vector2(width, height);
        var turntable = w.FindFirst<Turntable>()!;
        var lens = f.Menu.showcam!.GetComponent<Camera>()!;
        var bus = turntable.Bus!;
        var scale = Canvas.ScaleFor(w.Input.ScreenSize);
        // The widest of the menu's buttons and its hint, in window pixels from the left.
        float menuRight = new[] { "mainmenu_panel/PlayButton", "mainmenu_panel/Arroww" }
            .Max(p => (RectTransform.Of(w.Find(MenuFixture.Root + p)!).Rect.XMax - Canvas.RectFor(w.Input.ScreenSize).X) * scale);

        void Check(bool showroom)
        {
            f.W.Frames(40); // the camera eases to its place
            float left = 1, right = 0;
            for (int step = 0; step < 36; step++)
            {
                bus.Rotation = MathUtil.Yaw(step * 10);
                f.W.Frame();
                foreach (var c in Corners)
                {
                    var p = lens.WorldToViewportPoint(bus.TransformPoint(c));
                    Assert.True(p.Z > 0);
                    left = MathF.Min(left, p.X);
                    right = MathF.Max(right, p.X);
                    Assert.InRange(p.Y, 0f, 1f);
                }
            }
            Assert.True(right <= 1f, $"the bus runs off the right edge ({right:0.000})");
            if (showroom) Assert.True(left >= 0f, $"the bus runs off the left edge ({left:0.000})");
            else Assert.True(left * width >= menuRight, $"the bus runs under the menu ({left * width:0} px < {menuRight:0} px)");
            // The camera stays inside the ring of lamps round the plaza.
            var cam = lens.Transform.Position;
            Assert.True(new Vector2(cam.X, cam.Z).Length() < ShowroomBuilder.LampRing - 0.5f, "the camera stands among the lamps");
            Assert.True(lens.FieldOfView <= widestLens, $"a {lens.FieldOfView:0}-degree lens stretches the bus at the edges");
        }

        Check(showroom: false);
        f.Click("mainmenu_panel/PlayButton");
        f.Click("daynnight_panel/DayButton");
        Assert.True(f.Menu.busslection_panel!.ActiveSelf);
        Check(showroom: true);
    }
}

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
        var canvas = Canvas.RectFor(w.Input.ScreenSize);
        // A widget's rectangle in window pixels (y down).
        Rect Px(string path)
        {
            var r = RectTransform.Of(w.Find(MenuFixture.Root + path)!).Rect;
            return new Rect((r.X - canvas.X) * scale, (r.Y - canvas.Y) * scale, r.Width * scale, r.Height * scale);
        }

        // The free part of the screen: to the right of the menu's buttons and hint; in the showroom, between its
        // arrows and between its name board and its price.
        void Check(bool showroom, Rect free)
        {
            f.W.Frames(40); // the camera eases to its place
            float left = width, right = 0, top = height, bottom = 0;
            for (int step = 0; step < 36; step++)
            {
                bus.Rotation = MathUtil.Yaw(step * 10);
                f.W.Frame();
                foreach (var c in Corners)
                {
                    var p = lens.WorldToViewportPoint(bus.TransformPoint(c));
                    Assert.True(p.Z > 0);
                    left = MathF.Min(left, p.X * width);
                    right = MathF.Max(right, p.X * width);
                    top = MathF.Min(top, (1 - p.Y) * height);
                    bottom = MathF.Max(bottom, (1 - p.Y) * height);
                }
            }
            string where = showroom ? "in the showroom" : "beside the menu";
            Assert.True(left >= free.X && right <= free.XMax && top >= free.Y && bottom <= free.YMax,
                $"{where} the bus spans x {left:0}-{right:0} and y {top:0}-{bottom:0} px, its room x {free.X:0}-{free.XMax:0} and y {free.Y:0}-{free.YMax:0} px");
            // The camera stays inside the ring of lamps round the plaza.
            var cam = lens.Transform.Position;
            Assert.True(new Vector2(cam.X, cam.Z).Length() < ShowroomBuilder.LampRing - 0.5f, "the camera stands among the lamps");
            Assert.True(lens.FieldOfView <= widestLens, $"{where} a {lens.FieldOfView:0}-degree lens stretches the bus at the edges");
        }

        float menuRight = new[] { "mainmenu_panel/PlayButton", "mainmenu_panel/Arroww" }.Max(p => Px(p).XMax);
        Check(showroom: false, new Rect(menuRight, 0, width - menuRight, height));
        f.Click("mainmenu_panel/PlayButton");
        f.Click("daynnight_panel/DayButton");
        Assert.True(f.Menu.busslection_panel!.ActiveSelf);
        float arrows = Px("busslection_panel/leftbtn").XMax, arrowsEnd = Px("busslection_panel/rightbtn").X;
        float board = Px("busslection_panel/Header").YMax, price = Px("busslection_panel/Price").Y;
        Check(showroom: true, new Rect(arrows, board, arrowsEnd - arrows, price - board));
    }
}

/*
 * Checks the desktop host's calculations without opening a window: benchmark figures, display
 * detection, camera and culling maths, quality levels and text layout. Inputs are small enough to
 * work out by hand, and the environment and the text measurement are passed in as functions, so no
 * result depends on the machine's display or fonts. The tests share no state and can run in any
 * order.
 */
using System.Numerics;
using Busline.Desktop.Audio;
using Busline.Desktop.Host;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Platform;

namespace Busline.Tests.Host;

public sealed class HostLogicTests
{
    [Fact]
    public void Bench_figures_use_median_and_nearest_rank_percentile()
    {
        // The values 1 to 100 have their median between 50 and 51, and nearest rank takes the 99th
        // value for p99. The empty scene's median is 2, so the ratio is 50.5 / 2 = 25.25.
        var scene = Enumerable.Range(1, 100).Select(i => (double)i).ToList();
        var stats = BenchStats.From("game", scene, [2, 2, 4, 2]);
        Assert.Equal(50.5, stats.MedianMs);
        Assert.Equal(99, stats.P99Ms);
        Assert.Equal(2, stats.EmptyMedianMs);
        Assert.Equal(25.25, stats.Ratio, 6);
        Assert.Contains("p99_ms: 99.000", stats.Format());
        // With no samples the ratio is 0, not the NaN that 0 / 0 would give.
        Assert.Equal(0, BenchStats.From("x", [], []).Ratio);
    }

    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(":0", null, false, true)]
    [InlineData(null, "wayland-0", false, true)]
    [InlineData(null, null, true, true)]
    public void A_display_is_required_on_unix_desktops(string? display, string? wayland, bool desktopOs, bool expected)
    {
        // Variables are looked up through the delegate, so the process environment is left alone.
        // The last row passes on desktopOs with neither variable set.
        bool ok = DisplayCheck.HasDisplay(n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null, desktopOs, out var why);
        Assert.Equal(expected, ok);
        if (!ok) Assert.Contains("DISPLAY", why);
    }

    [Fact]
    public void The_view_keeps_world_right_on_screen_right_and_front_faces_clockwise()
    {
        // A camera at the origin looking along +z (the world's forward).
        var viewProj = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 16f / 9f, 0.3f, 100);
        // Projects a world point to normalised device coordinates. W must be positive before the
        // division, because a point behind the camera would come out with its signs flipped.
        Vector3 Ndc(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), viewProj);
            Assert.True(c.W > 0, "point should be in front");
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        Assert.True(Ndc(new Vector3(2, 0, 10)).X > 0);
        Assert.True(Ndc(new Vector3(0, 2, 10)).Y > 0);
        var z = Ndc(new Vector3(0, 0, 10)).Z;
        Assert.InRange(z, -1, 1);
        Assert.True(Ndc(new Vector3(0, 0, 50)).Z > z);

        // A positive yaw turns the forward axis towards +x: to the right on screen.
        var turned = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(30));
        Assert.True(Ndc(new Vector3(0, 0, 10) + turned).X > Ndc(new Vector3(0, 0, 10) + Vector3.UnitZ).X);

        // The quad primitive faces -z, towards this camera; its triangles must come out clockwise (negative area)
        // on screen, which is the side the renderer keeps.
        var quad = Mesh.CreateQuad();
        for (int t = 0; t < quad.Indices.Length; t += 3)
        {
            var a = Ndc(quad.Vertices[quad.Indices[t]] + new Vector3(0, 0, 5));
            var b = Ndc(quad.Vertices[quad.Indices[t + 1]] + new Vector3(0, 0, 5));
            var c = Ndc(quad.Vertices[quad.Indices[t + 2]] + new Vector3(0, 0, 5));
            // Twice the signed area of the triangle; with y pointing up, a negative value means
            // the corners run clockwise.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(area < 0);
        }
    }

    [Fact]
    public void A_sphere_outside_the_frustum_is_culled()
    {
        // At 60 degrees and aspect 1 the view reaches about 5.8 to each side at z = 10, between
        // depths 0.3 and 100.
        var viewProj = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 1, 0.3f, 100);
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.Planes(viewProj, planes);
        Assert.True(ViewMath.SphereVisible(planes, new Vector3(0, 0, 10), 1));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 0, -10), 1));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 0, 150), 1));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(40, 0, 10), 1));
        // The centre lies outside, about 1.9 from the side plane, but the radius of 3 reaches back
        // in. Testing centres alone would make objects vanish at the screen's edge.
        Assert.True(ViewMath.SphereVisible(planes, new Vector3(8, 0, 10), 3));
    }

    [Fact]
    public void Lower_quality_levels_draw_less()
    {
        var q = Enumerable.Range(0, 3).Select(QualityProfile.For).ToArray();
        for (int i = 0; i < 2; i++)
        {
            // Neighbouring levels may share a render scale; the check after the loop demands a
            // difference between lowest and highest.
            Assert.True(q[i].RenderScale <= q[i + 1].RenderScale);
            Assert.True(q[i].DetailDistance < q[i + 1].DetailDistance);
            Assert.True(q[i].ParticleShare < q[i + 1].ParticleShare);
        }
        Assert.True(q[0].RenderScale < q[2].RenderScale);
        Assert.True(q[2].Antialiased && !q[1].Antialiased);
        // Levels out of range clamp to the nearest end.
        Assert.Equal(q[0], QualityProfile.For(-5));
        Assert.Equal(q[2], QualityProfile.For(9));
    }

    [Fact]
    public void Text_wraps_at_the_width_and_aligns_each_line()
    {
        // Every character is 10 px wide at size 10.
        float Measure(string s, float size, bool b, bool i) => s.Length * size;
        var runs = new List<TextRun> { new("aaa bbb ccc") };
        var pieces = TextLayout.Layout(runs, new Rect(0, 0, 75, 100), 10, 1, false, TextAnchor.UpperRight, true, Measure);
        // Each word is a piece of its own, so two lines give three pieces.
        Assert.Equal(3, pieces.Count);
        Assert.Equal(["aaa", "bbb", "ccc"], pieces.Select(p => p.Text));
        // "aaa bbb" is 70 px: fits in 75, so the first line holds two words, right-aligned.
        Assert.Equal(5, pieces[0].Position.X);
        Assert.Equal(pieces[0].Position.Y, pieces[1].Position.Y);
        // "ccc" is 30 px wide, and 75 - 30 = 45.
        Assert.Equal(45, pieces[2].Position.X);
        Assert.True(pieces[2].Position.Y > pieces[0].Position.Y);

        // The scale of 2 doubles the sizes: "ab" is 2 x 20 = 40 px wide and starts at 30, while
        // "cd" at 20 x 2 = 40 is 80 px wide and starts at 10.
        var centred = TextLayout.Layout([new TextRun("ab"), new TextRun("\ncd", Color.Red, Bold: true, Size: 20)],
            new Rect(0, 0, 100, 100), 10, 2, false, TextAnchor.MiddleCenter, true, Measure);
        Assert.Equal(2, centred.Count);
        Assert.Equal(40f * 0 + (100 - 40) / 2f, centred[0].Position.X);
        Assert.Equal(40, centred[1].Size);
        Assert.Equal(Color.Red, centred[1].Color);
        Assert.True(centred[1].Bold);
        Assert.Equal((100 - 80) / 2f, centred[1].Position.X);

        // With wrapping off the 110 px of text stay on one line, though the box is 20 px wide.
        var unwrapped = TextLayout.Layout(runs, new Rect(0, 0, 20, 20), 10, 1, false, TextAnchor.UpperLeft, false, Measure);
        Assert.All(unwrapped, p => Assert.Equal(unwrapped[0].Position.Y, p.Position.Y));
    }
}

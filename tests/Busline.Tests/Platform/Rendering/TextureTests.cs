using Busline.Platform;

namespace Busline.Tests.Platform.Rendering;

[Collection("World")]
public class TextureTests
{
    [Fact]
    public void Procedural_textures_are_cached_by_name_and_deterministic()
    {
        Texture.ClearCache();
        int calls = 0;
        var a = Texture.Procedural("test.grad", 4, 2, (x, y) => { calls++; return new Color(x / 3f, y, 0); });
        var b = Texture.Procedural("test.grad", 4, 2, (_, _) => { calls++; return Color.Red; });
        Assert.Same(a, b);
        Assert.Equal(8, calls);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, a.Pixels[12..16]); // x = 3, y = 0: rows from the top
        Assert.Equal(255, a.Pixels[(1 * 4 + 0) * 4 + 1]); // x = 0, y = 1 has green 1

        var facade = TextureLibrary.Facade(2, night: true).Pixels.ToArray();
        Texture.ClearCache();
        Assert.Equal(facade, TextureLibrary.Facade(2, night: true).Pixels);
        Assert.Same(TextureLibrary.Asphalt(), TextureLibrary.Asphalt());
    }

    [Fact]
    public void Night_facades_light_some_windows_that_are_dark_by_day()
    {
        var day = TextureLibrary.Facade(1, night: false);
        var night = TextureLibrary.Facade(1, night: true);
        Assert.Equal(day.Width, night.Width);
        int lit = 0, dark = 0;
        for (int y = 0; y < night.Height; y += 32)
        for (int x = 0; x < night.Width; x += 32)
        {
            var c = night.GetPixel(x + 10, y + 12); // inside the window of this cell
            if (c.R > 0.7f && c.G > 0.5f) lit++;
            else if (c.R < 0.1f) dark++;
        }
        Assert.True(lit > 3 && dark > 3, $"lit {lit}, dark {dark}");
        Assert.NotEqual(TextureLibrary.Facade(0, false).Pixels, TextureLibrary.Facade(3, false).Pixels);
    }

    [Fact]
    public void A_failing_generator_is_logged_and_shows_magenta()
    {
        var h = new Busline.Platform.Testing.HeadlessWorld();
        Texture.ClearCache();
        var t = Texture.Procedural("test.broken", 2, 2, (_, _) => throw new InvalidOperationException("boom"));
        Assert.Equal(new Color(1, 0, 1), t.GetPixel(1, 1));
        Assert.Contains(h.LogSink.Entries, e => e.Message.Contains("test.broken"));
        Assert.Equal(Texture.MaxSize, new Texture("big", 100000, 1).Width);
    }
}

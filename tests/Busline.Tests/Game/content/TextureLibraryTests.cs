namespace Busline.Tests.Game.content;

[Collection("World")]
public class TextureLibraryTests
{
    [Fact]
    public void Scenery_textures_are_deterministic_across_cache_clears()
    {
        // Copied to an array first, so the later facade is compared with values from before the
        // clearing.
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
        // By day the glass is marked for the renderer, which lights the panes one by one at night; the wall is not.
        Assert.Equal(TextureLibrary.GlassAlpha, day.GetPixel(10, 12).A, 2);
        Assert.Equal(1f, day.GetPixel(1, 1).A);
        Assert.Equal(1f, night.GetPixel(10, 12).A);
        Assert.NotEqual(TextureLibrary.Facade(0, false).Pixels, TextureLibrary.Facade(3, false).Pixels);
    }
}

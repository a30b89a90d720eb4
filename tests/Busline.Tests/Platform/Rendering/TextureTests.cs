/*
 * Checks that procedural textures are generated once per name, come out the same after the cache
 * is cleared, and turn magenta when their generator throws. The cache is static, so each test
 * clears it before asking for a texture.
 */
using Busline.Platform;

namespace Busline.Tests.Platform.Rendering;

[Collection("World")]
public class TextureTests
{
    [Fact]
    public void Procedural_textures_are_cached_by_name_and_deterministic()
    {
        Texture.ClearCache();
        // Both generators raise this counter, so 8 means that the first ran once for each of the 4
        // * 2 pixels and the second not at all.
        int calls = 0;
        var a = Texture.Procedural("test.grad", 4, 2, (x, y) => { calls++; return new Color(x / 3f, y, 0); });
        var b = Texture.Procedural("test.grad", 4, 2, (_, _) => { calls++; return Color.Red; });
        Assert.Same(a, b);
        Assert.Equal(8, calls);
        // Pixels take four bytes, red first, so x = 3 in the top row starts at byte 12.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, a.Pixels[12..16]); // x = 3, y = 0: rows from the top
        Assert.Equal(255, a.Pixels[(1 * 4 + 0) * 4 + 1]); // x = 0, y = 1 has green 1

        // The bytes are copied before the cache is cleared, then compared with a newly generated
        // texture.
        var again = Texture.Procedural("test.grad", 4, 2, (x, y) => new Color(x / 3f, y, 0)).Pixels.ToArray();
        Texture.ClearCache();
        Assert.Equal(again, Texture.Procedural("test.grad", 4, 2, (x, y) => new Color(x / 3f, y, 0)).Pixels);
    }

    [Fact]
    public void A_failing_generator_is_logged_and_shows_magenta()
    {
        var h = new Busline.Platform.Testing.HeadlessWorld();
        Texture.ClearCache();
        var t = Texture.Procedural("test.broken", 2, 2, (_, _) => throw new InvalidOperationException("boom"));
        Assert.Equal(new Color(1, 0, 1), t.GetPixel(1, 1));
        Assert.Contains(h.LogSink.Entries, e => e.Message.Contains("test.broken"));
        // A width beyond the limit is cut down to MaxSize instead of being refused.
        Assert.Equal(Texture.MaxSize, new Texture("big", 100000, 1).Width);
    }
}

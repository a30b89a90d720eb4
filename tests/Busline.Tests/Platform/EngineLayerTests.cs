namespace Busline.Tests.Platform;

/// <summary>The engine layer and its service stand-ins know no game and no window: only the executable draws.</summary>
public sealed class EngineLayerTests
{
    [Theory]
    [InlineData(typeof(Busline.Platform.World), new string[0])]
    [InlineData(typeof(Busline.Platform.Ads.AdNetwork), new[] { "Busline.Platform" })]
    [InlineData(typeof(Busline.Game.State.Selection), new[] { "Busline.Platform", "Busline.Platform.Services" })]
    public void A_layer_references_only_the_layers_below_it(Type inLayer, string[] below)
    {
        var ours = inLayer.Assembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("Busline", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal))
            .Order().ToArray();
        Assert.Equal(below.Order().ToArray(), ours);
    }
}

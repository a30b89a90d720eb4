namespace Busline.Platform.Ads;

/// <summary>
/// One house ad the network can serve: who advertises, the texts, the call to action, the art the host paints for
/// it (a name the drawing layer knows) and its accent colour. The network rotates through the creatives it is
/// given; without any it serves a plain "Sponsored" card.
/// </summary>
public sealed record HouseCreative(
    string Id,
    string Advertiser,
    string Headline,
    string Body,
    string CallToAction,
    string Art,
    Color Accent)
{
    /// <summary>The creative served when the settings hold none.</summary>
    public static HouseCreative Fallback { get; } =
        new("house-default", "House ads", "Sponsored", "Ads from the built-in network appear here.", "Learn more", "plain", new Color(0.25f, 0.55f, 0.95f));
}

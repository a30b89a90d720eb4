namespace Busline.Platform.Ads;

/// <summary>A request for one ad. The game sends plain requests: no keywords, extras or targeting.</summary>
public sealed class AdRequest
{
    /// <summary>Words that describe the content next to the ad; empty in a plain request.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];

    /// <summary>A plain request.</summary>
    public static AdRequest Plain => new();
}

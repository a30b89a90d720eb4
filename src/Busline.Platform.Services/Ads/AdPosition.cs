namespace Busline.Platform.Ads;

/// <summary>Where a banner view sits on the screen; the edges are the window's.</summary>
public enum AdPosition
{
    /// <summary>Centred along the top edge.</summary>
    Top,

    /// <summary>Centred along the bottom edge.</summary>
    Bottom,

    /// <summary>In the top-left corner.</summary>
    TopLeft,

    /// <summary>In the top-right corner.</summary>
    TopRight,

    /// <summary>In the bottom-left corner.</summary>
    BottomLeft,

    /// <summary>In the bottom-right corner.</summary>
    BottomRight,

    /// <summary>In the middle of the screen.</summary>
    Center,
}

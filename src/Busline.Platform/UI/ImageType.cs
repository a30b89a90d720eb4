namespace Busline.Platform;

/// <summary>How an image draws its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite fills the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by the fill amount and fill method is drawn.</summary>
    Filled,
}

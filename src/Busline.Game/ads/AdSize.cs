namespace Busline.Game.Ads;

/// <summary>A banner size in density-independent pixels, as the ads SDK measures it.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static AdSize Banner => new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static AdSize MediumRectangle => new(300, 250);
}

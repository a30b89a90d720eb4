namespace Busline.Platform.Ads;

/// <summary>A banner size in density-independent units; on the desktop one unit is one unit of the 1280x720
/// reference screen, scaled with the window like the rest of the UI.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static AdSize Banner => new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static AdSize MediumRectangle => new(300, 250);

    /// <summary>The anchored adaptive banner at a given screen width and height (both in the units above): the
    /// full width, and a height that grows with the screen (15 % of its height) but stays between 50 and 90, as
    /// adaptive banners do on landscape screens.</summary>
    public static AdSize AnchoredAdaptive(float screenWidth, float screenHeight)
    {
        int width = (int)MathF.Round(float.IsFinite(screenWidth) ? MathF.Max(1, screenWidth) : 1);
        float h = float.IsFinite(screenHeight) ? screenHeight * 0.15f : 50;
        return new AdSize(width, (int)MathF.Round(Math.Clamp(h, 50, 90)));
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Width}x{Height}";
}

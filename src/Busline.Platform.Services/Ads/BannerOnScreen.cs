namespace Busline.Platform.Ads;

/// <summary>A banner on screen this frame: its view, its rectangle in reference units and its button's state.</summary>
public readonly record struct BannerOnScreen(HouseBannerView View, Rect Rect, ButtonState State);

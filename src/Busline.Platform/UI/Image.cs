namespace Busline.Platform;

/// <summary>A sprite drawn over the object's rectangle, tinted by its colour; optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    /// <summary>The sprite; null draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> (a button's state sprite), or null.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite the host draws: the override when set, otherwise <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Simple or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image fills.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The filled part, 0..1. Any value is accepted and clamped (NaN reads as 0), so a gauge can be set
    /// to a raw ratio such as speed / 120.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's width-to-height ratio inside the rectangle (texture sprites).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>For a filled image with a horizontal or vertical fill, the filled part of the rectangle in canvas
    /// units; otherwise the whole rectangle (a radial fill is drawn as a sector by the host).</summary>
    public Rect FilledRect
    {
        get
        {
            var r = Rect;
            if (Type != ImageType.Filled) return r;
            return FillMethod switch
            {
                FillMethod.Horizontal => new Rect(r.X, r.Y, r.Width * fillAmount, r.Height),
                FillMethod.Vertical => new Rect(r.X, r.YMax - r.Height * fillAmount, r.Width, r.Height * fillAmount),
                _ => r,
            };
        }
    }
}

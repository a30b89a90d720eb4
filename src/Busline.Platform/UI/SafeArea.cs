namespace Busline.Platform;

/// <summary>
/// Bands along the top and bottom edges of the window that something drawn over the game (a banner ad) covers
/// this frame, in window pixels. Canvases that ask for it (<see cref="Canvas.UseSafeArea"/>) lay themselves out in
/// the window between the bands, so no button of the game sits under a banner. Each band is held to at most a
/// quarter of the window's height.
/// </summary>
public sealed class SafeArea : IWorldService<SafeArea>
{
    static SafeArea IWorldService<SafeArea>.Create(World world) => new();

    /// <summary>Height in pixels of the band covered along the top edge.</summary>
    public float Top { get; private set; }

    /// <summary>Height in pixels of the band covered along the bottom edge.</summary>
    public float Bottom { get; private set; }

    /// <summary>Sets both bands (negative or not finite counts as 0).</summary>
    public void Set(float top, float bottom)
    {
        Top = float.IsFinite(top) ? MathF.Max(0, top) : 0;
        Bottom = float.IsFinite(bottom) ? MathF.Max(0, bottom) : 0;
    }

    /// <summary>The part of a window of this size between the bands, in pixels.</summary>
    public Rect Within(System.Numerics.Vector2 screen)
    {
        float top = MathF.Min(Top, screen.Y * 0.25f), bottom = MathF.Min(Bottom, screen.Y * 0.25f);
        return new Rect(0, top, screen.X, MathF.Max(1, screen.Y - top - bottom));
    }

    /// <inheritdoc/>
    public override string ToString() => "the safe area";
}

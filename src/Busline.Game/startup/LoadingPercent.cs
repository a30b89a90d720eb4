namespace Busline.Game.Startup;

/// <summary>The percentage a loading counter shows: a function of elapsed time alone.</summary>
public static class LoadingPercent
{
    /// <summary>The number shown after <paramref name="elapsed"/> of <paramref name="duration"/> seconds when the
    /// count runs from <paramref name="from"/> to <paramref name="to"/>: the fraction clamped to 0..1, the value
    /// interpolated in single precision and rounded half to even (50.5 shows 50, 51.5 shows 52).</summary>
    public static int At(int from, int to, float elapsed, float duration)
    {
        float f = Math.Clamp(elapsed / duration, 0f, 1f);
        float v = from + (to - from) * f;
        return (int)MathF.Round(v, MidpointRounding.ToEven);
    }

    /// <summary>The label text for a number: the digits followed directly by "%".</summary>
    public static string Label(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}

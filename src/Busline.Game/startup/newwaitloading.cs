using System.Collections;

namespace Busline.Game.Startup;

/// <summary>A loading percentage that climbs from 1% to 100% over <see cref="duration"/> seconds of the game
/// clock, read anew every frame; it reports no real progress and loads nothing.</summary>
public sealed class newwaitloading : Component
{
    /// <summary>Where the percentage is written.</summary>
    public Text? numberText;

    /// <summary>Seconds the count from 1 to 100 takes; read once, when the count begins.</summary>
    public float duration = 7f;

    protected override void Start() => StartRoutine(ShowNumbers(1, 100, duration));

    private IEnumerator ShowNumbers(int start, int end, float length)
    {
        double t0 = World.GameTime, t1 = t0 + length;
        while (World.GameTime < t1)
        {
            // Below the end time the duration is positive, so the fraction never divides by zero.
            Write(LoadingPercent.At(start, end, (float)(World.GameTime - t0), length));
            yield return null;
        }
        Write(end);
    }

    private void Write(int n)
    {
        if (numberText != null) numberText.Value = LoadingPercent.Label(n);
    }
}

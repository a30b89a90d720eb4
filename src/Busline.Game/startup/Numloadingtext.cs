using System.Collections;

namespace Busline.Game.Startup;

/// <summary>A loading percentage from 1% to 100% on a clock of its own that adds each frame's length after the
/// frame is shown, so it runs one frame behind the game clock; <see cref="duration"/> is read again every
/// frame.</summary>
public sealed class Numloadingtext : Component
{
    /// <summary>Where the percentage is written.</summary>
    public Text? numberText;

    /// <summary>Seconds the count from 1 to 100 takes: its value at the beginning sets the end time, and each
    /// frame's fraction reads it again.</summary>
    public float duration = 7f;

    protected override void Start() => StartRoutine(ShowNumbers(1, 100));

    private IEnumerator ShowNumbers(int start, int end)
    {
        double t0 = World.GameTime, t1 = t0 + duration, clock = t0;
        while (clock < t1)
        {
            // A duration changed to 0 or less mid-count shows the end value rather than dividing by zero.
            int n = duration > 0 ? LoadingPercent.At(start, end, (float)(clock - t0), duration) : end;
            Write(n);
            clock += World.DeltaTime;
            yield return null;
        }
        Write(end);
    }

    private void Write(int n)
    {
        if (numberText != null) numberText.Value = LoadingPercent.Label(n);
    }
}

namespace Busline.Desktop.Audio;

/// <summary>
/// One sound being heard: a clip's samples read at a variable rate (the pitch) with cubic interpolation, so a
/// change of pitch bends the sound without a jump. Gain and pitch glide to each new setting over the time the
/// mixer gives; starting, stopping and pausing fade the sound in or out over a few milliseconds instead of
/// cutting it. Used on the audio thread only.
/// </summary>
internal sealed class Voice
{
    private float[] data = [];
    private bool loop;
    private double position;
    private float gain, gainStep, gainTarget;
    private int gainLeft;
    private float rate, rateStep, rateTarget;
    private int rateLeft;
    private float envelope;
    private bool paused;

    /// <summary>The source this voice belongs to; 0 for a one-shot.</summary>
    public int Key { get; private set; }

    /// <summary>The source's play count when this voice began.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True once the voice is fading out for good.</summary>
    public bool Releasing { get; private set; }

    /// <summary>True once the voice has nothing more to play.</summary>
    public bool Done { get; private set; }

    /// <summary>The mixer's mark of the last update that asked for this voice.</summary>
    public int Seen { get; set; }

    /// <summary>Begins a clip from its start, silent, fading in.</summary>
    public void Start(int key, int playCount, float[] samples, bool looping, float startGain, float pitch, bool startPaused)
    {
        Key = key;
        PlayCount = playCount;
        data = samples;
        loop = looping;
        position = 0;
        gain = gainTarget = startGain;
        rate = rateTarget = pitch;
        gainLeft = rateLeft = 0;
        envelope = 0;
        paused = startPaused;
        Releasing = false;
        Done = data.Length == 0;
    }

    /// <summary>New settings, reached over <paramref name="glide"/> samples.</summary>
    public void Set(float newGain, float pitch, bool looping, bool pause, int glide)
    {
        loop = looping;
        paused = pause;
        glide = Math.Max(1, glide);
        if (newGain != gainTarget)
        {
            gainTarget = newGain;
            gainStep = (newGain - gain) / glide;
            gainLeft = glide;
        }
        if (pitch != rateTarget)
        {
            rateTarget = pitch;
            rateStep = (pitch - rate) / glide;
            rateLeft = glide;
        }
    }

    /// <summary>Holds the voice where it is (fading out) or lets it go on (fading in).</summary>
    public void Hold(bool pause) => paused = pause;

    /// <summary>Fades out and ends.</summary>
    public void Release() => Releasing = true;

    /// <summary>Adds this voice's samples to <paramref name="mix"/>; <paramref name="fadeIn"/> and
    /// <paramref name="fadeOut"/> are the envelope's steps per sample.</summary>
    public void Render(Span<float> mix, float fadeIn, float fadeOut)
    {
        if (Done) return;
        var d = data;
        int n = d.Length;
        bool holding = paused || Releasing;
        for (int i = 0; i < mix.Length; i++)
        {
            if (holding)
            {
                envelope -= fadeOut;
                if (envelope <= 0)
                {
                    envelope = 0;
                    if (Releasing) Done = true;
                    // Paused: the place in the clip is kept for the resume.
                    return;
                }
            }
            else if (envelope < 1) envelope = MathF.Min(1, envelope + fadeIn);

            if (gainLeft > 0) gain = --gainLeft == 0 ? gainTarget : gain + gainStep;
            if (rateLeft > 0) rate = --rateLeft == 0 ? rateTarget : rate + rateStep;

            int k = (int)position;
            float f = (float)(position - k);
            mix[i] += Interpolate(d, n, k, f) * gain * envelope;
            position += rate;
            if (position >= n)
            {
                if (!loop)
                {
                    Done = true;
                    return;
                }
                position -= n * Math.Floor(position / n);
            }
        }
    }

    // Catmull-Rom between samples k and k+1; a loop wraps round, a one-shot reads silence past its ends.
    private float Interpolate(float[] d, int n, int k, float f)
    {
        float a = At(d, n, k - 1), b = d[k], c = At(d, n, k + 1), e = At(d, n, k + 2);
        return b + 0.5f * f * (c - a + f * (2f * a - 5f * b + 4f * c - e + f * (3f * (b - c) + e - a)));
    }

    private float At(float[] d, int n, int i)
    {
        if ((uint)i < (uint)n) return d[i];
        if (!loop) return 0;
        i %= n;
        return d[i < 0 ? i + n : i];
    }
}

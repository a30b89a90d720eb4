namespace Busline.Desktop.Audio;

/// <summary>
/// One sound being heard: a clip's samples read at a variable rate (the pitch) with cubic interpolation, so a
/// change of pitch bends the sound without a jump. Gain, pitch and pan glide to each new setting over the time the
/// mixer gives; starting, stopping and pausing fade the sound in or out over a few milliseconds instead of
/// cutting it. A looping clip with a sustain region repeats the region; let go, it plays on through its release.
/// A voice at zero gain keeps its place without being mixed. Used on the audio thread only.
/// </summary>
internal sealed class Voice
{
    private short[] data = [];
    private bool loop;
    private int loopStart, loopEnd;
    private double position;
    private float gain, gainStep, gainTarget;
    private int gainLeft;
    private float rate, rateStep, rateTarget;
    private int rateLeft;
    private float pan, panStep, panTarget;
    private int panLeft;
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
    public void Start(in VoiceRequest r)
    {
        Key = r.Key;
        PlayCount = r.PlayCount;
        data = r.Clip.Samples;
        loopStart = r.Clip.LoopStart;
        loopEnd = r.Clip.LoopEnd;
        loop = r.Loop;
        position = 0;
        gain = gainTarget = r.Gain;
        rate = rateTarget = r.Pitch;
        pan = panTarget = r.Pan;
        gainLeft = rateLeft = panLeft = 0;
        envelope = 0;
        paused = r.Paused;
        Releasing = false;
        Done = data.Length == 0;
    }

    /// <summary>New settings, reached over <paramref name="glide"/> samples.</summary>
    public void Set(in VoiceRequest r, int glide)
    {
        loop = r.Loop;
        paused = r.Paused;
        glide = Math.Max(1, glide);
        if (r.Gain != gainTarget)
        {
            gainTarget = r.Gain;
            gainStep = (r.Gain - gain) / glide;
            gainLeft = glide;
        }
        if (r.Pitch != rateTarget)
        {
            rateTarget = r.Pitch;
            rateStep = (r.Pitch - rate) / glide;
            rateLeft = glide;
        }
        if (r.Pan != panTarget)
        {
            panTarget = r.Pan;
            panStep = (r.Pan - pan) / glide;
            panLeft = glide;
        }
    }

    /// <summary>Holds the voice where it is (fading out) or lets it go on (fading in).</summary>
    public void Hold(bool pause) => paused = pause;

    /// <summary>Fades out and ends.</summary>
    public void Release() => Releasing = true;

    /// <summary>Adds this voice's samples to <paramref name="mix"/>, <paramref name="channels"/> interleaved (1 or
    /// 2; with 1 the pan is not heard); <paramref name="fadeIn"/> and <paramref name="fadeOut"/> are the envelope's
    /// steps per sample.</summary>
    public void Render(Span<float> mix, int channels, float fadeIn, float fadeOut)
    {
        if (Done) return;
        var d = data;
        int n = d.Length;
        bool holding = paused || Releasing;
        int frames = mix.Length / channels;
        for (int i = 0; i < frames; i++)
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
            if (panLeft > 0) pan = --panLeft == 0 ? panTarget : pan + panStep;

            // Out of earshot (a car far down the road): the clip runs on unheard, and costs only its place.
            if (gain != 0f || gainLeft > 0)
            {
                int k = (int)position;
                float v = Interpolate(d, n, k, (float)(position - k)) * gain * envelope;
                if (channels == 1) mix[i] += v;
                else
                {
                    // Constant power towards the sides, both channels whole in the middle, never above 1.
                    float a = (pan + 1f) * (MathF.PI / 4f);
                    mix[2 * i] += v * MathF.Min(1f, 1.41421356f * MathF.Cos(a));
                    mix[2 * i + 1] += v * MathF.Min(1f, 1.41421356f * MathF.Sin(a));
                }
            }
            position += rate;
            if (loop && position >= loopEnd)
            {
                int region = loopEnd - loopStart;
                position = loopStart + (position - loopStart) % region;
            }
            else if (position >= n)
            {
                Done = true;
                return;
            }
        }
    }

    // Catmull-Rom between samples k and k+1; a loop wraps round its region, a one-shot reads silence past its ends.
    private float Interpolate(short[] d, int n, int k, float f)
    {
        float a = At(d, n, k - 1), b = At(d, n, k), c = At(d, n, k + 1), e = At(d, n, k + 2);
        return SoundBank.Clip.Scale * (b + 0.5f * f * (c - a + f * (2f * a - 5f * b + 4f * c - e + f * (3f * (b - c) + e - a))));
    }

    private float At(short[] d, int n, int i)
    {
        if ((uint)i < (uint)n) return d[i];
        if (!loop || i < 0) return i < 0 && loop && loopStart == 0 ? d[(i % n + n) % n] : 0;
        int region = loopEnd - loopStart;
        return d[loopStart + (i - loopStart) % region];
    }
}

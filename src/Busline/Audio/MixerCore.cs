namespace Busline.Desktop.Audio;

/// <summary>
/// Mixes every voice into the output, floats at <see cref="SampleRate"/>, stereo (interleaved, each voice panned
/// where its source is) or mono. The main thread hands over what
/// should be heard once a frame (<see cref="Submit"/>); the audio thread pulls samples whenever the device wants
/// them (<see cref="Render"/>), so the sound does not run dry between frames, even slow ones. Between two
/// hand-overs each voice glides from the old setting to the new one over the time the last frame took, so a
/// pitch or volume that changes every frame changes smoothly. A new play of a source fades the old sound out
/// while the new one fades in. A silenced mixer (the window minimised) fades everything out and keeps time; so
/// does one whose frames stopped coming for 0.4 s. The listener's volume is applied to the whole mix: it falls
/// quickly and rises over <see cref="RiseSeconds"/>, and every return from a pause of all sound starts from silence
/// and rises as slowly, so nothing comes back with a jump. Loud peaks are rounded off rather than clipped. The two
/// threads share only the hand-over, under a short lock.
/// </summary>
internal sealed class MixerCore
{
    private const float FadeInSeconds = 0.003f;
    private const float FadeOutSeconds = 0.006f;
    private const float MasterFadeSeconds = 0.03f;
    private const float Knee = 0.75f;

    // The whole mix sits a little low, so the loudest moments (full throttle with the horn, in a busy street) stay
    // below the knee instead of being rounded off there, which is heard as a rasp on their peaks.
    private const float Headroom = 0.82f;
    private const float MaxGlideSeconds = 0.12f;
    private const float StalledSeconds = 0.4f;

    /// <summary>Seconds over which the whole mix comes back from silence (a pause of all sound, a muted
    /// listener, a minimised window).</summary>
    public const float RiseSeconds = 0.35f;

    private readonly object gate = new();
    private List<VoiceRequest> pendingSources = new();
    private List<VoiceRequest> sources = new();
    private readonly List<VoiceRequest> pendingShots = new();
    private readonly List<VoiceRequest> shots = new();
    private bool pending, pendingSilenced, pendingPaused;
    private float pendingVolume = 1f;
    private float volume = 1f;

    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private readonly float fadeIn, fadeOut, masterStep, riseStep;
    private readonly int maxGlide, stalled;
    private int mark;
    private int sinceSubmit;
    private bool silenced, paused;
    private float master = 1f;

    /// <summary>A mixer producing samples at that rate, for that many channels (1 or 2).</summary>
    public MixerCore(int sampleRate, int channels = 1)
    {
        SampleRate = sampleRate;
        Channels = Math.Clamp(channels, 1, 2);
        riseStep = 1f / (RiseSeconds * sampleRate);
        fadeIn = 1f / (FadeInSeconds * sampleRate);
        fadeOut = 1f / (FadeOutSeconds * sampleRate);
        masterStep = 1f / (MasterFadeSeconds * sampleRate);
        maxGlide = (int)(MaxGlideSeconds * sampleRate);
        stalled = (int)(StalledSeconds * sampleRate);
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Interleaved channels of the output: 2 stereo, 1 mono.</summary>
    public int Channels { get; }

    /// <summary>True mixes stereo output as mono: every voice in the middle, both channels alike.</summary>
    public bool Mono { get; set; }

    /// <summary>Voices sounding or fading now (audio thread).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Main thread: what the sources want now, the one-shots fired since the last call (each played once),
    /// whether the whole game is silenced, whether the listener holds every sound, and the listener's volume.</summary>
    public void Submit(IReadOnlyList<VoiceRequest> wanted, IReadOnlyList<VoiceRequest> oneShots, bool silence, bool pauseAll, float listenerVolume = 1f)
    {
        lock (gate)
        {
            pendingSources.Clear();
            for (int i = 0; i < wanted.Count; i++) pendingSources.Add(wanted[i]);
            for (int i = 0; i < oneShots.Count; i++) pendingShots.Add(oneShots[i]);
            pendingSilenced = silence;
            pendingPaused = pauseAll;
            pendingVolume = float.IsNaN(listenerVolume) ? 0 : Math.Clamp(listenerVolume, 0f, 1f);
            pending = true;
        }
    }

    /// <summary>Audio thread: fills <paramref name="output"/> with the next samples, <see cref="Channels"/>
    /// interleaved.</summary>
    public void Render(Span<float> output)
    {
        TakeHandOver();
        output.Clear();
        int channels = Channels == 2 && Mono ? 1 : Channels;
        var mix = channels == Channels ? output : output[..(output.Length / Channels)];
        for (int i = 0; i < voices.Count; i++) voices[i].Render(mix, channels, fadeIn, fadeOut);
        // Mono into a stereo stream: each sample to both channels, from the end so nothing is overwritten early.
        if (channels != Channels)
            for (int i = mix.Length - 1; i >= 0; i--) output[2 * i] = output[2 * i + 1] = mix[i];
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            // A source's finished voice stays while the source still asks for it, so it is not started again.
            if (v.Done && (v.Key == 0 || v.Releasing || v.Seen != mark))
            {
                voices.RemoveAt(i);
                spare.Push(v);
            }
        }
        // A game that has not handed over for a while is not running: a minimised window on X11 stops the frame
        // loop in its buffer swap, and a frozen picture should not drone on either. It fades back in with the
        // next frame.
        float target = silenced || sinceSubmit > stalled ? 0f : volume;
        int frames = output.Length / Channels;
        for (int f = 0, i = 0; f < frames; f++)
        {
            if (master != target) master = master < target ? MathF.Min(target, master + riseStep) : MathF.Max(target, master - masterStep);
            float gain = master * Headroom;
            for (int c = 0; c < Channels; c++, i++) output[i] = SoftClip(output[i] * gain);
        }
        sinceSubmit += frames;
    }

    // Above the knee a loud peak is rounded off towards full scale (smoothly: the curve has no corner), so
    // many sounds at once never clip hard.
    private static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float y = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0 ? -y : y;
    }

    private void TakeHandOver()
    {
        lock (gate)
        {
            if (!pending) return;
            (sources, pendingSources) = (pendingSources, sources);
            shots.Clear();
            shots.AddRange(pendingShots);
            pendingShots.Clear();
            silenced = pendingSilenced;
            // Back from a pause of all sound: the mix starts again from silence and rises.
            if (paused && !pendingPaused) master = 0f;
            paused = pendingPaused;
            volume = pendingVolume;
            pending = false;
        }
        int glide = Math.Clamp(sinceSubmit, 1, maxGlide);
        sinceSubmit = 0;
        mark++;
        foreach (var r in sources)
        {
            var v = Find(r.Key);
            if (v == null || v.PlayCount != r.PlayCount)
            {
                v?.Release();
                v = Begin(r);
            }
            else v.Set(r, glide);
            v.Seen = mark;
        }
        foreach (var v in voices)
        {
            if (v.Key == 0) v.Hold(paused);
            else if (v.Seen != mark) v.Release();
        }
        foreach (var s in shots) Begin(s).Seen = mark;
    }

    private Voice? Find(int key)
    {
        foreach (var v in voices)
            if (v.Key == key && !v.Releasing) return v;
        return null;
    }

    private Voice Begin(VoiceRequest r)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Start(r);
        voices.Add(v);
        return v;
    }
}

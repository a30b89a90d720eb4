namespace Busline.Platform;

/// <summary>
/// Plays a clip for the host. <see cref="Play"/> starts the clip from 0; a non-looping clip stops by itself once
/// <see cref="Time"/> reaches its length, counted in real seconds times <see cref="Pitch"/>; a looping clip wraps
/// round (within its sustain region, when it has one: switching <see cref="Loop"/> off then lets it play out its
/// release, which is how a held sound is let go). A source with a <see cref="SpatialBlend"/> is heard from where
/// it is: louder near the listener, quieter with distance up to <see cref="MaxDistance"/>, and to the side it
/// lies on. While <see cref="AudioListener.Pause"/> is on the clip holds where it is and stays playing.
/// <see cref="Pause"/> holds this source alone (not playing until <see cref="UnPause"/> or
/// <see cref="Play"/>). Disabling the source stops it. The host restarts its sound whenever
/// <see cref="PlayCount"/> changes.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private long startFrame = -1;
    private float spatialBlend;
    private float dopplerLevel;
    private float minDistance = 1f;
    private float maxDistance = 50f;

    /// <summary>The clip to play; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>True repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume 0..1 (clamped; NaN is 0), multiplied with the listener's.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch, 0.05..3 (clamped; NaN is 1).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 3f);
    }

    /// <summary>0 heard as it is, wherever it stands (the default: interface sounds, music); 1 heard from its
    /// place in the world; between, a mix of the two. Clamped to 0..1 (NaN is 0).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Metres within which a spatial source is heard at its full volume (at least 0.1).</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsNaN(value) ? 1f : Math.Max(0.1f, value);
    }

    /// <summary>Metres beyond which a spatial source is silent (at least <see cref="MinDistance"/>).</summary>
    public float MaxDistance
    {
        get => Math.Max(maxDistance, minDistance);
        set => maxDistance = float.IsNaN(value) ? 50f : value;
    }

    /// <summary>How much the pitch of a spatial source rises as it comes closer and falls as it goes, 0..1
    /// (0, the default: not at all; 1: as fast-moving things sound).</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which of the player's volumes applies: effects (the default) or music.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>True plays the clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True mutes the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>True while the clip plays (also while the listener is paused; not while this source is paused).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while this source was paused by <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Counts calls of <see cref="Play"/>, so the host knows to start its sound from the beginning.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The volume the host should use: 0 when muted, else own volume times the listener's.</summary>
    public float EffectiveVolume => Mute || GameObject == null ? 0 : volume * World.GetOrAddSystem<AudioRegistry>().Volume;

    /// <summary>Starts the clip from the beginning (does nothing without a clip).</summary>
    public void Play()
    {
        if (Clip == null) return;
        Time = 0;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
        startFrame = GameObject != null ? World.FrameCount : -1;
    }

    /// <summary>Stops the clip and rewinds it.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }

    /// <summary>Fires a clip once over whatever plays, at a volume scale 0..1; the host plays it after the frame.
    /// Ignored while the listener is paused or without a clip.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || GameObject == null) return;
        World.GetOrAddSystem<AudioRegistry>().AddOneShot(new OneShot(clip, float.IsNaN(volumeScale) ? 0 : Math.Clamp(volumeScale, 0f, 1f), this));
    }

    // The clip started in frame `startFrame` is heard from the end of that frame, so that frame does not count.
    internal void Advance(float dt, long frame)
    {
        if (!IsPlaying || frame == startFrame) return;
        var clip = Clip;
        if (clip == null)
        {
            Stop();
            return;
        }
        Time += dt * pitch;
        float region = clip.LoopEnd - clip.LoopStart;
        if (Loop && region > 0)
        {
            if (Time + 1e-5f >= clip.LoopEnd) Time = clip.LoopStart + (Time - clip.LoopStart) % region;
            return;
        }
        // A hair of tolerance: frame lengths summed in floats fall just short of the exact length.
        if (Time + 1e-5f >= clip.Length) Stop();
    }

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<AudioRegistry>().Add(this);
        if (PlayOnAwake) Play();
    }

    // A source added outside a scene build gets its clip after its enable hook; start it before its first frame.
    protected internal override void Start()
    {
        if (PlayOnAwake && PlayCount == 0) Play();
    }

    protected internal override void OnDisable()
    {
        World.GetOrAddSystem<AudioRegistry>().Remove(this);
        Stop();
    }
}

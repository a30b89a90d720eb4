using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>One audio source's sound: a raylib stream fed from the clip's samples, looping or not, at the
/// source's pitch and volume.</summary>
public sealed unsafe class Voice : IDisposable
{
    /// <summary>Frames per stream buffer (two buffers are queued).</summary>
    public const int BufferFrames = 1024;

    private readonly AudioStream stream;
    private readonly short[] chunk = new short[BufferFrames];
    private short[] samples = [];
    private int position;
    private bool playing;
    private bool paused;

    public Voice() => stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);

    /// <summary>The clip playing.</summary>
    public string Clip { get; private set; } = "";

    /// <summary>The source's play count when it last started.</summary>
    public int PlayCount { get; private set; } = -1;

    /// <summary>Loops the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts a clip from its beginning.</summary>
    public void Start(string clip, short[] data, int playCount, bool loop)
    {
        Clip = clip;
        samples = data;
        PlayCount = playCount;
        Loop = loop;
        position = 0;
        paused = false;
        if (playing) Raylib.StopAudioStream(stream);
        Fill();
        Fill();
        Raylib.PlayAudioStream(stream);
        playing = true;
    }

    /// <summary>Keeps the stream fed and applies pitch and volume.</summary>
    public void Update(float volume, float pitch)
    {
        if (!playing) return;
        Raylib.SetAudioStreamVolume(stream, Math.Clamp(volume, 0, 1));
        Raylib.SetAudioStreamPitch(stream, Math.Clamp(pitch, 0.05f, 3f));
        if (paused) return;
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4) Fill();
    }

    /// <summary>Holds or resumes the sound.</summary>
    public void SetPaused(bool pause)
    {
        if (!playing || pause == paused) return;
        paused = pause;
        if (pause) Raylib.PauseAudioStream(stream);
        else Raylib.ResumeAudioStream(stream);
    }

    /// <summary>Stops the sound.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        Raylib.StopAudioStream(stream);
    }

    private void Fill()
    {
        for (int i = 0; i < chunk.Length; i++)
        {
            if (position >= samples.Length)
            {
                if (Loop && samples.Length > 0) position = 0;
                else { chunk[i] = 0; continue; }
            }
            chunk[i] = samples[position++];
        }
        fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
    }

    public void Dispose()
    {
        Stop();
        Raylib.UnloadAudioStream(stream);
    }
}

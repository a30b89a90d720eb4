using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>
/// Plays the world's sounds: each playing audio source gets a streamed voice (restarted whenever the source is
/// played again, following its loop flag, pitch, volume and mute), one-shots of the last frame play over them,
/// and the listener's pause holds every voice. Without an audio device everything is silent, said once in the log.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Voice> idle = new();
    private readonly List<AudioSource> gone = new();
    private readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);
    private readonly SoundBank? bank;
    private long lastOneShotFrame = -1;

    /// <summary>Opens the audio device once; a machine without one runs silent.</summary>
    public AudioMixer()
    {
        Raylib.SetAudioStreamBufferSizeDefault(Voice.BufferFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs without sound");
            return;
        }
        try
        {
            bank = new SoundBank();
        }
        catch (Exception e)
        {
            Log.Exception("Sounds could not be prepared; the game runs without sound", e);
        }
    }

    /// <summary>True when sounds are heard.</summary>
    public bool Enabled => bank != null;

    /// <summary>Brings the voices in line with the world's sources after a step.</summary>
    public void Update(World world)
    {
        if (bank == null) return;
        var registry = world.GetOrAddSystem<AudioRegistry>();
        bool paused = registry.Paused;
        live.Clear();
        foreach (var src in registry.Sources)
        {
            var clip = src.Clip;
            if (clip == null || (!src.IsPlaying && !src.IsPaused)) continue;
            var data = bank.Samples(clip.Name);
            if (data == null) continue;
            live.Add(src);
            if (!voices.TryGetValue(src, out var voice))
            {
                voice = idle.Count > 0 ? idle.Pop() : new Voice();
                voices[src] = voice;
            }
            if (voice.PlayCount != src.PlayCount || voice.Clip != clip.Name) voice.Start(clip.Name, data, src.PlayCount, src.Loop);
            voice.Loop = src.Loop;
            voice.SetPaused(paused || src.IsPaused);
            voice.Update(src.EffectiveVolume, src.Pitch);
        }
        gone.Clear();
        foreach (var src in voices.Keys)
            if (!live.Contains(src)) gone.Add(src);
        foreach (var src in gone)
        {
            var v = voices[src];
            v.Stop();
            voices.Remove(src);
            idle.Push(v);
        }
        // One-shots of the frame just run; each frame's list is played once.
        if (world.FrameCount != lastOneShotFrame)
        {
            lastOneShotFrame = world.FrameCount;
            if (!paused)
                foreach (var shot in registry.OneShots)
                    bank.PlayOnce(shot.Clip.Name, shot.Volume * shot.Source.EffectiveVolume, shot.Source.Pitch);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) v.Dispose();
        foreach (var v in idle) v.Dispose();
        voices.Clear();
        idle.Clear();
        bank?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}

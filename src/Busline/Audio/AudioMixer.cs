using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Desktop.Audio;

/// <summary>
/// Plays the world's sounds: after each step it tells the mixer what every playing audio source wants (its clip,
/// a new play, loop, its volume times the player's volumes, pitch, the source's and the listener's pause, and for
/// a spatial source the gain, pan and pitch of where it is and how it moves relative to the camera) and which
/// one-shots the last frame fired; the listener's volume goes to the mixer as a whole. The game is silent while
/// the window is minimised, and every sound holds while the world is held (the window left). Without an audio device everything
/// is silent, said once in the log.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly AudioDevice? device;
    private readonly MixerCore? core;
    private SoundBank? bank;
    private Task<SoundBank>? making;
    private readonly Dictionary<AudioSource, int> keys = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, float> lastDistance = new();
    private readonly Dictionary<int, float> doppler = new();
    private readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly List<VoiceRequest> wanted = new();
    private readonly List<VoiceRequest> shots = new();
    private readonly System.Diagnostics.Stopwatch since = new();
    private bool musicNoted;
    private long lastOneShotFrame = -1;
    private int nextKey;
    private bool closed;

    /// <summary>Opens the audio device once; a machine without a device runs silent. The sounds are made once
    /// <see cref="StartMaking"/> is called.</summary>
    public AudioMixer()
    {
        device = AudioDevice.Open();
        if (device == null) return;
        core = new MixerCore(device.SampleRate, AudioDevice.Channels);
        device.Play(core);
        Log.Info($"Sound: {device.SampleRate} Hz, {AudioDevice.Channels} channels");
    }

    /// <summary>Starts making the sounds for the device's rate in the background (the game is heard from the frame
    /// they are ready, well within a second); called once the first frame is drawn, so the first frame does not
    /// share the processor with them. Later calls do nothing.</summary>
    public void StartMaking()
    {
        if (device == null || making != null || bank != null) return;
        int rate = device.SampleRate;
        since.Restart();
        making = Task.Run(() => new SoundBank(rate, musicLater: true));
    }

    // Headless: the same bridge feeding a mixer that a test renders.
    internal AudioMixer(MixerCore core, SoundBank bank)
    {
        this.core = core;
        this.bank = bank;
        musicNoted = true;
    }

    /// <summary>True when sounds are heard.</summary>
    public bool Enabled => core != null;

    /// <summary>Brings the sounds in line with the world's sources after a step; <paramref name="silenced"/>
    /// fades the whole game out (the window is minimised) while every sound keeps its time.</summary>
    public void Update(World world, bool silenced = false)
    {
        if (core == null || closed || !BankReady()) return;
        if (AudioDevice.TakeFailure() is { } why) Log.Error($"The sound stopped on an error: {why}");
        var registry = world.GetOrAddSystem<AudioRegistry>();
        registry.HostReady = true;
        // A game held in the background keeps every sound where it was, to go on from there when it comes back.
        bool paused = registry.Paused || world.IsHeld;
        float master = SoundSettings.Master, effects = SoundSettings.GroupGain(AudioGroup.Effects);
        core.Mono = SoundSettings.Mono;
        bool ears = AudioSpace.Listener(world, out var ear, out var right);
        float dt = world.UnscaledDeltaTime;
        live.Clear();
        wanted.Clear();
        // Index loops over the registry's read-only lists: a foreach boxes an enumerator every frame.
        var sources = registry.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            var clip = src.Clip;
            if (clip == null || (!src.IsPlaying && !src.IsPaused)) continue;
            var data = bank.Get(clip.Name);
            if (data == null) continue;
            live.Add(src);
            if (!keys.TryGetValue(src, out var key)) keys[src] = key = ++nextKey;
            float gain = (src.Mute ? 0 : src.Volume) * master * (src.Group == AudioGroup.Music ? 1f : effects);
            float pan = 0, pitch = src.Pitch;
            if (src.SpatialBlend > 0 && ears)
            {
                var at = src.Transform.Position;
                var (g, p) = AudioSpace.Place(src, at, ear, right);
                gain *= g;
                pan = p;
                if (src.DopplerLevel > 0) pitch *= Doppler(key, Vector3.Distance(at, ear), dt, src.DopplerLevel, paused);
            }
            wanted.Add(new VoiceRequest(key, data, src.PlayCount, src.Loop, gain, pitch, paused || src.IsPaused, pan));
        }
        gone.Clear();
        foreach (var src in keys.Keys)
            if (!live.Contains(src)) gone.Add(src);
        foreach (var src in gone)
        {
            lastDistance.Remove(keys[src]);
            doppler.Remove(keys[src]);
            keys.Remove(src);
        }

        // One-shots of the frame just run; each frame's list is played once.
        shots.Clear();
        if (world.FrameCount != lastOneShotFrame)
        {
            lastOneShotFrame = world.FrameCount;
            var oneShots = registry.OneShots;
            for (int i = 0; i < oneShots.Count; i++)
            {
                var shot = oneShots[i];
                if (bank.Get(shot.Clip.Name) is not { } data) continue;
                var src = shot.Source;
                float gain = shot.Volume * (src.Mute ? 0 : src.Volume) * master * (src.Group == AudioGroup.Music ? 1f : effects);
                float pan = 0;
                if (src.SpatialBlend > 0 && ears && src.GameObject != null)
                {
                    var (g, p) = AudioSpace.Place(src, src.Transform.Position, ear, right);
                    gain *= g;
                    pan = p;
                }
                shots.Add(new VoiceRequest(0, data, 0, false, gain, src.Pitch, paused, pan));
            }
        }
        core.Submit(wanted, shots, silenced, paused, registry.Volume);
    }

    // The pitch of a source coming or going, from how fast its distance changed since the last frame, eased so a
    // hitch in the frames does not warble it.
    private float Doppler(int key, float distance, float dt, float level, bool paused)
    {
        float factor = doppler.TryGetValue(key, out var f) ? f : 1f;
        if (lastDistance.TryGetValue(key, out var last) && dt > 1e-4f && !paused)
        {
            float wanted = 1f + (AudioSpace.Doppler((distance - last) / dt) - 1f) * level;
            factor += (wanted - factor) * MathF.Min(1f, dt / 0.15f);
        }
        lastDistance[key] = distance;
        doppler[key] = factor;
        return factor;
    }

    /// <summary>Fades the sound out, then closes the device.</summary>
    public void Dispose()
    {
        FadeOut();
        device?.Dispose();
    }

    [MemberNotNullWhen(true, nameof(bank))]
    private bool BankReady()
    {
        if (bank != null)
        {
            if (!musicNoted && bank.MusicReady.IsCompleted)
            {
                musicNoted = true;
                if (bank.MusicReady.IsCompletedSuccessfully) Log.Info($"Sound: the music is ready {since.ElapsedMilliseconds} ms after the sounds began to be made");
                else Log.Exception("The music could not be made; the menu runs without it", bank.MusicReady.Exception!.GetBaseException());
            }
            return true;
        }
        if (making == null || !making.IsCompleted) return false;
        if (making.IsCompletedSuccessfully)
        {
            bank = making.Result;
            Log.Info($"Sound: the sounds are ready {since.ElapsedMilliseconds} ms after they began to be made");
        }
        else Log.Exception("Sounds could not be prepared; the game runs without sound", making.Exception!.GetBaseException());
        making = null;
        return bank != null;
    }

    // Long enough for the mixer's fade to be rendered and for what the device holds to play out.
    private void FadeOut()
    {
        if (closed || core == null || device == null) return;
        closed = true;
        core.Submit([], [], silence: true, pauseAll: false);
        Thread.Sleep(90);
    }
}

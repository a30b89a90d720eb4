using Busline.Desktop.Audio;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Host.Audio;

/// <summary>A headless world whose sounds are mixed as the executable mixes them: after every frame the mixer
/// bridge hands the sources over and the frame's samples are rendered, so a test measures what a player would
/// hear.</summary>
internal sealed class HeardWorld : IDisposable
{
    public const int Rate = 22050;

    // The catalogue is made once for every test that listens.
    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank(Rate));

    private readonly MixerCore core = new(Rate, channels: 2);
    private readonly AudioMixer mixer;
    private readonly float[] buffer;

    public HeardWorld(float frameLength = 1f / 60f)
    {
        Headless = new HeadlessWorld(frameLength);
        mixer = new AudioMixer(core, SharedBank.Value);
        buffer = new float[2 * (int)MathF.Round(frameLength * Rate)];
    }

    public HeadlessWorld Headless { get; }

    /// <summary>Lets the mixer go (it holds no device here, but it fades and releases what it made).</summary>
    public void Dispose() => mixer.Dispose();

    public World World => Headless.World;

    /// <summary>Everything heard so far, left and right interleaved.</summary>
    public List<float> Heard { get; } = new();

    /// <summary>True silences the game as a minimised window does.</summary>
    public bool Minimised { get; set; }

    /// <summary>Runs frames for that many seconds, calling the action before each; returns the loudness (RMS) of
    /// what was heard meanwhile.</summary>
    public float Run(double seconds, Action? beforeFrame = null)
    {
        int from = Heard.Count;
        int frames = (int)Math.Round(seconds / Headless.FrameLength);
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            Headless.Frame();
            mixer.Update(World, Minimised);
            core.Render(buffer);
            Heard.AddRange(buffer);
        }
        return Rms(from, Heard.Count - from);
    }

    public float Rms(int from, int count) =>
        count <= 0 ? 0 : MathF.Sqrt(Heard.Skip(from).Take(count).Select(v => v * v).Average());

    /// <summary>Runs frames for that many seconds; returns the loudness (RMS) of the left and the right channel.</summary>
    public (float Left, float Right) RunStereo(double seconds, Action? beforeFrame = null)
    {
        int from = Heard.Count;
        Run(seconds, beforeFrame);
        return (Channel(from, 0), Channel(from, 1));
    }

    private float Channel(int from, int channel)
    {
        double sum = 0;
        int n = 0;
        for (int i = from + channel; i < Heard.Count; i += 2, n++) sum += Heard[i] * (double)Heard[i];
        return n == 0 ? 0 : (float)Math.Sqrt(sum / n);
    }


    public AudioSource Source(string clip, bool loop = false, float volume = 1f, GameObject? on = null)
    {
        var s = (on ?? new GameObject(World, clip)).AddComponent<AudioSource>();
        s.Clip = Busline.Game.Content.SoundClips.Named(clip);
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Busline.Platform;
using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>
/// The sound card, through raylib: opened quietly (ALSA's and raylib's own messages stay off the terminal; the
/// game logs one line when there is no device), at the device's own sample rate so nothing is resampled on the
/// way out. One stereo stream plays whatever a <see cref="MixerCore"/> renders; the device's audio thread pulls
/// the samples as it needs them, so the sound does not depend on the frame rate.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private const int FallbackSampleRate = 44100;

    /// <summary>The channels of the stream: stereo, which a mono device mixes down itself.</summary>
    public const int Channels = 2;

    // What PulseAudio (and PipeWire's PulseAudio service) keeps queued for the game, unless the player set it:
    // enough that a busy machine (software rendering takes every core) does not starve the sound into gaps,
    // little enough that a horn still answers its key at once.
    private const string PulseLatencyMs = "50";

    private static volatile MixerCore? feeding;
    private static volatile string? failure;
    private static int reportedRate;

    private readonly AudioStream stream;
    private bool disposed;

    private AudioDevice(int sampleRate)
    {
        SampleRate = sampleRate;
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, Channels);
    }

    /// <summary>The device's samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Opens the default output; null (one log line) when the machine has none.</summary>
    public static AudioDevice? Open()
    {
        AlsaQuiet.Install();
        if (OperatingSystem.IsLinux()) SetEnvironment("PULSE_LATENCY_MSEC", PulseLatencyMs);
        reportedRate = 0;
        // raylib reports the device's rate only in its log, so read its log while it opens, and print none of it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&ReadLog);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs without sound");
            return null;
        }
        int rate = reportedRate is >= 8000 and <= 384000 ? reportedRate : FallbackSampleRate;
        return new AudioDevice(rate);
    }

    /// <summary>Starts playing what <paramref name="core"/> renders.</summary>
    public void Play(MixerCore core)
    {
        feeding = core;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>A failure of the audio thread since the last call (the sound has stopped), else null.</summary>
    public static string? TakeFailure()
    {
        var f = failure;
        if (f != null) failure = null;
        return f;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        feeding = null;
        Raylib.CloseAudioDevice();
    }

    // The audio library reads the C environment, which Environment.SetEnvironmentVariable does not change on
    // Unix; an existing value is kept.
    private static void SetEnvironment(string name, string value)
    {
        try
        {
            // A refusal (no memory for the environment) leaves the audio library's own default.
            _ = setenv(name, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the audio library's own default stands.
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * Channels);
        var core = feeding;
        if (core == null)
        {
            output.Clear();
            return;
        }
        try
        {
            core.Render(output);
        }
        catch (Exception e)
        {
            // Nothing may escape into the native audio thread: go silent and let the main thread say why.
            feeding = null;
            failure = e.ToString();
            output.Clear();
        }
    }

    // raylib logs "    > Sample rate:   44100 -> 48000": the rate it mixes at, then the device's internal one.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ReadLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage((nint)text, (nint)args);
            int at = line.IndexOf("Sample rate:", StringComparison.Ordinal);
            if (at < 0) return;
            var rest = line[(at + "Sample rate:".Length)..].TrimStart();
            int end = 0;
            while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
            if (int.TryParse(rest.AsSpan(0, end), NumberStyles.None, CultureInfo.InvariantCulture, out var rate))
                reportedRate = rate;
        }
        catch (Exception)
        {
            // A line that cannot be read only means the fallback rate is used.
        }
    }
}

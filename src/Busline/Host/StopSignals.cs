using System.Runtime.InteropServices;
using Busline.Platform;

namespace Busline.Desktop.Host;

/// <summary>
/// Ends the run cleanly when the system or the terminal asks it to: SIGTERM (shutdown, a kill), SIGHUP (logout, the
/// terminal closed) and SIGINT (Ctrl+C). While the frame loop runs, a signal asks the loop to stop, so the run ends
/// as the window's close button ends it (the store flushed on the way out); if the loop has not ended within
/// <see cref="LoopGrace"/>, or no loop runs, the store is flushed from the signal and the process ends by the
/// signal's default action. Either way a log line says which signal ended the run.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>How long a signal waits for the frame loop to end before flushing the store itself.</summary>
    public static readonly TimeSpan LoopGrace = TimeSpan.FromSeconds(3);

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly ManualResetEventSlim loopEnded = new();
    private string? received;
    private volatile bool loopRunning;

    private StopSignals()
    {
    }

    /// <summary>The name of the first stop signal received ("SIGTERM"), or null.</summary>
    public string? Received => Volatile.Read(ref received);

    /// <summary>True once a stop signal arrived: the frame loop ends after the current frame.</summary>
    public bool StopRequested => Received != null;

    /// <summary>Starts listening. A signal the system does not offer is skipped.</summary>
    public static StopSignals Install()
    {
        var signals = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                Log.Info($"{signal} cannot be listened for here: {ex.Message}");
            }
        }
        return signals;
    }

    /// <summary>The frame loop begins: from now on a signal asks it to stop instead of ending the process.</summary>
    public void LoopStarted() => loopRunning = true;

    /// <summary>The frame loop is over (the caller flushes the store next).</summary>
    public void LoopEnded()
    {
        loopRunning = false;
        loopEnded.Set();
    }

    private void OnSignal(PosixSignalContext context)
    {
        var name = context.Signal.ToString();
        if (Interlocked.CompareExchange(ref received, name, null) == null)
            Log.Info($"{name} received: saving and ending the run");
        // The loop may already have seen the signal and ended (it checks every frame) while this handler was still
        // logging: the run is saving and ending on its own then, and letting the signal's default action end the
        // process in the middle of that raced the runtime's own shutdown.
        if (loopRunning || loopEnded.IsSet)
        {
            context.Cancel = true;
            if (loopEnded.Wait(LoopGrace)) return;
            Log.Error($"The frame loop did not end within {LoopGrace.TotalSeconds:0} s of {name}: saving from the signal");
        }
        // The store takes its own lock, so flushing from this thread is safe.
        Prefs.Save();
        context.Cancel = false;
    }

    /// <summary>Stops listening.</summary>
    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

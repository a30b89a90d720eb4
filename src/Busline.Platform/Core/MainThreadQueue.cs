using System.Collections.Concurrent;

namespace Busline.Platform;

/// <summary>Work handed to the main thread from other threads; the frame drains it before any update, so game
/// code never takes a lock.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues an action to run on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Pending => queue.Count;

    /// <summary>Runs what was queued before this call; an action that throws is logged and the rest still run.</summary>
    public void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Exception("Main-thread action", e);
            }
        }
    }
}

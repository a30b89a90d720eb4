namespace Busline.Platform;

/// <summary>
/// A UI event without arguments (a button's click). Listeners run in the order they were added; a listener that
/// throws is logged and the remaining listeners still run. Listeners added or removed during a call take effect
/// from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>What the log names when a listener fails (set by the owning widget).</summary>
    public string Context { get; set; } = "UI event";

    /// <summary>Adds a listener (the same delegate may be added more than once and then runs that often).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last added occurrence of the listener; an unknown listener is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in order.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Exception(Context, e);
            }
        }
    }
}

namespace Busline.Platform;

/// <summary>
/// A UI event with an argument (a slider's new value, an input field's text, a drag's pointer data). Listeners run
/// in the order they were added; a listener that throws is logged and the remaining listeners still run.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>What the log names when a listener fails (set by the owning widget).</summary>
    public string Context { get; set; } = "UI event";

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Adds a listener that ignores the argument.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(new ArgumentIgnoringListener(listener).Call);
    }

    /// <summary>Removes the last added occurrence of the listener (either form); an unknown one is ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    /// <summary>Removes a listener added with <see cref="AddListener(Action)"/>.</summary>
    public void RemoveListener(Action listener)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (listeners[i].Target is ArgumentIgnoringListener w && w.Inner == listener)
            {
                listeners.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in order with the argument.</summary>
    public void Invoke(T argument)
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(argument);
            }
            catch (Exception e)
            {
                Log.Exception(Context, e);
            }
        }
    }

    private sealed class ArgumentIgnoringListener(Action inner)
    {
        public Action Inner { get; } = inner;

        public void Call(T _) => Inner();
    }
}

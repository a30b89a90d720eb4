/*
 * Splits a multicast delegate into its handlers and calls them in subscription order, each in its
 * own try block.
 */
namespace Busline.Platform;

/// <summary>Raises platform events so that one failing subscriber neither stops the others nor the caller.</summary>
internal static class Events
{
    public static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        // The delegate is immutable, so subscribing or unsubscribing inside a handler only affects
        // later raises.
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try { handler(); }
            catch (Exception ex) { Log.Exception($"A {name} handler failed", ex); }
        }
    }

    /// <summary>
    /// Each handler gets the same value: setting Quality.Level from 1 to 5 passes 2.
    /// </summary>
    public static void Raise<T>(Action<T>? handlers, T arg, string name)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<T>>())
        {
            try { handler(arg); }
            catch (Exception ex) { Log.Exception($"A {name} handler failed", ex); }
        }
    }
}

namespace Busline.Platform;

/// <summary>
/// Exceptions thrown by the hooks of one world's components (and by its engine services). The first exception of
/// each component and hook is logged with its stack; later ones from the same place are only counted, and the
/// counts go into the log every <see cref="SummaryInterval"/> real seconds and before a scene load. A hook that
/// throws every frame would otherwise write sixty stack traces a second and push the whole history out of the
/// rotating log in moments.
/// </summary>
public sealed class HookFaults
{
    /// <summary>Real seconds between two lines of counts.</summary>
    public const double SummaryInterval = 10;

    private readonly HashSet<(object Owner, string Hook)> seen = new();
    private readonly Dictionary<(object Owner, string Hook), int> repeats = new();
    private double lastSummary;

    /// <summary>Every exception reported so far, the logged ones included.</summary>
    public long Total { get; private set; }

    /// <summary>Records an exception of <paramref name="hook"/> ("Update") of <paramref name="owner"/> (a component
    /// or an engine service): the first from that place is logged with its stack, the rest are counted.</summary>
    public void Report(object owner, string hook, Exception exception)
    {
        Total++;
        var key = (owner, hook);
        if (seen.Add(key))
        {
            Log.Exception($"{hook} of {owner}", exception);
            return;
        }
        repeats[key] = repeats.GetValueOrDefault(key) + 1;
    }

    /// <summary>Writes the counts when <see cref="SummaryInterval"/> has passed since the last ones (the world
    /// calls it every frame with its real time).</summary>
    public void Tick(double realTime)
    {
        if (realTime < lastSummary) lastSummary = realTime;
        if (repeats.Count == 0 || realTime - lastSummary < SummaryInterval) return;
        WriteCounts(realTime);
    }

    /// <summary>Writes the counts now, then forgets the places whose owners are gone (components of destroyed
    /// objects), so a new scene's components are logged afresh and nothing keeps the old ones alive.</summary>
    public void SceneUnloaded(double realTime)
    {
        if (repeats.Count > 0) WriteCounts(realTime);
        seen.RemoveWhere(static k => k.Owner is Component c && (c.GameObject == null || c.GameObject.IsDestroyed));
    }

    private void WriteCounts(double realTime)
    {
        var seconds = Math.Max(0, realTime - lastSummary);
        foreach (var ((owner, hook), count) in repeats)
            Log.Error($"{hook} of {owner} threw {count} more time{(count == 1 ? "" : "s")} in the last {seconds:0} s");
        repeats.Clear();
        lastSummary = realTime;
    }
}

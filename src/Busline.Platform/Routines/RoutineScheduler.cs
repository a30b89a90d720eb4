/*
 * Keeps a world's timed routines in one list and drives each iterator from one wait to the next.
 * Start appends a routine and Advance runs it at once; later, Step asks Ready whether the recorded
 * wait is over and calls Advance again. Except in Clear, ending a routine goes through Finish,
 * which marks and counts the entry but leaves it in the list until Compact runs at the end of a
 * Step. Routine bodies and wait conditions run inside these calls and may start or stop routines
 * mid-pass, which is why removal is deferred.
 */
using System.Collections;

namespace Busline.Platform;

/// <summary>Runs every timed routine of a world. New routines run at once up to their first wait; a new routine
/// never cancels an earlier one.</summary>
public sealed class RoutineScheduler
{
    // Float accumulation of frame lengths must not make a 10 s wait miss the frame that reaches 10 s.
    private const double TimeEpsilon = 1e-6;

    private readonly World world;
    private readonly List<Routine> running = new();
    /// <summary>
    /// Finished entries still sitting in the list; it must match them exactly, because Count is
    /// derived by subtraction.
    /// </summary>
    private int doneCount;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Number of routines not yet finished.</summary>
    public int Count => running.Count - doneCount;

    internal Routine Start(Component owner, IEnumerator body, string? name, bool isInvoke = false)
    {
        var r = new Routine(owner, body, name, isInvoke);
        // A refused routine comes back already done and never enters the list, so doneCount stays
        // untouched and a routine that yields it carries on without waiting.
        if (owner.GameObject == null || !owner.GameObject.ActiveInHierarchy || owner.GameObject.IsDestroyed)
        {
            Log.Error($"Routine '{name ?? body.GetType().Name}' not started: '{owner.GameObject?.Path}' is inactive.");
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, so code in that step can already find or stop it by name,
        // and a routine that ends at once is counted against an entry that exists.
        running.Add(r);
        Advance(r);
        return r;
    }

    internal Routine? StartNamed(Component owner, Func<IEnumerator> method, string name)
    {
        IEnumerator body;
        try
        {
            body = method();
        }
        catch (Exception e)
        {
            // An iterator method only runs at its first step; a method that builds its routine itself may throw here.
            Log.Exception($"Routine '{name}' of {owner}", e);
            return null;
        }
        return Start(owner, body, name);
    }

    internal void Invoke(Component owner, Action method, string name, float delay) =>
        Start(owner, DelayedCall(owner, method, name, delay), name, isInvoke: true);

    private static IEnumerator DelayedCall(Component owner, Action method, string name, float delay)
    {
        // With a delay of zero or less nothing is yielded, so the method runs before Invoke
        // returns.
        if (delay > 0) yield return new WaitForSeconds(delay);
        try
        {
            method();
        }
        catch (Exception e)
        {
            Log.Exception($"Delayed call '{name}' of {owner}", e);
        }
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        // A null name matches all of the owner's delayed calls. Finish leaves the list's structure
        // alone, so calling it inside the foreach is allowed.
        foreach (var r in running)
            if (!r.IsDone && r.IsInvoke && r.Owner == owner && (methodName == null || r.Name == methodName))
                Finish(r);
    }

    /// <summary>
    /// A delayed call still counts while its own method is running, since its routine finishes only
    /// after that method returns.
    /// </summary>
    internal bool IsInvoking(Component owner, string methodName)
    {
        foreach (var r in running)
            if (!r.IsDone && r.IsInvoke && r.Owner == owner && r.Name == methodName) return true;
        return false;
    }

    internal void StopByName(Component owner, string methodName)
    {
        // Delayed calls are skipped even when the name matches; CancelInvoke handles those.
        foreach (var r in running)
            if (!r.IsDone && !r.IsInvoke && r.Owner == owner && r.Name == methodName) Finish(r);
    }

    internal void Stop(Routine r)
    {
        if (!r.IsDone) Finish(r);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (!r.IsDone && r.Owner == owner) Finish(r);
    }

    /// <summary>Stops every routine owned by a component of this object (not its children).</summary>
    internal void StopAllOf(GameObject obj)
    {
        if (Count == 0) return;
        foreach (var r in running)
            if (!r.IsDone && r.Owner.GameObject == obj) Finish(r);
    }

    internal void Clear()
    {
        // Marking each routine done lets an Advance still on the call stack, or a parent waiting
        // on a child, see that it ended.
        foreach (var r in running) r.IsDone = true;
        running.Clear();
        doneCount = 0;
    }

    /// <summary>
    /// Callers check IsDone first: a second call for the same routine would count it twice and make
    /// Count too low.
    /// </summary>
    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.Stack.Clear();
        doneCount++;
    }

    /// <summary>Advances every routine whose wait is over; called once per frame after the updates.</summary>
    internal void Step()
    {
        // Routines started during this pass have already run to their first wait; they are not resumed again.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsDone && Ready(r)) Advance(r);
        }
        // Compacts once at least half the entries are done: with 10 listed, 4 done stay and 5
        // trigger it. This spreads the cost of removal over many frames.
        if (doneCount > 0 && doneCount * 2 >= running.Count) Compact();
    }

    private void Compact()
    {
        running.RemoveAll(static r => r.IsDone);
        doneCount = 0;
    }

    private bool Ready(Routine r)
    {
        switch (r.Wait)
        {
            case WaitKind.None: return true;
            case WaitKind.Frame: return world.FrameCount >= r.ResumeFrame;
            case WaitKind.GameTime: return world.GameTime + TimeEpsilon >= r.WaitUntilTime;
            case WaitKind.RealTime: return world.RealTime + TimeEpsilon >= r.WaitUntilTime;
            // A child that was stopped or failed releases its parent too. A child listed after its
            // parent is advanced later in the pass, so the parent resumes at the next Step.
            case WaitKind.Child: return r.Child!.IsDone;
            case WaitKind.Condition:
                try
                {
                    return r.Condition!();
                }
                catch (Exception e)
                {
                    Log.Exception($"Wait condition of routine '{r.Name}' on {r.Owner}", e);
                    // A throwing condition ends the routine, so it is not polled and logged again
                    // each frame.
                    Finish(r);
                    return false;
                }
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        r.Wait = WaitKind.None;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception($"Routine '{r.Name ?? top.GetType().Name}' of {r.Owner}", e);
                Finish(r);
                return;
            }
            // Stopping has emptied the stack, so going on to Pop would throw, and a newly yielded
            // value must not be acted on.
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // The iterator below continues in the same pass, so returning from a nested
                // iterator costs no frame.
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.Frame;
                    // A routine started during frame 7's updates gets 8 here, so the Step that
                    // closes frame 7 does not resume it.
                    r.ResumeFrame = world.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.GameTime;
                    // Counted from the current frame's time, not from when the last wait was due:
                    // at 2.0 s a 1.5 s wait ends on the first Step at about 3.5 s.
                    r.WaitUntilTime = world.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = WaitKind.RealTime;
                    r.WaitUntilTime = world.RealTime + w.Seconds;
                    return;
                case WaitUntil w:
                    r.Wait = WaitKind.Condition;
                    r.Condition = w.Condition;
                    // A condition that already holds costs no frame. If it throws, Ready has
                    // finished the routine and returns false.
                    if (Ready(r)) continue;
                    return;
                case Routine child:
                    if (child.IsDone) continue;
                    r.Wait = WaitKind.Child;
                    r.Child = child;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // A yielded value of any other type waits one frame, just like null.
                    r.Wait = WaitKind.Frame;
                    r.ResumeFrame = world.FrameCount + 1;
                    return;
            }
        }
        if (!r.IsDone) Finish(r);
    }
}

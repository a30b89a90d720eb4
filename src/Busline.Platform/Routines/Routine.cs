using System.Collections;

namespace Busline.Platform;

/// <summary>A running timed routine: an iterator owned by a component and advanced by the world once per frame.
/// Yield null for the next frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitUntil"/>, another iterator or <see cref="Routine"/> (waits for it to finish).</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal long ResumeFrame;
    internal Func<bool>? Condition;
    internal Routine? Child;

    internal Routine(Component owner, IEnumerator body, string? name, bool isInvoke)
    {
        Owner = owner;
        Name = name;
        IsInvoke = isInvoke;
        Stack.Push(body);
    }

    /// <summary>The component that owns the routine.</summary>
    public Component Owner { get; }

    /// <summary>The method name it was started by, or null.</summary>
    public string? Name { get; }

    /// <summary>True for a delayed method call started by Invoke.</summary>
    public bool IsInvoke { get; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind
{
    None,
    Frame,
    GameTime,
    RealTime,
    Condition,
    Child,
}

using System.Runtime.CompilerServices;

namespace Busline.Platform;

/// <summary>An unordered pair of contact sides plus the kind of contact. A side is the rigid body a collider
/// belongs to, or the object of a static collider, so that several colliders of one body touching the same
/// volume count as one overlap.</summary>
internal readonly struct SidePair : IEquatable<SidePair>
{
    public SidePair(object a, object b, bool trigger)
    {
        A = a;
        B = b;
        Trigger = trigger;
    }

    public object A { get; }

    public object B { get; }

    /// <summary>True for a trigger overlap, false for a solid contact.</summary>
    public bool Trigger { get; }

    public bool Equals(SidePair o) =>
        Trigger == o.Trigger
        && ((ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B)) || (ReferenceEquals(A, o.B) && ReferenceEquals(B, o.A)));

    public override bool Equals(object? obj) => obj is SidePair o && Equals(o);

    public override int GetHashCode() =>
        (RuntimeHelpers.GetHashCode(A) ^ RuntimeHelpers.GetHashCode(B)) + (Trigger ? 1 : 0);
}

/*
 * Serves as the key under which touching colliders are tracked between physics steps, comparing by
 * object identity so both orders find one entry.
 */
using System.Runtime.CompilerServices;

namespace Busline.Platform;

/// <summary>An unordered pair of colliders: (a, b) equals (b, a).</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    public Collider A { get; }

    public Collider B { get; }

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Equals(ColliderPair o) =>
        (ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B)) || (ReferenceEquals(A, o.B) && ReferenceEquals(B, o.A));

    public override bool Equals(object? obj) => obj is ColliderPair o && Equals(o);

    /// <summary>
    /// XOR is commutative, so swapped pairs hash alike as Equals requires; an order-dependent mix
    /// would let one contact be stored twice.
    /// </summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(A) ^ RuntimeHelpers.GetHashCode(B);
}

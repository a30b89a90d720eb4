using System.Numerics;

namespace Busline.Platform;

/// <summary>A solid contact as delivered to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other side's tag.</summary>
    public string Tag => Collider.GameObject.Tag;

    /// <summary>Velocity of the other side relative to this one just before the contact began, in m/s.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A world point of the contact (y is 0).</summary>
    public Vector3 Point { get; }
}

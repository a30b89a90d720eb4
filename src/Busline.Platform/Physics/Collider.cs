using System.Numerics;

namespace Busline.Platform;

/// <summary>A shape on the ground plane (x, z) attached to an object. Solid unless <see cref="IsTrigger"/>; a
/// collider with no rigid body on its object or a parent is a static obstacle or a static trigger volume.</summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger volume reports enter and leave and never blocks.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space (y ignored).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body on this object or the nearest parent, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Raised when the shape's size, offset or trigger flag changes, so the physics world rebuilds it.</summary>
    internal event Action<Collider>? Changed;

    /// <summary>Called by subclasses when a property of the shape changes.</summary>
    protected void ShapeChanged() => Changed?.Invoke(this);

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Add(this);

    protected internal override void OnDisable() => PhysicsSystem.Of(World).Remove(this);
}

/// <summary>A box; on the ground plane its footprint is the size's x by z, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Size in metres in the object's local space (before the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }
}

/// <summary>A sphere or upright cylinder; on the ground plane a circle.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in metres (before the object's scale).</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }
}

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

    /// <summary>Velocity of the other side relative to this one at the start of the contact, in m/s.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A world point of the contact (y is 0).</summary>
    public Vector3 Point { get; }
}

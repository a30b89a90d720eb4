using System.Numerics;

namespace Busline.Platform;

/// <summary>A shape on the ground plane (x, z) attached to an object. Solid unless <see cref="IsTrigger"/>; a
/// collider with no rigid body on its object or a parent is a static obstacle or a static trigger volume.
/// Disabling, deactivating or destroying a collider inside a trigger volume delivers the trigger exit to the side
/// that is still active, so nothing keeps believing it is inside.</summary>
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

    // Bookkeeping of the physics system; only it reads or writes these.
    internal bool Registered;
    internal bool Dirty;
    internal PhysicsBody? Owner;
    internal nkast.Aether.Physics2D.Dynamics.Fixture? Fixture;
    internal ShapeFootprint Footprint;
    internal int SeenVersion = -1;

    /// <summary>The lossy scale the footprint was made with (a collider on its body's own object keeps its
    /// footprint while the body only moves and turns).</summary>
    internal System.Numerics.Vector3 SeenScale;

    /// <summary>Called by subclasses when a property of the shape changes.</summary>
    protected void ShapeChanged() => Changed?.Invoke(this);

    /// <summary>The footprint on the ground plane in the collider's own space: centre offset (x, z) already
    /// scaled, half extents or radius after the object's lossy scale.</summary>
    internal abstract ShapeFootprint LocalFootprint(Vector3 lossyScale);

    protected internal override void OnEnable() => World.GetOrAddSystem<PhysicsSystem>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<PhysicsSystem>().Remove(this);
}

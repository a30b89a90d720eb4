using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Platform;

/// <summary>One simulated body: a rigid body's compound of colliders, or a single static collider.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Body body, Transform transform, Rigidbody? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
    }

    public Body Body { get; }

    /// <summary>The transform the body follows and (for a dynamic body) writes back to.</summary>
    public Transform Transform { get; }

    /// <summary>Null for a static collider's body.</summary>
    public Rigidbody? Rigidbody { get; }

    public readonly List<Collider> Colliders = new(2);

    /// <summary>Index in the system's body list (swap-remove).</summary>
    public int Slot = -1;

    /// <summary>The transform version after the body last wrote to it or followed it.</summary>
    public int SeenVersion = -1;

    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN;
    public float AppliedAngularDrag = float.NaN;
    public bool AppliedKinematic;

    /// <summary>The velocities last read back into the rigid body; a different value there was set from outside.</summary>
    public Vector3 WrittenVelocity;
    public float WrittenAngularVelocity;

    /// <summary>True when fixtures came or went, so the mass must be spread over them again.</summary>
    public bool MassDirty;

    /// <summary>The plane pose last written to or read from the transform.</summary>
    public float PlaneX;
    public float PlaneY;
    public float PlaneAngle;

    /// <summary>The plane pose at the start of the last step, the other end of the drawing interpolation.</summary>
    public float PrevX;
    public float PrevY;
    public float PrevAngle;

    /// <summary>The interpolated pose last written to the transform, so an idle frame writes nothing.</summary>
    public float ShownX = float.NaN;
    public float ShownY = float.NaN;
    public float ShownAngle = float.NaN;

    /// <summary>Forgets the interpolation history (after a teleport the body must not smear across the jump).</summary>
    public void ResetHistory()
    {
        PrevX = PlaneX;
        PrevY = PlaneY;
        PrevAngle = PlaneAngle;
        ShownX = ShownY = ShownAngle = float.NaN;
    }

    public void SetPlane(AVector2 pos, float angle)
    {
        PlaneX = pos.X;
        PlaneY = pos.Y;
        PlaneAngle = angle;
    }

    /// <summary>True while the body is kept out of the broad phase (see the system's parking).</summary>
    public bool Parked;

    /// <summary>The size of the force and the torque handed to the simulation for the current step (for how far
    /// the body can move in it).</summary>
    public float StepForce;
    public float StepTorque;

    /// <summary>Velocity at the start of the current step, for the relative velocity of new contacts.</summary>
    public Vector3 StepStartVelocity;
}
